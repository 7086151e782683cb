using ReamRunner.Framework;

namespace ReamRunner.Services.Vibrations;

/// <summary>The vibration module: play requests, the user's switch and the module-level gate.</summary>
public sealed class CVibrationsManager : Contract<CVibrationsManager>
{
    /// <summary>Plays the pulse configured for this vibration id.</summary>
    [Input]
    public ReactiveCommand<int> PlayVibration { get; } = new();

    /// <summary>Plays the device's default vibration.</summary>
    [Input]
    public ReactiveCommand PlayVibrate { get; } = new();

    /// <summary>The user's vibration switch; true once the manager is enabled.</summary>
    [Input]
    public ReactiveProperty<bool> VibrationsEnabled { get; } = new(false);

    /// <summary>False while something (an ad on screen) must not be disturbed.</summary>
    [Input]
    public ReactiveProperty<bool> CanVibrate { get; } = new(true);
}
