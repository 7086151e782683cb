namespace ReamRunner.Engine.Tweening;

/// <summary>Settings of a tween, made right after it is created: <c>t.DOMove(p, 1).SetEase(Ease.OutBack).OnComplete(...)</c>.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the first loop; the start value is taken when it ends.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.Delay = Math.Max(0f, delay);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>The end value is added to the start value (for rotations: turn by it about the object's axes).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.Relative = relative;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs once after the last loop, after the final value is set.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnCompleteAction = action;
        return tween;
    }

    /// <summary>Runs each time the value is set.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnUpdateAction = action;
        return tween;
    }

    /// <summary>Runs at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnStepCompleteAction = action;
        return tween;
    }

    /// <summary>Runs when the tween stops, by completing or by a kill (not when its target is destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnKillAction = action;
        return tween;
    }
}

/// <summary>Control of a running tween. Each accepts null, so a field that holds no tween yet needs no check.</summary>
public static class TweenExtensions
{
    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public static void Kill(this Tween? tween, bool complete = false)
    {
        if (tween is null) return;
        if (complete) tween.CompleteNow();
        else tween.KillNow();
    }

    /// <summary>Jumps to the end and completes.</summary>
    public static void Complete(this Tween? tween) => tween?.CompleteNow();

    /// <summary>
    /// Plays an ended tween again from its target's value then, with its settings and callbacks, so
    /// something that moves over and over keeps one tween instead of making one per move. False
    /// (and nothing happens) while it still runs, or for null; it may be called from its own completion.
    /// </summary>
    public static bool TryReplay(this Tween? tween) => tween is not null && tween.Replay();

    /// <summary><see cref="TryReplay(Tween?)"/> of a vector tween, to a new end value.</summary>
    public static bool TryReplay(this Tweener? tween, System.Numerics.Vector3 endValue)
    {
        if (tween is not ValueTweener<System.Numerics.Vector3, Vector3Math> vector || vector.Active) return false;
        vector.EndValue = endValue;
        return vector.Replay();
    }

    /// <summary><see cref="TryReplay(Tweener?, System.Numerics.Vector3)"/> over a new length as well.</summary>
    public static bool TryReplay(this Tweener? tween, System.Numerics.Vector3 endValue, float duration)
    {
        if (tween is not ValueTweener<System.Numerics.Vector3, Vector3Math> vector || vector.Active) return false;
        vector.EndValue = endValue;
        return vector.Replay(duration);
    }

    /// <summary><see cref="TryReplay(Tween?)"/> of a float tween, to a new end value.</summary>
    public static bool TryReplay(this Tweener? tween, float endValue)
    {
        if (tween is not ValueTweener<float, FloatMath> value || value.Active) return false;
        value.EndValue = endValue;
        return value.Replay();
    }

    public static bool IsActive(this Tween? tween) => tween is { Active: true } && !tween.TargetDestroyed;

    public static bool IsPlaying(this Tween? tween) => tween.IsActive() && tween!.Playing;

    public static T? Pause<T>(this T? tween) where T : Tween
    {
        if (tween is not null) tween.Playing = false;
        return tween;
    }

    public static T? Play<T>(this T? tween) where T : Tween
    {
        if (tween is not null) tween.Playing = true;
        return tween;
    }
}
