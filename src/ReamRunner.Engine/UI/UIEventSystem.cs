using System.Numerics;
using System.Runtime.InteropServices;

namespace ReamRunner.Engine.UI;

/// <summary>
/// Routes the finger to the interface the way a touch screen does: a press goes to the topmost
/// graphic under it that is a raycast target and whose canvas groups block touches (higher canvas
/// sort order first, then later in the hierarchy), and the whole touch stays with what it pressed.
/// Down, up and click bubble up to the first object that handles them; a drag starts once the
/// finger has moved <see cref="DragThreshold"/> pixels from the press. The draw and raycast order is
/// cached and rebuilt only after the hierarchy changed.
/// </summary>
public sealed class UIEventSystem
{
    public const float DefaultDragThreshold = 5f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _sortRoots = new(16);
    private readonly List<Graphic> _order = new(256);
    private readonly List<int> _pathA = new(16);
    private readonly List<int> _pathB = new(16);
    private readonly PointerEventData _pointer = new();
    private bool _dirty = true;
    private bool _touching;

    internal UIEventSystem(World world) => _world = world;

    /// <summary>Pixels the finger must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The current (or last) touch.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>Times the order was rebuilt, for checks that it is not rebuilt needlessly.</summary>
    public int OrderRebuilds { get; private set; }

    /// <summary>Every live graphic, bottom first: the order they are drawn in.</summary>
    public ReadOnlySpan<Graphic> DrawOrder
    {
        get
        {
            EnsureOrder();
            return CollectionsMarshal.AsSpan(_order);
        }
    }

    internal void MarkOrderDirty() => _dirty = true;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _dirty = true;
    }

    /// <summary>The topmost graphic at a window pixel that would take a touch there, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        EnsureOrder();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var g = _order[i];
            if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
            if (!g.Raycast(screenPoint)) continue;
            if (!CanvasGroup.Evaluate(g.GameObject).BlocksRaycasts) continue;
            return g;
        }
        return null;
    }

    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.GameObject;

    // Made with the type rather than on first use: a run's first lift or end of a drag, mid-frame,
    // would otherwise make its delegate.
    private static readonly Action<IPointerDownHandler, PointerEventData> s_pointerDown = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_pointerUp = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_pointerClick = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);

    /// <summary>Called by the loop right after input is read.</summary>
    internal void Process()
    {
        var input = _world.Input;
        bool held = input.Current.PointerHeld;
        bool wasHeld = input.Previous.PointerHeld;
        var pos = input.Current.PointerPosition;

        if (_touching)
        {
            var e = _pointer;
            var delta = pos - e.position;
            if (delta != Vector2.Zero)
            {
                e.delta = delta;
                e.position = pos;
                Drag();
            }
            // Not held any more, or held anew without this system seeing the lift: the touch ends.
            if (!held || !wasHeld) Release();
        }
        // Only a fresh touch presses; a finger already down when the interface appeared does not.
        if (held && !wasHeld) Press(pos);
    }

    private void Press(Vector2 pos)
    {
        _touching = true;
        var e = _pointer;
        e.Reset();
        e.pointerId = 0;
        e.position = pos;
        e.pressPosition = pos;
        e.eligibleForClick = true;

        var hit = Raycast(pos);
        e.rawPointerPress = hit;
        e.pointerDrag = FindHandler<IDragHandler>(hit);
        var down = FindHandler<IPointerDownHandler>(hit);
        e.pointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
        if (down is not null) Execute(down, e, s_pointerDown);
    }

    private void Drag()
    {
        var e = _pointer;
        if (e.pointerDrag is not { } target) return;
        if (!e.dragging)
        {
            if (Vector2.DistanceSquared(e.position, e.pressPosition) < DragThreshold * DragThreshold) return;
            e.dragging = true;
            Execute(target, e, s_beginDrag);
            // A drag owned by something else (a pager under a button) releases the press without a click.
            if (e.pointerPress is { } press && press != target)
            {
                Execute(press, e, s_pointerUp);
                e.eligibleForClick = false;
                e.pointerPress = null;
                e.rawPointerPress = null;
            }
        }
        Execute(target, e, s_drag);
    }

    private void Release()
    {
        var e = _pointer;
        _touching = false;
        e.delta = Vector2.Zero;
        if (e.pointerPress is { } press)
        {
            Execute(press, e, s_pointerUp);
            var clickTarget = FindHandler<IPointerClickHandler>(Raycast(e.position));
            if (e.eligibleForClick && clickTarget == press)
                Execute(press, e, s_pointerClick);
        }
        if (e.dragging && e.pointerDrag is { } drag)
            Execute(drag, e, s_endDrag);
        e.pointerPress = null;
        e.rawPointerPress = null;
        e.pointerDrag = null;
        e.dragging = false;
        e.eligibleForClick = false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of type <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler on the object; a failing handler is logged and the others still run.</summary>
    private static void Execute<T>(GameObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    // ---- order -------------------------------------------------------------------------------------

    private void EnsureOrder()
    {
        if (!_dirty) return;
        _dirty = false;
        OrderRebuilds++;

        _sortRoots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.overrideSorting || c.isRootCanvas) _sortRoots.Add(c);
        }
        // Insertion sort: a handful of canvases, and no comparer to allocate.
        for (int i = 1; i < _sortRoots.Count; i++)
        {
            var c = _sortRoots[i];
            int j = i - 1;
            while (j >= 0 && Compare(_sortRoots[j], c) > 0)
            {
                _sortRoots[j + 1] = _sortRoots[j];
                j--;
            }
            _sortRoots[j + 1] = c;
        }

        _order.Clear();
        for (int i = 0; i < _sortRoots.Count; i++) Collect(_sortRoots[i].Transform, _sortRoots[i]);
    }

    private void Collect(Transform t, Canvas root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (t != root.Transform && t is RectTransform { OwnCanvas: { overrideSorting: true } nested } && nested.IsActiveAndEnabled) return;
        if (HasDisabledCanvas(go)) return; // a switched-off canvas hides what it holds
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) _order.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], root);
    }

    private static bool HasDisabledCanvas(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas { Enabled: false, IsDestroyed: false }) return true;
        return false;
    }

    private int Compare(Canvas a, Canvas b)
    {
        int bySort = a.sortingOrder.CompareTo(b.sortingOrder);
        if (bySort != 0) return bySort;
        HierarchyPath(a.Transform, _pathA);
        HierarchyPath(b.Transform, _pathB);
        int n = Math.Min(_pathA.Count, _pathB.Count);
        for (int i = 0; i < n; i++)
        {
            int c = _pathA[i].CompareTo(_pathB[i]);
            if (c != 0) return c;
        }
        // An ancestor comes before its descendants.
        return _pathA.Count.CompareTo(_pathB.Count);
    }

    /// <summary>Scene (active before kept-across-loads), then sibling indices from the root down.</summary>
    private void HierarchyPath(Transform t, List<int> path)
    {
        path.Clear();
        Transform top = t;
        for (; t.Parent is { } p; t = p) path.Add(t.GetSiblingIndex());
        top = t;
        path.Add(top.GetSiblingIndex());
        path.Add(top.GameObject.Scene == _world.Scenes.PersistentScene ? 1 : 0);
        path.Reverse();
    }
}
