/*
 * Checks how PlaytestReport gathers single runs into cells, one per level and model, and how those
 * are printed as a table and written to JSON. The tests share one small set of runs whose averages
 * can be worked out by hand, so a change to that set alters the expected figures throughout.
 */
using ReamRunner.Desktop.Playtest;

namespace ReamRunner.Tests.Playtest;

public sealed class PlaytestReportTests
{
    /// <summary>
    /// Keeps a run consistent with its result. A win multiplies its coins, so x5 with 20 coins is
    /// rewarded 100, and its cause is forced to finished; a loss has multiplier 1 and is rewarded
    /// its plain coins.
    /// </summary>
    private static RunResult Run(int level, string profile, bool won, float mult = 1f, int sheets = 0, int coins = 0, string cause = "finished", float z = 0f,
        bool bonus = false) =>
        new(level, profile, 0, won, true, won ? mult : 1f, sheets, coins, won ? (int)(mult * coins) : coins, won ? "finished" : cause, z, 600, bonus,
            0.002f, 0.002f, 0);

    // Level 3: two wins (x5 with 20 coins, x3 with 10) and two losses; level 4 bonus: one win; level 5: nothing passes.
    private static readonly RunResult[] Fixture =
    [
        Run(3, "novice", true, 5f, sheets: 40, coins: 20),
        Run(3, "novice", false, sheets: 10, coins: 4, cause: "saw", z: 30f),
        Run(3, "novice", true, 3f, sheets: 30, coins: 10),
        Run(3, "novice", false, sheets: 12, coins: 6, cause: "saw", z: 50f),
        Run(3, "expert", true, 5f, sheets: 50, coins: 8),
        Run(4, "novice", true, 2f, sheets: 20, coins: 5, bonus: true),
        Run(5, "novice", false, sheets: 5, coins: 1, cause: "drained", z: 12f),
        Run(5, "novice", false, sheets: 7, coins: 3, cause: "wall", z: 20f),
    ];

    [Fact]
    public void A_cell_sums_up_its_runs_with_the_multiplier_over_the_passes_only()
    {
        var cell = new PlaytestReport(Fixture).Cell(3, "novice")!;

        Assert.Equal(4, cell.Runs);
        Assert.Equal(0.5, cell.PassRate);
        // Only the two wins count: (5 + 3) / 2 = 4. The losses, stored with multiplier 1, would
        // pull the mean down to 2.5.
        Assert.Equal(4.0, cell.MultiplierMean, 6);
        Assert.Equal(Math.Sqrt(2.0), cell.MultiplierSpread, 6); // sample deviation of 5 and 3
        // Sheets, coins and reward are averaged over all four runs, lost ones included: (40 + 10 +
        // 30 + 12) / 4 = 23.
        Assert.Equal(23.0, cell.SheetsMean, 6);
        Assert.Equal(10.0, cell.CoinsMean, 6);
        Assert.Equal((100 + 4 + 30 + 6) / 4.0, cell.RewardMean, 6);
        var saw = Assert.Single(cell.Failures);
        // Losses with the same cause merge into one spot: 2 saw losses, at 40 on average, between
        // 30 and 50.
        Assert.Equal(new FailureSpot("saw", 2, 40f, 30f, 50f), saw);
    }

    [Fact]
    public void Cells_come_in_level_order_then_in_the_order_the_models_were_played()
    {
        var report = new PlaytestReport(Fixture);
        // Novice comes before expert because it was played first; sorting by name would swap them.
        Assert.Equal([(3, "novice"), (3, "expert"), (4, "novice"), (5, "novice")], report.Cells.Select(c => (c.Level, c.Profile)));
        Assert.True(report.Cell(4, "novice")!.Bonus);
        var lost = report.Cell(5, "novice")!;
        Assert.Equal(0, lost.PassRate);
        // With no pass there is nothing to average, and the mean is 0 rather than NaN.
        Assert.Equal(0, lost.MultiplierMean);
        Assert.Equal(["drained", "wall"], lost.Failures.Select(f => f.Cause));
    }

    [Fact]
    public void The_table_has_a_line_per_level_and_model_with_its_figures()
    {
        // The final line break is trimmed first, otherwise Split would add an empty line to the
        // count: one heading plus four cells.
        var lines = new PlaytestReport(Fixture).Table().TrimEnd('\n').Split('\n');

        Assert.Equal(5, lines.Length);
        Assert.StartsWith("level", lines[0]);
        Assert.Matches(@"^3\s+novice\s+4\s+50%\s+x4\.00 ± 1\.41\s+23\.0\s+10\.0\s+35\.0\s+saw 2 @ 40 \[30-50\]$", lines[1]);
        // Index 3, since the expert's line for level 3 comes before it. A single pass has spread
        // 0.00, and a cell without losses shows a dash for its failures.
        Assert.Matches(@"^4 bonus\s+novice\s+1\s+100%\s+x2\.00 ± 0\.00\s+20\.0\s+5\.0\s+10\.0\s+-$", lines[3]);
        // A dash replaces the multiplier when nothing passed, so it cannot be read as a real
        // x0.00.
        Assert.Matches(@"^5\s+novice\s+2\s+0%\s+-\s+6\.0\s+2\.0\s+2\.0\s+drained 1 @ 12 \[12-12\], wall 1 @ 20 \[20-20\]$", lines[4]);
    }

    [Fact]
    public void The_results_file_reads_back_to_the_same_figures_and_runs()
    {
        var report = new PlaytestReport(Fixture);
        var options = new PlaytestOptions(3, 5, 4, ["novice", "expert"], Seed: 9);

        var read = PlaytestJson.Read(PlaytestJson.Write(PlaytestJson.Of(options, report)));

        Assert.Equal((3, 5, 4, 9), (read.FirstLevel, read.LastLevel, read.Runs, read.Seed));
        Assert.Equal(Fixture, read.RunResults);
        Assert.Equal(report.Cells.Count, read.Cells.Count);
        for (int i = 0; i < report.Cells.Count; i++)
        {
            // Record equality compares a list member by reference, and the list read back is a
            // different object. Failures are therefore blanked on both sides here and compared
            // item by item on the next line.
            Assert.Equal(report.Cells[i] with { Failures = [] }, read.Cells[i] with { Failures = [] });
            Assert.Equal(report.Cells[i].Failures, read.Cells[i].Failures);
        }
    }
}
