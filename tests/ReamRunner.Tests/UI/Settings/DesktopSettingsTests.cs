/*
 * Covers the desktop settings from a player's change through the engine values it drives to the
 * stored key and back at the next start. Start builds a world, a fresh config and the settings
 * component, while Restart disposes of that world and repeats this over the same store and
 * platform. Bad stored values, range ends, steering, full screen and the stepping helpers are
 * tested on top of that cycle. Because the engine values are static, a restart proves something
 * only when they have been reset in between.
 */
using ReamRunner.Engine.Audio;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Quality;
using ReamRunner.UI.Settings;

namespace ReamRunner.Tests.UI.Settings;

/// <summary>
/// The settings manager over a store that outlives its world: a second world on the same store is
/// the game started again. Engine-wide values go back to their defaults between "runs" and after each test.
/// </summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// The base for the steering checks: a factor of 1.5 must show as 150 at low quality, and high
    /// quality starts from twice this value.
    /// </summary>
    private const float ShippedSensitivity = 100f;

    private readonly InMemoryKeyValueStore _store = new();
    private readonly HeadlessPlatform _platform = new();
    private GameTestWorld _t = null!;
    private CoreConfig _core = null!;

    public DesktopSettingsTests() => Start();

    public void Dispose()
    {
        _t.Dispose();
        ResetEngine();
    }

    private CDesktopSettings Settings => App.Common.Resolve<CDesktopSettings>()!;

    /// <summary>
    /// Has to cover every static value the settings write, or a value left by one run would pass
    /// for one loaded from the store.
    /// </summary>
    private static void ResetEngine()
    {
        AudioSystem.MusicVolume = 1f;
        AudioSystem.EffectsVolume = 1f;
        Application.TargetFrameRate = 60;
        Application.VSync = true;
        CanvasScaler.UserScale = 1f;
    }

    /// <summary>
    /// Built anew for each start, so steering factors applied in one run are gone from the next and
    /// only the stored factor can bring them back.
    /// </summary>
    private static CoreConfig NewCore() => new()
    {
        androidSpeedSettings = new CoreConfig.QualitySpeedSettings
        {
            [Quality.Low] = new() { TouchSensivityCoef = ShippedSensitivity },
            [Quality.High] = new() { TouchSensivityCoef = 2 * ShippedSensitivity },
        },
    };

    /// <summary>
    /// The config is registered before the settings component is added. The two frames let loading
    /// finish, so tests can assert as soon as this returns.
    /// </summary>
    private void Start()
    {
        _t = new GameTestWorld(new WorldOptions { Store = _store, Platform = _platform });
        _core = NewCore();
        _core.AddManager();
        new GameObject("DesktopSettings").AddComponent<DesktopSettings>();
        _t.AdvanceFrames(2);
    }

    private void Restart()
    {
        _t.Dispose();
        ResetEngine();
        // The platform object survives the restart, so full screen must be switched off by hand;
        // only then does its return prove that it was loaded.
        _platform.IsFullscreen = false;
        Start();
    }

    /// <summary>
    /// Plain names, because the delegates of a case need the test instance and this data is static.
    /// Each name needs an arm in Case, which throws for an unknown one. For the interface scale,
    /// the expected 0.4 is the scaler's factor of 0.5 at 540 by 960 multiplied by the player's 0.8.
    /// </summary>
    public static TheoryData<string> Cases => new() { "music", "effects", "fullscreen", "frame limit 120", "unlimited frames", "vsync off", "interface scale", "steering" };

    // What the player changes, what the engine (or tuning) must show for it, and the key it is stored under.
    private (Action<CDesktopSettings> Change, Func<object> Applied, object Expected, string Key) Case(string name) => name switch
    {
        "music" => (s => s.MusicVolume.Value = 0.3f, () => AudioSystem.MusicVolume, 0.3f, DesktopSettings.MusicVolumeKey),
        "effects" => (s => s.EffectsVolume.Value = 0.6f, () => AudioSystem.EffectsVolume, 0.6f, DesktopSettings.EffectsVolumeKey),
        "fullscreen" => (s => s.FullScreen.Value = true, () => Screen.FullScreen, true, DesktopSettings.FullScreenKey),
        "frame limit 120" => (s => s.FrameLimit.Value = 120, () => Application.TargetFrameRate, 120, DesktopSettings.FrameLimitKey),
        "unlimited frames" => (s => s.FrameLimit.Value = DesktopSettings.Unlimited, () => Application.TargetFrameRate, -1, DesktopSettings.FrameLimitKey),
        "vsync off" => (s => s.VSync.Value = false, () => Application.VSync, false, DesktopSettings.VSyncKey),
        "interface scale" => (s => s.InterfaceScale.Value = 0.8f,
            () => MathF.Round(new GameObject("Scaler").AddComponent<CanvasScaler>().ComputeScaleFactor(540, 960), 4), 0.4f, DesktopSettings.InterfaceScaleKey),
        "steering" => (s => s.SteeringSensitivity.Value = 1.5f, () => _core.touchSensivityCoef, 150f, DesktopSettings.SteeringSensitivityKey),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_setting_applies_at_once_and_again_after_a_restart_on_the_same_store(string name)
    {
        var (change, applied, expected, key) = Case(name);
        // Guards the test itself: if the default already equalled the expected value, the later
        // checks would pass without the setting doing anything.
        object before = applied();
        Assert.NotEqual(expected, before);
        Assert.False(_store.HasKey(key));

        change(Settings);
        Assert.Equal(expected, applied());
        Assert.True(_store.HasKey(key));

        // From here only the store can supply the value, since the engine is at its defaults and
        // the config is new.
        Restart();
        Assert.Equal(expected, Case(name).Applied());
    }

    [Fact]
    public void Starting_without_stored_settings_writes_nothing_and_keeps_the_defaults()
    {
        // Loading must not save the defaults it falls back on, so the store stays entirely empty.
        Assert.Equal(0, _store.Count);
        Assert.Equal((1f, 1f, 60, true, 1f, ShippedSensitivity),
            (AudioSystem.MusicVolume, AudioSystem.EffectsVolume, Application.TargetFrameRate, Application.VSync, CanvasScaler.UserScale, _core.touchSensivityCoef));
    }

    // A value that means nothing here is said once in the log, kept aside and replaced for good.
    [Theory]
    [InlineData(DesktopSettings.MusicVolumeKey, 5f, 1f, "5")]
    [InlineData(DesktopSettings.EffectsVolumeKey, -2f, 0f, "-2")]
    [InlineData(DesktopSettings.EffectsVolumeKey, "loud", 1f, "loud")]
    [InlineData(DesktopSettings.InterfaceScaleKey, 9f, DesktopSettings.MaxInterfaceScale, "9")]
    [InlineData(DesktopSettings.InterfaceScaleKey, float.NaN, 1f, "NaN")]
    [InlineData(DesktopSettings.SteeringSensitivityKey, float.PositiveInfinity, 1f, "Infinity")]
    [InlineData(DesktopSettings.SteeringSensitivityKey, 0f, DesktopSettings.MinSteeringSensitivity, "0")]
    [InlineData(DesktopSettings.FrameLimitKey, 45, 60, "45")]
    [InlineData(DesktopSettings.FrameLimitKey, "fast", 60, "fast")]
    [InlineData(DesktopSettings.VSyncKey, "on", true, "on")]
    [InlineData(DesktopSettings.FullScreenKey, 0.5f, false, "0.5")]
    public void A_stored_value_that_means_nothing_is_logged_kept_aside_and_loads_as_a_valid_one(string key, object stored, object loaded, string kept)
    {
        // The runtime type of the boxed value picks the setter, so a value can be stored under a
        // type the setting does not use, such as text for a volume or 0.5 for full screen.
        switch (stored)
        {
            case float f: _store.SetFloat(key, f); break;
            case int i: _store.SetInt(key, i); break;
            default: _store.SetString(key, (string)stored); break;
        }
        // Capturing starts before the restart because the error is logged while the settings load.
        using var log = new LogCapture();
        Restart();

        // Finite numbers outside a range go to its nearer end, so a volume of 5 loads as 1 and -2
        // as 0. NaN, infinity and values of the wrong type load as the default: an infinite
        // steering factor becomes 1, not the maximum.
        AssertLoaded(key, loaded);
        Assert.Equal(kept, _store.GetString(key + ".corrupt"));
        var error = Assert.Single(log, e => e.Type == LogType.Error);
        Assert.Contains($"\"{key}\" ({kept})", error.Text);
        Assert.Contains($"\"{key}.corrupt\"", error.Text);

        // The replacement is what the next start finds, without a word.
        log.Clear();
        // A second start over the same store shows that the bad value was really overwritten and
        // not merely corrected in memory.
        Restart();
        AssertLoaded(key, loaded);
        Assert.DoesNotContain(log, e => e.Type == LogType.Error);
    }

    /// <summary>
    /// Reads the value mostly where it takes effect in the engine, not from the setting. Steering
    /// is divided by the shipped sensitivity to get the factor back, so 150 compares as 1.5. Keys
    /// not listed are taken as full screen.
    /// </summary>
    private void AssertLoaded(string key, object loaded)
    {
        object value = key switch
        {
            DesktopSettings.MusicVolumeKey => Settings.MusicVolume.Value,
            DesktopSettings.EffectsVolumeKey => AudioSystem.EffectsVolume,
            DesktopSettings.InterfaceScaleKey => CanvasScaler.UserScale,
            DesktopSettings.SteeringSensitivityKey => _core.touchSensivityCoef / ShippedSensitivity,
            DesktopSettings.FrameLimitKey => Application.TargetFrameRate,
            DesktopSettings.VSyncKey => Application.VSync,
            _ => Screen.FullScreen,
        };
        // Floats are compared to four decimals because scaling and dividing again can leave a
        // rounding error.
        if (loaded is float f) Assert.Equal(f, (float)value, 4);
        else Assert.Equal(loaded, value);
    }

    /// <summary>
    /// The limits are inclusive: a stored value equal to one must not be reported or set aside as
    /// corrupt.
    /// </summary>
    [Theory]
    [InlineData(DesktopSettings.MusicVolumeKey, 0f)]
    [InlineData(DesktopSettings.InterfaceScaleKey, DesktopSettings.MinInterfaceScale)]
    [InlineData(DesktopSettings.SteeringSensitivityKey, DesktopSettings.MaxSteeringSensitivity)]
    public void The_ends_of_a_range_are_sound_values_and_load_silently(string key, float stored)
    {
        _store.SetFloat(key, stored);
        using var log = new LogCapture();
        Restart();

        AssertLoaded(key, stored);
        Assert.False(_store.HasKey(key + ".corrupt"));
        Assert.DoesNotContain(log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void An_unknown_stored_frame_limit_falls_back_to_sixty()
    {
        _store.SetInt(DesktopSettings.FrameLimitKey, 45);
        Restart();

        // The setting and the engine are checked separately, as correcting only one would leave
        // the dialog and the real limit in disagreement.
        Assert.Equal(60, Settings.FrameLimit.Value);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void The_steering_factor_scales_the_shipped_value_of_every_quality_and_never_compounds()
    {
        Settings.SteeringSensitivity.Value = 1.5f;
        // Applied after 1.5, a factor of 0.5 must give 50. Multiplying the already scaled 150
        // would give 75.
        Settings.SteeringSensitivity.Value = 0.5f;

        Assert.Equal(0.5f * ShippedSensitivity, _core.androidSpeedSettings[Quality.Low].TouchSensivityCoef);
        // Quality changes after the factor was set, so the high entry must have been scaled as
        // well: 200 × 0.5 gives 100.
        _core.CurrQuality = Quality.High;
        Assert.Equal(ShippedSensitivity, _core.touchSensivityCoef);
    }

    [Fact]
    public void Fullscreen_switched_by_the_window_itself_is_followed_and_remembered()
    {
        // The window's F11 key changes the platform directly.
        _platform.IsFullscreen = true;
        // The change is picked up during a frame, so one must pass before the setting and the
        // store agree with the window.
        _t.AdvanceFrames(1);

        Assert.True(Settings.FullScreen.Value);
        Assert.Equal(1, _store.GetInt(DesktopSettings.FullScreenKey));
    }

    /// <summary>
    /// Covers a plain step, both ends, a start value that is itself a float sum, and a range not
    /// starting at zero. A step beyond an end stays there: 1 plus 0.1 gives 1, and 0.5 minus 0.1
    /// with a minimum of 0.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1, 0.1f, 0f, 1f, 0.8f)]
    [InlineData(1f, 1, 0.1f, 0f, 1f, 1f)]
    [InlineData(0f, -1, 0.1f, 0f, 1f, 0f)]
    [InlineData(0.1f + 0.2f, 1, 0.1f, 0f, 1f, 0.4f)]
    [InlineData(1.3f, -1, 0.1f, 0.8f, 1.3f, 1.2f)]
    [InlineData(0.5f, -1, 0.1f, 0.5f, 2f, 0.5f)]
    public void Steps_stay_on_the_grid_and_within_the_range(float value, int direction, float step, float min, float max, float expected)
    {
        float result = DesktopSettings.Step(value, direction, step, min, max);
        Assert.Equal(expected, result, 5);
        // Exact equality on purpose: the result must be the very float that rounding to a tenth
        // gives, so repeated steps cannot drift. This works only because every row uses steps of
        // 0.1.
        Assert.Equal(MathF.Round(result * 10f) / 10f, result);
    }

    /// <summary>
    /// The order is 30, 60, 120, unlimited, without wrapping round. A limit outside the list is
    /// stepped as if it were 60, so 45 goes up to 120.
    /// </summary>
    [Theory]
    [InlineData(30, -1, 30)]
    [InlineData(60, 1, 120)]
    [InlineData(120, 1, DesktopSettings.Unlimited)]
    [InlineData(DesktopSettings.Unlimited, 1, DesktopSettings.Unlimited)]
    [InlineData(DesktopSettings.Unlimited, -1, 120)]
    [InlineData(45, 1, 120)]
    public void Frame_limits_step_in_order_and_stop_at_the_ends(int current, int direction, int expected) =>
        Assert.Equal(expected, DesktopSettings.StepFrameLimit(current, direction));
}
