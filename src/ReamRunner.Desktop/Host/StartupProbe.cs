using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Desktop.Host;

/// <summary><c>--startup-probe</c>: the time from the process's start to the first frame with the lobby built (and, in a window, drawn).</summary>
internal static class StartupProbe
{
    public static bool LobbyShown => App.Common.Resolve<CGame>()?.CurrentLevel.Value is not null;

    public static void Report(TextWriter output)
    {
        using var process = Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_ms: {ms:F1} ms"));
    }
}

/// <summary>
/// Multi-core JIT: the methods compiled while the game started last time are compiled ahead on
/// other cores this time, which roughly halves a start's compile time. The profile lives next to
/// the saves; without a writable folder the game just starts without it.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string? dataDirOverride)
    {
        try
        {
            string dir = UserDataFolder.Resolve(dataDirOverride);
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
