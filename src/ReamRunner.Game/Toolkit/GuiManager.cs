/*
 * Opens GUI controllers and keeps them in _guiStack, which the queries, the back key and the
 * closing code share. StartUpAsync has to run first, as it sets the root, the pool and the factory
 * that Show needs. Show<T> calls the untyped Show, which makes room for the mode, creates the
 * object, starts its open animation and hands it to InitController for layout, stacking and the
 * blocker. Show<T> then runs the caller's init method, records the name and raises
 * OnGuiStackChanged. The screen messages use the same route through TryGetOrCreate.
 */
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;

namespace ReamRunner.Toolkit;

/// <summary>
/// The stack of open GUI controllers on the static canvas, bottom first. Screens replace one
/// another beneath the persistent controllers; dialogs stack above them with a blocker directly
/// beneath the top one; the back key goes to the topmost controller that takes it. Controllers
/// come from the pool "GuiPool" and go back to it when they close.
/// </summary>
public sealed partial class GuiManager : ManagerBase<CGUI>, IGuiManager
{
    public const string PoolName = "GuiPool";
    public const string BackButtonListenerName = "BackButtonListener";
    public const int OpenedGuiCapacity = 10;

    /// <summary>Each controller drawn in its own canvas sorts this far above the highest one stacked.</summary>
    public const int SortingStep = 2;

    /// <summary>
    /// Ties a controller to the mode it was shown with; closing reads the mode from here to decide
    /// whether dialogs, screens and the blocker need care.
    /// </summary>
    public sealed record DisplayVO(GuiControllerBase Controller, DisplayMode DisplayMode);

    internal StaticCanvas? _staticCanvas;
    internal DynamicCanvas? _dynamicCanvas;

    /// <summary>
    /// A linked list lets a screen go in before the persistent entries and a close take out a
    /// middle entry without moving the rest.
    /// </summary>
    private readonly LinkedList<DisplayVO> _guiStack = new();
    /// <summary>
    /// A history, not the stack: closing does not remove names. It has room for one extra because
    /// Show&lt;T&gt; inserts before it trims.
    /// </summary>
    private readonly List<string> _openedGui = new(OpenedGuiCapacity + 1);
    private Transform _root = null!;
    private GuiFactory _factory = null!;
    private SpawnPool _pool = null!;
    /// <summary>
    /// One blocker serves all dialogs; null while there is none.
    /// </summary>
    private GameObject? _modal;
    private BackButtonListener? _backButtonListener;
    private Engine.Tweening.Tween? _fadeTweener;
    private int _priorityOfDisableBackButtonProcessing;
    private Func<bool>? _isBackKeyWanted;

    /// <summary>
    /// May be raised with an unchanged top, so a handler that cares has to compare.
    /// </summary>
    public event Action<GuiControllerBase?>? TopChanged;
    /// <summary>
    /// The flag is true after Show&lt;T&gt; and false after a close; the untyped Show does not
    /// raise it.
    /// </summary>
    public event Action<GuiControllerBase, bool>? OnGuiStackChanged;

    /// <summary>Type names of the controllers shown, newest first.</summary>
    public IReadOnlyList<string> OpenedGui => _openedGui;

    public string LastOpenedGui => _openedGui.Count > 0 ? _openedGui[0] : "";

    /// <summary>The stack, bottom first.</summary>
    public IEnumerable<DisplayVO> Stack => _guiStack;

    public GameObject? ModalBlocker => _modal;
    public BackButtonListener? BackButton => _backButtonListener;
    public StaticCanvas? StaticCanvas => _staticCanvas;
    public DynamicCanvas? DynamicCanvas => _dynamicCanvas;
    public int PriorityOfDisableBackButtonProcessing => _priorityOfDisableBackButtonProcessing;

    internal int StaticCanvasSortingOrder => _staticCanvas?.CanvasObject?.sortingOrder ?? 0;

