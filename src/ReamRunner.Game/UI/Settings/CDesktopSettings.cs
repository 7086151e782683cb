using ReamRunner.Framework;

namespace ReamRunner.UI.Settings;

/// <summary>
/// The desktop player's settings, owned by <see cref="DesktopSettings"/>: each change applies at once
/// and is written to the store.
/// </summary>
public sealed class CDesktopSettings : Contract<CDesktopSettings>
{
    /// <summary>Master volume of the music, 0..1.</summary>
    [Input]
    public ReactiveProperty<float> MusicVolume { get; } = new(DesktopSettings.DefaultVolume);

    /// <summary>Master volume of the sound effects, 0..1.</summary>
    [Input]
    public ReactiveProperty<float> EffectsVolume { get; } = new(DesktopSettings.DefaultVolume);

    [Input]
    public ReactiveProperty<bool> FullScreen { get; } = new(false);

    /// <summary>Frames per second the window aims for; <see cref="DesktopSettings.Unlimited"/> for no limit.</summary>
    [Input]
    public ReactiveProperty<int> FrameLimit { get; } = new(DesktopSettings.DefaultFrameLimit);

    [Input]
    public ReactiveProperty<bool> VSync { get; } = new(true);

    /// <summary>Multiplies the interface's scale factor.</summary>
    [Input]
    public ReactiveProperty<float> InterfaceScale { get; } = new(1f);

    /// <summary>Multiplies the steering's touch sensitivity.</summary>
    [Input]
    public ReactiveProperty<float> SteeringSensitivity { get; } = new(1f);
}
