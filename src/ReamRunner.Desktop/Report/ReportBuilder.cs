/*
 * Computes the report's figures from the sessions read out of the logs. Build walks the events
 * once and gathers totals that belong to a session (level flags, current level and layout), to a
 * log (purchases and levels played) or to the whole report. It then hands them to Funnel, Failures
 * and Purchases, which rate, bin and average them. A log's path stands for one player, and its
 * sessions must come in playing order for the purchase counts to add up. The level and layout of
 * the latest start event are carried forward to later events of the session.
 */
using ReamRunner.Services.Analytics;
using Names = ReamRunner.Services.Analytics.DevToDevHelper.EventNames;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Desktop.Report;

/// <summary>Turns the sessions read from the logs into the report's figures.</summary>
internal static class ReportBuilder
{
    public const double BinMetres = 5;

    /// <summary>The most levels the funnel has rows for.</summary>
    public const int MaxFunnelLevels = 10_000;

    /// <summary>The longest track a level can lay: its start, finish and most middle tiles, each at the longest a tile may be.</summary>
    public const double MaxTrackMetres = (1000 + 2) * 1000.0;
    /// <summary>
    /// Gaps between interstitials strictly below this are counted before rounding: 119.96 s counts,
    /// though the list shows it as 120. The upper figure is passed on to the report without a test
    /// here.
    /// </summary>
    public const int PortalMinSeconds = 120;
    public const int PortalMaxSeconds = 180;
    /// <summary>An interstitial sooner than this after the session's start is listed on its own.</summary>
    public const double EarlyInterstitialSeconds = 120;

    public const string CauseFinished = "finished";
    public const string CauseUnknown = "unknown";

    private static readonly string Complete = ProgressionAnalytics.EventName(ProgressionStatus.Complete);
    private static readonly string Fail = ProgressionAnalytics.EventName(ProgressionStatus.Fail);
    private static readonly string Start = ProgressionAnalytics.EventName(ProgressionStatus.Start);

    private static readonly HashSet<string> s_rewarded = new(StringComparer.Ordinal)
    {
        Names.AD_X3, Names.AD_SHOP, Names.AD_SKIN, Names.SKIP_LEVEL, Names.AD_SPEED, Names.AD_MASS, Names.AD_REVIE,
    };

    /// <summary>
    /// What one session did on one level. An entry can exist without Started, for example when a
    /// failure is logged for a level whose start is not in the session; the funnel passes such
    /// entries over.
    /// </summary>
    private sealed class LevelFlags
    {
        public bool Started, Failed;
        public int Completes, Skips;
    }

    private sealed record Death(int Level, string Cause, double Distance, string? Tiles);

    /// <summary>One run of a level: the tiles it was laid out with, and how far it got (all the way when it did not die).</summary>
    private sealed record Run(string? Tiles, double Reach);

    /// <summary>What one player has bought so far, and what they had at the start of each level.</summary>
    private sealed class Holdings
    {
        public int Speed, Mass, Skins;
        /// <summary>
        /// Holds the totals at the first start of a level; Build adds with TryAdd, so 2 speed
        /// upgrades held then stay 2 even if a replay starts with 5.
        /// </summary>
        public readonly Dictionary<int, (int Speed, int Mass, int Skins)> AtLevel = new();
    }

    /// <summary>
    /// Totals of one level over all logs. Sessions is a set, so a session that starts the level
    /// three times counts once.
    /// </summary>
    private sealed class Economy
    {
        public readonly HashSet<SessionLog> Sessions = new();
        public long Earned, Spent;
        public int Speed, Mass, Skins;
    }

