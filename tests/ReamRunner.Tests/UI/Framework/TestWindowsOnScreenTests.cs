using ReamRunner.Content.Windows;
using ReamRunner.Engine;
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
    public void With_the_developer_flag_the_test_panel_is_drawn_once_the_fade_has_cleared()
    {
        string shot = Path.Combine(_dataDir, "panel.png");
        // Past the game's own fade-in (2 s) after it builds its first level.
        string[] args = ["--dev", "--frames", "170", "--screenshot", shot + "@160", "--data-dir", _dataDir];

        var result = DesktopProcess.RunInWindow(args);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var png = PngImage.Load(shot);
        // Sampled where the lobby, drawn over the panel, leaves it uncovered.
        AssertColour(UiStyle.ScreenBackground, png[png.Width / 2, (int)(png.Height * 0.40f)], "panel background");
        // The "Open dialog" button sits at 55 % of the height, its face spanning the middle 70 % of the width.
        AssertColour(UiStyle.ButtonFace, png[png.Width / 5, (int)(png.Height * 0.55f)], "button face");
        AssertColour(UiStyle.SecondaryButtonFace, png[png.Width / 5, (int)(png.Height * 0.70f)], "fade button face");
    }
}
