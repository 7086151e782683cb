using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>
/// Colour, main texture and named shader properties ("_TextureSample0", "_Color2",
/// "_DissolveAmount"). Materials are shared by reference unless a renderer asks for its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>Lit by the sun and ambient light, fogged.</summary>
    public const string StandardShader = "Standard";

    /// <summary>Texture times colour, fogged, no lighting.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>Lit, tinted by "_Color2" and eaten away by noise as "_DissolveAmount" goes from 0 to 1, with "_Color2" edges.</summary>
    public const string DissolveShader = "Dissolve";

    /// <summary>A sky material: colour at the top, "_Color2" at the horizon.</summary>
    public const string SkyShader = "Sky";

    public const string TextureSample0Property = "_TextureSample0";
    public const string SecondColorProperty = "_Color2";
    public const string DissolveAmountProperty = "_DissolveAmount";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color color, Texture2D? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }

    /// <summary>Which shader the renderer uses: "Standard", "Unlit", "Dissolve", "Sky".</summary>
    public string Shader { get; set; } = StandardShader;

    /// <summary>Tiling of the main texture (repeats across the mesh's 0..1 coordinates).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Drawn after opaque objects, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    public bool IsTransparent => Transparent || Color.A < 1f;

    /// <summary>The texture a renderer shows: the main texture, or "_TextureSample0" when there is no main texture.</summary>
    public Texture2D? EffectiveTexture => MainTexture ?? _textures.GetValueOrDefault(TextureSample0Property);

    public void SetTexture(string property, Texture2D? texture) => _textures[property] = texture;
    public Texture2D? GetTexture(string property) => _textures.GetValueOrDefault(property);
    public bool HasTexture(string property) => _textures.ContainsKey(property);
    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.GetValueOrDefault(property);
    public bool HasFloat(string property) => _floats.ContainsKey(property);
    public void SetColor(string property, Color value) => _colors[property] = value;
    public Color GetColor(string property) => _colors.GetValueOrDefault(property, Color.White);
    public bool HasColor(string property) => _colors.ContainsKey(property);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", Color, MainTexture)
        {
            Shader = Shader,
            MainTextureScale = MainTextureScale,
            MainTextureOffset = MainTextureOffset,
            Transparent = Transparent,
        };
        foreach (var (k, v) in _textures) m._textures[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
