namespace ReamRunner.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart,
    /// <summary>Loops go forth and back.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended.</summary>
    Incremental,
}

/// <summary>
/// Something that runs over time once started: waits its delay, takes its start value, plays its
/// loops and completes. Settings are made with the fluent extensions right after creation; the
/// runner starts it at its next tick. A tween whose target object is destroyed stops silently.
/// </summary>
public abstract class Tween
{
    internal bool Active;
    /// <summary>In the runner's lists: from its launch until the tick after it ended.</summary>
    internal bool Listed;
    /// <summary>The runner's tick in which it was replayed while still listed; that tick passes it by.</summary>
    internal long ReplayedInTick = -1;
    internal bool Playing = true;
    internal bool Started;
    internal bool Unscaled;
    internal bool Relative;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Action? OnCompleteAction, OnUpdateAction, OnKillAction, OnStepCompleteAction;
    private TweenRunner? _runner;
    private double _elapsed, _delayElapsed;
    private int _completedLoops;

    internal Tween(float duration) => Duration = Math.Max(0f, duration);

    public float Duration { get; private set; }

    /// <summary>What the tween animates (a transform, a component); killed with it and found by <see cref="DOTween.Kill"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _completedLoops;

    internal void Launch(TweenRunner runner)
    {
        _runner = runner;
        Ease = runner.DefaultEase;
        Active = true;
        runner.Add(this);
    }

    /// <summary>Takes the start value (after the delay, when the tween first plays).</summary>
    private protected abstract void Startup();

    /// <summary>Sets the value at eased progress <paramref name="eased"/> of loop <paramref name="loop"/> (0 unless incremental).</summary>
    private protected abstract void Apply(float eased, int loop);

    /// <summary><see cref="Replay()"/> over a new length.</summary>
    internal bool Replay(float duration)
    {
        if (Active || _runner is null) return false;
        Duration = Math.Max(0f, duration);
        return Replay();
    }

    /// <summary>Plays an ended tween again from the start, its settings and callbacks kept.</summary>
    internal bool Replay()
    {
        if (Active || _runner is null) return false;
        Active = true;
        Playing = true;
        Started = false;
        _elapsed = _delayElapsed = 0;
        _completedLoops = 0;
        // Replayed from its own completion it is still listed; like a new tween it starts at the next tick.
        if (!Listed) _runner.Add(this);
        else ReplayedInTick = _runner.TickNumber;
        return true;
    }

    internal bool TargetDestroyed => Target is EngineObject { IsDestroyed: true };

    internal void Advance(float dt)
    {
        if (TargetDestroyed)
        {
            Active = false;
            return;
        }
        if (!Playing) return;
        if (!Started)
        {
            if (_delayElapsed < Delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay) return;
                dt = (float)(_delayElapsed - Delay); // the overshoot of the delay counts as play time
            }
            Start();
        }
        _elapsed += dt;
        Evaluate();
    }

    private void Start()
    {
        Started = true;
        Startup();
    }

    private void Evaluate()
    {
        bool finished;
        double d = Duration;
        int lastLoop = Loops > 0 ? Loops - 1 : 0;
        if (d <= 0.0)
        {
            // Nothing to play: jump to the end, whatever the loops (an endless loop of nothing would never end).
            _completedLoops = lastLoop;
            finished = true;
        }
        else
        {
            if (_elapsed >= d && (Loops < 0 || _completedLoops < lastLoop))
            {
                long passed = (long)(_elapsed / d);
                if (Loops > 0) passed = Math.Min(passed, lastLoop - _completedLoops);
                _completedLoops += (int)passed;
                _elapsed -= passed * d;
                for (long i = 0; i < passed && Active; i++) Invoke(OnStepCompleteAction);
                if (!Active) return;
            }
            finished = Loops >= 0 && _completedLoops >= lastLoop && _elapsed >= d;
        }

        ApplyAt(finished ? 1f : (float)(_elapsed / d), _completedLoops);
        if (!Active) return;
        Invoke(OnUpdateAction);
        if (finished && Active) Finish();
    }

    private void ApplyAt(float progress, int loop)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float eased = EaseCurves.Evaluate(Ease, backwards ? 1f - progress : progress);
        try
        {
            Apply(eased, LoopType == LoopType.Incremental ? loop : 0);
        }
        catch (Exception e)
        {
            // A setter that throws would throw every frame: stop the tween.
            Debug.LogException(e);
            Active = false;
        }
    }

    private void Finish()
    {
        Active = false;
        Invoke(OnStepCompleteAction);
        Invoke(OnCompleteAction);
        if (!Active) Invoke(OnKillAction); // not when the completion played it again

    }

    /// <summary>Jumps to the end of the last loop (of the current one when looping forever) and completes.</summary>
    internal void CompleteNow()
    {
        if (!Active) return;
        if (TargetDestroyed)
        {
            Active = false;
            return;
        }
        if (!Started) Start();
        if (Loops > 0) _completedLoops = Loops - 1;
        ApplyAt(1f, _completedLoops);
        if (!Active) return;
        Invoke(OnUpdateAction);
        if (Active) Finish();
    }

    internal void KillNow()
    {
        if (!Active) return;
        Active = false;
        Invoke(OnKillAction);
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>A tween of one value from its current state to an end value.</summary>
public abstract class Tweener : Tween
{
    private protected Tweener(float duration) : base(duration) { }
}
