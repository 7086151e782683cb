using System.Globalization;
using ScottPlot;
using Color = ScottPlot.Color;
using Colors = ScottPlot.Colors;
using Alignment = ScottPlot.Alignment;

namespace ReamRunner.Desktop.Report;

/// <summary>A chart drawn as a PNG: its file name in the report folder and its bytes.</summary>
internal sealed record ReportChart(string FileName, byte[] Png, string Caption);

/// <summary>Draws the report's charts with ScottPlot, each as PNG bytes.</summary>
internal static class ReportCharts
{
    public const int Width = 1000;
    public const int Height = 420;
    private const int FailHeight = 460;

    private static readonly Color Started = Color.FromHex("#4e79a7");
    private static readonly Color Won = Color.FromHex("#59a14f");
    private static readonly Color Failed = Color.FromHex("#e15759");
    private static readonly Color Skipped = Color.FromHex("#f28e2b");
    private static readonly Color Neutral = Color.FromHex("#76b7b2");
    private static readonly Color Marked = Color.FromHex("#d62728");

    private static readonly Dictionary<string, Color> s_causeColors = new(StringComparer.Ordinal)
    {
        ["saw"] = Color.FromHex("#e15759"),
        ["drained"] = Color.FromHex("#4e79a7"),
        ["trap"] = Color.FromHex("#9c755f"),
        ["wall"] = Color.FromHex("#7f7f7f"),
        [ReportBuilder.CauseUnknown] = Color.FromHex("#bab0ac"),
    };

    private static readonly Dictionary<string, Color> s_tileColors = new(StringComparer.Ordinal)
    {
        [TrackContent.KindSaw] = Color.FromHex("#e15759"),
        [TrackContent.KindWall] = Color.FromHex("#7f7f7f"),
        [TrackContent.KindBooster] = Color.FromHex("#b07aa1"),
        [TrackContent.KindCoins] = Color.FromHex("#edc948"),
        [TrackContent.KindPaper] = Color.FromHex("#a0cbe8"),
        [TrackContent.KindFinish] = Color.FromHex("#59a14f"),
        [TrackContent.KindPlain] = Color.FromHex("#d3d3d3"),
    };

    public static IReadOnlyList<string> TileKinds => [.. s_tileColors.Keys];

    public static string TileColorHex(string kind) => s_tileColors.GetValueOrDefault(kind, s_tileColors[TrackContent.KindPlain]).ToHex();

    public static ReportChart Funnel(IReadOnlyList<FunnelLevel> funnel)
    {
        var plot = new Plot();
        string[] names = ["started", "won", "failed", "skipped by ad"];
        Color[] colors = [Started, Won, Failed, Skipped];
        var bars = new List<Bar>();
        foreach (var level in funnel)
        {
            int[] values = [level.Started, level.Won, level.Failed, level.Skipped];
            for (int i = 0; i < values.Length; i++)
                bars.Add(new Bar { Position = level.Level + (i - 1.5) * 0.2, Value = values[i], Size = 0.2, FillColor = colors[i], LineWidth = 0 });
        }
        plot.Add.Bars(bars);
        AddLegend(plot, names, colors);
        LevelTicks(plot, funnel.Select(f => f.Level));
        plot.Title("Sessions per level");
        plot.XLabel("level");
        plot.YLabel("sessions");
        plot.Axes.Margins(bottom: 0);
        return Save(plot, "funnel.png", "Sessions that started, won, failed and skipped (by a rewarded ad) each level.");
    }

