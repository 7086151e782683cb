namespace ReamRunner.Services.Vibrations;

/// <summary>The haptics package: the three operations the vibration module needs of a device.</summary>
public interface IHaptics
{
    /// <summary>Whether the device can play haptic patterns at all.</summary>
    bool IsSupported { get; }

    /// <summary>The device's default vibration.</summary>
    void Vibrate();

    /// <summary>A pulse of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1–255).</summary>
    void AndroidVibrate(long milliseconds, int amplitude);
}
