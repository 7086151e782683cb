namespace ReamRunner.Framework.Infos;

/// <summary>Base of every info: a data component with disposables that end when it is disabled.</summary>
public abstract class BaseInfoCore : Component
{
    protected BaseInfoCore() =>
        ProhibitedMethods.Report(GetType(), "[BaseInfo]: Prohibited method declared! BaseInfo = {0}; methodName = {1}");

    /// <summary>Subscriptions and waits that end with this info's enabled period.</summary>
    public CompositeDisposable LifetimeDisposables { get; } = new();
}

/// <summary>
/// An info that announces itself in the <see cref="Infos"/> registry under <typeparamref name="T"/>
/// while it is enabled. Subclasses of a concrete info keep registering under its <typeparamref name="T"/>.
/// </summary>
public abstract class BaseInfoCore<T> : BaseInfoCore where T : BaseInfoCore<T>
{
    protected Infos? infos;
    private LinkedListNode<T>? _nodeInContainer;

    protected BaseInfoCore()
    {
        if (this is not T)
            throw new InvalidOperationException($"{GetType().Name} must derive from the info type {typeof(T).Name} it registers under.");
    }

    /// <summary>The live list of every registered <typeparamref name="T"/>.</summary>
    public static LinkedList<T> GetAllInfos() =>
        Singleton<Infos>.Instance?.GetInfosOfType<T>() ?? new LinkedList<T>();

    protected override void Awake()
    {
        infos = Singleton<Infos>.Instance;
        OnCreate();
    }

    protected override void Start() { }

    protected override void OnEnable()
    {
        // Held in the lifetime disposables: an info disabled before its enabling finishes,
        // even from inside it, is never added.
        var pending = new PendingAddition();
        LifetimeDisposables.Add(pending);
        var enabling = MainThreadCompletion.Start(OnInfoEnable);
        MainThreadCompletion.When(enabling, finished =>
        {
            if (pending.Cancelled) return;
            LifetimeDisposables.Remove(pending);
            if (finished.IsCompletedSuccessfully) Register();
            else MainThreadCompletion.ReportFailure(finished);
        });
    }

    protected override void OnDisable()
    {
        LifetimeDisposables.Clear();
        if (infos is null) return;
        infos.RemoveInfo((T)this, _nodeInContainer);
        _nodeInContainer = null;
    }

    protected override void OnDestroy() { }

    /// <summary>Runs when the info is enabled; it is added to the registry once this completes.</summary>
    protected virtual Task OnInfoEnable() => Task.CompletedTask;

    /// <summary>Runs once when the component is created, after the registry is known.</summary>
    protected virtual void OnCreate() { }

    private void Register()
    {
        if (infos is null) return;
        infos.AddInfo((T)this, out var node);
        _nodeInContainer = node;
    }

    private sealed class PendingAddition : IDisposable
    {
        public bool Cancelled { get; private set; }
        public void Dispose() => Cancelled = true;
    }
}
