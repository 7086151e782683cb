using System.Numerics;

namespace ReamRunner.Engine.Rendering;

public enum TrailAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,
    /// <summary>The ribbon lies flat in the horizontal plane, like paper unrolled on the ground.</summary>
    Flat,
}

public enum TrailTextureMode
{
    /// <summary>The texture spans the whole trail once.</summary>
    Stretch,
    /// <summary>The texture repeats every trail width along the trail.</summary>
    Tile,
}

/// <summary>
/// A ribbon left behind a moving object. After each frame it records the object's position once
/// the object has moved at least <see cref="MinVertexDistance"/> from the last recorded point;
/// points older than <see cref="Time"/> seconds of game time fall away. The history is a ring of
/// fixed size, so a full ring drops its oldest point and recording never allocates.
/// </summary>
public sealed class TrailRenderer : Component, IRegistered
{
    public const int DefaultCapacity = 256;

    private Vector3[] _positions = [];
    private float[] _times = [];
    private int _head; // index of the oldest point
    private int _count;
    private int _capacity = DefaultCapacity;
    private int _registryIndex = -1;
    private Material? _material;
    private bool _ownMaterial;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Distance the object must move from the last point before a new one is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are recorded; existing ones still age out.</summary>
    public bool Emitting { get; set; } = true;

    public TrailAlignment Alignment { get; set; } = TrailAlignment.View;
    public TrailTextureMode TextureMode { get; set; } = TrailTextureMode.Stretch;

    /// <summary>Points the ring holds; changing it clears the trail.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            _capacity = value;
            if (_positions.Length != 0) Allocate();
        }
    }

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownMaterial = false;
        }
    }

    /// <summary>This trail's own material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (_ownMaterial && _material is { } own) return own;
            _material = _material?.Clone() ?? new Material("Default-Trail (Instance)", Color.White) { Shader = Material.UnlitShader };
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

    /// <summary>Recorded points, oldest first.</summary>
    public int PositionCount => _count;

    /// <summary>Recorded point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[(_head + index) % _positions.Length];
    }

    /// <summary>Game time at which point <paramref name="index"/> was recorded.</summary>
    public float GetPointTime(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _times[(_head + index) % _times.Length];
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>Width at a point of a given age: start width when new, end width at <see cref="Time"/>.</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * AgeFraction(age);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, AgeFraction(age));

    private float AgeFraction(float age) => Time > 0f ? Math.Clamp(age / Time, 0f, 1f) : 1f;

    protected internal override void Awake()
    {
        if (_positions.Length == 0) Allocate();
    }

    protected internal override void OnEnable()
    {
        Clear();
        GameObject.World.Rendering.Trails.Add(this);
    }

    protected internal override void OnDisable() => GameObject.World.Rendering.Trails.Remove(this);

    protected internal override void LateUpdate() => Record(Transform.Position, Engine.Time.GameTime);

    /// <summary>Ages the trail out to <paramref name="now"/> and records <paramref name="position"/> if it is far enough from the last point.</summary>
    internal void Record(Vector3 position, float now)
    {
        while (_count > 0 && now - _times[_head] > Time)
        {
            _head = (_head + 1) % _positions.Length;
            _count--;
        }
        if (!Emitting || Time <= 0f) return;
        if (_count > 0)
        {
            var last = _positions[(_head + _count - 1) % _positions.Length];
            if (Vector3.DistanceSquared(position, last) < MinVertexDistance * MinVertexDistance) return;
        }
        int slot;
        if (_count == _positions.Length)
        {
            slot = _head;
            _head = (_head + 1) % _positions.Length;
        }
        else
        {
            slot = (_head + _count) % _positions.Length;
            _count++;
        }
        _positions[slot] = position;
        _times[slot] = now;
    }

    private void Allocate()
    {
        _positions = new Vector3[_capacity];
        _times = new float[_capacity];
        Clear();
    }
}
