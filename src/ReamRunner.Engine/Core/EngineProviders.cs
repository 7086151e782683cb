using R3;

namespace ReamRunner.Engine;

/// <summary>An R3 frame provider ticked by the game loop (one per frame, one per physics step).</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly Func<long> _frameCount;
    private readonly Action? _onTick;
    private readonly List<IFrameRunnerWorkItem?> _items = new(64);
    private int _holes;

    public EngineFrameProvider(Func<long> frameCount, Action? onTick = null)
    {
        _frameCount = frameCount;
        _onTick = onTick;
    }

    public int RegisteredCount => _items.Count - _holes;

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback) => _items.Add(callback);

    internal void Tick()
    {
        _onTick?.Invoke();
        long frame = _frameCount();
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e) { Debug.LogException(e); keep = false; }
            if (!keep) { _items[i] = null; _holes++; }
        }
        if (_holes > 0 && _holes * 4 >= _items.Count)
        {
            _items.RemoveAll(static x => x is null);
            _holes = 0;
        }
    }
}

/// <summary>
/// A time provider whose clock is one of the engine's (game or real time), with timers that
/// fire from the game loop on the main thread, so R3 timers follow the game clock.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private const long Frequency = 10_000_000;

    private readonly Func<double> _now;
    // Room for the timers a run keeps armed at once, so arming one in play does not grow the list.
    private readonly List<EngineTimer> _timers = new(32);

    public EngineTimeProvider(Func<double> now) => _now = now;

    public override long TimestampFrequency => Frequency;

    public override long GetTimestamp() => (long)(_now() * Frequency);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new EngineTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    internal void Tick()
    {
        if (_timers.Count == 0) return;
        double now = _now();
        // Index loop: callbacks may add or remove timers.
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (!t.Armed || t.Due > now) continue;
            if (t.Period > 0) t.Due = Math.Max(t.Due + t.Period, now);
            else t.Armed = false;
            try { t.Callback(t.State); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _timers.RemoveAll(static t => !t.Armed);
    }

    private sealed class EngineTimer : ITimer
    {
        private readonly EngineTimeProvider _owner;
        public readonly TimerCallback Callback;
        public readonly object? State;
        public double Due, Period;
        public bool Armed;

        public EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner; Callback = callback; State = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            bool wasArmed = Armed;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                Armed = false;
                return true;
            }
            Due = _owner._now() + dueTime.TotalSeconds;
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            Armed = true;
            if (!wasArmed && !_owner._timers.Contains(this)) _owner._timers.Add(this);
            return true;
        }

        public void Dispose() => Armed = false;
        public ValueTask DisposeAsync() { Armed = false; return ValueTask.CompletedTask; }
    }
}
