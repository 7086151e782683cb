namespace ReamRunner.Services.Notifications;

/// <summary>The device's time since boot, from the operating system's monotonic clock.</summary>
public static class DeviceClock
{
    public static long MillisecondsSinceBoot => Environment.TickCount64;
}
