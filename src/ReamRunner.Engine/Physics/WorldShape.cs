/*
 * Holds a collider's shape in world space, as SphereCollider builds it through Sphere. Each
 * factory sets Kind, Center, Bounds and the fields its kind needs; the rest stay zero, so check
 * Kind before reading them. Bounds is worked out once in the factory and doesn't follow later
 * changes to other fields.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's shape placed in the world: an oriented box, a sphere or a capsule (a swept segment).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // box orientation, unit vectors
    public Vector3 HalfExtents;         // box
    public float Radius;                // sphere, capsule
    /// <summary>
    /// A sphere sets both ends to its centre, so it also reads as a capsule of zero length.
    /// </summary>
    public Vector3 A, B;                // capsule segment ends
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var he = s.HalfExtents;
        // Sums each axis's absolute reach along the world axes: half extents (2, 1, 1) turned 90
        // degrees about Z give about (1, 2, 1).
        var ext = Vector3.Abs(s.AxisX) * he.X + Vector3.Abs(s.AxisY) * he.Y + Vector3.Abs(s.AxisZ) * he.Z;
        s.Bounds = Bounds.FromCenterExtents(center, ext);
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            A = center,
            B = center,
            Bounds = Bounds.FromCenterExtents(center, new Vector3(radius)),
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        // Min and Max work per component, so the ends may come in either order.
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            Radius = radius,
            A = a,
            B = b,
            Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    /// <summary>Box-local coordinates of a world point.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        // Dot products undo the rotation only while the axes are perpendicular unit vectors, as
        // Box leaves them for a unit quaternion.
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}
