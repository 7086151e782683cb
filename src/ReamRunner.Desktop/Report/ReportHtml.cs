/*
 * Builds the whole report page as one string from finished figures and drawn charts. Write lays
 * down the head and the navigation, then calls one method per section, each appending to the same
 * StringBuilder, so the order of calls is the order on the page. Sections fetch charts by file
 * name through Figure, which embeds the PNG or writes nothing. Text that can vary goes through
 * Esc, directly or inside the table cell helpers, and numbers are formatted with the invariant
 * culture so the page reads alike on every machine.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace ReamRunner.Desktop.Report;

/// <summary>
/// Writes report.html: one page with the five sections, the charts inlined as PNG data, the
/// tables beside them. No script and nothing fetched, so it opens the same anywhere.
/// </summary>
internal static class ReportHtml
{
    /// <summary>
    /// The class names marked, note, warn, swatch and name are written out by hand in the methods
    /// below, so renaming one here silently drops its styling there.
    /// </summary>
    private const string Style = """
        body { font-family: sans-serif; margin: 24px auto; max-width: 1060px; color: #222; }
        h1 { margin-bottom: 4px; } h2 { border-bottom: 2px solid #4e79a7; padding-bottom: 4px; margin-top: 40px; }
        nav a { margin-right: 16px; }
        table { border-collapse: collapse; margin: 8px 0 16px; font-size: 14px; }
        th, td { border: 1px solid #ccc; padding: 3px 8px; text-align: right; }
        th { background: #eef2f7; } td.name, th.name { text-align: left; }
        tr.marked td { background: #fde2e2; font-weight: bold; }
        figure { margin: 12px 0 24px; } figcaption { color: #555; font-size: 14px; }
        img { max-width: 100%; border: 1px solid #ddd; }
        .note { color: #555; font-size: 14px; } .warn { color: #a00; }
        .swatch { display: inline-block; width: 12px; height: 12px; margin: 0 4px 0 12px; vertical-align: middle; }
        details { margin-bottom: 16px; }
        """;

    /// <summary>
    /// The time is printed with "UTC" after it and is not converted, so the caller must pass a UTC
    /// value. The charts must be keyed by the file names the sections ask for.
    /// </summary>
    public static string Write(ReportFigures f, IReadOnlyDictionary<string, ReportChart> charts, DateTime generated)
    {
        var h = new StringBuilder();
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Ream Runner: designer's report</title><style>")
         .Append(Style).Append("</style></head><body>\n");
        h.Append("<h1>Ream Runner: designer's report</h1>\n");
        var r = f.Reading;
        h.Append("<p class=\"note\">").Append(Esc($"Made {generated.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC from {N(r.Files)} analytics logs ({Mb(r.Bytes)}), {N(r.Players)} players, {N(r.Sessions)} sessions, {N(r.Events)} events."))
         .Append("</p>\n");
        // Each link relies on the id of a section's h2, so an id changed in a section must change
        // here as well.
        h.Append("<nav><a href=\"#funnel\">Level funnel</a><a href=\"#fail\">Where they fail</a><a href=\"#economy\">Economy</a><a href=\"#ads\">Ads</a><a href=\"#sessions\">Sessions</a><a href=\"#reading\">Reading</a></nav>\n");

        ReadingLine(h, r);
        Funnel(h, f.Funnel, r, charts);
        Failures(h, f.Failures, charts);
        Economy(h, f.Economy, charts);
        Ads(h, f.Ads, charts);
        Sessions(h, f.Sessions, charts);
        Reading(h, r);
        h.Append("</body></html>\n");
        return h.ToString();
    }

    /// <summary>
    /// A short notice at the top, so that a reader sees lost lines before trusting the figures.
    /// Skipped lines turn it red; unknown events alone do not.
    /// </summary>
    private static void ReadingLine(StringBuilder h, ReadingFigures r)
    {
        h.Append("<p").Append(r.SkippedLines > 0 ? " class=\"warn\"" : "").Append('>')
         .Append(Esc($"Skipped lines (broken or not an event): {N(r.SkippedLines)}. Unknown events: {N(r.UnknownEvents)}."))
         .Append(" <a href=\"#reading\">details</a></p>\n");
    }

    private static void Funnel(StringBuilder h, IReadOnlyList<FunnelLevel> funnel, ReadingFigures r, IReadOnlyDictionary<string, ReportChart> charts)
    {
        h.Append("<h2 id=\"funnel\">Level funnel</h2>\n");
        // With no levels the section ends here, but the heading is already written, so the
        // navigation link still has a target.
        if (funnel.Count == 0)
        {
            h.Append("<p>No level was started in these logs.</p>\n");
            return;
        }
        Figure(h, charts, "funnel.png");
        Figure(h, charts, "retention.png");
        // Explains why retention rests on fewer players than the page's total. With 50 players of
        // whom 42 begin at level 1, it speaks of the other 8 logs.
        if (r.PlayersFromLevelOne < r.Players)
            h.Append("<p class=\"note\">").Append(Esc($"Retention follows the {N(r.PlayersFromLevelOne)} players whose logs begin at level 1; the other {N(r.Players - r.PlayersFromLevelOne)} logs begin later (a playtest run starts at its own level; a player's older events may be gone) and count in the session figures only.")).Append("</p>\n");
        h.Append("<table><tr><th>level</th><th>sessions started</th><th>won</th><th>failed</th><th>skipped by ad</th><th>players reached</th><th>retention from level 1</th><th>players stopped here</th><th>stop rate</th></tr>\n");
        foreach (var l in funnel)
        {
            // The same flag colours the row and adds the triangle, so the mark can still be seen
            // where the colour is lost.
            h.Append(l.MoreStopThanBefore ? "<tr class=\"marked\">" : "<tr>")
             .Append(Td(l.Level + (l.Bonus ? " (bonus)" : "") + (l.MoreStopThanBefore ? " ▲" : "")))
             .Append(Td(l.Started)).Append(Td(l.Won)).Append(Td(l.Failed)).Append(Td(l.Skipped))
             .Append(Td(l.PlayersReached)).Append(Td(Pct(l.Retention))).Append(Td(l.PlayersStopped)).Append(Td(Pct(l.StopRate)))
             .Append("</tr>\n");
        }
        h.Append("</table>\n<p class=\"note\">▲ marks a level where a larger share of the players who reached it stopped than at the level before. Players are counted by their analytics log; the last level a log reaches counts as where that player stopped.</p>\n");
    }

    private static void Failures(StringBuilder h, IReadOnlyList<LevelFailures> failures, IReadOnlyDictionary<string, ReportChart> charts)
    {
        h.Append("<h2 id=\"fail\">Where they fail</h2>\n");
        h.Append("<p class=\"note\">Tiles:");
        // Kinds and colours both come from ReportCharts, so a new tile kind there appears in this
        // legend without a change here.
        foreach (string kind in ReportCharts.TileKinds)
            h.Append("<span class=\"swatch\" style=\"background:").Append(ReportCharts.TileColorHex(kind)).Append("\"></span>").Append(Esc(kind));
        h.Append(". A death is a run that ran out of paper outside a finish zone on an ordinary level; its distance is in metres from the start of the first tile.</p>\n");
        if (failures.Count == 0)
        {
            h.Append("<p>No deaths with a recorded distance in these logs.</p>\n");
            return;
        }
        foreach (var level in failures)
        {
            // A level whose template is unknown has a null name, and its heading is then the
            // number alone.
            h.Append("<h3>Level ").Append(level.Level).Append(level.LevelName is { } n ? " — " + Esc(n) : "").Append("</h3>\n");
            // The name is built by ReportCharts from the level number, as each level has a chart
            // of its own; it must equal the FileName under which the chart was stored.
            Figure(h, charts, ReportCharts.FailChartName(level.Level));
            h.Append("<p class=\"note\">").Append(Esc(string.Join(", ", level.ByCause.Select(c => $"{c.Key}: {N(c.Value)}"))));
            // The sentence speaks of a strip and of recorded tiles, so it needs both: a layout to
            // draw and at least one run that logged its tiles.
            if (level.Layout.Count > 0 && level.RunsWithLayout > 0)
                h.Append(Esc($". The strip is the layout that most of the {N(level.RunsWithLayout)} runs with recorded tiles met; the table places each death on its own run's tiles."));
            h.Append("</p>\n");
            if (level.ByTile.Count > 0)
            {
                h.Append("<table><tr><th class=\"name\">tile</th><th class=\"name\">kind</th><th>runs that reached it</th><th>deaths on it</th><th>death rate</th></tr>\n");
                // The cast keeps the division from being done in integers, which would turn 6
                // deaths in 40 runs into 0 instead of 15 %. A tile with no runs shows 0 % rather
                // than dividing by zero.
                foreach (var t in level.ByTile)
                    h.Append("<tr>").Append(TdName(t.Tile)).Append(TdName(t.Kind)).Append(Td(t.Runs)).Append(Td(t.Deaths))
                     .Append(Td(Pct(t.Runs > 0 ? (double)t.Deaths / t.Runs : 0))).Append("</tr>\n");
                h.Append("</table>\n");
            }
        }
    }

    private static void Economy(StringBuilder h, EconomyFigures e, IReadOnlyDictionary<string, ReportChart> charts)
    {
        h.Append("<h2 id=\"economy\">Economy</h2>\n");
        // Levels decide whether the section has any content: without them it ends here, and the
        // multiplier chart is not reached either.
        if (e.Levels.Count == 0)
        {
            h.Append("<p>No money, upgrades or skins recorded.</p>\n");
            return;
        }
        Figure(h, charts, "economy_money.png");
        Figure(h, charts, "economy_purchases.png");
        // This chart is drawn when some player was followed from level 1. Otherwise Figure finds
        // no such name and the page goes on without it.
        Figure(h, charts, "economy_holdings.png");
        if (e.Multipliers.Count > 0) Figure(h, charts, "economy_multipliers.png");
        h.Append("<table><tr><th>level</th><th>sessions</th><th>earned</th><th>spent</th><th>earned per session</th><th>speed upgrades</th><th>start-size upgrades</th><th>skins bought</th><th>speed level at start</th><th>start-size level at start</th><th>skins at start</th></tr>\n");
        // Earned per session is rounded to one decimal, so 1,000 over 3 sessions gives 333.3. With
        // no sessions there is nothing to divide by and a dash is shown.
        foreach (var l in e.Levels)
            h.Append("<tr>").Append(Td(l.Level)).Append(Td(l.Sessions)).Append(Td(l.Earned)).Append(Td(l.Spent))
             .Append(Td(l.Sessions > 0 ? Math.Round((double)l.Earned / l.Sessions, 1).ToString(CultureInfo.InvariantCulture) : "—"))
             .Append(Td(l.SpeedUpgrades)).Append(Td(l.MassUpgrades)).Append(Td(l.SkinsBought))
             .Append(Td(Num(l.MeanSpeedLevel))).Append(Td(Num(l.MeanStartSizeLevel))).Append(Td(Num(l.MeanSkinsOwned))).Append("</tr>\n");
        h.Append("</table>\n<p class=\"note\">Money counts for the level that was current when it changed hands; a won level's reward is paid as the next level is built and still counts for the level that earned it.</p>\n");
    }

    /// <summary>
    /// The summary table is written even when its counts are zero; the gap chart, the offers and
    /// the early interstitials each depend on their own list.
    /// </summary>
    private static void Ads(StringBuilder h, AdFigures a, IReadOnlyDictionary<string, ReportChart> charts)
    {
        h.Append("<h2 id=\"ads\">Ads</h2>\n");
        // The two rates per ten minutes are printed without a format, so their decimals are
        // whatever the figures hold. The limit in the gaps row comes from the figures too, so
        // label and count stay together.
        h.Append("<table>")
         .Append("<tr>").Append(TdName("minutes of play")).Append(Td(a.PlayMinutes.ToString("0.#", CultureInfo.InvariantCulture))).Append("</tr>")
         .Append("<tr>").Append(TdName("interstitials")).Append(Td(a.Interstitials)).Append("</tr>")
         .Append("<tr>").Append(TdName("interstitials per ten minutes")).Append(Td(a.InterstitialsPerTenMinutes.ToString(CultureInfo.InvariantCulture))).Append("</tr>")
         .Append("<tr>").Append(TdName("rewarded ads")).Append(Td(a.Rewarded)).Append("</tr>")
         .Append("<tr>").Append(TdName("rewarded ads per ten minutes")).Append(Td(a.RewardedPerTenMinutes.ToString(CultureInfo.InvariantCulture))).Append("</tr>")
         .Append("<tr>").Append(TdName($"gaps between interstitials under {a.PortalMinSeconds} s")).Append(Td($"{N(a.IntervalsBelowPortalMin)} of {N(a.SecondsBetweenInterstitials.Count)}")).Append("</tr>")
         .Append("</table>\n");
        if (a.SecondsBetweenInterstitials.Count > 0) Figure(h, charts, "ads_intervals.png");
        h.Append("<h3>Rewarded offers</h3>\n");
        if (a.Offers.Count == 0) h.Append("<p>No rewarded offers recorded (logs of older games do not have them).</p>\n");
        else
        {
            h.Append("<table><tr><th class=\"name\">offered at</th><th>offered</th><th>taken</th><th>share taken</th></tr>\n");
            foreach (var o in a.Offers)
                h.Append("<tr>").Append(TdName(o.Place)).Append(Td(o.Offered)).Append(Td(o.Taken)).Append(Td(Pct(o.ShareTaken))).Append("</tr>\n");
            h.Append("</table>\n");
        }
        // The "2 minutes" is fixed text. Which interstitials are listed is settled when the
        // figures are built, so a change of that window needs a change here.
        h.Append("<h3>Interstitials within 2 minutes of the session's start: ").Append(N(a.EarlyInterstitials.Count)).Append("</h3>\n");
        if (a.EarlyInterstitials.Count > 0)
        {
            h.Append("<details><summary>every one of them</summary><table><tr><th class=\"name\">log</th><th>session</th><th>seconds after start</th><th>level</th></tr>\n");
            // Sessions are numbered from 0 in the figures and from 1 on the page, so session 0
            // shows as 1. A level below 1, such as the -1 of an event without a level, shows as
            // "lobby".
            foreach (var e in a.EarlyInterstitials)
                h.Append("<tr>").Append(TdName(e.File)).Append(Td(e.Session + 1)).Append(Td(e.SecondsAfterStart.ToString("0.0", CultureInfo.InvariantCulture)))
                 .Append(Td(e.Level >= 1 ? e.Level.ToString(CultureInfo.InvariantCulture) : "lobby")).Append("</tr>\n");
            h.Append("</table></details>\n");
        }
    }

    /// <summary>
    /// The medians arrive ready made; here the length is only turned from seconds into minutes, so
    /// a median of 150 s reads "2.5 min".
    /// </summary>
    private static void Sessions(StringBuilder h, SessionFigures s, IReadOnlyDictionary<string, ReportChart> charts)
    {
        h.Append("<h2 id=\"sessions\">Sessions</h2>\n");
        h.Append("<p>").Append(Esc($"Median length {Minutes(s.MedianLengthSeconds)}, median levels per session {s.MedianLevelsPerSession.ToString(CultureInfo.InvariantCulture)}; {N(s.SessionsWithoutFail)} sessions without a fail.")).Append("</p>\n");
        Figure(h, charts, "sessions_length.png");
        Figure(h, charts, "sessions_levels.png");
        // Tests the same list as ReportCommand does before drawing this chart: when no session had
        // a fail, there are no times to show.
        if (s.SecondsToFirstFail.Count > 0) Figure(h, charts, "sessions_first_fail.png");
    }

    /// <summary>
    /// Accounts for what the figures rest on, and is the target of the "details" link that
    /// ReadingLine puts at the top.
    /// </summary>
    private static void Reading(StringBuilder h, ReadingFigures r)
    {
        h.Append("<h2 id=\"reading\">Reading</h2>\n<table>")
         .Append(Row("analytics logs", N(r.Files))).Append(Row("bytes", N(r.Bytes))).Append(Row("sessions", N(r.Sessions))).Append(Row("events read", N(r.Events)))
         .Append(Row("skipped lines (broken, cut off, not an event)", N(r.SkippedLines)))
         .Append(Row("unknown events (left out)", N(r.UnknownEvents)))
         .Append(Row("sessions without session events (older game: split by 30-minute pauses)", N(r.SessionsWithoutSessionEvents)))
         .Append(Row("runs without an end record (older game, or quit mid-run)", N(r.RunsWithoutRunEnd)))
         .Append("</table>\n");
        // These names are taken from the log lines, so they are encoded like any other text. Each
        // is followed by its count, as in "name (1,204)".
        if (r.UnknownEventNames.Count > 0)
            h.Append("<p class=\"note\">Unknown events: ").Append(Esc(string.Join(", ", r.UnknownEventNames.Select(p => $"{p.Key} ({N(p.Value)})")))).Append("</p>\n");
        // A content problem does not stop the report; this line tells the reader why a strip may
        // be missing.
        if (r.ContentProblem is { } problem)
            h.Append("<p class=\"warn\">The level content could not be read in full, so some tile strips are missing: ").Append(Esc(problem)).Append("</p>\n");
    }

    /// <summary>
    /// Embeds the PNG as base64 inside the page, so report.html can be moved or sent without its
    /// charts folder. The price is size: three bytes become four characters, so 300 KB of PNG adds
    /// about 400 KB.
    /// </summary>
    private static void Figure(StringBuilder h, IReadOnlyDictionary<string, ReportChart> charts, string name)
    {
        // A missing chart is a normal case, since charts without data are not drawn. A misspelt
        // name looks just the same, so check the page after renaming one.
        if (!charts.TryGetValue(name, out var chart)) return;
        h.Append("<figure><img alt=\"").Append(Esc(chart.Caption)).Append("\" src=\"data:image/png;base64,")
         .Append(Convert.ToBase64String(chart.Png)).Append("\"><figcaption>").Append(Esc(chart.Caption)).Append("</figcaption></figure>\n");
    }

    private static string Row(string name, string value) => "<tr>" + TdName(name) + Td(value) + "</tr>";
    /// <summary>
    /// Int counts widen to long and land here, which gives them thousands separators. A double does
    /// not convert to long by itself, so callers format it to text first.
    /// </summary>
    private static string Td(long value) => Td(N(value));
    /// <summary>
    /// Takes plain text and encodes it. Passing text that has been through Esc would encode it
    /// twice and show entities such as &amp;amp; to the reader.
    /// </summary>
    private static string Td(string text) => "<td>" + Esc(text) + "</td>";
    private static string TdName(string text) => "<td class=\"name\">" + Esc(text) + "</td>";
    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits both element
    /// text and the double-quoted alt attribute.
    /// </summary>
    private static string Esc(string text) => WebUtility.HtmlEncode(text);
    /// <summary>
    /// 1234567 becomes "1,234,567", and zero still prints as "0".
    /// </summary>
    private static string N(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);
    /// <summary>
    /// Keeps at most two decimals and drops trailing zeros: 3.0 gives "3" and 0.126 gives "0.13".
    /// NaN comes out as the text "NaN".
    /// </summary>
    private static string Num(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
    /// <summary>
    /// Expects a fraction, not a percentage: 0.1234 gives "12.3 %".
    /// </summary>
    private static string Pct(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %";
    /// <summary>
    /// Counts 1,048,576 bytes to the megabyte, as the console's speed line does, so 1,572,864 bytes
    /// read "1.5 MB".
    /// </summary>
    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
    private static string Minutes(double seconds) => (seconds / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min";
}
