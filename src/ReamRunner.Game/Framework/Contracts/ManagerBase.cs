namespace ReamRunner.Framework;

/// <summary>
/// The start-up pattern every manager follows, with the steps left in plain sight in the subclass:
/// <code>
/// protected override async Task StartUpAsync()
/// {
///     _config = await ResolveAsync&lt;CConfig&gt;(App.Common);          // dependencies, one by one
///     _contract.StartGameplay.Subscribe(_ => Play()).AddTo(_lifetimeDisposables); // handlers
///     RegisterContract(App.Common);                                   // publish
///     BuildFirstLevel();                                              // own start-up actions
/// }
/// </code>
/// On enable the routine starts with <see cref="_contract"/> already taken (the same object on every
/// enable, so reactive values survive); it runs as a forgotten task, so an exception ends it and goes to
/// the unhandled-error log. On disable the lifetime disposables are cleared: subscriptions end and the
/// contract is unregistered.
/// </summary>
public abstract class ManagerBase<TContract> : Component where TContract : Contract<TContract>, new()
{
    protected readonly CompositeDisposable _lifetimeDisposables = new();
    protected TContract _contract = null!;

    private readonly EnablePeriod _enabled = new();

    protected override void OnEnable()
    {
        _enabled.Begin();
        _contract = this.Get<TContract>();
        StartUpAsync().Forget();
    }

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    /// <summary>Awaits dependencies, binds handlers, registers the contract, then starts the service.</summary>
    protected abstract Task StartUpAsync();

    /// <summary>
    /// Awaits a dependency; if this manager was disabled meanwhile, the routine ends quietly here.
    /// </summary>
    protected async Task<T> ResolveAsync<T>(Container container) where T : Contract
    {
        var period = _enabled.Current;
        var contract = await container.ResolveAsync<T>();
        if (!period.IsCurrent) throw new OperationCanceledException("Disabled while waiting for " + typeof(T).Name);
        return contract;
    }

    /// <summary>Registers this manager's contract for as long as it stays enabled.</summary>
    protected void RegisterContract(Container container) =>
        _lifetimeDisposables.Add(container.Register(_contract));
}