    /// <summary>
    /// Events with a missing level (-1) fail the tests for level 1 or above and leave the per-level
    /// figures alone, yet they still count in the number of events.
    /// </summary>
    public static ReportFigures Build(IReadOnlyList<FileLog> files, TrackContent content)
    {
        var sessions = files.SelectMany(f => f.Sessions).ToList();
        var funnelSessions = new Dictionary<int, (int Started, int Won, int Failed, int Skipped)>();
        var playerLevels = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        var deaths = new List<Death>();
        var runs = new Dictionary<int, List<Run>>();
        var multipliers = new SortedDictionary<double, int>();
        var economy = new SortedDictionary<int, Economy>();
        var holdings = new Dictionary<string, Holdings>(StringComparer.Ordinal);
        var intervals = new List<double>();
        var early = new List<EarlyInterstitial>();
        var offered = new SortedDictionary<string, (int Offered, int Taken)>(StringComparer.Ordinal);
        var lengths = new List<double>();
        var levelsPerSession = new List<int>();
        var firstFails = new List<double>();
        int interstitials = 0, rewarded = 0, withoutMarker = 0, runsWithoutEnd = 0;
        long events = 0;

        foreach (var session in sessions)
        {
            events += session.Events.Count;
            if (!session.Marked) withoutMarker++;
            // A session must hold at least one event, or this throws; the reader stores no empty
            // ones.
            var startTime = session.Events[0].Time;
            // Stands unless a SESSION_END is met, whose time then replaces it, so ordinary events
            // written after that do not lengthen the session.
            var endTime = session.Events[^1].Time;
            var flags = new Dictionary<int, LevelFlags>();
            LevelFlags Flags(int level) => flags.TryGetValue(level, out var f) ? f : flags[level] = new LevelFlags();
            Economy EconomyOf(int level) => economy.TryGetValue(level, out var x) ? x : economy[level] = new Economy();

            // Shared by the sessions of a log, so purchases made in one session count as held in
            // the next.
            var held = holdings.TryGetValue(session.File, out var h) ? h : holdings[session.File] = new Holdings();
            int current = -1;
            string? tiles = null;
            DateTime? lastInterstitial = null;
            double? firstFail = null;
            int levelStarts = 0, runEnds = 0;

            foreach (var e in session.Events)
            {
                double sinceStart = (e.Time - startTime).TotalSeconds;
                if (e.Progression)
                {
                    if (e.Level < 1) continue;
                    if (e.Name == Start)
                    {
                        current = e.Level;
                        // A progression event has no layout, so the old one is dropped rather than
                        // credited to the new level. A LEVEL_START that follows sets it again.
                        tiles = null;
                        Flags(e.Level).Started = true;
                    }
                    else if (e.Name == Complete) Flags(e.Level).Completes++;
                    else if (e.Name == Fail)
                    {
                        Flags(e.Level).Failed = true;
                        firstFail ??= sinceStart;
                    }
                    continue;
                }
                switch (e.Name)
                {
                    case Names.LEVEL_START when e.Level >= 1:
                        current = e.Level;
                        tiles = e.Tiles;
                        levelStarts++;
                        Flags(e.Level).Started = true;
                        EconomyOf(e.Level).Sessions.Add(session);
                        held.AtLevel.TryAdd(e.Level, (held.Speed, held.Mass, held.Skins));
                        break;
                    case Names.FAIL_MASS when e.Level >= 1:
                        Flags(e.Level).Failed = true;
                        firstFail ??= sinceStart;
                        break;
                    case Names.SKIP_LEVEL when current >= 1:
                        Flags(current).Skips++;
                        break;
                    case ReportNames.RUN_END when e.Level >= 1:
                        runEnds++;
                        // The remembered layout belongs to the level last started; a run end for
                        // another level gets none and is left out of the counts by tile.
                        string? runTiles = e.Level == current ? tiles : null;
                        // An ending with no cause is kept as unknown. With a usable distance on a
                        // level that is not a bonus it is a death; otherwise the run's reach is
                        // infinite and it counts as having crossed the whole track.
                        string cause = string.IsNullOrEmpty(e.Cause) ? CauseUnknown : e.Cause;
                        // A distance past any track is damage, read as none: it would size the level's strip.
                        bool died = cause != CauseFinished && !content.IsBonus(e.Level) && !double.IsNaN(e.Distance) && e.Distance <= MaxTrackMetres;
                        (runs.TryGetValue(e.Level, out var list) ? list : runs[e.Level] = new List<Run>())
                            .Add(new Run(runTiles, died ? Math.Max(0, e.Distance) : double.PositiveInfinity));
                        if (cause == CauseFinished)
                        {
                            if (!double.IsNaN(e.Multiplier)) multipliers[e.Multiplier] = multipliers.GetValueOrDefault(e.Multiplier) + 1;
                        }
                        // A bonus level always ends as a win, however the roll runs out.
                        else if (died)
                        {
                            // A death is stored twice: here for the histogram and causes, and in
                            // runs for the counts by tile.
                            deaths.Add(new Death(e.Level, cause, Math.Max(0, e.Distance), runTiles));
                        }
                        break;
                    case ReportNames.MONEY when e.Level >= 1:
                        EconomyOf(e.Level).Earned += Math.Max(0, e.Earned);
                        EconomyOf(e.Level).Spent += Math.Max(0, e.Spent);
                        break;
                    case Names.UPGRADE_SPEED when e.Level >= 1:
                        EconomyOf(e.Level).Speed++;
                        held.Speed++;
                        break;
                    case Names.UPGRADE_MASS when e.Level >= 1:
                        EconomyOf(e.Level).Mass++;
                        held.Mass++;
                        break;
                    case Names.BUY_SKIN when e.Level >= 1:
                        EconomyOf(e.Level).Skins++;
                        held.Skins++;
                        break;
                    case Names.INTESTITIAL_OK:
                        interstitials++;
                        // A clock set back between two events gives no gap to count.
                        if (lastInterstitial is { } previous && e.Time >= previous) intervals.Add((e.Time - previous).TotalSeconds);
                        // Set even when the clock went back, so the next gap is measured from the
                        // new time. The variable starts empty in each session, so gaps do not span
                        // two sessions.
                        lastInterstitial = e.Time;
                        if (sinceStart < EarlyInterstitialSeconds)
                            early.Add(new EarlyInterstitial(session.File, session.Index, Math.Round(sinceStart, 1), current));
                        break;
                    case ReportNames.AD_OFFER when e.Place is { } place:
                        offered[place] = offered.GetValueOrDefault(place) with { Offered = offered.GetValueOrDefault(place).Offered + 1 };
                        break;
                    case ReportNames.AD_TAKEN when e.Place is { } place:
                        offered[place] = offered.GetValueOrDefault(place) with { Taken = offered.GetValueOrDefault(place).Taken + 1 };
                        break;
                    case ReportNames.SESSION_END:
                        endTime = e.Time;
                        break;
                }
                // Outside the switch because it adds to what a case does: SKIP_LEVEL marks the
                // level and is an ad too, even when no level has started.
                if (s_rewarded.Contains(e.Name)) rewarded++;
            }

            // Clamped per session, so extra ends in one do not hide missing ones in another: 3
            // starts with 1 end add 2, 1 start with 2 ends adds 0.
            runsWithoutEnd += Math.Max(0, levelStarts - runEnds);
            lengths.Add(Math.Max(0, (endTime - startTime).TotalSeconds));
            levelsPerSession.Add(flags.Values.Count(f => f.Started));
            if (firstFail is { } ff) firstFails.Add(Math.Round(ff, 1));

            var played = playerLevels.TryGetValue(session.File, out var set) ? set : playerLevels[session.File] = new HashSet<int>();
            foreach (var (level, f) in flags)
            {
                if (!f.Started) continue;
                played.Add(level);
                var row = funnelSessions.GetValueOrDefault(level);
                // A session adds at most 1 to each count, however often it played the level. A win
                // needs more completes than skips: 1 complete with 1 skip is no win, 2 with 1 is
                // one.
                funnelSessions[level] = (row.Started + 1,
                    row.Won + (f.Completes > f.Skips ? 1 : 0),
                    row.Failed + (f.Failed ? 1 : 0),
                    row.Skipped + (f.Skips > 0 ? 1 : 0));
            }
        }

        double playMinutes = lengths.Sum() / 60.0;
        var reading = new ReadingFigures(
            files.Count,
            files.Sum(f => f.Bytes),
            playerLevels.Count,
            playerLevels.Values.Count(p => p.Contains(1)),
            sessions.Count,
            events,
            files.Sum(f => f.SkippedLines),
            files.Sum(f => f.UnknownEvents.Values.Sum()),
            files.SelectMany(f => f.UnknownEvents).GroupBy(p => p.Key, StringComparer.Ordinal)
                .OrderByDescending(g => g.Sum(p => p.Value)).Take(20).ToDictionary(g => g.Key, g => g.Sum(p => p.Value)),
            withoutMarker,
            runsWithoutEnd,
            content.Problem);

        return new ReportFigures(
            reading,
            Funnel(funnelSessions, playerLevels, content),
            Failures(deaths, runs, content),
            new EconomyFigures(
                Purchases(economy, holdings, playerLevels),
                multipliers.Select(p => new MultiplierCount(p.Key, p.Value)).ToList()),
            new AdFigures(
                Math.Round(playMinutes, 2),
                interstitials,
                rewarded,
                PerTenMinutes(interstitials, playMinutes),
                PerTenMinutes(rewarded, playMinutes),
                content.InterstitialSeconds,
                PortalMinSeconds,
                PortalMaxSeconds,
                intervals.Select(s => Math.Round(s, 1)).ToList(),
                intervals.Count(s => s < PortalMinSeconds),
                offered.Select(p => new OfferFigures(p.Key, p.Value.Offered, p.Value.Taken, Share(p.Value.Taken, p.Value.Offered))).ToList(),
                early),
            new SessionFigures(
                lengths.Select(s => Math.Round(s, 1)).ToList(),
                levelsPerSession,
                firstFails,
                sessions.Count - firstFails.Count,
                Median(lengths),
                Median(levelsPerSession.Select(n => (double)n).ToList())));
    }