    public static ReportChart Retention(IReadOnlyList<FunnelLevel> funnel)
    {
        var plot = new Plot();
        double[] xs = funnel.Select(f => (double)f.Level).ToArray();
        var line = plot.Add.Scatter(xs, funnel.Select(f => f.Retention * 100).ToArray());
        line.Color = Started;
        line.LineWidth = 2;
        line.MarkerSize = 6;
        line.LegendText = "players still playing (% of those who started level 1)";
        var stops = plot.Add.Scatter(xs, funnel.Select(f => f.StopRate * 100).ToArray());
        stops.Color = Skipped;
        stops.LineWidth = 1;
        stops.LinePattern = LinePattern.Dashed;
        stops.LegendText = "players who stopped at this level (% of those who reached it)";
        var marked = funnel.Where(f => f.MoreStopThanBefore).ToList();
        if (marked.Count > 0)
        {
            var m = plot.Add.Scatter(marked.Select(f => (double)f.Level).ToArray(), marked.Select(f => f.StopRate * 100).ToArray());
            m.LineWidth = 0;
            m.MarkerSize = 12;
            m.MarkerShape = MarkerShape.OpenCircle;
            m.Color = Marked;
            m.LegendText = "more players stop here than at the level before";
        }
        LevelTicks(plot, funnel.Select(f => f.Level));
        plot.Axes.SetLimitsY(0, 105);
        plot.Title("Retention from level 1");
        plot.XLabel("level");
        plot.YLabel("%");
        plot.ShowLegend(Alignment.UpperRight);
        return Save(plot, "retention.png", "Retention from level 1 and the share of players who stop at each level; circled levels lose more players than the level before them.");
    }

    /// <summary>Deaths along the track in bins, stacked by cause, over a strip of the level's tiles drawn to the same metres.</summary>
    public static ReportChart Failures(LevelFailures level)
    {
        var plot = new Plot();
        var causes = level.ByCause.Keys.ToList();
        var bars = new List<Bar>();
        double top = 1;
        foreach (var bin in level.Histogram)
        {
            double stack = 0;
            foreach (string cause in causes)
            {
                int n = bin.Deaths.GetValueOrDefault(cause);
                if (n == 0) continue;
                bars.Add(new Bar
                {
                    Position = bin.From + level.BinMetres / 2,
                    ValueBase = stack,
                    Value = stack + n,
                    Size = level.BinMetres * 0.9,
                    FillColor = CauseColor(cause),
                    LineWidth = 0,
                });
                stack += n;
            }
            top = Math.Max(top, stack);
        }
        plot.Add.Bars(bars);

        // The strip sits below zero, a fifth of the tallest bar high, so it reads as the ground under the bars.
        double stripTop = -top * 0.06, stripBottom = -top * 0.3;
        foreach (var span in level.Layout)
        {
            var rect = plot.Add.Rectangle(span.Start, span.Start + span.Length, stripBottom, stripTop);
            rect.FillStyle.Color = s_tileColors.GetValueOrDefault(span.Kind, s_tileColors[TrackContent.KindPlain]);
            rect.LineStyle.Color = Colors.White;
            rect.LineStyle.Width = 1;
            var label = plot.Add.Text(ShortTileName(span.Tile), span.Start + span.Length / 2.0, (stripTop + stripBottom) / 2);
            label.LabelFontSize = span.Length >= 20 ? 12 : 10;
            label.LabelRotation = span.Length >= 20 ? 0 : -90;
            label.LabelAlignment = Alignment.MiddleCenter;
            label.LabelFontColor = Colors.Black;
        }

        AddLegend(plot, causes.Select(c => c + " (" + level.ByCause[c].ToString(CultureInfo.InvariantCulture) + ")").ToArray(), causes.Select(CauseColor).ToArray());
        double end = Math.Max(level.Histogram.Count * level.BinMetres, level.Layout.Select(s => s.Start + s.Length).DefaultIfEmpty(0).Max());
        plot.Axes.SetLimits(0, end, stripBottom * 1.05, top * 1.15);
        plot.Title($"Level {level.Level.ToString(CultureInfo.InvariantCulture)}: {level.Deaths.ToString(CultureInfo.InvariantCulture)} deaths in {level.Runs.ToString(CultureInfo.InvariantCulture)} runs");
        plot.XLabel("metres from the start of the track");
        plot.YLabel("deaths");
        return Save(plot, FailChartName(level.Level),
            $"Level {level.Level.ToString(CultureInfo.InvariantCulture)}{(level.LevelName is { } levelName ? " (" + levelName + ")" : "")}: deaths every {level.BinMetres.ToString(CultureInfo.InvariantCulture)} m by cause, above the level's tiles.", FailHeight, countsFromZero: false);
    }

