using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    internal float Sample(float unit) => Min + (Max - Min) * unit;
}

public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> around +z, spreading up to <see cref="ParticleSystem.ShapeAngle"/> degrees outwards.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards in every direction.</summary>
    Sphere,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object (its position and rotation).</summary>
    Local,
    /// <summary>Particles stay where they were emitted.</summary>
    World,
}

public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>One live particle; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float RotationSpeed;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A particle effect simulated on the CPU in a fixed array of <see cref="MaxParticles"/>.
/// Each cycle of <see cref="Duration"/> seconds emits its bursts and a steady rate, both scaled
/// by the quality level's particle density; a looping system starts the next cycle, others
/// stop emitting. The system stays playing until its last particle has died.
/// </summary>
public sealed class ParticleSystem : Component, IRegistered
{
    private const float Gravity = 9.81f;
    private const int MaxBursts = 64;

    // Made with the system, not when it first plays: an effect woken in play (an aura switched on) then allocates nothing.
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _count;
    private const int DefaultMaxParticles = 100;
    private int _maxParticles = DefaultMaxParticles;
    private float _time;
    private float _delayLeft;
    private bool _playing, _emitting;
    private float _rateCarry;
    private ulong _burstsFired;
    private uint _rng;
    private int _registryIndex = -1;
    private Material? _material;
    private bool _ownMaterial;
    private ParticleBurst[] _bursts = [];

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 0.2f;
    public MinMax StartRotation { get; set; } = 0f;
    public MinMax RotationSpeed { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes a random blend of <see cref="StartColor"/> and this colour.</summary>
    public Color? StartColorRandom { get; set; }

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Colour at the end of a particle's life, multiplying its start colour; (1, 1, 1, 0) fades it out.</summary>
    public Color EndColorMultiplier { get; set; } = Color.White;

    /// <summary>Multiple of the standard gravity pulling the particles down.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Seed of the system's own random sequence; 0 picks one from the object.</summary>
    public uint RandomSeed { get; set; }

    /// <summary>Bursts within a cycle, at times from 0 up to (not including) <see cref="Duration"/>.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])_bursts.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxBursts) throw new ArgumentException($"At most {MaxBursts} bursts per system.", nameof(value));
            _bursts = (ParticleBurst[])value.Clone();
        }
    }

    /// <summary>Capacity of the particle array; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxParticles = value;
            if (_particles.Length != value) _particles = new Particle[value];
            _count = 0;
        }
    }

    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownMaterial = false;
        }
    }

    /// <summary>This system's own material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (_ownMaterial && _material is { } own) return own;
            _material = _material?.Clone() ?? new Material("Default-Particle (Instance)", Color.White) { Shader = Material.UnlitShader, Transparent = true };
            _ownMaterial = true;
            return _material;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownMaterial = true;
        }
    }

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    /// <summary>From <see cref="Play"/> until emission has ended and the last particle has died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts a new cycle; a system that is already emitting carries on.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = StartDelay;
        _rateCarry = 0f;
        _burstsFired = 0;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0 && _playing) Finish();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (not scaled by quality).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var rot = Transform.Rotation;
        var origin = Transform.Position;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(rot, origin);
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Integrate(deltaTime);
        if (_emitting)
        {
            float emitTime = deltaTime;
            if (_delayLeft > 0f)
            {
                _delayLeft -= deltaTime;
                emitTime = _delayLeft < 0f ? -_delayLeft : 0f;
                if (_delayLeft < 0f) _delayLeft = 0f;
            }
            if (emitTime > 0f) EmitOverTime(emitTime);
        }
        if (_playing && !_emitting && _count == 0) Finish();
    }

    protected internal override void Awake()
    {
        _rng = RandomSeed != 0 ? RandomSeed : (uint)InstanceId * 2654435761u | 1u;
    }

    protected internal override void OnEnable()
    {
        GameObject.World.Rendering.ParticleSystems.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => GameObject.World.Rendering.ParticleSystems.Remove(this);

    protected internal override void Update() =>
        Simulate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    private void Integrate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: fill the hole with the last particle.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        float density = GameObject.World.Rendering.Quality.Current.ParticleDensity;
        var rot = Transform.Rotation;
        var origin = Transform.Position;
        float start = _time;
        float end = _time + dt;
        while (true)
        {
            float segmentEnd = MathF.Min(end, Duration);
            for (int b = 0; b < _bursts.Length; b++)
            {
                ulong bit = 1UL << b;
                var burst = _bursts[b];
                if ((_burstsFired & bit) != 0 || burst.Time < start || burst.Time >= segmentEnd) continue;
                _burstsFired |= bit;
                int n = burst.Count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(burst.Count * density));
                for (int k = 0; k < n && _count < _particles.Length; k++) Spawn(rot, origin);
            }
            _rateCarry += RateOverTime * density * MathF.Max(segmentEnd - start, 0f);
            int steady = (int)_rateCarry;
            _rateCarry -= steady;
            for (int k = 0; k < steady && _count < _particles.Length; k++) Spawn(rot, origin);

            if (end < Duration)
            {
                _time = end;
                return;
            }
            if (!Loop || Duration <= 0f)
            {
                _time = MathF.Max(Duration, 0f);
                _emitting = false;
                return;
            }
            end -= Duration;
            start = 0f;
            _time = 0f;
            _burstsFired = 0;
        }
    }

    private void Spawn(Quaternion rotation, Vector3 origin)
    {
        Vector3 position, direction;
        float azimuth = NextUnit() * MathF.Tau;
        float cos = MathF.Cos(azimuth), sin = MathF.Sin(azimuth);
        if (Shape == ParticleShape.Sphere)
        {
            float z = NextUnit() * 2f - 1f;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            direction = new Vector3(ring * cos, ring * sin, z);
            position = direction * (ShapeRadius * MathF.Cbrt(NextUnit()));
        }
        else
        {
            // Farther from the axis, steeper outwards: the spread of a cone.
            float t = MathF.Sqrt(NextUnit());
            float tilt = ShapeAngle * (MathF.PI / 180f) * t;
            position = new Vector3(cos, sin, 0f) * (ShapeRadius * t);
            direction = new Vector3(MathF.Sin(tilt) * cos, MathF.Sin(tilt) * sin, MathF.Cos(tilt));
        }
        var velocity = direction * StartSpeed.Sample(NextUnit());
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = origin + Vector3.Transform(position, rotation);
            velocity = Vector3.Transform(velocity, rotation);
        }
        var color = StartColorRandom is { } other ? Color.Lerp(StartColor, other, NextUnit()) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime.Sample(NextUnit()), 1e-4f),
            StartSize = StartSize.Sample(NextUnit()),
            StartColor = color,
            Rotation = StartRotation.Sample(NextUnit()),
            RotationSpeed = RotationSpeed.Sample(NextUnit()),
        };
    }

    /// <summary>Size and colour of a particle at its current age.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = Math.Clamp(p.NormalizedAge, 0f, 1f);
        size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t);
        var m = Color.Lerp(Color.White, EndColorMultiplier, t);
        color = new Color(p.StartColor.R * m.R, p.StartColor.G * m.G, p.StartColor.B * m.B, p.StartColor.A * m.A);
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.Position + Vector3.Transform(p.Position, Transform.Rotation);

    private void Finish()
    {
        _playing = false;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
        }
    }

    private float NextUnit()
    {
        // xorshift32: cheap, allocation-free, and repeatable for a given seed.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
