using ReamRunner.Content.Windows;
using ReamRunner.Tests.EndToEnd;

namespace ReamRunner.Tests.UI.Framework;

/// <summary>The developer's test windows drawn by the real executable in a window.</summary>
public sealed class TestWindowsOnScreenTests : IDisposable
{
    private const int Tolerance = 4;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-windows-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static void AssertColour(Color expected, (byte R, byte G, byte B) actual, string where)
    {
        static int B8(float v) => (int)MathF.Round(v * 255f);
        bool close = Math.Abs(B8(expected.R) - actual.R) <= Tolerance && Math.Abs(B8(expected.G) - actual.G) <= Tolerance
                     && Math.Abs(B8(expected.B) - actual.B) <= Tolerance;
        Assert.True(close, $"{where}: expected {expected.ToHex()}, drew ({actual.R}, {actual.G}, {actual.B})");
    }

    [XvfbFact]
    public void With_the_developer_flag_the_game_opens_on_its_lobby_not_on_a_test_window()
    {
        string shot = Path.Combine(_dataDir, "lobby.png");
        // Past the game's own fade-in (2 s) after it builds its first level.
        string[] args = ["--dev", "--frames", "170", "--screenshot", shot + "@160", "--data-dir", _dataDir];

        var result = DesktopProcess.RunInWindow(args);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var png = PngImage.Load(shot);
        // The lobby's PLAY key, where the test panel's background used to be.
        AssertColour(LobbyWidgets.Accent, png[png.Width / 2 - png.Width / 5, PlayCentreY(png.Height)], "play key");
    }

    private static int PlayCentreY(int height) =>
        (int)(height - (LobbyWindow.PlayBottom + LobbyWindow.PlaySize.Y * 0.5f) * height / ReamRunner.Engine.UI.CanvasScaler.ReferenceHeight);
}
