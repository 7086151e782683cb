using System.Numerics;

namespace ReamRunner.Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Through the euler angles from the start angles to the end angles, so 360 is a full turn.</summary>
    FastBeyond360,
    /// <summary>Turns by the euler angles about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Turns by the euler angles about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>Turns a transform. A relative rotation turns by the angles about the object's own axes.</summary>
internal sealed class RotationTweener : Tweener
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Transform _transform;
    private readonly bool _local;
    private readonly RotateMode _mode;
    private readonly Vector3 _euler;
    private Quaternion _start, _end;
    private Vector3 _startEuler;

    public RotationTweener(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local) : base(duration)
    {
        _transform = transform;
        _euler = euler;
        _mode = mode;
        _local = local;
        Target = transform;
    }

    private RotateMode EffectiveMode => Relative && _mode is RotateMode.Fast or RotateMode.FastBeyond360 ? RotateMode.LocalAxisAdd : _mode;

    private protected override void Startup()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;
        _startEuler = Transform.ToEuler(_start);
        _end = Transform.FromEuler(_euler);
    }

    private protected override void Apply(float eased, int loop)
    {
        float amount = loop + eased;
        var rotation = EffectiveMode switch
        {
            RotateMode.Fast => Quaternion.Slerp(_start, _end, eased),
            RotateMode.FastBeyond360 => Euler(_startEuler + (_euler - _startEuler) * eased),
            RotateMode.WorldAxisAdd => Euler(_euler * amount) * _start,
            _ => _start * Euler(_euler * amount),
        };
        if (_local) _transform.LocalRotation = rotation;
        else _transform.Rotation = rotation;
    }

    /// <summary>The same rotation as <see cref="Transform.FromEuler"/> (Z, then X, then Y), skipping zero angles: most turns are about one axis.</summary>
    private static Quaternion Euler(Vector3 degrees)
    {
        var q = Quaternion.Identity;
        if (degrees.Y != 0f) q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        if (degrees.X != 0f) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        if (degrees.Z != 0f) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        return q;
    }
}
