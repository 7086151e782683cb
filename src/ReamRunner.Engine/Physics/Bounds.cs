/*
 * Stores an axis-aligned box as its two corners and derives centre, size and extents from them on
 * access.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    /// <summary>
    /// Keeps the corners as given, so the caller must pass each min component no greater than its
    /// max.
    /// </summary>
    public Bounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    /// <summary>
    /// Touching faces count as overlap. The margin is a gap allowed per axis: with 0.5, a box
    /// ending at x = 1 still meets one starting at x = 1.5.
    /// </summary>
    public bool Intersects(in Bounds other, float margin = 0f) =>
        Min.X <= other.Max.X + margin && Max.X + margin >= other.Min.X &&
        Min.Y <= other.Max.Y + margin && Max.Y + margin >= other.Min.Y &&
        Min.Z <= other.Max.Z + margin && Max.Z + margin >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    public override string ToString() => $"Bounds(min {Min}, max {Max})";
}