    // Upgrade levels are counted from the upgrades a log records, so only logs that begin at level 1 know them.
    private static IReadOnlyList<LevelEconomy> Purchases(SortedDictionary<int, Economy> economy, Dictionary<string, Holdings> holdings, Dictionary<string, HashSet<int>> players)
    {
        var fromStart = holdings.Where(p => players.TryGetValue(p.Key, out var levels) && levels.Contains(1)).Select(p => p.Value).ToList();
        return economy.Select(p =>
        {
            // The mean is taken over the logs that started this level, each with what it held at
            // its first start: 1 and 2 speed upgrades give 1.5. With no such log it is 0.
            var at = fromStart.Where(x => x.AtLevel.ContainsKey(p.Key)).Select(x => x.AtLevel[p.Key]).ToList();
            double Mean(Func<(int Speed, int Mass, int Skins), int> pick) => at.Count == 0 ? 0 : Math.Round(at.Average(a => pick(a)), 2);
            return new LevelEconomy(p.Key, p.Value.Sessions.Count, p.Value.Earned, p.Value.Spent, p.Value.Speed, p.Value.Mass, p.Value.Skins,
                Mean(a => a.Speed), Mean(a => a.Mass), Mean(a => a.Skins));
        }).ToList();
    }

    /// <summary>
    /// Rows run from 1 without gaps, so a level with no session gets zeros. Three players whose
    /// highest levels are 1, 2 and 3 give reached 3, 2, 1, stopped 1, 1, 1 and stop rates 0.3333,
    /// 0.5 and 1, so levels 2 and 3 are marked as losing more than the level before.
    /// </summary>
    private static IReadOnlyList<FunnelLevel> Funnel(
        Dictionary<int, (int Started, int Won, int Failed, int Skipped)> sessions,
        Dictionary<string, HashSet<int>> players,
        TrackContent content)
    {
        if (sessions.Count == 0) return [];
        // A save may stand at the largest level number; the funnel stops at a length a page can show
        // (counting to int.MaxValue never ended), and players past it count as reaching its last row.
        int last = Math.Min(sessions.Keys.Max(), MaxFunnelLevels);
        // Retention follows the players seen from the first level on; a log that starts later has no first level to count from.
        var fromStart = players.Values.Where(p => p.Contains(1)).ToList();
        var result = new List<FunnelLevel>();
        double previousStopRate = 0;
        for (int level = 1; level <= last; level++)
        {
            var row = sessions.GetValueOrDefault(level);
            // Reaching goes by the highest level played, so a player with levels 1 and 5 counts as
            // having reached 3. Max needs a non-empty set, which holding level 1 ensures.
            int reached = fromStart.Count(p => p.Max() >= level);
            int stopped = fromStart.Count(p => p.Max() == level);
            double stopRate = Share(stopped, reached);
            bool more = level > 1 && stopped > 0 && stopRate > previousStopRate;
            result.Add(new FunnelLevel(level, content.IsBonus(level), row.Started, row.Won, row.Failed, row.Skipped,
                reached, stopped, Share(reached, fromStart.Count), stopRate, more));
            previousStopRate = stopRate;
        }
        return result;
    }

