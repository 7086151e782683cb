using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Data;

namespace ReamRunner.Services.Quality;

/// <summary>
/// Picks the device's graphics quality once per installation (device rating on first start, the
/// stored choice afterwards), selects the engine configuration of that name, applies the level's
/// frame rate and hands the off-screen rendering to <see cref="ImageEffects"/> on the quality camera.
/// </summary>
public sealed class QualityManager : Component, IQualityManager
{
    public const string SettingsFileName = "graphicsSettings";
    public const string QualityFileName = "qualitySettings";
    /// <summary>Set while the stored quality is one rated without a window: the first real renderer rates again.</summary>
    public const string RatedHeadlessKey = "qualityRatedHeadless";

    private const float HighDpi = 640f;

    /// <summary>The highest quality chosen on its own for a software rasteriser; the developer panel may still pick more.</summary>
    public const Quality SoftwareRendererQuality = Quality.Medium;

    // Designer data: the highest device score of each level; above the last one is Ultra.
    internal float _lowMaxScores;
    internal float _mediumMaxScores;
    internal float _highMaxScores;
    internal GameObject? _qualityCamera;

    internal IDeviceRating _deviceRating = new CpuDeviceRating();
    internal bool _isAndroid = OperatingSystem.IsAndroid();

    private CQM? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CQM OwnContract => _contract ??= this.Get<CQM>();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    public Quality Quality { get; private set; }
    public GraphicsSettings Settings { get; private set; } = new();
    public event Action? OnQualityChanged;

    protected override void OnEnable()
    {
        OwnContract.QualityManager.Value = this;
        Modules.All.Register(OwnContract).AddTo(_lifetimeDisposables);
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    public void InitManager()
    {
        Settings = LoadSettings();
        ReadQuality();
        ApplyGraphicsSettings();
        VarkunLog.Log("Quality level: " + Quality);
        _qualityCamera?.AddComponent<ImageEffects>();
    }

    public void SetQuality(Quality quality)
    {
        Quality = quality;
        // A level picked by hand is the user's, wherever it was picked.
        PlayerPrefs.DeleteKey(RatedHeadlessKey);
        PlayerPrefs.SetInt(QualityFileName, (int)quality);
        PlayerPrefs.Save();
        SelectConfiguration(quality.ToString());
        OnQualityChanged?.Invoke();
    }

    private static GraphicsSettings LoadSettings()
    {
        if (Resources.Load<string>(SettingsFileName) is not { } json)
        {
            VarkunLog.LogError($"[QualityManager] The text resource \"{SettingsFileName}\" is missing: every level takes the default settings.");
            return new GraphicsSettings();
        }
        return GraphicsSettings.FromJson(json);
    }

    private void ReadQuality()
    {
        // A stored value that names no level (a damaged store) is kept aside and treated as a first start.
        bool stored = PlayerPrefs.HasKey(QualityFileName) &&
                      StoredProgress.ReadInt(QualityFileName, -1, (int)Quality.Low, (int)Quality.Ultra, StoredProgress.OutOfRange.Default, nameof(QualityManager), "a fresh rating") >= 0;
        // Without a renderer the rating sees neither the GPU nor a software rasteriser; a window's first start rates again.
        bool ratedHeadless = PlayerPrefs.GetInt(RatedHeadlessKey) == 1;
        if (stored && !(ratedHeadless && HasRenderer))
        {
            Quality = (Quality)PlayerPrefs.GetInt(QualityFileName);
        }
        else
        {
            if (stored) VarkunLog.Log("Quality rated without a renderer: rating again");
            Quality = RecommendedQuality();
            PlayerPrefs.SetInt(QualityFileName, (int)Quality);
            if (HasRenderer) PlayerPrefs.DeleteKey(RatedHeadlessKey);
            else PlayerPrefs.SetInt(RatedHeadlessKey, 1);
            PlayerPrefs.Save();
        }
        SelectConfiguration(Quality.ToString());
        OnQualityChanged?.Invoke();
    }

    // A headless run that names a renderer stands in for a window on it (a replay of a window session).
    private static bool HasRenderer => !Application.IsHeadless || SystemInfo.GraphicsDeviceName.Length > 0;

    private void SelectConfiguration(string name)
    {
        int index = Array.IndexOf(QualitySettings.Names, name);
        if (index < 0)
        {
            VarkunLog.LogError($"[QualityManager] No quality configuration named \"{name}\": there is no such configuration in the engine's list.");
            return;
        }
        QualitySettings.SetQualityLevel(index);
        Settings.SetQualityLevel(name);
    }

    private Quality RecommendedQuality()
    {
        var rated = RatedQuality();
        // The rating times the CPU alone; a rasteriser running on that CPU pays for every pixel too.
        if (rated > SoftwareRendererQuality && SystemInfo.IsSoftwareRenderer)
        {
            VarkunLog.Log($"Software renderer {SystemInfo.GraphicsDeviceName}: quality {SoftwareRendererQuality} instead of {rated}");
            return SoftwareRendererQuality;
        }
        return rated;
    }

    private Quality RatedQuality()
    {
        _deviceRating.Run();
        float score = _deviceRating.AverageScore;
        if (!(score > 0f))
        {
            VarkunLog.Log("Can't calculate Device Rating");
            return Quality.Low;
        }
        VarkunLog.Log("Device Rating: " + score);
        if (score <= _lowMaxScores) return Quality.Low;
        if (score <= _mediumMaxScores) return Quality.Medium;
        if (score <= _highMaxScores) return Quality.High;
        return Quality.Ultra;
    }

    private void ApplyGraphicsSettings()
    {
        if (Settings.CurrentSettings is { } data)
        {
            VarkunLog.LogFormat("Target frame rate: {0}", data.GeneralTargetFps);
            Application.TargetFrameRate = (int)data.GeneralTargetFps;
            QualitySettings.VSyncCount = 0;
            if (_isAndroid && Screen.Dpi > HighDpi && data.GeneralDownsample == GraphicsSettings.GeneralDownsample.Native)
                data.GeneralDownsample = GraphicsSettings.GeneralDownsample.Downsample2x2;
        }
        PlayerPrefs.SetString(SettingsFileName, Settings.ToJson());
        PlayerPrefs.Save();
    }
}
