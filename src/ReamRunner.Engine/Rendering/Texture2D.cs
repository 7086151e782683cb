namespace ReamRunner.Engine.Rendering;

/// <summary>
/// A texture held as RGBA pixels the game generated (paper patterns, skins, previews). The
/// renderer uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;
    public Color GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    public override string ToString() => Name;
}

/// <summary>A region of a texture drawn in the interface.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF? rect = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public RectF Rect { get; }

    public override string ToString() => Name;
}
