using System.Diagnostics;
using System.Globalization;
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
