using System.Numerics;

namespace ReamRunner.Engine.UI;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle. Units are
/// canvas units and y grows downwards as on the screen: anchor (0, 0) is the parent's top-left
/// corner, (1, 1) its bottom-right; a positive anchored y moves the element down.
/// Layout reads the anchors, pivot, anchored position, size delta and the local scale (about the
/// pivot, inherited by children); local position and rotation do not move interface elements.
/// </summary>
public sealed class RectTransform : Transform
{
    private static int s_stamp;

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private float _pressScale = 1f;
    private int _version;

    // Layout cache: recomputed when this rectangle, its scale, its parent's result or the screen changes.
    private int _stamp;
    private int _versionSeen = -1;
    private RectTransform? _parentSeen;
    private int _parentStampSeen;
    private Vector2 _scaleSeen;
    private Vector3 _screenSeen;
    private RectF _layout; // in the parent's units
    private Vector2 _mapScale = Vector2.One; // own units to screen pixels
    private Vector2 _mapOffset;

    public RectTransform(GameObject owner) : base(owner) { }

    internal Canvas? OwnCanvas { get; set; }

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Offset of the top-left corner from the minimum anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            _version++;
        }
    }

    /// <summary>Offset of the bottom-right corner from the maximum anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            _version++;
        }
    }

    /// <summary>Extra scale of the press feedback, kept apart from the local scale that tweens animate.</summary>
    internal float PressScale { get => _pressScale; set { if (_pressScale != value) { _pressScale = value; _version++; } } }

    /// <summary>The rectangle in own units, relative to the pivot.</summary>
    public RectF rect
    {
        get
        {
            Refresh();
            return new RectF(-_pivot.X * _layout.Width, -_pivot.Y * _layout.Height, _layout.Width, _layout.Height);
        }
    }

    /// <summary>Where the element is drawn, in window pixels (origin top-left, y down).</summary>
    public RectF ScreenRect
    {
        get
        {
            Refresh();
            return new RectF(_layout.X * _mapScale.X + _mapOffset.X, _layout.Y * _mapScale.Y + _mapOffset.Y,
                _layout.Width * _mapScale.X, _layout.Height * _mapScale.Y);
        }
    }

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * _pivot.X, r.Y + r.Height * _pivot.Y);
        }
    }

    /// <summary>Window pixels per own unit on each axis.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Refresh();
            return _mapScale;
        }
    }

    /// <summary>A window pixel as a point in own units relative to the pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var p = ScreenPosition;
        var s = ScreenScale;
        return new Vector2(SafeDiv(screenPoint.X - p.X, s.X), SafeDiv(screenPoint.Y - p.Y, s.Y));
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        int i = (int)axis;
        float parentSize = i == 0 ? parent.Width : parent.Height;
        var d = _sizeDelta;
        if (i == 0) d.X = size - parentSize * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        _version++;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _version++;
    }

    private RectF ParentRect()
    {
        if (IsLayoutRoot(out _)) return ScreenUnits(RootScale());
        var parent = (RectTransform)Parent!;
        parent.Refresh();
        return parent._layout;
    }

    private bool IsLayoutRoot(out bool canvasRoot)
    {
        canvasRoot = OwnCanvas is { } c && c.IsActiveAndEnabled && c.isRootCanvas;
        return canvasRoot || Parent is not RectTransform;
    }

    private float RootScale() => OwnCanvas is { } c && c.IsActiveAndEnabled ? c.scaleFactor : 1f;

    private static RectF ScreenUnits(float scale)
    {
        float s = scale > 0f ? scale : 1f;
        return new RectF(0, 0, Screen.Width / s, Screen.Height / s);
    }

    private void Refresh()
    {
        var scale = new Vector2(LocalScale.X, LocalScale.Y) * _pressScale;
        if (IsLayoutRoot(out bool canvasRoot))
        {
            float f = RootScale();
            var screen = new Vector3(Screen.Width, Screen.Height, f);
            if (_stamp != 0 && _parentSeen is null && _versionSeen == _version && _scaleSeen == scale && _screenSeen == screen) return;
            _parentSeen = null;
            _screenSeen = screen;
            var parentRect = ScreenUnits(f);
            if (canvasRoot)
            {
                // A root canvas always covers the screen; its scale is the canvas scale factor.
                _layout = parentRect;
                _mapScale = new Vector2(f);
                _mapOffset = Vector2.Zero;
            }
            else
            {
                Compute(parentRect, Vector2.One, Vector2.Zero, scale);
            }
        }
        else
        {
            var parent = (RectTransform)Parent!;
            parent.Refresh();
            if (_stamp != 0 && _parentSeen == parent && _parentStampSeen == parent._stamp && _versionSeen == _version && _scaleSeen == scale) return;
            _parentSeen = parent;
            _parentStampSeen = parent._stamp;
            Compute(parent._layout, parent._mapScale, parent._mapOffset, scale);
        }
        _versionSeen = _version;
        _scaleSeen = scale;
        _stamp = ++s_stamp;
    }

    private void Compute(RectF parent, Vector2 parentScale, Vector2 parentOffset, Vector2 scale)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var size = new Vector2(parent.Width, parent.Height);
        var aMin = origin + _anchorMin * size;
        var aMax = origin + _anchorMax * size;
        var own = (_anchorMax - _anchorMin) * size + _sizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        var topLeft = pivotPoint - _pivot * own;
        _layout = new RectF(topLeft.X, topLeft.Y, own.X, own.Y);
        // Scaling about the pivot, composed with the parent's mapping to pixels.
        _mapScale = scale * parentScale;
        _mapOffset = pivotPoint * (Vector2.One - scale) * parentScale + parentOffset;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? 0f : a / b;
}
