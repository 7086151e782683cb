using ReamRunner.Engine.Audio;
using ReamRunner.Engine.Storage;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;

namespace ReamRunner.UI.Settings;

/// <summary>
/// Reads the desktop settings from the store at start, applies them to the engine (volumes, window
/// mode, frame rate, vsync, interface scale) and to the steering tuning, and writes every later change back.
/// </summary>
public sealed class DesktopSettings : ManagerBase<CDesktopSettings>
{
    public const string MusicVolumeKey = "desktop.musicVolume";
    public const string EffectsVolumeKey = "desktop.effectsVolume";
    public const string FullScreenKey = "desktop.fullScreen";
    public const string FrameLimitKey = "desktop.frameLimit";
    public const string VSyncKey = "desktop.vSync";
    public const string InterfaceScaleKey = "desktop.interfaceScale";
    public const string SteeringSensitivityKey = "desktop.steeringSensitivity";

    public const float DefaultVolume = 1f;
    public const float VolumeStep = 0.1f;
    public const int Unlimited = 0;
    public const int DefaultFrameLimit = 60;
    public const float MinInterfaceScale = 0.8f;
    // No larger: the screens fill the window's limiting side at 100 % and leave room for 10 % more (see CanvasScaler.MaxUserScale).
    public const float MaxInterfaceScale = CanvasScaler.MaxUserScale;
    public const float InterfaceScaleStep = 0.1f;
    public const float MinSteeringSensitivity = 0.5f;
    public const float MaxSteeringSensitivity = 2f;
    public const float SteeringSensitivityStep = 0.1f;

    /// <summary>The frame limits offered, in stepping order.</summary>
    public static readonly int[] FrameLimits = [30, 60, 120, Unlimited];

    /// <summary>
    /// An interface scale for this session only (a command-line choice), used instead of the stored
    /// one and never written; none keeps the stored one.
    /// </summary>
    public static float? SessionInterfaceScale { get; set; }

    // The shipped sensitivity of each speed entry, so the factor never compounds on itself.
    private readonly Dictionary<CoreConfig.SpeedConfig, float> _baseSensitivity = new(ReferenceEqualityComparer.Instance);
    private CoreConfig? _core;

    protected override async Task StartUpAsync()
    {
        var config = await ResolveAsync<CConfig>(App.Common);
        _core = config.Core;

        Load();
        var c = _contract;
        c.MusicVolume.Subscribe(static v => AudioSystem.MusicVolume = ClampVolume(v)).AddTo(_lifetimeDisposables);
        c.EffectsVolume.Subscribe(static v => AudioSystem.EffectsVolume = ClampVolume(v)).AddTo(_lifetimeDisposables);
        c.FullScreen.Subscribe(static on => { if (Screen.FullScreen != on) Screen.FullScreen = on; }).AddTo(_lifetimeDisposables);
        c.FrameLimit.Subscribe(static fps => Application.TargetFrameRate = ToTargetFrameRate(NormaliseFrameLimit(fps))).AddTo(_lifetimeDisposables);
        c.VSync.Subscribe(static on => Application.VSync = on).AddTo(_lifetimeDisposables);
        c.InterfaceScale.Subscribe(static s => CanvasScaler.UserScale = ClampInterfaceScale(s)).AddTo(_lifetimeDisposables);
        c.SteeringSensitivity.Subscribe(this, static (s, m) => m.ApplySteering(ClampSteering(s))).AddTo(_lifetimeDisposables);

        // Skip the current value: only the player's changes are written.
        c.MusicVolume.Skip(1).Subscribe(static v => PlayerPrefs.SetFloat(MusicVolumeKey, ClampVolume(v))).AddTo(_lifetimeDisposables);
        c.EffectsVolume.Skip(1).Subscribe(static v => PlayerPrefs.SetFloat(EffectsVolumeKey, ClampVolume(v))).AddTo(_lifetimeDisposables);
        c.FullScreen.Skip(1).Subscribe(static on => PlayerPrefs.SetInt(FullScreenKey, on ? 1 : 0)).AddTo(_lifetimeDisposables);
        c.FrameLimit.Skip(1).Subscribe(static fps => PlayerPrefs.SetInt(FrameLimitKey, NormaliseFrameLimit(fps))).AddTo(_lifetimeDisposables);
        c.VSync.Skip(1).Subscribe(static on => PlayerPrefs.SetInt(VSyncKey, on ? 1 : 0)).AddTo(_lifetimeDisposables);
        c.InterfaceScale.Skip(1).Subscribe(static s => PlayerPrefs.SetFloat(InterfaceScaleKey, ClampInterfaceScale(s))).AddTo(_lifetimeDisposables);
        c.SteeringSensitivity.Skip(1).Subscribe(static s => PlayerPrefs.SetFloat(SteeringSensitivityKey, ClampSteering(s))).AddTo(_lifetimeDisposables);

        RegisterContract(App.Common);
    }

