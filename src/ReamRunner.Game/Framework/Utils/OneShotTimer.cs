namespace ReamRunner.Framework;

/// <summary>
/// A one-shot timer on the game clock, made once and started again and again: a countdown begun in
/// play (a booster's time) then allocates nothing, where <c>Observable.Timer</c> makes a new timer
/// and subscription each time. Disposing stops it; it can be started again afterwards.
/// </summary>
public sealed class OneShotTimer : IDisposable
{
    private readonly ITimer _timer;
    private readonly Action _elapsed;

    public OneShotTimer(Action elapsed)
    {
        _elapsed = elapsed;
        _timer = ObservableSystem.DefaultTimeProvider.CreateTimer(static s => ((OneShotTimer)s!).Fire(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public bool IsRunning { get; private set; }

    /// <summary>Fires once after <paramref name="due"/>; a running countdown starts over.</summary>
    public void Start(TimeSpan due)
    {
        IsRunning = true;
        _timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        IsRunning = false;
        _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void Fire()
    {
        IsRunning = false;
        _elapsed();
    }
}
