using ReamRunner.Framework;

namespace ReamRunner.Services.Notifications;

/// <summary>The offline-bonus module: the bonus for the time since a last-play moment, handed to a callback at once.</summary>
public sealed class COfflineBonusX : Contract<COfflineBonusX>
{
    /// <summary>The device's time since boot in milliseconds; the operating system's unless its manager sets another.</summary>
    internal Func<long> MillisecondsSinceBoot { get; set; } = static () => DeviceClock.MillisecondsSinceBoot;

    /// <summary>(last-play time in seconds since boot, multiplier, callback with the bonus).</summary>
    [Output]
    public ReactiveCommand<(float LastPlayTime, float Multiplier, Action<float> Callback)> GenerateBonus { get; } = new();

    /// <summary>The same in double precision.</summary>
    [Output]
    public ReactiveCommand<(float LastPlayTime, double Multiplier, Action<double> Callback)> GenerateBonusDouble { get; } = new();

    /// <summary>The device's time since boot in whole seconds, ties to the even second.</summary>
    public float GetCurrentTime() => (float)Math.Round(MillisecondsSinceBoot() / 1000.0, MidpointRounding.ToEven);
}