    protected override Task StartUpAsync()
    {
        // A canvas assigned beforehand is kept; otherwise the live instance is used, and start-up
        // fails without one because everything shown is parented to it.
        _staticCanvas ??= StaticCanvas.Instance ?? throw new InvalidOperationException("GuiManager has no static canvas");
        _dynamicCanvas ??= DynamicCanvas.Instance;
        _pool = PoolManager.Pools[PoolName];
        _root = _staticCanvas.Transform;
        _factory = new GuiFactory(_pool);

        _backButtonListener = _root.GameObject.GetComponentInChildren<BackButtonListener>(includeInactive: true)
            ?? UIFactory.Create<BackButtonListener>(BackButtonListenerName, _root);
        // The clean-up below captures this local, so it detaches from the same listener whatever
        // the field holds by then.
        var listener = _backButtonListener;
        // The delegate is kept in a field so the clean-up can compare it and clear IsWanted only
        // if it is still this one.
        _isBackKeyWanted ??= () => _guiStack.Count > 0;
        listener.IsWanted = _isBackKeyWanted;
        listener.OnBackButton += OnBackButton;
        _lifetimeDisposables.Add(Disposable.Create(() =>
        {
            listener.OnBackButton -= OnBackButton;
            if (listener.IsWanted == _isBackKeyWanted) listener.IsWanted = null;
        }));

        _contract.DoFadeIn.Subscribe(this, static (fade, m) => m.DoFadeIn(fade.Duration, fade.Done)).AddTo(_lifetimeDisposables);
        _contract.DoFadeOut.Subscribe(this, static (fade, m) => m.DoFadeOut(fade.Duration, fade.Done)).AddTo(_lifetimeDisposables);
        // Published only after root, pool and factory are set, so whoever reads it can call Show
        // straight away.
        _contract.GuiManager.Value = this;
        RegisterContract(Modules.All);
        return Task.CompletedTask;
    }

    // ---- showing --------------------------------------------------------------------------------

    public GuiControllerBase? Show(Type guiType, DisplayMode mode)
    {
        ArgumentNullException.ThrowIfNull(guiType);
        // Hidden screens stay in the stack and return when the last dialog closes. A new screen
        // instead closes the earlier ones; EntriesOf returns a separate list, so Close may change
        // the stack during the loop.
        if (mode == DisplayMode.DialogHideScreen)
            foreach (var entry in EntriesOf(DisplayMode.Screen)) entry.Controller.Hide(true);
        else if (mode == DisplayMode.Screen)
            foreach (var entry in EntriesOf(DisplayMode.Screen)) Close(entry.Controller, true);

        var instance = _factory.Create(guiType, _root);
        if (instance is null) return null;
        // An object without the wanted controller goes back to the factory and nothing is stacked.
        if (FindController(instance, guiType) is not { } controller)
        {
            Debug.LogError($"The template of {guiType.Name} has no {guiType.Name}");
            _factory.Despawn(instance);
            return null;
        }
        // Fill sets the scale to one after this call, so an animation that grows the controller
        // must apply its start scale again on its first tick, as PopupTweener.PlayOpen does.
        controller.AnimateOpen();
        InitController(instance, controller, mode);
        return controller;
    }

    /// <summary>
    /// The init method runs once the controller is stacked, so TopChanged handlers may see it
    /// before it is initialised, while OnGuiStackChanged handlers see it after. Returns null when
    /// nothing could be created.
    /// </summary>
    public T? Show<T>(DisplayMode mode, Action<T>? initMethod = null) where T : GuiControllerBase
    {
        string name = typeof(T).Name;
        Debug.Log($"Show GUI: {name} with mode {mode}");
        if (Show(typeof(T), mode) is not T controller) return null;
        initMethod?.Invoke(controller);
        controller.Transform.LocalRotation = Quaternion.Identity;
        // InitController has already taken the other dialogs off the stack, so the sorting order
        // is reset; the blocker follows because its own order is derived from the dialog's canvas.
        if (mode == DisplayMode.DialogCloseOthers && controller is GuiController gui)
        {
            gui.ResetSortingOrder();
            UpdateModal();
        }
        _openedGui.Insert(0, name);
        // With ten names held, the insert makes eleven and the oldest, at index 10, is dropped.
        if (_openedGui.Count > OpenedGuiCapacity) _openedGui.RemoveAt(_openedGui.Count - 1);
        OnGuiStackChanged?.Invoke(controller, true);
        return controller;
    }

