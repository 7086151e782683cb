/*
 * Turns a box collider's local centre and size into a world shape, and marks that shape dirty when
 * the size changes.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    /// <summary>
    /// The absolute scale ignores mirroring: an edge of 2 under scale -3 gives a half edge of 3.
    /// </summary>
    internal override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(Center), transform.Rotation, _size * Vector3.Abs(transform.LossyScale) * 0.5f);
}
