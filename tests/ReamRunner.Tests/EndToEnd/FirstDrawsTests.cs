using System.Globalization;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// The world renderer's caches in a real window: meshes, pictures and world texts drawn for the
/// first time, let go by the sweep once out of sight (the texts destroyed), and drawn again, each
/// allocate nothing once the process has paid for its first such cycle. Runs
/// tests/ReamRunner.RenderProbe with <c>--first-draws</c>, whose scene is described in its source.
/// </summary>
public sealed class FirstDrawsTests
{
    [XvfbFact]
    public void First_draws_sweeps_and_draws_after_a_sweep_allocate_nothing()
    {
        var result = DesktopProcess.RunInWindow(["--first-draws"], DesktopProcess.ProbeDll("ReamRunner.RenderProbe"));
        Assert.True(result.ExitCode == 0, $"the probe exited with {result.ExitCode}: {result.StdErr}");

        var lines = result.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' '))
                        // "name bytes [label value]...": the numbers only.
            .ToDictionary(f => f[0], f => f.Where((_, i) => i % 2 == 1).Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray());

        // Nothing in sight would allocate nothing trivially: the frames must have drawn the set.
        Assert.Equal([0L, 12L, 6L], lines["first_draws"]);
        Assert.Equal([0L], lines["sweep"]);
        // The texts were destroyed before the sweep; the meshes and pictures come back.
        Assert.Equal([0L, 12L, 0L], lines["drawn_again"]);
    }
}
