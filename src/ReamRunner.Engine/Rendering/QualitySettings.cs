namespace ReamRunner.Engine.Rendering;

/// <summary>
/// One quality configuration. Anti-aliasing is done by rendering at <see cref="AntiAliasing"/>
/// times the pixels and filtering down, so its cost adds to the render scale's.
/// </summary>
public sealed record QualityLevel(
    string Name,
    int AntiAliasing,
    bool Shadows,
    int ShadowResolution,
    float ShadowDistance,
    float ParticleDensity,
    float RenderScale,
    int PixelLightCount)
{
    /// <summary>"Low", "Medium", "High", "Ultra", each visibly different: resolution, light, shadows, particles, edges.</summary>
    public static IReadOnlyList<QualityLevel> Defaults { get; } =
    [
        new("Low", AntiAliasing: 1, Shadows: false, ShadowResolution: 0, ShadowDistance: 0f, ParticleDensity: 0.25f, RenderScale: 0.5f, PixelLightCount: 0),
        new("Medium", AntiAliasing: 1, Shadows: false, ShadowResolution: 0, ShadowDistance: 0f, ParticleDensity: 0.5f, RenderScale: 1f, PixelLightCount: 1),
        new("High", AntiAliasing: 1, Shadows: true, ShadowResolution: 1024, ShadowDistance: 30f, ParticleDensity: 1f, RenderScale: 1f, PixelLightCount: 1),
        new("Ultra", AntiAliasing: 4, Shadows: true, ShadowResolution: 2048, ShadowDistance: 45f, ParticleDensity: 1f, RenderScale: 1f, PixelLightCount: 1),
    ];

    /// <summary>
    /// How much each side of an image this level renders grows for its anti-aliasing, which is
    /// supersampling: 4 samples draw twice the width and twice the height, then filter down.
    /// </summary>
    public float SupersampleScale => MathF.Sqrt(Math.Max(AntiAliasing, 1));

    /// <summary>Scale of each side of the display image: render scale times the supersampling.</summary>
    public float PixelScale => RenderScale * SupersampleScale;
}

/// <summary>The quality level of one world.</summary>
public sealed class QualityState
{
    public const int DefaultLevel = 2;

    private int _level = DefaultLevel;

    internal QualityState() { }

    public IReadOnlyList<QualityLevel> Levels { get; } = QualityLevel.Defaults;

    public int Level => _level;
    public QualityLevel Current => Levels[_level];

    /// <summary>Frames between buffer swaps (0 = no vertical sync).</summary>
    public int VSyncCount { get; set; }

    public void SetLevel(int index)
    {
        if ((uint)index >= (uint)Levels.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Quality level must be from 0 to {Levels.Count - 1}.");
        _level = index;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < Levels.Count; i++)
            if (string.Equals(Levels[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>The current world's quality configurations, the way game code reads and selects them.</summary>
public static class QualitySettings
{
    private static QualityState Q => World.Current.Rendering.Quality;

    public static string[] Names
    {
        get
        {
            var levels = Q.Levels;
            var names = new string[levels.Count];
            for (int i = 0; i < names.Length; i++) names[i] = levels[i].Name;
            return names;
        }
    }

    public static int GetQualityLevel() => Q.Level;

    /// <summary>Selects a configuration by index; an index outside the list throws and changes nothing.</summary>
    public static void SetQualityLevel(int index) => Q.SetLevel(index);

    public static QualityLevel Current => Q.Current;
    public static int AntiAliasing => Q.Current.AntiAliasing;
    public static bool Shadows => Q.Current.Shadows;
    public static float ParticleDensity => Q.Current.ParticleDensity;
    public static float RenderScale => Q.Current.RenderScale;
    public static int PixelLightCount => Q.Current.PixelLightCount;

    public static int VSyncCount
    {
        get => Q.VSyncCount;
        set => Q.VSyncCount = value;
    }
}
