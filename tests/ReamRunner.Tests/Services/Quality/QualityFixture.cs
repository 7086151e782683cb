/*
 * Supplies the quality tests with a world, a journalled preference store, a log capture and the
 * settings JSON. Construction puts the store and the settings in place; a test may then call
 * AddCameras, calls StartManager, and runs InitManager itself when it wants a level chosen.
 * PlayerPrefs.Current and Application.TargetFrameRate are static state, so their former values are
 * read first and put back by Dispose.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Quality;

namespace ReamRunner.Tests.Services.Quality;

/// <summary>A device rating that answers a fixed score and counts its runs.</summary>
public sealed class FixedRating(float score) : IDeviceRating
{
    public int Runs { get; private set; }
    public float AverageScore { get; private set; }

    public void Run()
    {
        // The score is published by Run, so AverageScore reads 0 until the first run, and Runs
        // tells a test whether a stored level made the rating unnecessary.
        Runs++;
        AverageScore = score;
    }
}

/// <summary>A store that keeps a journal of writes and saves, so a test can see that a value was saved at once.</summary>
public sealed class JournalStore : IKeyValueStore
{
    private readonly InMemoryKeyValueStore _inner = new();
    /// <summary>
    /// Holds writes and saves in call order. Deletions pass through without an entry, so an exact
    /// comparison of the journal says nothing about removed keys.
    /// </summary>
    public List<string> Journal { get; } = new();

    public bool HasKey(string key) => _inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Journal.Add($"set {key}"); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Journal.Add($"set {key}"); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Journal.Add($"set {key}"); _inner.SetString(key, value); }
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    /// <summary>
    /// Records the call and does no more, since the values already sit in the in-memory store.
    /// </summary>
    public void Save() => Journal.Add("save");
    public void Flush() { }
    public void Dispose() => _inner.Dispose();
}

/// <summary>
/// A headless world with a fresh store, the settings resource, a main camera and the effects camera,
/// ready to start a <see cref="QualityManager"/> with the thresholds 100 / 200 / 300.
/// </summary>
public class QualityFixture : IDisposable
{
    public const string DefaultSettingsJson = """
        {
          "SettingLevels": {
            "Low": { "GeneralDownsample": 2, "GeneralAntiAliasing": 1, "GeneralTargetFps": 30, "PostProcessEnabled": true },
            "Medium": { "GeneralDownsample": 1, "GeneralAntiAliasing": 1, "GeneralTargetFps": 60, "PostProcessEnabled": true },
            "High": { "GeneralDownsample": 0, "GeneralAntiAliasing": 2, "GeneralTargetFps": 60, "PostProcessEnabled": true },
            "Ultra": { "GeneralDownsample": 0, "GeneralAntiAliasing": 4, "GeneralTargetFps": 60, "PostProcessEnabled": false }
          }
        }
        """;

    /// <summary>
    /// Initialisers run in textual order, so this and the frame rate are read before the world
    /// below is created and before the constructor replaces the store.
    /// </summary>
    private readonly IKeyValueStore _previousStore = PlayerPrefs.Current;
    private readonly int _previousFrameRate = Application.TargetFrameRate;

    public QualityFixture()
    {
        Debug.LogEnabled = false;
        Log = new LogCapture();
        PlayerPrefs.Current = Store;
        // A test can register another asset under the same name afterwards, as long as it does so
        // before the manager loads its settings.
        Resources.RegisterAsset(QualityManager.SettingsFileName, DefaultSettingsJson);
    }

    public GameTestWorld T { get; } = new();
    public JournalStore Store { get; } = new();
    public LogCapture Log { get; }
    public Camera? MainCamera { get; private set; }
    public GameObject? EffectsCamera { get; private set; }

    public virtual void Dispose()
    {
        Log.Dispose();
        T.Dispose();
        // The static values are restored after the world is gone, so whatever the world does while
        // shutting down still meets the test's own store.
        PlayerPrefs.Current = _previousStore;
        Application.TargetFrameRate = _previousFrameRate;
    }


    public bool Logged(string text) => Log.Any(l => l.Text == text);

    /// <summary>
    /// Has to run before StartManager, which passes on the value EffectsCamera has at that moment;
    /// without this call both camera properties are null.
    /// </summary>
    public void AddCameras()
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new System.Numerics.Vector3(0f, 7f, -9f);
        MainCamera = main.AddComponent<Camera>(c => c.FieldOfView = 55f);
        EffectsCamera = new GameObject("Image Effects Camera");
        EffectsCamera.AddComponent<Camera>();
    }

    /// <summary>
    /// Creates the manager without initialising it, so a test can still subscribe to events or
    /// change the platform. The default score of 250 lies above 200 and not above 300, which makes
    /// High the level of an unspecified device.
    /// </summary>
    public QualityManager StartManager(IDeviceRating? rating = null, bool android = false)
    {
        var manager = new GameObject("QualityManager").AddComponent<QualityManager>(m =>
        {
            m._lowMaxScores = 100f;
            m._mediumMaxScores = 200f;
            m._highMaxScores = 300f;
            m._deviceRating = rating ?? new FixedRating(250f);
            m._qualityCamera = EffectsCamera;
            m._isAndroid = android;
        });
        // The manager must have published its contract by the time AddComponent returns; a
        // contract left over from an earlier manager would fail here.
        Assert.Same(manager, Modules.All.Resolve<CQM>()?.QualityManager.Value);
        return manager;
    }
}
