using System.Text.Json;
using System.Text.Json.Serialization;

namespace ReamRunner.Services.Quality;

/// <summary>Per-level graphics settings, keyed by the name of the engine's quality configuration.</summary>
public sealed class GraphicsSettings
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Metadata written at compile time: reflecting over the types costs a tenth of a second at start-up.
        TypeInfoResolver = GraphicsSettingsJsonContext.Default,
    };

    private string? _currentLevel;

    public Dictionary<string, Data> SettingLevels = new();

    /// <summary>The settings of the selected level, or none before a level was selected.</summary>
    public Data? CurrentSettings => _currentLevel is not null && SettingLevels.TryGetValue(_currentLevel, out var data) ? data : null;

    /// <summary>Selects a level; a level the settings do not list gets the defaults.</summary>
    public void SetQualityLevel(string name)
    {
        _currentLevel = name;
        if (!SettingLevels.ContainsKey(name)) SettingLevels[name] = new Data();
    }

    public static GraphicsSettings FromJson(string json)
    {
        var settings = JsonSerializer.Deserialize<GraphicsSettings>(json, s_json) ?? new GraphicsSettings();
        // A level written as null reads as the defaults, not as a hole.
        foreach (var name in settings.SettingLevels.Where(p => p.Value is null).Select(p => p.Key).ToList())
            settings.SettingLevels[name] = new Data();
        return settings;
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Writes and reads back a sample, so that the serializer's metadata is made off the start-up path.</summary>
    public static void WarmUp() => FromJson(new GraphicsSettings { SettingLevels = { ["warm-up"] = new Data() } }.ToJson());

    public enum GeneralDownsample
    {
        Native = 0,
        Downsample2x2 = 1,
        Downsample4x4 = 2,
    }

    /// <summary>Values are sample counts.</summary>
    public enum AntiAliasing
    {
        None = 1,
        Multisampling2x = 2,
        Multisampling4x = 4,
        Multisampling8x = 8,
    }

    /// <summary>Values are frames per second.</summary>
    public enum TargetFps
    {
        Fps30 = 30,
        Fps60 = 60,
    }

    public sealed class Data
    {
        public GeneralDownsample GeneralDownsample = GeneralDownsample.Native;
        public AntiAliasing GeneralAntiAliasing = AntiAliasing.None;
        public TargetFps GeneralTargetFps = TargetFps.Fps30;
        public bool PostProcessEnabled = true;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GraphicsSettings))]
internal sealed partial class GraphicsSettingsJsonContext : JsonSerializerContext;