    private static IReadOnlyList<LevelFailures> Failures(List<Death> deaths, Dictionary<int, List<Run>> runs, TrackContent content)
    {
        var result = new List<LevelFailures>();
        foreach (int level in runs.Keys.Union(deaths.Select(d => d.Level)).Order())
        {
            var levelDeaths = deaths.Where(d => d.Level == level).ToList();
            // Levels without a death are left out, so the Max over the deaths below has something
            // to measure.
            if (levelDeaths.Count == 0) continue;
            var levelRuns = runs.GetValueOrDefault(level) ?? [];
            string? name = content.LevelName(level);

            // A preset level always lays out the same row; a generated one shows the row its runs met most.
            var withLayout = levelRuns.Select(r => r.Tiles).Where(t => !string.IsNullOrEmpty(t)).ToList();
            // Equally common layouts are decided by text order, so the choice does not depend on
            // the order of the logs. With no layout the row is empty and the deaths alone size the
            // histogram.
            IReadOnlyList<string> row = name is not null && content.PresetRows.TryGetValue(name, out var preset)
                ? preset
                : withLayout.GroupBy(t => t, StringComparer.Ordinal).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
                    .Select(g => (IReadOnlyList<string>)g.Key!.Split(',')).FirstOrDefault() ?? [];

            // Covers the whole track and the furthest death. The added bin gives a death on an
            // edge a place: a 40 m track and a death at 50 m give 55 m and 11 bins, and the last,
            // index 10, holds it.
            double end = Math.Max(Spans(row, content).Select(s => s.Start + s.Length).DefaultIfEmpty(0).Max(), levelDeaths.Max(d => d.Distance) + BinMetres);
            int bins = Math.Max(1, (int)Math.Ceiling(end / BinMetres));
            var histogram = new List<DeathBin>(bins);
            for (int b = 0; b < bins; b++)
            {
                double from = b * BinMetres;
                // The division is cut to a bin index, so 47 m gives 9 and 5 m gives 1: a bin holds
                // its lower edge. Min keeps the index within the last bin.
                var inBin = levelDeaths.Where(d => Math.Min(bins - 1, (int)(d.Distance / BinMetres)) == b);
                histogram.Add(new DeathBin(from, inBin.GroupBy(d => d.Cause, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count())));
            }

            // withLayout.Count tells how many runs stand behind the counts by tile;
            // levelRuns.Count also has those without a layout.
            result.Add(new LevelFailures(
                level,
                name,
                content.IsBonus(level),
                levelRuns.Count,
                levelDeaths.Count,
                levelDeaths.GroupBy(d => d.Cause, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count()),
                BinMetres,
                histogram,
                Spans(row, content),
                withLayout.Count,
                DeathsByTile(levelRuns, content)));
        }
        return result;
    }

