using System.Numerics;
using ReamRunner.Engine.UI;

namespace ReamRunner.Engine.Tweening;

/// <summary>Starts tweens on the objects they animate, the way game code asks for them.</summary>
public static class TweenExtensions
{
    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Start(new Tween(TweenKind.LocalScale, transform, new Vector4(endValue, 0f), duration));

    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Start(new Tween(TweenKind.Position, transform, new Vector4(endValue, 0f), duration));

    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Start(new Tween(TweenKind.LocalPosition, transform, new Vector4(endValue, 0f), duration));

    public static Tween DOFade(this CanvasGroup group, float endValue, float duration) =>
        Start(new Tween(TweenKind.CanvasGroupAlpha, group, new Vector4(endValue, 0f, 0f, 0f), duration));

    /// <summary>Kills the tweens of this object; with <paramref name="complete"/> they jump to their end and complete.</summary>
    public static int DOKill(this Component target, bool complete = false) =>
        World.Current.Tweens.Kill(target, complete);

    private static Tween Start(Tween tween) => World.Current.Tweens.Add(tween);
}

/// <summary>Tweens of anything with a getter and a setter.</summary>
public static class DOTween
{
    /// <param name="target">What <see cref="Kill"/> finds the tween by.</param>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        World.Current.Tweens.Add(new Tween(TweenKind.Float, target ?? setter, new Vector4(endValue, 0f, 0f, 0f), duration, getter, setter));

    public static int Kill(object target, bool complete = false) => World.Current.Tweens.Kill(target, complete);
}