    public T? UiShow<T>(DisplayMode mode) where T : GuiControllerBase => Show<T>(mode);

    /// <summary>
    /// A controller that is already stacked is returned as it is: mode and initMethod count only
    /// when one is created.
    /// </summary>
    public T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? initMethod = null) where T : GuiControllerBase =>
        TryGet<T>() ?? Show(mode, initMethod);

    private void InitController(GameObject instance, GuiControllerBase controller, DisplayMode mode)
    {
        if (controller is GuiController gui) gui.SetEnvironment(this);
        Fill(instance);
        controller.Setup(mode);

        // Runs before the new entry is added, so the new dialog does not hide itself.
        if (mode.HidesDialogs())
            foreach (var entry in _guiStack)
                if (entry.DisplayMode.IsDialog()) entry.Controller.Hide(true);

        var entryOf = new DisplayVO(controller, mode);
        // Stack and sibling order change alike: with [P, D] stacked and P persistent, screen S
        // gives [S, P, D]. The top stays the same, so this branch leaves without raising
        // TopChanged.
        if (mode == DisplayMode.Screen && FirstNode(DisplayMode.Persistent) is { } persistent)
        {
            // Screens are drawn beneath the persistent controllers.
            _guiStack.AddBefore(persistent, entryOf);
            controller.Transform.SetSiblingIndex(persistent.Value.Controller.Transform.GetSiblingIndex());
            return;
        }

        _guiStack.AddLast(entryOf);
        TopChanged?.Invoke(GetStackLast());
        if (!mode.IsDialog()) return;
        // Later dialogs reuse the blocker. If none can be created, _modal stays null and
        // UpdateModal does nothing.
        if (_modal is null && _factory.Create(typeof(Modal), _root) is { } modal)
        {
            _modal = modal;
            Fill(modal);
        }
        UpdateModal();
        // The others close only now that the new dialog is stacked, so AfterClose still finds a
        // dialog open, keeps the blocker and leaves hidden screens hidden.
        if (mode == DisplayMode.DialogCloseOthers)
            foreach (var entry in Entries())
                if (entry.DisplayMode.IsDialog() && entry.Controller != controller) Close(entry.Controller, true);
    }

    /// <summary>Under the root, filling it.</summary>
    private void Fill(GameObject instance)
    {
        var rect = instance.GetRectTransform();
        rect.SetParent(_root, worldPositionStays: false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        // Offsets are measured from the anchors, so zero offsets fill the root when the template's
        // anchors stretch across it.
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Accepts a type derived from the wanted one and passes over destroyed components; null if
    /// none fits.
    /// </summary>
    private static GuiControllerBase? FindController(GameObject instance, Type type)
    {
        foreach (var component in instance.Components)
            if (component is GuiControllerBase c && type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    // ---- queries ----------------------------------------------------------------------------------

    public GuiControllerBase? GetStackLast() => _guiStack.Last?.Value.Controller;

    public GuiControllerBase? GetStackLast(DisplayMode mode)
    {
        for (var node = _guiStack.Last; node is not null; node = node.Previous)
            if (node.Value.DisplayMode == mode) return node.Value.Controller;
        return null;
    }

    public List<GuiControllerBase> GetStack(DisplayMode mode)
    {
        var list = new List<GuiControllerBase>();
        foreach (var entry in _guiStack)
            if (entry.DisplayMode == mode) list.Add(entry.Controller);
        return list;
    }

    /// <summary>
    /// Searches from the bottom, so of two matching controllers the older entry wins, unlike
    /// GetStackLast. Derived types and interfaces match.
    /// </summary>
    public GuiControllerBase? GetFromStack(Type type)
    {
        foreach (var entry in _guiStack)
            if (type.IsInstanceOfType(entry.Controller)) return entry.Controller;
        return null;
    }

    public T? TryGet<T>() where T : class => GetFromStack(typeof(T)) as T;

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var entry in _guiStack)
            if (entry.Controller is T t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Judges by canvas, whatever the mode, while ModalWindowOpened judges by mode, whatever the
    /// canvas.
    /// </summary>
    public bool HasOpenWindows()
    {
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController c && c.InOwnCanvas()) return true;
        return false;
    }

    public bool ModalWindowOpened()
    {
        foreach (var entry in _guiStack)
            if (entry.DisplayMode.IsDialog()) return true;
        return false;
    }

    /// <summary>
    /// Starts from 0, so an empty stack or only negative orders give 0.
    /// </summary>
    public int GetCurrentMaxSortingOrder()
    {
        int max = 0;
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController c && c.SortingOrder > max) max = c.SortingOrder;
        return max;
    }

    /// <summary>Calls <paramref name="onLoad"/> with the first stacked <typeparamref name="T"/> as soon as there is one, checking once a frame.</summary>
    public async Task WaitForController<T>(Action<T> onLoad) where T : GuiControllerBase
    {
        ArgumentNullException.ThrowIfNull(onLoad);
        T? found;
        // If a match is already stacked, onLoad runs within the call without waiting a frame.
        // Destroying the manager ends the wait with a cancellation exception and onLoad is not
        // called.
        while ((found = TryGet<T>()) is null)
        {
            await Await.NextFrame();
            DestroyToken.ThrowIfCancellationRequested();
        }
        onLoad(found);
    }

    // ---- screen messages ---------------------------------------------------------------------------

    public void ShowAlert(string message) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowAlert(message);

    /// <summary>
    /// The message controller stays stacked when its notice ends, since ScreenMessage only switches
    /// its panel off, so later notices reuse it.
    /// </summary>
    public void ShowWarning(string message, float delay) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowWarning(message, delay);

    public void ShowMessage(string message) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowMessage(message);

    public void ShowConnection(bool connecting, string message) =>
        TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowConnection(connecting, message);

    // ---- back key ------------------------------------------------------------------------------------

    public void DisableBackButtonProcessing(bool value, int priority)
    {
        // The highest priority so far decides: after a call with 5, one with 3 is ignored, while 5
        // or 7 takes effect.
        if (priority < _priorityOfDisableBackButtonProcessing) return;
        _priorityOfDisableBackButtonProcessing = priority;
        DisableBackButtonProcessing(value);
    }

    /// <summary>
    /// Applies at once without checking or changing the stored priority; without a listener it does
    /// nothing.
    /// </summary>
    public void DisableBackButtonProcessing(bool value)
    {
        if (_backButtonListener is not null) _backButtonListener.DisableProcessing = value;
    }

    private void OnBackButton()
    {
        for (var node = _guiStack.Last; node is not null;)
        {
            // Read before the handler runs: if the controller closes itself there, its node is
            // unlinked and loses its Previous.
            var previous = node.Previous;
            if (node.Value.Controller.OnAndroidBackButton()) return;
            node = previous;
        }
    }

    /// <summary>A copy of the stack, bottom first, so closing while walking it is safe.</summary>
    private DisplayVO[] Entries() => _guiStack.ToArray();

    private List<DisplayVO> EntriesOf(DisplayMode mode)
    {
        var list = new List<DisplayVO>();
        foreach (var entry in _guiStack)
            if (entry.DisplayMode == mode) list.Add(entry);
        return list;
    }

    private LinkedListNode<DisplayVO>? FirstNode(DisplayMode mode)
    {
        for (var node = _guiStack.First; node is not null; node = node.Next)
            if (node.Value.DisplayMode == mode) return node;
        return null;
    }

    /// <summary>
    /// Null means the controller was not stacked or has already been closed, which is how Close
    /// recognises a repeated call.
    /// </summary>
    private LinkedListNode<DisplayVO>? NodeOf(GuiControllerBase controller)
    {
        for (var node = _guiStack.First; node is not null; node = node.Next)
            if (node.Value.Controller == controller) return node;
        return null;
    }
}
