namespace ReamRunner.Engine.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Sky, fog and ambient light of one world.</summary>
public sealed class RenderEnvironment
{
    /// <summary>Sky drawn behind everything: its colour at the top, "_Color2" (when set) at the horizon, or its main texture stretched over the view.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Sky colour when there is no sky material.</summary>
    public Color SkyColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;
    public float FogDensity { get; set; } = 0.01f;

    public Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The sky colour at the top of the view.</summary>
    public Color SkyTopColor => Skybox?.Color ?? SkyColor;

    /// <summary>The sky colour at the horizon: the sky material's "_Color2" when it has one.</summary>
    public Color SkyHorizonColor => Skybox is { } sky && sky.HasColor(Material.SecondColorProperty) ? sky.GetColor(Material.SecondColorProperty) : SkyTopColor;

    /// <summary>
    /// Distance beyond which fog hides an object completely, or infinity without such a limit.
    /// Exponential fog leaves under 1/255 of the colour at that distance.
    /// </summary>
    public float FogOpaqueDistance
    {
        get
        {
            if (!Fog) return float.PositiveInfinity;
            const float invisible = 5.545f; // ln(255 + 1): the last visible step of an 8-bit colour
            return FogMode switch
            {
                FogMode.Linear => FogEndDistance > FogStartDistance ? FogEndDistance : float.PositiveInfinity,
                FogMode.Exponential => FogDensity > 0f ? invisible / FogDensity : float.PositiveInfinity,
                _ => FogDensity > 0f ? MathF.Sqrt(invisible) / FogDensity : float.PositiveInfinity,
            };
        }
    }
}

/// <summary>The current world's sky, fog and ambient light, the way game code sets them.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => World.Current.Rendering.Environment;

    public static Material? Skybox { get => E.Skybox; set => E.Skybox = value; }
    public static Color SkyColor { get => E.SkyColor; set => E.SkyColor = value; }
    public static bool Fog { get => E.Fog; set => E.Fog = value; }
    public static FogMode FogMode { get => E.FogMode; set => E.FogMode = value; }
    public static Color FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogStartDistance { get => E.FogStartDistance; set => E.FogStartDistance = value; }
    public static float FogEndDistance { get => E.FogEndDistance; set => E.FogEndDistance = value; }
    public static float FogDensity { get => E.FogDensity; set => E.FogDensity = value; }
    public static Color AmbientLight { get => E.AmbientLight; set => E.AmbientLight = value; }
}
