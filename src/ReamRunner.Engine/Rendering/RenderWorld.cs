using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>
/// The render-side state of one world: the live cameras, renderers, lights and effects, the
/// environment (sky, fog, ambient), the quality level, queued full-screen copies and global
/// shader values. Components add themselves while enabled; the Desktop renderer reads it.
/// </summary>
public sealed class RenderWorld
{
    private const int MaxQueuedBlits = 16;

    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(2);
    private readonly BlitCommand[] _blits = new BlitCommand[MaxQueuedBlits];
    private int _blitCount;
    private long _blitFrame = -1;
    private readonly Dictionary<string, object?> _globalTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _globalVectors = new(StringComparer.Ordinal);

    internal RenderWorld() => Port = new RenderPort(this);

    /// <summary>What a renderer reads to draw a frame.</summary>
    public RenderPort Port { get; }

    public RenderEnvironment Environment { get; } = new();
    public QualityState Quality { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    internal RegistryList<MeshRenderer> MeshRenderers { get; } = new();
    internal RegistryList<TrailRenderer> Trails { get; } = new();
    internal RegistryList<ParticleSystem> ParticleSystems { get; } = new();
    internal RegistryList<TextMesh> Texts { get; } = new();

    public int MeshRendererCount => MeshRenderers.Count;

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].GameObject.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return null;
        }
    }

    /// <summary>The light the renderer uses: the first enabled directional light.</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The render texture made active by game code; none means the display.</summary>
    public RenderTexture? ActiveRenderTexture { get; set; }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    // ---- full-screen copies ----------------------------------------------------------------

    /// <summary>
    /// Queues a copy of <paramref name="source"/> onto <paramref name="destination"/> (the display
    /// when none). The renderer runs the queue after the camera being drawn; copies that no
    /// renderer picks up are dropped at the next frame, so a headless run never piles them up.
    /// </summary>
    internal void QueueBlit(RenderTexture source, RenderTexture? destination, long frame)
    {
        if (frame != _blitFrame)
        {
            _blitFrame = frame;
            _blitCount = 0;
        }
        if (_blitCount == MaxQueuedBlits)
        {
            Debug.LogWarning($"More than {MaxQueuedBlits} full-screen copies in one frame; the rest are dropped.");
            return;
        }
        _blits[_blitCount++] = new BlitCommand(source, destination);
    }

    internal int PendingBlitCount => _blitCount;

    internal BlitCommand TakeBlit(int index) => _blits[index];

    internal void ClearBlits()
    {
        Array.Clear(_blits, 0, _blitCount);
        _blitCount = 0;
    }


    // ---- global shader values ----------------------------------------------------------------

    internal void SetGlobalTexture(string name, object? texture) => _globalTextures[name] = texture;
    internal object? GetGlobalTexture(string name) => _globalTextures.GetValueOrDefault(name);
    internal void SetGlobalVector(string name, Vector4 value) => _globalVectors[name] = value;
    internal Vector4 GetGlobalVector(string name) => _globalVectors.GetValueOrDefault(name);
}
