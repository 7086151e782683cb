/*
 * Builds a world capsule from a radius, a height and a local axis. The setters mark the shape
 * dirty, and ComputeShape derives it again from the transform as a segment with a radius.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

/// <summary>A capsule along one local axis: <see cref="Direction"/> 0 = x, 1 = y, 2 = z.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    /// <summary>Length from end to end, caps included; never shorter than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The unsigned cast makes negative values huge, so one comparison rejects -1 as well
            // as 3.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var s = transform.LossyScale;
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case 0: axis = Vector3.UnitX; along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        // The larger of the two cross-axis scales sizes the radius, because a capsule stays round
        // even under uneven scale.
        float radius = MathF.Abs(_radius) * across;
        // Radius 0.5 and height 2 at scale 1 give half = 1, so the segment ends lie 0.5 from the
        // centre. A height of 0.4 is raised to half = 0.5, and the capsule becomes a sphere.
        float half = MathF.Max(MathF.Abs(_height) * along * 0.5f, radius);
        var center = transform.TransformPoint(Center);
        var offset = Vector3.Transform(axis, transform.Rotation) * (half - radius);
        return WorldShape.Capsule(center - offset, center + offset, radius);
    }
}
