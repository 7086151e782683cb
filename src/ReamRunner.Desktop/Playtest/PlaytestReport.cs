using System.Globalization;
using System.Text;

namespace ReamRunner.Desktop.Playtest;

/// <summary>Where the runs of one cell that did not pass ended: how many, why, and how far along the track.</summary>
public sealed record FailureSpot(string Cause, int Count, float MeanZ, float MinZ, float MaxZ);

/// <summary>
/// One level played by one model. <see cref="MultiplierMean"/> and <see cref="MultiplierSpread"/>
/// (a standard deviation) are over the runs that passed, since a lost run reaches no zone.
/// </summary>
public sealed record PlaytestCell(
    int Level, string Profile, int Runs, bool Bonus, double PassRate, double MultiplierMean, double MultiplierSpread,
    double SheetsMean, double CoinsMean, double RewardMean, IReadOnlyList<FailureSpot> Failures);

/// <summary>The results of a playtest, by level and model, as a table and as data.</summary>
public sealed class PlaytestReport
{
    public PlaytestReport(IReadOnlyList<RunResult> runs)
    {
        Runs = runs;
        Cells = runs
            .GroupBy(r => (r.Level, r.Profile))
            .OrderBy(g => g.Key.Level)
            .ThenBy(g => ProfileOrder(runs, g.Key.Profile))
            .Select(g => Summarise(g.ToList()))
            .ToList();
    }

    public IReadOnlyList<RunResult> Runs { get; }
    public IReadOnlyList<PlaytestCell> Cells { get; }

    public IEnumerable<string> Profiles => Cells.Select(c => c.Profile).Distinct();
    public IEnumerable<int> Levels => Cells.Select(c => c.Level).Distinct();

    public PlaytestCell? Cell(int level, string profile) => Cells.FirstOrDefault(c => c.Level == level && c.Profile == profile);

    private static int ProfileOrder(IReadOnlyList<RunResult> runs, string profile)
    {
        for (int i = 0; i < runs.Count; i++)
            if (runs[i].Profile == profile) return i;
        return int.MaxValue;
    }

    public static PlaytestCell Summarise(IReadOnlyList<RunResult> runs)
    {
        var first = runs[0];
        var won = runs.Where(r => r.Won).ToList();
        double multMean = won.Count > 0 ? won.Average(r => (double)r.Multiplier) : 0;
        double multSpread = won.Count > 1 ? Math.Sqrt(won.Sum(r => Math.Pow(r.Multiplier - multMean, 2)) / (won.Count - 1)) : 0;
        var failures = runs.Where(r => !r.Won)
            .GroupBy(r => r.Cause)
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new FailureSpot(g.Key, g.Count(), g.Average(r => r.DeathZ), g.Min(r => r.DeathZ), g.Max(r => r.DeathZ)))
            .ToList();
        return new PlaytestCell(first.Level, first.Profile, runs.Count, first.Bonus, won.Count / (double)runs.Count, multMean, multSpread,
            runs.Average(r => (double)r.Sheets), runs.Average(r => (double)r.Coins), runs.Average(r => (double)r.Reward), failures);
    }

    /// <summary>One line per level and model: pass rate, finish multiplier (mean ± spread), sheets, coins, reward, and where runs were lost.</summary>
    public string Table()
    {
        var ci = CultureInfo.InvariantCulture;
        var rows = new List<string[]> { new[] { "level", "model", "runs", "pass", "mult", "sheets", "coins", "reward", "failures (cause count @ mean z [min-max])" } };
        foreach (var c in Cells)
        {
            string failures = c.Failures.Count == 0 ? "-"
                : string.Join(", ", c.Failures.Select(f => string.Create(ci, $"{f.Cause} {f.Count} @ {f.MeanZ:F0} [{f.MinZ:F0}-{f.MaxZ:F0}]")));
            rows.Add(
            [
                c.Level.ToString(ci) + (c.Bonus ? " bonus" : ""),
                c.Profile,
                c.Runs.ToString(ci),
                string.Create(ci, $"{c.PassRate * 100:F0}%"),
                c.PassRate > 0 ? string.Create(ci, $"x{c.MultiplierMean:F2} ± {c.MultiplierSpread:F2}") : "-",
                c.SheetsMean.ToString("F1", ci),
                c.CoinsMean.ToString("F1", ci),
                c.RewardMean.ToString("F1", ci),
                failures,
            ]);
        }
        var widths = new int[rows[0].Length];
        foreach (var row in rows)
            for (int i = 0; i < row.Length; i++) widths[i] = Math.Max(widths[i], row[i].Length);
        var text = new StringBuilder();
        foreach (var row in rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                if (i > 0) text.Append("  ");
                // Numbers right-aligned, words and the last column left.
                bool left = i is 1 or 8 || i == 0;
                text.Append(i == row.Length - 1 ? row[i] : left ? row[i].PadRight(widths[i]) : row[i].PadLeft(widths[i]));
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}
