namespace ReamRunner.Framework.Infos;

/// <summary>
/// Base of every system: the per-frame logic for its kinds of info. The engine callbacks are
/// sealed; a system runs its update hooks only once its asynchronous enabling has finished and
/// only when it carries <see cref="ISystemWithUpdate"/> or <see cref="ISystemWithFixedUpdate"/>.
/// </summary>
public abstract class BaseSystemCore : Component
{
    private readonly ReactiveProperty<bool> _initialized = new(false);
    private bool _withUpdate;
    private bool _withFixedUpdate;

    // An enabling that finishes after the system was disabled (or re-enabled) neither
    // initializes it nor releases waiting registrations.
    private readonly EnablePeriod _enabled = new();

    protected BaseSystemCore() =>
        ProhibitedMethods.Report(GetType(), "[BaseSystem]: Prohibited method declared! BaseSystem = {0}; methodName = {1}");

    public CompositeDisposable LifetimeDisposables { get; } = new();

    /// <summary>True once the current enabling has finished, until the next enable.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    public bool WithUpdate => _withUpdate;
    public bool WithFixedUpdate => _withFixedUpdate;

    protected override void Awake()
    {
        _withUpdate = this is ISystemWithUpdate;
        _withFixedUpdate = this is ISystemWithFixedUpdate;
        OnCreate();
    }

    protected override void OnEnable()
    {
        _initialized.Value = false;
        var period = _enabled.Begin();
        var enabling = MainThreadCompletion.Start(OnSystemEnable);
        MainThreadCompletion.When(enabling, finished =>
        {
            if (!finished.IsCompletedSuccessfully)
            {
                MainThreadCompletion.ReportFailure(finished);
                return;
            }
            if (period.IsCurrent) _initialized.Value = true;
        });
    }

    protected sealed override void Start() { }

    protected sealed override void Update()
    {
        if (_withUpdate && _initialized.CurrentValue) InvokeUpdate();
    }

    protected sealed override void FixedUpdate()
    {
        if (_withFixedUpdate && _initialized.CurrentValue) InvokeFixedUpdate();
    }

    protected sealed override void OnDisable()
    {
        _enabled.End();
        OnSystemDisable();
        LifetimeDisposables.Clear();
    }

    protected sealed override void OnDestroy() { }

    /// <summary>Runs on every enable; the system is initialized once this completes.</summary>
    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    /// <summary>Runs once when the component is created, before the info lists are known.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnSystemDisable() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnFixedUpdate() { }

    /// <summary>Calls the update hook of the system's arity with its live lists.</summary>
    private protected virtual void InvokeUpdate() => OnUpdate();

    private protected virtual void InvokeFixedUpdate() => OnFixedUpdate();

    /// <summary>
    /// Calls <paramref name="register"/> when the current enabling finishes. The wait belongs to
    /// <paramref name="info"/>, so disabling the info first cancels it.
    /// </summary>
    private protected void WhenInitialized(BaseInfoCore info, Action register)
    {
        var period = _enabled.Current;
        var owner = info.LifetimeDisposables;
        IDisposable? wait = null;
        bool fired = false;
        wait = _initialized.Where(static ready => ready).Take(1).Subscribe(_ =>
        {
            fired = true;
            if (wait is not null) owner.Remove(wait);
            if (period.IsCurrent) register();
        });
        if (!fired) owner.Add(wait);
    }

    /// <summary>Register existing info: now when initialized, otherwise once the enabling finishes.</summary>
    private protected void RegisterExisting<T>(LinkedList<T> list, Action<T> onInfoRegistered) where T : BaseInfoCore
    {
        // Walk by node: a hook may disable the info it is handed, which unlinks it.
        for (var node = list.First; node is not null;)
        {
            var next = node.Next;
            var info = node.Value;
            if (info.GameObject.ActiveInHierarchy)
            {
                if (_initialized.CurrentValue) onInfoRegistered(info);
                else WhenInitialized(info, () =>
                {
                    if (info.GameObject.ActiveInHierarchy) onInfoRegistered(info);
                });
            }
            node = next;
        }
    }

    private protected bool IsInitialized => _initialized.CurrentValue;
}