    public static string FailChartName(int level) => $"fail_level_{level.ToString("D2", CultureInfo.InvariantCulture)}.png";

    public static ReportChart Money(IReadOnlyList<LevelEconomy> economy)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        foreach (var level in economy)
        {
            double sessions = Math.Max(1, level.Sessions);
            bars.Add(new Bar { Position = level.Level - 0.2, Value = level.Earned / sessions, Size = 0.4, FillColor = Won, LineWidth = 0 });
            bars.Add(new Bar { Position = level.Level + 0.2, Value = level.Spent / sessions, Size = 0.4, FillColor = Failed, LineWidth = 0 });
        }
        plot.Add.Bars(bars);
        AddLegend(plot, ["earned", "spent"], [Won, Failed]);
        LevelTicks(plot, economy.Select(e => e.Level));
        plot.Axes.Margins(bottom: 0);
        plot.Title("Money per level, per session that played it");
        plot.XLabel("level");
        plot.YLabel("coins");
        return Save(plot, "economy_money.png", "Money earned and spent while each level was the current one, averaged over the sessions that played it.");
    }

    public static ReportChart Purchases(IReadOnlyList<LevelEconomy> economy)
    {
        var plot = new Plot();
        string[] names = ["speed upgrades", "start-size upgrades", "skins bought"];
        Color[] colors = [Started, Neutral, Skipped];
        var bars = new List<Bar>();
        foreach (var level in economy)
        {
            int[] values = [level.SpeedUpgrades, level.MassUpgrades, level.SkinsBought];
            for (int i = 0; i < values.Length; i++)
                bars.Add(new Bar { Position = level.Level + (i - 1) * 0.27, Value = values[i], Size = 0.27, FillColor = colors[i], LineWidth = 0 });
        }
        plot.Add.Bars(bars);
        AddLegend(plot, names, colors);
        LevelTicks(plot, economy.Select(e => e.Level));
        plot.Axes.Margins(bottom: 0);
        plot.Title("Upgrades and skins bought, by level");
        plot.XLabel("level");
        plot.YLabel("purchases");
        return Save(plot, "economy_purchases.png", "Upgrades and skins bought while each level was the current one (all sessions).");
    }

    public static ReportChart Multipliers(IReadOnlyList<MultiplierCount> multipliers)
    {
        var plot = new Plot();
        var bars = multipliers.Select(m => new Bar { Position = m.Multiplier, Value = m.Runs, Size = 0.6, FillColor = Won, LineWidth = 0 }).ToList();
        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            multipliers.Select(m => m.Multiplier).ToArray(), multipliers.Select(m => "x" + m.Multiplier.ToString(CultureInfo.InvariantCulture)).ToArray());
        plot.Axes.Margins(bottom: 0);
        plot.Title("Finish-zone multipliers reached");
        plot.XLabel("multiplier");
        plot.YLabel("won runs");
        return Save(plot, "economy_multipliers.png", "The finish-zone multiplier each won run ended in.");
    }

    public static ReportChart InterstitialGaps(AdFigures ads)
    {
        var plot = new Plot();
        double max = Math.Max(ads.PortalMaxSeconds + 30, ads.SecondsBetweenInterstitials.DefaultIfEmpty(0).Max() + 10);
        const double bin = 10;
        int bins = (int)Math.Ceiling(max / bin);
        var counts = new int[bins];
        foreach (double s in ads.SecondsBetweenInterstitials) counts[Math.Min(bins - 1, (int)(s / bin))]++;
        var band = plot.Add.HorizontalSpan(ads.PortalMinSeconds, ads.PortalMaxSeconds);
        band.FillStyle.Color = Won.WithAlpha(0.15);
        band.LineStyle.Width = 0;
        band.LegendText = $"{ads.PortalMinSeconds.ToString(CultureInfo.InvariantCulture)}-{ads.PortalMaxSeconds.ToString(CultureInfo.InvariantCulture)} s that web game portals require";
        plot.Add.Bars(counts.Select((n, i) => new Bar { Position = i * bin + bin / 2, Value = n, Size = bin * 0.9, FillColor = Started, LineWidth = 0 }).ToList());
        var pacing = plot.Add.VerticalLine(ads.PacingSeconds);
        pacing.Color = Marked;
        pacing.LineWidth = 2;
        pacing.LinePattern = LinePattern.Dashed;
        pacing.LegendText = $"pacing setting ({ads.PacingSeconds.ToString(CultureInfo.InvariantCulture)} s)";
        plot.Axes.Margins(bottom: 0);
        plot.Axes.SetLimits(0, bins * bin, 0, Math.Max(1, counts.DefaultIfEmpty(0).Max()) * 1.1);
        plot.ShowLegend(Alignment.UpperRight);
        plot.Title("Seconds of play between interstitials");
        plot.XLabel("seconds since the previous interstitial of the session");
        plot.YLabel("interstitials");
        return Save(plot, "ads_intervals.png", "Seconds of play between two interstitials of a session, against the pacing setting and the portals' 120-180 s.");
    }

    public static ReportChart Histogram(string fileName, string title, string xLabel, string yLabel, IReadOnlyList<double> values, double bin, string caption)
    {
        var plot = new Plot();
        double max = values.DefaultIfEmpty(0).Max();
        int bins = Math.Max(1, (int)Math.Floor(max / bin) + 1);
        var counts = new int[bins];
        foreach (double v in values) counts[Math.Clamp((int)(v / bin), 0, bins - 1)]++;
        plot.Add.Bars(counts.Select((n, i) => new Bar { Position = i * bin + bin / 2, Value = n, Size = bin * 0.9, FillColor = Started, LineWidth = 0 }).ToList());
        plot.Axes.Margins(bottom: 0);
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        return Save(plot, fileName, caption);
    }

    private static Color CauseColor(string cause) => s_causeColors.GetValueOrDefault(cause, Neutral);

    private static string ShortTileName(string tile)
    {
        int slash = tile.LastIndexOf('/');
        return slash >= 0 ? tile[(slash + 1)..] : tile;
    }

    private static void AddLegend(Plot plot, string[] names, Color[] colors)
    {
        plot.Legend.ManualItems.Clear();
        for (int i = 0; i < names.Length; i++)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = names[i], FillColor = colors[i] });
        plot.ShowLegend(Alignment.UpperRight);
    }

    private static void LevelTicks(Plot plot, IEnumerable<int> levels)
    {
        var list = levels.ToArray();
        if (list.Length == 0) return;
        int step = Math.Max(1, list.Length / 25);
        var shown = list.Where((_, i) => i % step == 0).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            shown.Select(l => (double)l).ToArray(), shown.Select(l => l.ToString(CultureInfo.InvariantCulture)).ToArray());
    }

    private static ReportChart Save(Plot plot, string fileName, string caption, int height = Height, bool countsFromZero = true)
    {
        // Counts never go below zero; an all-zero chart would otherwise centre its axis on 0.
        var limits = plot.Axes.GetLimits();
        if (countsFromZero && limits.Bottom < 0) plot.Axes.SetLimitsY(0, Math.Max(1, limits.Top));
        return new(fileName, plot.GetImageBytes(Width, height, ImageFormat.Png), caption);
    }
}
