/*
 * Runs the built game as a separate process through DesktopProcess and judges it by its exit code,
 * its output and the files it leaves in the data folder. The tests expect 0 for a clean run, 1
 * when no display can be used and 2 for a bad option. xUnit creates a new instance for each test,
 * so each has its own data folder, removed in Dispose. Tests marked XvfbFact open a window on a
 * virtual display and are skipped where xvfb-run is missing.
 */
using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

public sealed class DesktopProcessTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test only makes up the path and leaves creating the folder to the game, so a run
        // that never wrote there has nothing to delete.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [XvfbFact]
    public void Window_run_draws_the_game_writes_its_log_and_a_screenshot_and_exits_cleanly()
    {
        string shot = Path.Combine(_dataDir, "shots", "frame100.png");

        // The shots subfolder does not exist yet, so the run has to create it before saving. Frame
        // 100 lies within the 120 frames of the run.
        string[] args = ["--frames", "120", "--screenshot", shot + "@100", "--data-dir", _dataDir];

        var result = DesktopProcess.RunInWindow(args);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.True(File.Exists(Path.Combine(_dataDir, DesktopHost.LogFileName)), "no log file in the data folder");
        var png = PngImage.Load(shot);
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), (png.Width, png.Height));
        // A cleared or black window is one colour; a drawn scene has several, none covering nearly all of it.
        var colours = png.ColourCounts();
        // The cast avoids an integer division, which would round the share down to 0. Of 1000
        // pixels, 899 in one colour pass and 900 fail.
        double dominant = colours.Values.Max() / (double)(png.Width * png.Height);
        Assert.True(colours.Count >= 4 && dominant < 0.9, $"the screenshot looks blank: {colours.Count} colours, the commonest on {dominant:P0}");
        // Compares two pixels of the middle column, a twentieth of the height from the top and
        // from the bottom: rows 48 and 912 in a picture 960 high.
        Assert.NotEqual(png[png.Width / 2, png.Height / 20], png[png.Width / 2, png.Height - png.Height / 20]);
    }

    [XvfbFact]
    public void The_bot_plays_in_the_window_booted_while_it_opened()
    {
        // Without a recording the world boots on a second thread and takes over the window's
        // input afterwards: the bot's hold on the input must survive that hand-over.
        var result = DesktopProcess.RunInWindow(["--autoplay", "--seed", "3", "--frames", "700", "--data-dir", _dataDir]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        // SavedInt returns 0 for a key that was never saved, so a missing row fails here just as a
        // saved zero does.
        Assert.True(DesktopProcess.SavedInt(DesktopProcess.SavedValues(_dataDir), "LevelPaperCollected") > 0, "the bot collected no paper");
    }

    [Fact]
    public void Headless_run_exits_cleanly_after_its_frames()
    {
        var result = DesktopProcess.Run(["--headless", "--frames", "300", "--verbose", "--data-dir", _dataDir]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        string log = File.ReadAllText(Path.Combine(_dataDir, DesktopHost.LogFileName));
        Assert.Contains("Stopped after 300 frames", log);
    }

    [Fact]
    public void The_startup_probe_stops_at_the_lobby_prints_its_time_and_leaves_a_jit_profile_for_the_next_start()
    {
        var result = DesktopProcess.Run(["--startup-probe", "--headless", "--verbose", "--data-dir", _dataDir]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        // Exactly one such line may appear. Split at spaces it gives the label, the number and the
        // unit, as in "startup_lobby_ms: 850.0 ms"; the trim below also removes a carriage return
        // left by the split at newlines.
        var line = Assert.Single(result.StdOut.Split('\n'), l => l.StartsWith("startup_lobby_ms: ", StringComparison.Ordinal));
        var parts = line.Trim().Split(' ');
        Assert.Equal("ms", parts[2]);
        Assert.InRange(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 1.0, 120_000.0);
        // It stopped at the lobby, long before a level could be played.
        string log = File.ReadAllText(Path.Combine(_dataDir, DesktopHost.LogFileName));
        Assert.Contains("Quality level: ", log);
        // One or two digits between the fixed words mean 99 frames at most: "Stopped after 120
        // frames" does not match.
        Assert.Matches(@"Stopped after \d{1,2} frames", log);
        Assert.True(new FileInfo(Path.Combine(_dataDir, JitProfile.FileName)) is { Exists: true, Length: > 0 }, "no JIT profile in the data folder");
    }

    [Fact]
    public void Without_a_display_it_says_to_use_headless_and_exits_1()
    {
        // A null value removes the variable from the child's environment. Without that the game
        // would inherit the display of the machine running the tests and could open a window.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var result = DesktopProcess.Run(["--frames", "5", "--data-dir", _dataDir], environment: noDisplay);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal(DesktopHost.NoDisplayMessage, result.StdErr.Trim());
    }

    [Fact]
    public void An_unreachable_display_is_reported_instead_of_crashing()
    {
        // DISPLAY is set but names a server that is not expected to exist, so the failure comes
        // from connecting and not from a missing variable. Wayland is removed so that it cannot
        // serve instead.
        var badDisplay = new Dictionary<string, string?> { ["DISPLAY"] = ":97531", ["WAYLAND_DISPLAY"] = null };

        var result = DesktopProcess.Run(["--frames", "5", "--data-dir", _dataDir], environment: badDisplay);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--headless", result.StdErr);
    }

    [Fact]
    public void A_bad_option_prints_usage_and_exits_2()
    {
        var result = DesktopProcess.Run(["--frames", "many"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames", result.StdErr);
        Assert.Contains("Usage:", result.StdErr);
        // The usage text belongs on stderr here, so a script reading stdout gets nothing from a
        // refused line.
        Assert.Empty(result.StdOut);
    }
}
