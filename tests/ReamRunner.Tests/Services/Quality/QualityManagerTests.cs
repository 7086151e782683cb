/*
 * Covers how a QualityManager picks, stores and applies a quality level. Most tests give
 * StartManager a fixed score, call InitManager, then compare the manager, the engine's
 * QualitySettings, the preferences and the log. Tests of later starts destroy the manager and
 * start another on the same store, so the preferences carry the state between them. The rest deal
 * with damaged or incomplete settings, the Android resolution rule, SetQuality, and the real CPU
 * benchmark.
 */
using System.Text.Json;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Quality;
using Xunit.Abstractions;
using QualityLevel = ReamRunner.Services.Quality.Quality;

namespace ReamRunner.Tests.Services.Quality;

public class QualityManagerTests : QualityFixture
{
    private readonly ITestOutputHelper _output;

    public QualityManagerTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Each threshold belongs to the level below it: 100 is still Low, 200 still Medium and 300
    /// still High, while 300.5 is the first score here to give Ultra.
    /// </summary>
    [Theory]
    [InlineData(50f, QualityLevel.Low)]
    [InlineData(100f, QualityLevel.Low)]
    [InlineData(150f, QualityLevel.Medium)]
    [InlineData(200f, QualityLevel.Medium)]
    [InlineData(250f, QualityLevel.High)]
    [InlineData(300f, QualityLevel.High)]
    [InlineData(300.5f, QualityLevel.Ultra)]
    public void First_start_rates_the_device_selects_and_stores_the_level_of_its_score(float score, QualityLevel expected)
    {
        var rating = new FixedRating(score);
        var manager = StartManager(rating);

        manager.InitManager();

        Assert.Equal(expected, manager.Quality);
        Assert.Equal(1, rating.Runs);
        // The default of -1 keeps a missing key apart from a stored Low, whose number is 0.
        Assert.Equal((int)expected, PlayerPrefs.GetInt(QualityManager.QualityFileName, -1));
        Assert.Equal(expected.ToString(), QualitySettings.Current.Name);
        Assert.True(Logged("Device Rating: " + score));
        Assert.True(Logged("Quality level: " + expected));
        // Stored, marked as rated without a window, and saved before anything else is written.
        Assert.Equal(["set qualitySettings", "set " + QualityManager.RatedHeadlessKey, "save"], Store.Journal.Take(3));
    }