    /// <summary>Lays a row of tiles out end to end from 0, as the level does from the start of its first tile.</summary>
    public static IReadOnlyList<TileSpan> Spans(IReadOnlyList<string> row, TrackContent content)
    {
        var spans = new List<TileSpan>(row.Count);
        double at = 0;
        foreach (string tile in row)
        {
            // A tile the content does not know is laid as plain with length 10, so the tiles after
            // it still get a position. Lengths 10 and 20 give starts 0 and 10.
            var info = content.Tiles.GetValueOrDefault(tile);
            int length = info?.Length ?? 10;
            spans.Add(new TileSpan(tile, at, length, info?.Kind ?? TrackContent.KindPlain));
            at += length;
        }
        return spans;
    }

    // Each run crossed the tiles that begin before where it ended, and died on the last of them if it died.
    private static IReadOnlyList<TileDeaths> DeathsByTile(List<Run> levelRuns, TrackContent content)
    {
        // Works from the layout each run was played on, not from the row shown for the level.
        var byTile = new Dictionary<string, TileDeaths>(StringComparer.Ordinal);
        foreach (var run in levelRuns)
        {
            if (string.IsNullOrEmpty(run.Tiles)) continue;
            // A run that died at 10 on tiles A,B,A of length 10 crossed A and B, as a start equal
            // to the reach counts, and B gets the death. An infinite reach takes in the whole row.
            var crossed = Spans(run.Tiles.Split(','), content).Where(s => s.Start <= run.Reach).ToList();
            // A tile laid twice in a run counts that run once.
            foreach (var span in crossed.DistinctBy(s => s.Tile))
            {
                var entry = byTile.GetValueOrDefault(span.Tile) ?? new TileDeaths(span.Tile, span.Kind, 0, 0);
                byTile[span.Tile] = entry with { Runs = entry.Runs + 1 };
            }
            if (double.IsFinite(run.Reach) && crossed.Count > 0)
            {
                // The loop above has made the entry of this tile, so the lookup finds it.
                var at = crossed[^1];
                byTile[at.Tile] = byTile[at.Tile] with { Deaths = byTile[at.Tile].Deaths + 1 };
            }
        }
        return byTile.Values.Where(t => t.Deaths > 0)
            .OrderByDescending(t => t.Deaths).ThenBy(t => t.Tile, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// 3 ads in 15 minutes give 2; no play time gives 0 instead of a division by zero.
    /// </summary>
    private static double PerTenMinutes(int count, double minutes) => minutes > 0 ? Math.Round(count * 10 / minutes, 2) : 0;

    /// <summary>
    /// A fraction, not a percentage: 1 of 3 gives 0.3333, and a whole of 0 gives 0.
    /// </summary>
    private static double Share(int part, int whole) => whole > 0 ? Math.Round((double)part / whole, 4) : 0;

    /// <summary>
    /// An even count takes the mean of the middle two: 1, 2, 3 and 10 give 2.5. An empty list gives
    /// 0.
    /// </summary>
    private static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return Math.Round(sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2, 1);
    }
}
