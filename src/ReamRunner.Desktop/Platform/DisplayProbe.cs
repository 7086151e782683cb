using System.Runtime.InteropServices;

namespace ReamRunner.Desktop.Platform;

/// <summary>
/// Whether a window can open. On Linux raylib's window layer speaks X11 and crashes the process
/// when the display cannot be reached, so the display is tried here first.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    public static bool DisplayConfigured() =>
        !IsLinuxLike()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool CanOpenWindow()
    {
        if (!IsLinuxLike()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool IsLinuxLike() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
