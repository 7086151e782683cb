/*
 * Draws a playtest report as one PNG with two stacked plots sharing the level axis. Each model in
 * the report adds one line to both plots, then bonus levels are shaded and the axes are fixed
 * last. Everything comes from the report's cells, so no run is played or read again here.
 */
using ScottPlot;

namespace ReamRunner.Desktop.Playtest;

/// <summary>The playtest's picture: pass rate per level for each model above, mean reward per level for each model below.</summary>
internal static class PlaytestChart
{
    public const string FileName = "chart.png";
    private const int Width = 1400;
    private const int Height = 1000;

    public static void Save(PlaytestReport report, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var pass = multiplot.GetPlot(0);
        var reward = multiplot.GetPlot(1);
        var levels = report.Levels.ToArray();
        var palette = new ScottPlot.Palettes.Category10();
        int i = 0;
        foreach (string profile in report.Profiles)
        {
            var cells = levels.Select(l => report.Cell(l, profile)).ToArray();
            double[] xs = levels.Select(l => (double)l).ToArray();
            // Taken once per model and used in both plots, so a model keeps its colour from the
            // upper to the lower one.
            var color = palette.GetColor(i++);

            // A level the model has no cell for becomes NaN, not 0, which would read as every run
            // lost.
            var p = pass.Add.Scatter(xs, cells.Select(c => c is null ? double.NaN : c.PassRate * 100).ToArray());
            p.LegendText = profile;
            p.Color = color;
            p.LineWidth = 2;
            p.MarkerSize = 6;

            var r = reward.Add.Scatter(xs, cells.Select(c => c?.RewardMean ?? double.NaN).ToArray());
            r.LegendText = profile;
            r.Color = color;
            r.LineWidth = 2;
            r.MarkerSize = 6;
        }
        // Bonus levels shaded, so their easy figures read as such.
        foreach (var level in levels.Where(l => report.Cells.Any(c => c.Level == l && c.Bonus)))
            foreach (var plot in new[] { pass, reward })
            {
                // The band is one level wide: level 5 is shaded from 4.5 to 5.5, meeting its
                // neighbours without overlap.
                var span = plot.Add.HorizontalSpan(level - 0.5, level + 0.5);
                span.FillStyle.Color = Colors.Gold.WithAlpha(0.2);
                span.LineStyle.Width = 0;
            }

        pass.Title("Pass rate per level (bonus levels shaded)");
        pass.Axes.Left.Label.Text = "pass rate (%)";
        // The margin keeps lines at 0% and 100% off the frame.
        pass.Axes.SetLimitsY(-5, 105);
        reward.Title("Mean reward per level (coins, no advertisements)");
        reward.Axes.Left.Label.Text = "reward (coins)";
        foreach (var plot in new[] { pass, reward })
        {
            plot.Axes.Bottom.Label.Text = "level";
            plot.Axes.SetLimitsX(levels.Min() - 0.5, levels.Max() + 0.5);
            plot.ShowLegend(Alignment.UpperRight);
        }
        // With a highest mean of 200 the axis ends at 220; the floor of 1 keeps a usable range
        // when every reward is 0.
        reward.Axes.SetLimitsY(0, Math.Max(1, report.Cells.Max(c => c.RewardMean)) * 1.1);
        multiplot.SavePng(path, Width, Height);
    }
}
