/*
 * Vector helpers that keep no state; the random draw advances the shared gameplay generator, so
 * extra calls shift later seeded results.
 */
namespace ReamRunner.Framework;

public static class Vector2Extension
{
    /// <summary>Uniform between range.X and range.Y.</summary>
    public static float RandomInRange(this Vector2 range) => GameRandom.Gameplay.Range(range.X, range.Y);

    /// <summary>
    /// Bounds each axis, not the distance: with sigma 1, an offset of (1, 1) passes.
    /// </summary>
    public static bool ApproxEq(this Vector2 a, Vector2 b, float sigma) =>
        MathF.Abs(a.X - b.X) <= sigma && MathF.Abs(a.Y - b.Y) <= sigma;
}

public static class Vector3Extension
{
    public static bool ApproxEq(this Vector3 a, Vector3 b, float sigma) =>
        MathF.Abs(a.X - b.X) <= sigma && MathF.Abs(a.Y - b.Y) <= sigma && MathF.Abs(a.Z - b.Z) <= sigma;

    /// <summary>
    /// Z becomes the result's Y; height is dropped.
    /// </summary>
    public static Vector2 GetXZ(this Vector3 v) => new(v.X, v.Z);

    public static Vector3 GetX0Z(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 GetXY0(this Vector3 v) => new(v.X, v.Y, 0f);
}
