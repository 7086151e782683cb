/*
 * Makes tweens and finds them again by target, for whichever world is current at the moment of the
 * call. A factory wraps a getter, a setter and an end value in a tweener, and Launch hands it to
 * that world's runner, which first advances it on a later tick. Settings chained onto the returned
 * tween therefore still take effect before it plays.
 */
using System.Numerics;

namespace ReamRunner.Engine.Tweening;

/// <summary>Makes value tweens and stops tweens by target, on the running world's tween runner.</summary>
public static class DOTween
{
    private static TweenRunner Runner => World.Current.Tweens;

    /// <summary>The ease of new tweens in the running world (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    /// <summary>
    /// Sets no target here; until SetTarget is called, Kill cannot find the tween by its object.
    /// </summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Launch(new ValueTweener<float, FloatMath>(getter, setter, endValue, duration));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Launch(new ValueTweener<Vector2, Vector2Math>(getter, setter, endValue, duration));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Launch(new ValueTweener<Vector3, Vector3Math>(getter, setter, endValue, duration));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Launch(new ValueTweener<Color, ColorMath>(getter, setter, endValue, duration));

    /// <summary>Kills the target's tweens; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        // The runner's kill loop takes a null target to mean every tween, so null must not get
        // through.
        ArgumentNullException.ThrowIfNull(target);
        return Runner.Kill(target, complete);
    }

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>
    /// Null is answered here because the runner compares with Equals, where null would match tweens
    /// that have no target.
    /// </summary>
    public static bool IsTweening(object target) => target is not null && Runner.IsTweening(target);

    internal static T Launch<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        // Overwrites the tween's ease with the runner's default, so SetEase only holds when called
        // after this.
        tween.Launch(Runner);
        return tween;
    }
}
