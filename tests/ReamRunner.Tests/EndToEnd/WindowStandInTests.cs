using System.Globalization;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// The renderer draws the main camera's texture straight into the window when last frame only
/// showed it whole there; every other use of the texture must still see its pixels. Runs
/// tests/ReamRunner.RenderProbe, whose frames are listed in its source.
/// </summary>
public sealed class WindowStandInTests
{
    private sealed record Frame(int Top, int Bottom, bool InWindow);

    // The red of the sky's top in each frame's picture (frame 4 shows the copy taken in frame 3),
    // and whether the main camera drew into the window: not after a frame that showed something else.
    private static readonly (int Red, bool InWindow)[] Expected =
    [
        (20, false), (40, true), (60, true), (80, true), (80, true),
        (120, false), (140, true), (160, true), (180, false), (200, true),
    ];

    [XvfbFact]
    public void Every_reader_of_a_texture_drawn_in_the_window_sees_the_frames_picture_upright()
    {
        var result = DesktopProcess.RunInWindow([], DesktopProcess.ProbeDll("ReamRunner.RenderProbe"));
        Assert.True(result.ExitCode == 0, $"the probe exited with {result.ExitCode}: {result.StdErr}");

        var frames = Parse(result.StdOut);
        Assert.Equal(Expected.Length, frames.Count);
        for (int i = 0; i < Expected.Length; i++)
        {
            var (red, inWindow) = Expected[i];
            // The gradient is sampled half a pixel in from each edge.
            Assert.True(Math.Abs(frames[i].Top - red) <= 4, $"frame {i}: the top is red {frames[i].Top}, expected {red}");
            Assert.True(frames[i].Bottom <= 4, $"frame {i}: the bottom is red {frames[i].Bottom}, expected the blue horizon");
            Assert.True(frames[i].InWindow == inWindow, $"frame {i}: drawn in the window {frames[i].InWindow}, expected {inWindow}");
        }
    }

    private static List<Frame> Parse(string output)
    {
        // "frame N top R G B bottom R G B window 0|1"
        var frames = new List<Frame>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = line.Split(' ');
            if (f.Length != 12 || f[0] != "frame") continue;
            int At(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            frames.Add(new Frame(At(3), At(7), f[11] == "1"));
        }
        return frames;
    }
}
