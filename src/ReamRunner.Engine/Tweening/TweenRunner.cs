namespace ReamRunner.Engine.Tweening;

/// <summary>
/// Advances running tweens once per frame, after the frame callbacks. Tweens made during the
/// pass (by a completion, say) start counting on the next frame; finished ones are dropped in
/// place, so a steady set of tweens allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new(64);

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // Completions may add tweens; those are not this call's business.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        long frame = _world.Clock.FrameCount;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.Target is EngineObject { IsDestroyed: true })
            {
                t.Kill();
                continue;
            }
            // Born this frame: only a tween with nothing to wait for finishes at once.
            float dt = t.CreatedFrame == frame ? 0f : t.IsIndependentUpdate ? unscaledDeltaTime : deltaTime;
            try { t.Advance(dt); }
            catch (Exception e)
            {
                t.Kill();
                Debug.LogException(e);
            }
        }
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
