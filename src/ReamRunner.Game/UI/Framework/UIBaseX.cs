using ReamRunner.Engine.UI;
using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

/// <summary>
/// Base of every window. A window is made once at start-up and lives on; opening and closing only
/// change its visibility through its canvas group. Concrete windows return their own contract from
/// <see cref="GetContract"/> and bind its commands in <see cref="OnZoneLoaded"/>.
/// </summary>
public abstract class UIBaseX : Component
{
    public const string MissingContractMessage = "UIBaseX.GetContract must be overriden! ";

    // Designer fields, set by the window templates.
    internal bool _isEnabledOnStart;
    internal CanvasGroup? _canvasGroup;
    internal bool _alwaysOpened;
    internal bool _rootWindow;
    public int sortOrder;
    internal List<UIZoneX> _zones = new();
    internal bool _shouldSkipOnBack;
    internal int _skipCount;
    internal WindowTemplate? _skipUntil;

    internal bool _isInited;
    internal Type? _typeForSkipping;
    protected readonly CompositeDisposable _lifetimeDisposables = new();
    protected readonly CompositeDisposable _buttonBindings = new();

    // The live registration in UIManagerX.Windows, so a second Init does not register twice.
    private IDisposable? _registration;

    public VisibilityState State { get; private set; }
    public UIManagerX Manager { get; private set; } = null!;
    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;
    public CompositeDisposable ButtonBindings => _buttonBindings;
    public IReadOnlyList<UIZoneX> Zones => _zones;
    public bool IsEnabledOnStart => _isEnabledOnStart;
    public bool ShouldSkipOnBack => _shouldSkipOnBack;
    public int SkipCount => _skipCount;
    public WindowTemplate? SkipUntilForInit => _skipUntil;
    public Type? SkipUntil => _typeForSkipping;
    public bool AlwaysOpened => _alwaysOpened;
    public bool IsInited => _isInited;
    public CanvasGroup? CanvasGroup => _canvasGroup;

    /// <summary>The window's contract, registered in <see cref="UIManagerX.Windows"/>.</summary>
    public virtual Contract GetContract() => throw new NotImplementedException(MissingContractMessage + GameObject.Name);

    protected virtual void OnShowBegin() { }
    protected virtual void OnHideBegin() { }
    protected virtual void OnShowEnd() { }
    protected virtual void OnHideEnd() { }
    protected virtual void OnZoneLoaded() { }
    protected virtual void OnZoneUnloaded() { }

    protected override void Awake()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        if (_canvasGroup is null) Debug.LogError($"[UIManagerX] Window {GameObject.Name} has no CanvasGroup and cannot be shown");
    }

    protected override void OnEnable()
    {
        _lifetimeDisposables.Clear();
        if (!_isInited) return;
        OnZoneLoaded();
        CheckStartState();
    }

    protected override void OnDisable()
    {
        _lifetimeDisposables.Clear();
        OnZoneUnloaded();
    }

    public void Init(UIManagerX manager, Type? typeForSkipping)
    {
        Manager = manager;
        if (_registration is null)
        {
            var handle = UIManagerX.Windows.Register(GetContract());
            _registration = new Registration(this, handle);
            _lifetimeDisposables.Add(_registration);
        }
        _isInited = true;
        _typeForSkipping = typeForSkipping;
    }

    public void Open()
    {
        Manager.OnWindowIsOpening(this, GetContract() as IWindowContract, _rootWindow);
        State = VisibilityState.Opening;
        OnShowBegin();
        SetShown(true);
        State = VisibilityState.Opened;
        OnShowEnd();
    }

    /// <summary>Hides the window without touching the stack, always-opened or not.</summary>
    public void Hide()
    {
        State = VisibilityState.Closing;
        OnHideBegin();
        _buttonBindings.Clear();
        SetShown(false);
        State = VisibilityState.Closed;
        OnHideEnd();
    }

    /// <summary>Hides the window and shows the one below it on the stack.</summary>
    public void Close()
    {
        Hide();
        Manager.OnWindowIsClosing(this);
    }

    public void SilentShow()
    {
        State = VisibilityState.Opened;
        SetShown(true);
    }

    public void SilentHide()
    {
        State = VisibilityState.Closed;
        if (!_alwaysOpened) SetShown(false);
        _buttonBindings.Clear();
    }

    public void ShowOnPop()
    {
        OnShowBegin();
        SilentShow();
        OnShowEnd();
    }

    public void HideOnPush()
    {
        OnHideBegin();
        SilentHide();
        OnHideEnd();
    }

    public void OnDefaultZoneLoaded()
    {
        OnZoneLoaded();
        CheckStartState();
        Transform.SetSiblingIndex(sortOrder);
    }

    public void CheckStartState()
    {
        if (_isEnabledOnStart) Open();
        else SilentHide();
    }

    /// <summary>Binds a contract's open, hide and close commands for as long as the window is enabled.</summary>
    protected void BindWindowCommands(ReactiveCommand open, ReactiveCommand hide, ReactiveCommand close)
    {
        open.Subscribe(this, static (_, w) => w.Open()).AddTo(_lifetimeDisposables);
        hide.Subscribe(this, static (_, w) => w.Hide()).AddTo(_lifetimeDisposables);
        close.Subscribe(this, static (_, w) => w.Close()).AddTo(_lifetimeDisposables);
    }

    private void SetShown(bool shown)
    {
        var group = _canvasGroup;
        if (group is null) return;
        group.alpha = shown ? 1f : 0f;
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }

    private sealed class Registration(UIBaseX owner, IDisposable handle) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            handle.Dispose();
            if (owner._registration == this) owner._registration = null;
        }
    }
}