    protected override void Update()
    {
        // The window's own fullscreen key (F11) changes the mode behind the contract's back.
        if (_core is not null && Screen.FullScreen != _contract.FullScreen.Value) _contract.FullScreen.Value = Screen.FullScreen;
    }

    private void Load()
    {
        var c = _contract;
        c.MusicVolume.Value = LoadFloat(MusicVolumeKey, DefaultVolume, 0f, 1f);
        c.EffectsVolume.Value = LoadFloat(EffectsVolumeKey, DefaultVolume, 0f, 1f);
        // Without a stored choice the window keeps the mode the command line gave it.
        c.FullScreen.Value = LoadBool(FullScreenKey, Screen.FullScreen);
        c.FrameLimit.Value = LoadFrameLimit();
        c.VSync.Value = LoadBool(VSyncKey, true);
        // The command line's scale was checked where it was typed, and is never stored.
        c.InterfaceScale.Value = SessionInterfaceScale ?? LoadFloat(InterfaceScaleKey, 1f, MinInterfaceScale, MaxInterfaceScale);
        c.SteeringSensitivity.Value = LoadFloat(SteeringSensitivityKey, 1f, MinSteeringSensitivity, MaxSteeringSensitivity);
    }

    // The store is a file the player can edit: a value that means nothing here is logged, kept
    // aside under "<key>.corrupt" and replaced, as the progress is, and the replacement is stored
    // so that the next start finds a sound value and says nothing.
    private const string Owner = nameof(DesktopSettings);

    private static float LoadFloat(string key, float absent, float min, float max)
    {
        float value = StoredProgress.ReadFloat(key, absent, min, max, Owner);
        if (PlayerPrefs.HasKey(key)) PlayerPrefs.SetFloat(key, value);
        return value;
    }

    private static bool LoadBool(string key, bool absent)
    {
        bool value = StoredProgress.ReadBool(key, absent, Owner);
        if (PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value ? 1 : 0);
        return value;
    }

    private static int LoadFrameLimit()
    {
        int fps = StoredProgress.ReadInt(FrameLimitKey, DefaultFrameLimit, int.MinValue, int.MaxValue, owner: Owner);
        if (Array.IndexOf(FrameLimits, fps) < 0)
            fps = StoredProgress.Reject(FrameLimitKey, $"is not one of {string.Join(", ", FrameLimits)} ({Unlimited}: no limit)", DefaultFrameLimit, owner: Owner);
        if (PlayerPrefs.HasKey(FrameLimitKey)) PlayerPrefs.SetInt(FrameLimitKey, fps);
        return fps;
    }

    private void ApplySteering(float factor)
    {
        if (_core is null) return;
        // Every quality's entry, so a later quality switch keeps the player's factor.
        foreach (var speed in _core.androidSpeedSettings.Values)
        {
            if (!_baseSensitivity.TryGetValue(speed, out float shipped))
            {
                shipped = speed.TouchSensivityCoef;
                _baseSensitivity[speed] = shipped;
            }
            speed.TouchSensivityCoef = shipped * factor;
        }
    }

    // The game's own changes are held to the ranges too (a step past an end, a stray value from code).
    public static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;

    public static float ClampInterfaceScale(float s) => float.IsFinite(s) ? Math.Clamp(s, MinInterfaceScale, MaxInterfaceScale) : 1f;

    public static float ClampSteering(float s) => float.IsFinite(s) ? Math.Clamp(s, MinSteeringSensitivity, MaxSteeringSensitivity) : 1f;

    public static int NormaliseFrameLimit(int fps) => Array.IndexOf(FrameLimits, fps) >= 0 ? fps : DefaultFrameLimit;

    /// <summary>The engine's target: no limit is any value below one.</summary>
    public static int ToTargetFrameRate(int frameLimit) => frameLimit == Unlimited ? -1 : frameLimit;

    /// <summary>One step up (+1) or down (−1) on a grid from <paramref name="min"/>, kept within the range.</summary>
    public static float Step(float value, int direction, float step, float min, float max)
    {
        // Snapping to the grid keeps repeated steps free of float drift (0.1 + 0.2 …).
        float index = MathF.Round((value - min) / step) + Math.Sign(direction);
        return Math.Clamp(MathF.Round((min + index * step) * 100f) / 100f, min, max);
    }

    /// <summary>The next (+1) or previous (−1) frame limit, stopping at either end.</summary>
    public static int StepFrameLimit(int current, int direction)
    {
        int index = Array.IndexOf(FrameLimits, NormaliseFrameLimit(current)) + Math.Sign(direction);
        return FrameLimits[Math.Clamp(index, 0, FrameLimits.Length - 1)];
    }
}
