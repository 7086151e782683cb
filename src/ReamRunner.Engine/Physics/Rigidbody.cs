using System.Numerics;

namespace ReamRunner.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body that the physics step moves: by its velocity and gravity, or, when kinematic, only
/// where <see cref="MovePosition"/> and <see cref="MoveRotation"/> put it. The colliders on its
/// object and below move with it. Removing the component leaves those colliders static.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _movePosition;
    private Quaternion _moveRotation;

    internal bool Registered;
    internal bool HasMovePosition, HasMoveRotation;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A kinematic body ignores velocity, gravity and contacts.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Shares the push-out between two moving bodies.</summary>
    public float Mass { get; set; } = 1f;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Reads or places the body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to the position in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to the rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = rotation;
        HasMoveRotation = true;
    }

    internal void ApplyMoves()
    {
        if (HasMovePosition) Transform.Position = _movePosition;
        if (HasMoveRotation) Transform.Rotation = _moveRotation;
        HasMovePosition = HasMoveRotation = false;
    }

    internal Vector3 ConstrainLinear(Vector3 v)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 ConstrainAngular(Vector3 w)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0) return w;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    protected internal override void OnEnable() => GameObject.World.Physics.AddBody(this);

    protected internal override void OnDisable() => GameObject.World.Physics.RemoveBody(this);
}
