namespace ReamRunner.Engine.Tweening;

/// <summary>
/// Advances running tweens once per frame, in the order they were made. A tween made during a
/// tick (in a completion callback, say) starts at the next tick. Ticking allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(128);
    private readonly List<Tween> _added = new(32);
    private bool _ticking;

    /// <summary>Counts ticks, and while ticking is the current one.</summary>
    internal long TickNumber { get; private set; }

    internal TweenRunner(World world) { }

    /// <summary>The ease of new tweens unless they set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that have not completed or been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].Active) n++;
            for (int i = 0; i < _added.Count; i++) if (_added[i].Active) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.Listed = true;
        if (_ticking) _added.Add(tween);
        else _tweens.Add(tween);
    }

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _ticking = true;
        TickNumber++;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.Active && t.ReplayedInTick != TickNumber) t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _ticking = false;
        }
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Active) _tweens[kept++] = t;
            else t.Listed = false;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].Active) _tweens.Add(_added[i]);
            else _added[i].Listed = false;
        }
        _added.Clear();
    }

    /// <summary>Kills every tween of the target; with <paramref name="complete"/> they jump to their end first.</summary>
    internal int Kill(object target, bool complete)
    {
        int n = KillIn(_tweens, target, complete);
        return n + KillIn(_added, target, complete);
    }

    internal int KillAll(bool complete) => KillIn(_tweens, null, complete) + KillIn(_added, null, complete);

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].Active && Equals(_tweens[i].Target, target)) return true;
        for (int i = 0; i < _added.Count; i++) if (_added[i].Active && Equals(_added[i].Target, target)) return true;
        return false;
    }

    private static int KillIn(List<Tween> list, object? target, bool complete)
    {
        int n = 0;
        // Index loop: completion callbacks may start new tweens on the same target.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Active || (target is not null && !Equals(t.Target, target))) continue;
            if (complete) t.CompleteNow();
            else t.KillNow();
            n++;
        }
        return n;
    }
}
