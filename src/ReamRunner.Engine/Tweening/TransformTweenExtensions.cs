/*
 * Builds transform tweens from closures that read and write one property of the transform.
 * Position and scale tweens pass through Vector or Axis, which check the transform, launch the
 * tween and set its target; rotations use RotationTweener, which sets the target itself. That
 * shared target is what lets DOKill stop them, and it matches by equality, so calling DOKill on
 * another component does not reach tweens that target the transform.
 */
using System.Numerics;

namespace ReamRunner.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; the transform is their target.</summary>
public static class TransformTweenExtensions
{
    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, () => t.Position, v => t.Position = v, endValue, duration);

    /// <summary>
    /// The setter reads the position afresh and replaces X only: at (1, 2, 3), writing 5 gives (5,
    /// 2, 3). Tweens of different axes can thus run together, while DOMove writes all three
    /// components and would overwrite them.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, endValue, duration);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, endValue, duration);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.Position.Z, z => { var p = t.Position; p.Z = z; t.Position = p; }, endValue, duration);

    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, () => t.LocalPosition, v => t.LocalPosition = v, endValue, duration);

    /// <summary>
    /// Works as DOMoveX does, but on the position relative to the parent.
    /// </summary>
    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, endValue, duration);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, endValue, duration);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, endValue, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, endValue, duration);

    /// <summary>
    /// Spreads the number over all axes, so 2 ends at (2, 2, 2) even from an uneven scale.
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    /// <summary>Tweens the world rotation to (or, relative, by) euler angles in degrees.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        DOTween.Launch(new RotationTweener(Checked(t), endValue, duration, mode, local: false));

    /// <summary>Tweens the local rotation to (or, relative, by) euler angles in degrees.</summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        DOTween.Launch(new RotationTweener(Checked(t), endValue, duration, mode, local: true));

    /// <summary>Kills the tweens whose target is this component; with <paramref name="complete"/> they complete first.</summary>
    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// The result is a Vector3 value tween, so TryReplay can send it to a new end value once it has
    /// ended.
    /// </summary>
    private static Tweener Vector(Transform t, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        // The closures touch the transform only when the tween plays, so without this check a null
        // would surface in a later tick, far from the caller.
        Checked(t);
        return DOTween.To(getter, setter, endValue, duration).SetTarget(t);
    }

    /// <summary>
    /// These tween a single float, so the TryReplay overload that takes a vector returns false for
    /// them.
    /// </summary>
    private static Tweener Axis(Transform t, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        Checked(t);
        return DOTween.To(getter, setter, endValue, duration).SetTarget(t);
    }

    /// <summary>
    /// Returns its argument so the rotation methods can check it inside the constructor call,
    /// before any tween exists or is launched.
    /// </summary>
    private static Transform Checked(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t;
    }
}
