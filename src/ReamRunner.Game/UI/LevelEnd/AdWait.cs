namespace ReamRunner.UI.LevelEnd;

/// <summary>
/// The one wait for an advertisement's close that a screen has running. A new wait replaces the
/// old one, so two quick clicks cannot pay a reward twice or load two levels from one close.
/// </summary>
public sealed class AdWait : IDisposable
{
    private IDisposable? _current;

    public bool IsWaiting => _current is not null;

    /// <summary>Waits for the next value of <paramref name="closed"/> only, then runs <paramref name="then"/>.</summary>
    public void Next<T>(Observable<T> closed, Action<T> then)
    {
        Dispose();
        IDisposable? mine = null;
        bool done = false;
        mine = closed.Take(1).Subscribe(value =>
        {
            done = true;
            if (ReferenceEquals(_current, mine)) _current = null;
            then(value);
        });
        // A close delivered during the subscription itself has already run.
        if (!done) _current = mine;
    }

    public void Dispose()
    {
        var current = _current;
        _current = null;
        current?.Dispose();
    }
}
