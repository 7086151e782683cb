namespace ReamRunner.Gameplay.Player;

/// <summary>Spherical interpolation of vectors: the direction turns by the angle, the length moves linearly.</summary>
public static class VectorSlerp
{
    private const float Epsilon = 1e-6f;

    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < Epsilon || toLength < Epsilon) return Vector3.Lerp(from, to, t);

        var a = from / fromLength;
        var b = to / toLength;
        float length = fromLength + (toLength - fromLength) * t;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 1f - Epsilon) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;

        float angle = MathF.Acos(dot) * t;
        // The part of b square to a gives the plane to turn in; opposite vectors turn about any perpendicular.
        var side = b - a * dot;
        if (side.LengthSquared() < Epsilon * Epsilon)
            side = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side);
        return (a * MathF.Cos(angle) + side * MathF.Sin(angle)) * length;
    }
}