    /// <summary>
    /// Medium is a ceiling, not a fixed choice: 350 and 250 come down to Medium on a software
    /// renderer, but 50 remains Low. An empty device name does not count as software, so 350 keeps
    /// its Ultra.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 350f, QualityLevel.Medium)]
    [InlineData("SwiftShader Device (Subzero)", 250f, QualityLevel.Medium)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 50f, QualityLevel.Low)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 350f, QualityLevel.Ultra)]
    [InlineData("", 350f, QualityLevel.Ultra)]
    public void A_software_rasteriser_is_not_rated_above_Medium(string device, float score, QualityLevel expected)
    {
        ((HeadlessPlatform)T.World.Platform).GraphicsDeviceName = device;
        var manager = StartManager(new FixedRating(score));

        manager.InitManager();

        Assert.Equal(expected, manager.Quality);
        Assert.Equal((int)expected, PlayerPrefs.GetInt(QualityManager.QualityFileName, -1));
        // The log line is expected just where the ceiling changed something: a software device
        // with a score above 200, the upper limit of Medium. A score of 50 on llvmpipe is Low
        // anyway and must log nothing.
        Assert.Equal(expected != QualityLevel.Low && SystemInfo.IsSoftware(device) && score > 200f,
            Log.Any(l => l.Text.StartsWith($"Software renderer {device}: quality Medium instead of ", StringComparison.Ordinal)));
    }

    // A folder first used headless stored a rating that saw no renderer; the first window rates again, unless the user chose.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false, QualityLevel.Medium, 2)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false, QualityLevel.Ultra, 2)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true, QualityLevel.High, 1)]
    public void A_quality_rated_headless_is_rated_again_once_a_window_shows_a_renderer(string device, bool userPicked, QualityLevel expected, int runs)
    {
        // One rating serves all four managers, so Runs adds up over the restarts. Its 350 gives
        // Ultra wherever no ceiling applies.
        var rating = new FixedRating(350f);
        var headless = StartManager(rating);
        headless.InitManager();
        Assert.Equal(QualityLevel.Ultra, headless.Quality);
        // A choice by the user ends the wait for a second rating: in that row the count stays at 1
        // and High survives, although the device shown later is a software renderer that would be
        // held to Medium.
        if (userPicked) headless.SetQuality(QualityLevel.High);
        // Removed at once, without waiting for a frame, so the next StartManager finds its own
        // contract and not this one.
        EngineObject.DestroyImmediate(headless.GameObject);

        // Started again headless: still no renderer to rate against.
        var again = StartManager(rating);
        again.InitManager();
        Assert.Equal(1, rating.Runs);
        EngineObject.DestroyImmediate(again.GameObject);

        // A window, as far as the rating goes: a renderer with a name.
        ((HeadlessPlatform)T.World.Platform).GraphicsDeviceName = device;
        var window = StartManager(rating);
        window.InitManager();
        // Without a user choice the second run sees the renderer: 350 becomes Medium on llvmpipe
        // and stays Ultra on the hardware device.
        Assert.Equal((expected, runs), (window.Quality, rating.Runs));
        Assert.Equal((int)expected, PlayerPrefs.GetInt(QualityManager.QualityFileName, -1));
        // With the mark gone, the next start has no reason to rate again, which the last manager
        // confirms.
        Assert.False(PlayerPrefs.HasKey(QualityManager.RatedHeadlessKey));
        EngineObject.DestroyImmediate(window.GameObject);

        // Rated in a window, the choice stays.
        var later = StartManager(rating);
        later.InitManager();
        Assert.Equal((expected, runs), (later.Quality, rating.Runs));
    }

    [Fact]
    public void A_device_that_cannot_be_rated_gets_Low()
    {
        // A score of 0 is treated as a failed rating: it still ends in Low, but with its own
        // message in place of the usual one that reports the score.
        var manager = StartManager(new FixedRating(0f));

        manager.InitManager();

        Assert.Equal(QualityLevel.Low, manager.Quality);
        Assert.True(Logged("Can't calculate Device Rating"));
        Assert.DoesNotContain(Log, l => l.Text.StartsWith("Device Rating: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_starts_read_the_stored_level_and_skip_the_rating()
    {
        var first = StartManager(new FixedRating(250f));
        first.InitManager();
        Assert.Equal(2, PlayerPrefs.GetInt(QualityManager.QualityFileName));
        EngineObject.DestroyImmediate(first.GameObject);
        // Moves the engine away from High, so that the name checked at the end can come from the
        // second manager alone.
        QualitySettings.SetQualityLevel(0);

        // A score of 1000 would give Ultra, so a rating run by mistake would show in the level as
        // well as in the count.
        var later = new FixedRating(1000f);
        var manager = StartManager(later);
        manager.InitManager();

        Assert.Equal(QualityLevel.High, manager.Quality);
        Assert.Equal(0, later.Runs);
        Assert.Equal("High", QualitySettings.Current.Name);
    }

    // Kept aside and said, as damaged progress is, so a broken store is seen, not just rated over.
    [Theory]
    [InlineData("7")]
    [InlineData("99")]
    [InlineData("-1")]
    [InlineData("Ultra")]
    public void A_stored_value_that_names_no_level_is_kept_aside_logged_and_rated_again(string stored)
    {
        // Numbers are stored as integers and the rest as text, so both a number outside 0 to 3 and
        // a value of the wrong type are tried. Even the text "Ultra" is refused, because a level
        // is stored by its number.
        if (int.TryParse(stored, out int number)) PlayerPrefs.SetInt(QualityManager.QualityFileName, number);
        else PlayerPrefs.SetString(QualityManager.QualityFileName, stored);
        var rating = new FixedRating(150f);

        var manager = StartManager(rating);
        manager.InitManager();

        // The score of 150 lies between 100 and 200, so the fresh rating gives Medium, stored as 1
        // over the bad value.
        Assert.Equal((QualityLevel.Medium, 1), (manager.Quality, rating.Runs));
        Assert.Equal(1, PlayerPrefs.GetInt(QualityManager.QualityFileName));
        // The copy is read back as text in every row, including those whose original was an
        // integer.
        Assert.Equal(stored, PlayerPrefs.GetString(QualityManager.QualityFileName + ".corrupt"));
        Assert.Single(Log, l => l.Type == LogType.Error && l.Text.Contains($"\"{QualityManager.QualityFileName}\" ({stored})") && l.Text.Contains("a fresh rating is used"));
    }

    [Fact]
    public void InitManager_applies_the_frame_rate_and_stores_the_settings_as_json_with_numbers()
    {
        // Both values start out different from what is expected, 30 and 0, so the assertions
        // cannot pass on what was there before.
        Application.TargetFrameRate = 60;
        QualitySettings.VSyncCount = 1;
        var manager = StartManager(new FixedRating(50f));

        manager.InitManager();

        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.True(Logged("Target frame rate: Fps30"));
        // The settings JSON is written after the level's own save, so a further save has to close
        // the journal or the JSON would remain unsaved.
        Assert.Equal("save", Store.Journal[^1]);
        using var stored = JsonDocument.Parse(PlayerPrefs.GetString(QualityManager.SettingsFileName));
        var root = stored.RootElement;
        // Sorted before the comparison, because the order of the properties in the JSON is not
        // part of the rule.
        Assert.Equal(["High", "Low", "Medium", "Ultra"], root.GetProperty("SettingLevels").EnumerateObject().Select(p => p.Name).Order());
        var current = root.GetProperty("CurrentSettings");
        // A score of 50 selects Low, and these are Low's numbers from the fixture's JSON. GetInt32
        // throws on a string, so enum names in the output would fail the test.
        Assert.Equal(2, current.GetProperty("GeneralDownsample").GetInt32());
        Assert.Equal(30, current.GetProperty("GeneralTargetFps").GetInt32());
        Assert.True(current.GetProperty("PostProcessEnabled").GetBoolean());
    }

    [Fact]
    public void A_level_missing_from_the_settings_gets_the_defaults()
    {
        // Replaces the fixture's JSON with one that knows Low alone, while the score of 150 asks
        // for Medium. Low's values differ from the defaults, so borrowing them would be noticed.
        Resources.RegisterAsset(QualityManager.SettingsFileName, """{ "SettingLevels": { "Low": { "GeneralDownsample": 2, "GeneralAntiAliasing": 1, "GeneralTargetFps": 60, "PostProcessEnabled": false } } }""");
        var manager = StartManager(new FixedRating(150f));

        manager.InitManager();

        var data = manager.Settings.CurrentSettings!;
        Assert.Equal((GraphicsSettings.GeneralDownsample.Native, GraphicsSettings.AntiAliasing.None, GraphicsSettings.TargetFps.Fps30, true),
            (data.GeneralDownsample, data.GeneralAntiAliasing, data.GeneralTargetFps, data.PostProcessEnabled));
        // The default entry is also added to the level table under its name, as the same object,
        // so a change to the current settings shows in the table too.
        Assert.Same(data, manager.Settings.SettingLevels["Medium"]);
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void A_missing_settings_resource_is_reported_and_every_level_takes_the_defaults()
    {
        // A plain object takes the place of the JSON text, so the name is registered but yields no
        // settings that can be read.
        Resources.RegisterAsset(QualityManager.SettingsFileName, new object());
        var manager = StartManager(new FixedRating(250f));

        manager.InitManager();

        Assert.Contains(Log, l => l.Type == LogType.Error && l.Text.Contains("graphicsSettings"));
        Assert.Equal(GraphicsSettings.TargetFps.Fps30, manager.Settings.CurrentSettings!.GeneralTargetFps);
    }

    /// <summary>
    /// The limit is exclusive: 641 dpi halves the resolution and 640 does not. The score of 250
    /// picks High, whose downsample is Native in the fixture, so each row starts from full
    /// resolution.
    /// </summary>
    [Theory]
    [InlineData(true, 641f, GraphicsSettings.GeneralDownsample.Downsample2x2)]
    [InlineData(true, 640f, GraphicsSettings.GeneralDownsample.Native)]
    [InlineData(false, 700f, GraphicsSettings.GeneralDownsample.Native)]
    public void On_a_high_dpi_android_screen_a_native_level_is_halved(bool android, float dpi, GraphicsSettings.GeneralDownsample expected)
    {
        ((HeadlessPlatform)T.World.Platform).Dpi = dpi;
        var manager = StartManager(new FixedRating(250f), android);

        manager.InitManager();

        Assert.Equal(expected, manager.Settings.CurrentSettings!.GeneralDownsample);
        using var stored = JsonDocument.Parse(PlayerPrefs.GetString(QualityManager.SettingsFileName));
        // The adjusted value must reach the stored JSON as well as the settings in memory.
        Assert.Equal((int)expected, stored.RootElement.GetProperty("CurrentSettings").GetProperty("GeneralDownsample").GetInt32());
    }

    [Fact]
    public void SetQuality_stores_saves_selects_and_announces_but_keeps_the_frame_rate_of_the_start()
    {
        var manager = StartManager(new FixedRating(50f));
        int changes = 0;
        manager.OnQualityChanged += () => changes++;
        manager.InitManager();
        // InitManager announces its own choice, so the count is already 1, and Low has set the
        // frame rate to 30.
        Assert.Equal((1, 30), (changes, Application.TargetFrameRate));
        Store.Journal.Clear();

        manager.SetQuality(QualityLevel.Ultra);

        Assert.Equal((QualityLevel.Ultra, "Ultra", 3), (manager.Quality, QualitySettings.Current.Name, PlayerPrefs.GetInt(QualityManager.QualityFileName)));
        // Compared whole: changing the level writes the level and saves, and does not write the
        // settings JSON again.
        Assert.Equal(["set qualitySettings", "save"], Store.Journal);
        // Ultra asks for 60 frames per second, yet the rate remains the 30 that Low set at the
        // start.
        Assert.Equal((2, 30), (changes, Application.TargetFrameRate));
        // Ultra is the one level in the fixture with post-processing off, which shows that the
        // current settings did follow the change.
        Assert.False(manager.Settings.CurrentSettings!.PostProcessEnabled);

        manager.SetQuality(QualityLevel.Low);

        Assert.Equal((QualityLevel.Low, 0, 3), (manager.Quality, QualitySettings.GetQualityLevel(), changes));
    }

    [Fact]
    public void The_device_rating_benchmark_gives_a_positive_score_in_a_few_tens_of_milliseconds()
    {
        var rating = new CpuDeviceRating();

        rating.Run();
        _output.WriteLine($"first run: score {rating.AverageScore:F1}, {rating.LastRunMilliseconds:F1} ms");
        // The assertions look at this second run; the first is merely written to the test output
        // for comparison.
        rating.Run();

        _output.WriteLine($"score {rating.AverageScore:F1}, {rating.LastRunMilliseconds:F1} ms");
        Assert.True(rating.AverageScore > 0f);
        // The upper bound is far wider than the time in the test's name, which leaves room for
        // slow or busy machines.
        Assert.InRange(rating.LastRunMilliseconds, 1, 1000);
    }
}
