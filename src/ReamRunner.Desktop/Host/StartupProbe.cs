using System.Diagnostics;
using System.Globalization;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;
using ReamRunner.Engine.UI;
using ReamRunner.UI.Framework;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// <c>--startup-probe</c>: the time from the process's start (the kernel's start time) to the end
/// of the first frame in which the lobby is there (in a window, drawn) and a press on its play
/// button would reach the button. The opening fade may still be running over it, but no longer
/// hides it: the first frames show the opaque title card alone.
/// </summary>
internal static class StartupProbe
{
    public const string LineName = "startup_lobby_ms";

    public static bool LobbyTakesPlay(World world)
    {
        if (App.Common.Resolve<CGame>()?.CurrentLevel.Value is null) return false;
        if (EngineObject.FindObjectOfType<UILobby>()?.playButton is not { IsActiveAndEnabled: true } play || !play.IsInteractable()) return false;
        if (CanvasGroup.Evaluate(play.GameObject).Alpha <= 0f) return false;
        if (EngineObject.FindObjectOfType<UIManagerX>() is { FadeHidesWindows: true }) return false;
        var hit = world.UiEvents.Raycast(play.rectTransform.ScreenRect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == play.Transform) return true;
        return false;
    }

    public static void Report(TextWriter output)
    {
        using var process = Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{LineName}: {ms:F1} ms"));
    }
}
