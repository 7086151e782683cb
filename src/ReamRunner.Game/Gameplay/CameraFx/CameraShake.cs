using ReamRunner.Engine.Rendering;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>
/// The camera's shake: while the animator's "Shake" flag is up, short jolts that die away one after
/// another; when it drops, the last jolt dies away and the object rests where it was.
/// Sits on the camera's own object, under whatever moves the camera, and offsets only itself.
/// </summary>
public sealed class CameraShake : Component
{
    public Animator? animator;
    public float amplitude = 0.12f;
    public float pulseSeconds = 0.3f;
    public float frequency = 28f;

    // Jolts die to about 5% of their size by the end of a pulse.
    private const float DecayPerPulse = 3f;

    private Vector3 _rest;
    private float _pulseTime = float.MaxValue;
    private float _phase;

    public bool IsShaking => _pulseTime < pulseSeconds;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _rest = Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        bool wanted = animator is not null && animator.GetBool(MCamera.ShakeParameter);
        float dt = Time.DeltaTime;
        if (wanted && _pulseTime >= pulseSeconds) _pulseTime = 0f;
        if (_pulseTime >= pulseSeconds)
        {
            if (Transform.LocalPosition != _rest) Transform.LocalPosition = _rest;
            return;
        }

        _pulseTime += dt;
        _phase += dt * frequency * MathF.Tau;
        float size = amplitude * MathF.Exp(-DecayPerPulse * _pulseTime / pulseSeconds);
        var offset = new Vector3(MathF.Sin(_phase), MathF.Sin(_phase * 1.37f + 1f), 0f) * size;
        Transform.LocalPosition = _rest + offset;
    }

    protected override void OnDisable()
    {
        _pulseTime = float.MaxValue;
        Transform.LocalPosition = _rest;
    }
}
