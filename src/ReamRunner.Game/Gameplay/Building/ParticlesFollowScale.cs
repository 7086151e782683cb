using ReamRunner.Engine.Rendering;

namespace ReamRunner.Gameplay.Building;

/// <summary>
/// Particles ignore their object's scale; this one makes the system's spread, particle size,
/// speed and rate follow it, so a fire grows and dies down with its scale.
/// </summary>
public sealed class ParticlesFollowScale : Component
{
    public ParticleSystem? system;

    private float _radius, _rate;
    private MinMax _size, _speed;
    private float _applied = -1f;

    protected override void Awake()
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null) return;
        _radius = system.ShapeRadius;
        _rate = system.RateOverTime;
        _size = system.StartSize;
        _speed = system.StartSpeed;
    }

    protected override void LateUpdate()
    {
        if (system is null) return;
        float s = Transform.LossyScale.Y;
        if (s == _applied) return;
        _applied = s;
        system.ShapeRadius = _radius * s;
        system.RateOverTime = _rate * s;
        system.StartSize = new MinMax(_size.Min * s, _size.Max * s);
        system.StartSpeed = new MinMax(_speed.Min * s, _speed.Max * s);
    }
}
