using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>How the render benchmark turns rounds of two loops' frame times into one ratio.</summary>
public sealed class RenderRatioTests
{
    public static TheoryData<string, double[], double[], double> Cases => new()
    {
        { "a steady machine, ours a tenth slower", [1.1, 1.1, 1.1], [1.0, 1.0, 1.0], 1.1 },
        // Medians taken apart would give 3.3 / 1.0: the load that arrived mid-round, not our cost.
        { "the load triples during the third round", [1.1, 1.1, 3.3, 3.3, 3.3], [1.0, 1.0, 1.0, 3.0, 3.0], 1.1 },
        { "one round hit by a hitch on our side", [1.1, 9.0, 1.1, 1.1, 1.1], [1.0, 1.0, 1.0, 1.0, 1.0], 1.1 },
        { "an even number of rounds", [1.0, 1.2, 1.4, 1.6], [1.0, 1.0, 1.0, 1.0], 1.3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ratio_is_the_median_of_each_rounds_own_ratio(string _, double[] ours, double[] other, double expected)
    {
        Assert.Equal(expected, RenderBenchmark.MedianRatio(ours, other), 6);
    }

    [Fact]
    public void Rounds_without_a_time_of_each_side_are_refused()
    {
        Assert.Throws<ArgumentException>(() => RenderBenchmark.MedianRatio([1.0, 1.0], [1.0]));
        Assert.Throws<ArgumentException>(() => RenderBenchmark.MedianRatio([], []));
    }
}
