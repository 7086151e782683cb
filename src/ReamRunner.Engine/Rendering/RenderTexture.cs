namespace ReamRunner.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// An off-screen image that a camera draws into. Its size is fixed; the GPU side exists from
/// <see cref="Create"/> (or first use) until <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Depth = depth;
    }

    public string Name { get; set; } = "RenderTexture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int Depth { get; }

    /// <summary>Samples per pixel asked for, 1, 2, 4 or 8. The renderer draws render textures with one sample; smooth edges come from the quality level's supersampling of the final image.</summary>
    public int AntiAliasing { get; set; } = 1;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public bool UseMipMap { get; set; }

    public bool IsCreated { get; private set; }

    public void Create() => IsCreated = true;

    /// <summary>Frees the GPU side; the renderer drops it at its next frame. Using the texture again creates it anew.</summary>
    public void Release() => IsCreated = false;

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>Full-screen copies between render textures and the display.</summary>
public static class Graphics
{
    /// <summary>
    /// Copies <paramref name="source"/> over <paramref name="destination"/>, or over the display
    /// when none. The copy runs when the renderer draws: called while a camera is about to be
    /// drawn, right after that camera.
    /// </summary>
    public static void Blit(RenderTexture source, RenderTexture? destination = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var world = World.Current;
        world.Rendering.QueueBlit(source, destination, world.Clock.FrameCount);
    }
}

/// <summary>Shader values every material can read, such as the input images of full-screen effects.</summary>
public static class Shader
{
    public static void SetGlobalTexture(string name, RenderTexture? texture) => World.Current.Rendering.SetGlobalTexture(name, texture);
    public static void SetGlobalTexture(string name, Texture2D? texture) => World.Current.Rendering.SetGlobalTexture(name, texture);

    /// <summary>A <see cref="RenderTexture"/>, a <see cref="Texture2D"/> or none.</summary>
    public static object? GetGlobalTexture(string name) => World.Current.Rendering.GetGlobalTexture(name);

    public static void SetGlobalVector(string name, System.Numerics.Vector4 value) => World.Current.Rendering.SetGlobalVector(name, value);
    public static System.Numerics.Vector4 GetGlobalVector(string name) => World.Current.Rendering.GetGlobalVector(name);
}
