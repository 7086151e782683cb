using System.Globalization;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// The lean loop the render benchmark divides by must draw what our renderer draws: the same mesh
/// draw calls and the same pixels, at every quality level, through a camera texture copied to the
/// display and straight into the off-screen image. Runs tests/ReamRunner.RenderProbe with
/// <c>--same-pixels</c>, whose scene is described in its source.
/// </summary>
public sealed class LeanRendererTests
{
    private sealed record Line(int Quality, bool ThroughTexture, int Differ, int Pixels, int OursDraws, int LeanDraws, int Colours);

    [XvfbFact]
    public void The_lean_loop_draws_our_pixels_with_our_draw_calls_at_every_quality()
    {
        var result = DesktopProcess.RunInWindow(["--same-pixels"], DesktopProcess.ProbeDll("ReamRunner.RenderProbe"));
        Assert.True(result.ExitCode == 0, $"the probe exited with {result.ExitCode}: {result.StdErr}");

        var lines = Parse(result.StdOut);
        Assert.Equal(8, lines.Count);
        foreach (var l in lines)
        {
            string at = $"quality {l.Quality}, {(l.ThroughTexture ? "through the camera texture" : "into the image")}";
            // A blank or half-drawn window would match trivially.
            Assert.True(l.Colours > 1000, $"{at}: only {l.Colours} colours drawn");
            Assert.True(l.OursDraws > 0 && l.OursDraws == l.LeanDraws, $"{at}: ours drew {l.OursDraws} meshes, the lean loop {l.LeanDraws}");
            // Matrices multiplied in another order may move an edge pixel; nothing more.
            Assert.True(l.Differ <= l.Pixels / 1000, $"{at}: {l.Differ} of {l.Pixels} pixels differ");
        }
        // The levels with shadows draw their casters too, on both sides.
        Assert.True(lines.Max(l => l.OursDraws) > lines.Min(l => l.OursDraws), "no level drew a shadow map");
    }

    private static List<Line> Parse(string output)
    {
        // "quality Q texture 0|1 differ D of P max M draws A B colours C"
        var lines = new List<Line>();
        foreach (var text in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = text.Split(' ');
            if (f.Length != 15 || f[0] != "quality") continue;
            int At(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            lines.Add(new Line(At(1), f[3] == "1", At(5), At(7), At(11), At(12), At(14)));
        }
        return lines;
    }
}
