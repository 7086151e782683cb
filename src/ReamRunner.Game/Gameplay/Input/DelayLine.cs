namespace ReamRunner.Gameplay.Input;

/// <summary>
/// Hands each value on once <see cref="DueTime"/> has passed since it came in, timed exactly as
/// R3's <c>Delay</c> times it: one timer on the clock, run at once for the first value and then
/// re-armed for the oldest one still waiting. The values wait in a ring that keeps its room, and a
/// restart takes the line's other timer, which joins the clock's timers anew as a fresh
/// subscription's would; so a drag, or a finger held down, allocates nothing frame after frame.
/// </summary>
internal sealed class DelayLine<T>
{
    // A drag or a held finger adds one value a frame; half a second at 60 fps fits.
    private const int InitialCapacity = 64;

    private readonly TimeProvider _clock;
    private readonly Action<T> _onDue;
    private readonly ITimer[] _timers = new ITimer[2];
    private int _timer;
    private long[] _stamps = new long[InitialCapacity];
    private T[] _values = new T[InitialCapacity];
    private int _head, _count;
    private bool _running;

    public DelayLine(TimeProvider clock, TimeSpan dueTime, Action<T> onDue)
    {
        _clock = clock;
        _onDue = onDue;
        DueTime = Clamp(dueTime);
        for (int i = 0; i < _timers.Length; i++)
            _timers[i] = clock.CreateTimer(static s => ((DelayLine<T>)s!).Drain(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public TimeSpan DueTime { get; private set; }

    public TimeProvider Clock => _clock;

    public int Count => _count;

    public void Push(T value)
    {
        if (_count == _values.Length) Grow();
        int tail = (_head + _count) % _values.Length;
        _stamps[tail] = _clock.GetTimestamp();
        _values[tail] = value;
        _count++;
        if (_count == 1 && !_running)
        {
            _running = true;
            _timers[_timer].Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Drops what waits, as disposing the subscription would, and starts over with <paramref name="dueTime"/>.</summary>
    public void Restart(TimeSpan dueTime)
    {
        Clear();
        DueTime = Clamp(dueTime);
    }

    public void Clear()
    {
        _timers[_timer].Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        // A timer stopped in this frame is still among the clock's timers until they have run; the
        // other one joins them at the end when armed, where a new subscription's timer would be.
        _timer = 1 - _timer;
        _head = _count = 0;
        _running = false;
    }

    private void Drain()
    {
        var timer = _timers[_timer];
        while (_count > 0)
        {
            var elapsed = _clock.GetElapsedTime(_stamps[_head]);
            if (elapsed < DueTime)
            {
                timer.Change(DueTime - elapsed, Timeout.InfiniteTimeSpan);
                return;
            }
            var value = _values[_head];
            _values[_head] = default!;
            _head = (_head + 1) % _values.Length;
            _count--;
            try
            {
                _onDue(value);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
            }
            // Cleared from the callback: the values and the timer it drained are gone.
            if (!ReferenceEquals(timer, _timers[_timer])) return;
        }
        _running = false;
    }

    private void Grow()
    {
        var stamps = new long[_values.Length * 2];
        var values = new T[_values.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            int from = (_head + i) % _values.Length;
            stamps[i] = _stamps[from];
            values[i] = _values[from];
        }
        (_stamps, _values, _head) = (stamps, values, 0);
    }

    private static TimeSpan Clamp(TimeSpan dueTime) => dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime;
}
