using System.Runtime.InteropServices;
using Raylib_cs;
using EngineRenderTexture = ReamRunner.Engine.Rendering.RenderTexture;
using EngineTexture = ReamRunner.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures (uploaded again when their version changes) and of render
/// textures (freed once the engine side is released). Textures nobody used for a while go too.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    // Room for a level's, the lobby's and the building's pictures, so a first draw does not grow the table.
    private const int TextureCapacity = 64;

    private struct TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }

    private sealed class TargetEntry
    {
        public RenderTexture2D Target;
        public long LastUsed;
    }

    // Entries are values: a picture drawn for the first time, or again after it was let go, makes no object.
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(TextureCapacity, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private byte[] _pixels = [];
    private long _frame;

    public RlTexture White { get; private set; }

    public void Initialize()
    {
        // Wraps raylib's own 1×1 default texture. It has no entry in _textures, so neither
        // eviction nor Dispose unloads it.
        White = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public RlTexture Get(EngineTexture? texture)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return White;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, texture, out bool known);
        if (!known || entry.Version != texture.Version)
        {
            Upload(texture, ref entry);
            entry.Version = texture.Version;
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>The GPU target of a render texture, created on first use (which also marks the engine side created).</summary>
    public RenderTexture2D GetTarget(EngineRenderTexture rt)
    {
        // Must come before the entry is used, because EndFrame frees every target whose engine
        // side is not created.
        if (!rt.IsCreated) rt.Create();
        if (!_targets.TryGetValue(rt, out var entry))
        {
            entry = new TargetEntry { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            Raylib.SetTextureFilter(entry.Target.Texture, rt.FilterMode == Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.Target.Texture, TextureWrap.Clamp);
            _targets.Add(rt, entry);
        }
        entry.LastUsed = _frame;
        return entry.Target;
    }

    public void EndFrame()
    {
        _frame++;
        bool sweep = _frame % EvictAfterFrames == 0;
        // Removed while walked (a dictionary allows it): a level let go, with all its pictures, needs no list.
        foreach (var (rt, entry) in _targets)
        {
            if (rt.IsCreated && !(sweep && _frame - entry.LastUsed > EvictAfterFrames)) continue;
            Raylib.UnloadRenderTexture(entry.Target);
            _targets.Remove(rt);
        }
        if (!sweep) return;
        foreach (var (tex, entry) in _textures)
        {
            if (_frame - entry.LastUsed <= EvictAfterFrames) continue;
            Raylib.UnloadTexture(entry.Texture);
            _textures.Remove(tex);
        }
    }

    private void Upload(EngineTexture texture, ref TextureEntry entry)
    {
        int w = texture.Width, h = texture.Height;
        int bytes = MipChain.Bytes(w, h);
        if (_pixels.Length < bytes) _pixels = new byte[bytes];
        var source = texture.Pixels;
        for (int i = 0; i < source.Length; i++)
        {
            var c = source[i];
            _pixels[i * 4] = ToByte(c.R);
            _pixels[i * 4 + 1] = ToByte(c.G);
            _pixels[i * 4 + 2] = ToByte(c.B);
            _pixels[i * 4 + 3] = ToByte(c.A);
        }
        // Mipmaps keep tiled paper patterns from shimmering at a distance.
        MipChain.Build(_pixels, w, h);
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        entry.Texture = MipChain.Upload(_pixels.AsSpan(0, bytes), w, h, TextureWrap.Repeat);
    }

    /// <summary>
    /// Adding 0.5 before the cast truncates rounds to nearest: 0.5 gives 128, and 1 gives 255.5,
    /// which becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in _targets.Values) Raylib.UnloadRenderTexture(e.Target);
        _textures.Clear();
        _targets.Clear();
    }
}
