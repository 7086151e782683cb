namespace ReamRunner.Services.Vibrations;

/// <summary>A desktop has no vibration motor: it reports no haptics and logs the pulses it would play.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool IsSupported => false;

    public void Vibrate() => Debug.Log("[Haptics] default vibration (no motor on this device)");

    public void AndroidVibrate(long milliseconds, int amplitude) =>
        Debug.Log($"[Haptics] pulse of {milliseconds} ms at amplitude {amplitude} (no motor on this device)");
}
