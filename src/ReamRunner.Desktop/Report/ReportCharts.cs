/*
 * Turns figures already computed for the play report into ScottPlot images held in memory; nothing
 * here writes to disk. Each chart method builds its own Plot, fills it, and ends in Save, which
 * may adjust the vertical axis, renders the PNG and pairs it with a file name and caption. Axes,
 * ticks and legend therefore have to be set before Save is called. Funnel, Money and Purchases
 * only shape their numbers and share LevelBars for the drawing, while the other charts draw their
 * own series. The only shared state is the colour tables and constants, which are read and not
 * changed.
 */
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
    /// <summary>
    /// Taller than the standard chart because the death chart also has to fit the strip of tiles
    /// under its bars.
    /// </summary>
    private const int FailHeight = 460;

    private static readonly Color Started = Color.FromHex("#4e79a7");
    private static readonly Color Won = Color.FromHex("#59a14f");
    private static readonly Color Failed = Color.FromHex("#e15759");
    private static readonly Color Skipped = Color.FromHex("#f28e2b");
    private static readonly Color Neutral = Color.FromHex("#76b7b2");
    private static readonly Color Marked = Color.FromHex("#d62728");

    /// <summary>
    /// Keys are matched ordinally, so a cause spelled or cased differently misses the table and
    /// CauseColor gives it the Neutral colour.
    /// </summary>
    private static readonly Dictionary<string, Color> s_causeColors = new(StringComparer.Ordinal)
    {
        ["saw"] = Color.FromHex("#e15759"),
        ["drained"] = Color.FromHex("#4e79a7"),
        ["trap"] = Color.FromHex("#9c755f"),
        ["wall"] = Color.FromHex("#7f7f7f"),
        [ReportBuilder.CauseUnknown] = Color.FromHex("#bab0ac"),
    };

    /// <summary>
    /// One palette serves both the strip in Failures and TileColorHex, so a colour changed here
    /// changes in both. The KindPlain entry must stay: it is the fallback for unlisted kinds and is
    /// read by index, which throws if it is missing.
    /// </summary>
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

    /// <summary>
    /// Builds a new list from the palette's keys on each read, so callers get no handle on the
    /// dictionary itself.
    /// </summary>
    public static IReadOnlyList<string> TileKinds => [.. s_tileColors.Keys];

    public static string TileColorHex(string kind) => s_tileColors.GetValueOrDefault(kind, s_tileColors[TrackContent.KindPlain]).ToHex();

    /// <summary>
    /// The order of the values in each row must match the order of the names and colours, because
    /// LevelBars pairs them by index.
    /// </summary>
    public static ReportChart Funnel(IReadOnlyList<FunnelLevel> funnel) =>
        LevelBars(funnel.Select(l => (l.Level, new double[] { l.Started, l.Won, l.Failed, l.Skipped })),
            ["started", "won", "failed", "skipped by ad"], [Started, Won, Failed, Skipped],
            "Sessions per level", "sessions",
            "funnel.png", "Sessions that started, won, failed and skipped (by a rewarded ad) each level.");

    public static ReportChart Retention(IReadOnlyList<FunnelLevel> funnel)
    {
        var plot = new Plot();
        double[] xs = funnel.Select(f => (double)f.Level).ToArray();
        // Retention and StopRate are fractions, scaled here to percent: 0.42 is plotted at 42.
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
        // The flagged levels become a third series laid over the stop-rate line. When no level is
        // flagged the series is left out, so the legend doesn't explain a circle that appears
        // nowhere.
        var marked = funnel.Where(f => f.MoreStopThanBefore).ToList();
        if (marked.Count > 0)
        {
            var m = plot.Add.Scatter(marked.Select(f => (double)f.Level).ToArray(), marked.Select(f => f.StopRate * 100).ToArray());
            // A zero line width leaves only the circles; otherwise flagged levels that aren't
            // neighbours would be joined by a line.
            m.LineWidth = 0;
            m.MarkerSize = 12;
            m.MarkerShape = MarkerShape.OpenCircle;
            m.Color = Marked;
            m.LegendText = "more players stop here than at the level before";
        }
        LevelTicks(plot, funnel.Select(f => f.Level));
        // The range is fixed so that charts of different data compare directly; the extra 5 keeps
        // a marker at 100% clear of the top edge.
        plot.Axes.SetLimitsY(0, 105);
        plot.Title("Retention from level 1");
        plot.XLabel("level");
        plot.YLabel("%");
        // Below the chart: the two lines cross its whole width.
        plot.ShowLegend(Edge.Bottom);
        // The extra 60 pixels make room for the legend placed under the plot.
        return Save(plot, "retention.png", "Retention from level 1 and the share of players who stop at each level; circled levels lose more players than the level before them.", Height + 60);
    }

    /// <summary>Deaths along the track in bins, stacked by cause, over a strip of the level's tiles drawn to the same metres.</summary>
    public static ReportChart Failures(LevelFailures level)
    {
        var plot = new Plot();
        // This one list fixes the stacking order in every bin and the order of the legend. A cause
        // found in a bin but absent from ByCause is not drawn.
        var causes = level.ByCause.Keys.ToList();
        var bars = new List<Bar>();
        // Starts at 1 rather than 0 so that a level without deaths still gets a usable scale; the
        // strip, the limits and the tick step are all derived from it.
        double top = 1;
        foreach (var bin in level.Histogram)
        {
            double stack = 0;
            foreach (string cause in causes)
            {
                int n = bin.Deaths.GetValueOrDefault(cause);
                if (n == 0) continue;
                // Each segment starts where the previous one ended: with 3 saw deaths and then 2
                // wall deaths, the bars run from 0 to 3 and from 3 to 5, and stack ends at 5.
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

        // The strip sits below zero, under the bars, drawn to the same metres.
        double stripTop = -top * 0.05, stripBottom = -top * 0.42;
        foreach (var span in level.Layout)
        {
            var rect = plot.Add.Rectangle(span.Start, span.Start + span.Length, stripBottom, stripTop);
            rect.FillStyle.Color = s_tileColors.GetValueOrDefault(span.Kind, s_tileColors[TrackContent.KindPlain]);
            rect.LineStyle.Color = Colors.White;
            rect.LineStyle.Width = 1;
            var label = plot.Add.Text(ShortTileName(span.Tile), span.Start + span.Length / 2.0, (stripTop + stripBottom) / 2);
            // Tiles shorter than 20 metres get smaller text turned upright, since a horizontal
            // name would run into the neighbouring tiles.
            label.LabelFontSize = span.Length >= 20 ? 12 : 9;
            label.LabelRotation = span.Length >= 20 ? 0 : -90;
            label.LabelAlignment = Alignment.MiddleCenter;
            label.LabelFontColor = Colors.Black;
        }

        AddLegend(plot, causes.Select(c => c + " (" + level.ByCause[c].ToString(CultureInfo.InvariantCulture) + ")").ToArray(), causes.Select(CauseColor).ToArray());
        // Takes whichever reaches further, the histogram or the tiles, so neither is cut off; a
        // level with no layout falls back to the histogram's length.
        double end = Math.Max(level.Histogram.Count * level.BinMetres, level.Layout.Select(s => s.Start + s.Length).DefaultIfEmpty(0).Max());
        plot.Axes.SetLimits(0, end, stripBottom * 1.05, top * 1.15);
        // Counts only: the strip's part of the axis has no numbers.
        double step = NiceStep(top);
        var ticks = Enumerable.Range(0, (int)(top * 1.15 / step) + 1).Select(i => i * step).ToArray();
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks, ticks.Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray());
        plot.Title($"Level {level.Level.ToString(CultureInfo.InvariantCulture)}: {level.Deaths.ToString(CultureInfo.InvariantCulture)} deaths in {level.Runs.ToString(CultureInfo.InvariantCulture)} runs");
        plot.XLabel("metres from the start of the track");
        plot.YLabel("deaths");
        // Opts out of Save's zero floor, which would cut away the strip drawn at negative values.
        return Save(plot, FailChartName(level.Level),
            $"Level {level.Level.ToString(CultureInfo.InvariantCulture)}{(level.LevelName is { } levelName ? " (" + levelName + ")" : "")}: deaths every {level.BinMetres.ToString(CultureInfo.InvariantCulture)} m by cause, above the level's tiles.", FailHeight, countsFromZero: false);
    }

    /// <summary>
    /// Pads to two digits so names sort in level order up to 99: level 7 gives fail_level_07.png,
    /// while level 123 keeps its three digits.
    /// </summary>
    public static string FailChartName(int level) => $"fail_level_{level.ToString("D2", CultureInfo.InvariantCulture)}.png";

    public static ReportChart Money(IReadOnlyList<LevelEconomy> economy) =>
        LevelBars(economy.Select(l => (l.Level, new[] { l.Earned / Math.Max(1.0, l.Sessions), l.Spent / Math.Max(1.0, l.Sessions) })),
            ["earned", "spent"], [Won, Failed],
            "Money per level, per session that played it", "coins",
            "economy_money.png", "Money earned and spent while each level was the current one, averaged over the sessions that played it.");

    public static ReportChart Purchases(IReadOnlyList<LevelEconomy> economy) =>
        LevelBars(economy.Select(l => (l.Level, new double[] { l.SpeedUpgrades, l.MassUpgrades, l.SkinsBought })),
            ["speed upgrades", "start-size upgrades", "skins bought"], [Started, Neutral, Skipped],
            "Upgrades and skins bought, by level", "purchases",
            "economy_purchases.png", "Upgrades and skins bought while each level was the current one (all sessions).");

    public static ReportChart Holdings(IReadOnlyList<LevelEconomy> economy)
    {
        var plot = new Plot();
        double[] xs = economy.Select(l => (double)l.Level).ToArray();
        (string Name, Color Color, double[] Values)[] series =
        [
            ("speed upgrade level", Started, economy.Select(l => l.MeanSpeedLevel).ToArray()),
            ("start-size upgrade level", Neutral, economy.Select(l => l.MeanStartSizeLevel).ToArray()),
            ("skins bought", Skipped, economy.Select(l => l.MeanSkinsOwned).ToArray()),
        ];
        foreach (var (name, color, values) in series)
        {
            var line = plot.Add.Scatter(xs, values);
            line.Color = color;
            line.LineWidth = 2;
            line.MarkerSize = 5;
            line.LegendText = name;
        }
        LevelTicks(plot, economy.Select(l => l.Level));
        // The top follows the largest mean of the three series plus 10%, and is never below 1.1,
        // so empty or all-zero data still gives a valid range.
        plot.Axes.SetLimitsY(0, Math.Max(1, series.SelectMany(x => x.Values).DefaultIfEmpty(0).Max()) * 1.1);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title("Upgrade levels and skins at the start of each level");
        plot.XLabel("level");
        plot.YLabel("mean per player");
        return Save(plot, "economy_holdings.png", "What the players seen from level 1 had bought by the time they started each level, on average.");
    }

    /// <summary>One group of bars per level, one bar per series, side by side within the level's width.</summary>
    private static ReportChart LevelBars(IEnumerable<(int Level, double[] Values)> levels, string[] names, Color[] colors,
        string title, string yLabel, string fileName, string caption)
    {
        var plot = new Plot();
        var rows = levels.ToList();
        // A group fills 0.8 of the unit between levels, leaving a gap of 0.2. Four series give
        // bars 0.2 wide.
        double width = 0.8 / names.Length;
        var bars = new List<Bar>();
        foreach (var (level, values) in rows)
            for (int i = 0; i < values.Length; i++)
                bars.Add(new Bar { Position = level + (i - (values.Length - 1) / 2.0) * width, Value = values[i], Size = width, FillColor = colors[i], LineWidth = 0 });
        plot.Add.Bars(bars);
        AddLegend(plot, names, colors);
        LevelTicks(plot, rows.Select(r => r.Level));
        plot.Axes.Margins(bottom: 0);
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        return Save(plot, fileName, caption);
    }

    public static ReportChart Multipliers(IReadOnlyList<MultiplierCount> multipliers)
    {
        var plot = new Plot();
        // Bonus levels pay fractional multipliers: bars as wide as the closest two allow.
        double closest = multipliers.Zip(multipliers.Skip(1), (a, b) => b.Multiplier - a.Multiplier).DefaultIfEmpty(1).Min();
        double width = Math.Min(0.6, closest * 0.8);
        var bars = multipliers.Select(m => new Bar { Position = m.Multiplier, Value = m.Runs, Size = width, FillColor = Won, LineWidth = 0 }).ToList();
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
        // Reaches at least 30 seconds past the portals' upper bound, so the whole band stays
        // visible even when there are no gaps to count.
        double max = Math.Max(ads.PortalMaxSeconds + 30, ads.SecondsBetweenInterstitials.DefaultIfEmpty(0).Max() + 10);
        const double bin = 10;
        int bins = (int)Math.Ceiling(max / bin);
        var counts = new int[bins];
        // A gap falls in the bin that starts at or below it: 125 seconds goes to index 12,
        // covering 120 to 130. The Min keeps the index inside the array.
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

    /// <param name="whole">Whole numbers: each bar stands on its number rather than spanning a range after it.</param>
    public static ReportChart Histogram(string fileName, string title, string xLabel, string yLabel, IReadOnlyList<double> values, double bin, string caption, bool whole = false)
    {
        var plot = new Plot();
        double max = values.DefaultIfEmpty(0).Max();
        // The added bin holds a value lying exactly on the last edge: a maximum of 30 with bins of
        // 10 gives four bins, and 30 lands in the fourth. No values give one empty bin.
        int bins = Math.Max(1, (int)Math.Floor(max / bin) + 1);
        var counts = new int[bins];
        // Clamping puts negative values in the first bin instead of indexing outside the array.
        foreach (double v in values) counts[Math.Clamp((int)(v / bin), 0, bins - 1)]++;
        double shift = whole ? 0 : bin / 2;
        plot.Add.Bars(counts.Select((n, i) => new Bar { Position = i * bin + shift, Value = n, Size = bin * 0.9, FillColor = Started, LineWidth = 0 }).ToList());
        // Shifts the horizontal range together with the bars. For whole numbers with a bin of 1
        // and four bins it is -0.5 to 3.5, otherwise 0 to 4.
        plot.Axes.SetLimits(shift - bin / 2, bins * bin + shift - bin / 2, 0, Math.Max(1, counts.Max()) * 1.1);
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        return Save(plot, fileName, caption);
    }

    // 1, 2 or 5 times a power of ten, giving about five ticks up to the top.
    private static double NiceStep(double top)
    {
        // The step is never below 1, as counts have no fractions. For a top of 37, rough is 7.4,
        // power is 1 and the step becomes 10.
        double rough = Math.Max(1, top / 5);
        double power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        double unit = rough / power;
        return (unit <= 1 ? 1 : unit <= 2 ? 2 : unit <= 5 ? 5 : 10) * power;
    }

    private static Color CauseColor(string cause) => s_causeColors.GetValueOrDefault(cause, Neutral);

    /// <summary>
    /// Keeps what follows the last slash, so a label drawn inside a tile stays short; a name
    /// without a slash is returned whole.
    /// </summary>
    private static string ShortTileName(string tile)
    {
        int slash = tile.LastIndexOf('/');
        return slash >= 0 ? tile[(slash + 1)..] : tile;
    }

    /// <summary>
    /// Entries are added by hand because a chart's bars go in as one plottable covering several
    /// series, each bar with its own colour. Names and colours are paired by index.
    /// </summary>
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
        // Thins the labels once there are 50 levels or more: 60 levels give a step of 2 and 30
        // labels, while 49 are all labelled.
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
