/*
 * Feeds hand-made samples to FrameDistribution and checks both what it selects and the text it
 * writes. Run builds the samples through Frame, which takes milliseconds and stores Stopwatch
 * ticks, so expected figures can be read straight from the arguments. One test checks the choice
 * of slow frames, one the value lines and the table after them, and one the empty run.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// The frame-time distribution's report, on a made-up run of 200 frames: three slow ones (a
/// first play frame that compiled methods and did the most work, a building frame with a
/// collection, one more slow swap) among even 5 ms frames.
/// </summary>
public sealed partial class FrameDistributionTests
{
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>
    /// Update takes half the work and Scene and Ui a quarter each, so the parts add up to workMs
    /// and Swap gets the rest: Frame(3, 30, 24) gives 12, 6, 6 and 6 ms.
    /// </summary>
    private static FrameDistribution.Sample Frame(int index, double wholeMs, double workMs, GamePhase phase = GamePhase.Play) => new()
    {
        Index = index,
        Phase = phase,
        FrameInPhase = index + 1,
        Whole = Ticks(wholeMs),
        Update = Ticks(workMs / 2),
        Scene = Ticks(workMs / 4),
        Ui = Ticks(workMs / 4),
        Swap = Ticks(wholeMs - workMs),
    };

    private static FrameDistribution.Sample[] Run()
    {
        var samples = new FrameDistribution.Sample[200];
        for (int i = 0; i < samples.Length; i++) samples[i] = Frame(i, 5, 1);
        // Frames left at the defaults count zero compiled methods, bytes and collections, so the
        // report's totals come from the two frames given such values here.
        samples[3] = Frame(3, 30, 24) with { JitMain = 10, JitAll = 12, Bytes = 4096 };
        samples[150] = Frame(150, 20, 2, GamePhase.Building) with { Gen0 = 1, GcPauseTicks = Ticks(3) };
        samples[80] = Frame(80, 18, 1);
        return samples;
    }

    [Fact]
    public void The_p99_set_is_the_frames_at_or_above_the_99th_percentile_slowest_first()
    {
        var slow = FrameDistribution.P99Set(Run());

        // One per cent of 200 frames is two, so frame 80, at 18 ms, stays out though it is over
        // 16.7 ms.
        Assert.Equal([3, 150], slow.Select(s => s.Index));
    }

    [Fact]
    public void The_report_says_what_the_slow_frames_spent_their_time_on()
    {
        var output = new StringWriter();
        FrameDistribution.Write(output, Run());
        var text = output.ToString();
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // The value lines end at the first empty line; the table comes later and has another
        // format.
        var values = lines.TakeWhile(l => l.Length > 0).ToArray();

        Assert.All(values, l => Assert.Matches(BenchmarkLine(), l));
        (string Name, string Value)[] expected =
        [
            ("frames_over_16_7ms", "3/200"), ("frames_work_over_16_7ms", "1/200"), ("frame_ms_max", "30.00"), ("frame_work_ms_max", "24.00"),
            ("jit_methods_all", "12"), ("p99_frames", "2"), ("p99_frames_with_jit_main", "1/2"), ("p99_jit_methods_main", "10"),
            ("p99_frames_with_gc", "1/2"), ("p99_gc_pause_ms", "3.0"), ("p99_alloc_bytes", "4096"), ("p99_frames_play", "1"), ("p99_frames_building", "1"),
        ];
        // The ": " after the name keeps p99_frames from also matching p99_frames_play, which
        // Assert.Single would reject. The second word is the value, between name and unit.
        Assert.All(expected, e => Assert.Equal(e, (e.Name, Assert.Single(values, l => l.StartsWith(e.Name + ": ", StringComparison.Ordinal)).Split(' ')[1])));

        // The table lists the slowest first, the 5 ms frames last.
        var rows = lines.SkipWhile(l => !l.StartsWith(" frame ", StringComparison.Ordinal)).Skip(1).TakeWhile(l => l.Length > 0).ToArray();
        Assert.Equal(FrameDistribution.SlowestListed, rows.Length);
        Assert.Equal(["3", "150", "80"], rows.Take(3).Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]));
        Assert.Equal("building", rows[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
    }

    [Fact]
    public void A_run_that_never_started_a_level_reports_nothing()
    {
        var output = new StringWriter();
        FrameDistribution.Write(output, []);

        Assert.Equal("", output.ToString());
    }

    [GeneratedRegex(@"^[a-z0-9_]+: [0-9./]+ [a-z]+$")]
    private static partial Regex BenchmarkLine();
}
