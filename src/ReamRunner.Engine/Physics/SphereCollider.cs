using System.Numerics;

namespace ReamRunner.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; the largest axis of the object's scale scales it.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var s = transform.LossyScale;
        return WorldShape.Sphere(transform.TransformPoint(Center), _radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }
}
