/*
 * Checks the figures ReportBuilder.Build works out from logs: the funnel, deaths by distance and
 * tile, ads, economy and session lengths. Many tests read one shared result, Figures, built from
 * three small logs and the track described by Content, so changing one event there can move the
 * numbers expected in several tests. The logs pass through the game's formatter and the report's
 * reader on the way. Odd input, such as a huge level number, a damaged distance, an older log or
 * garbage, gets a report of its own inside its test.
 */
using ReamRunner.Desktop.Report;
using ReamRunner.Services.Analytics;
using Names = ReamRunner.Services.Analytics.DevToDevHelper.EventNames;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Tests.Report;

/// <summary>
/// Three players' logs with the figures worked out by hand. Player a plays levels 1 to 5 in one
/// marked session: fails level 2 on its saw once, skips level 3 by ad, and ends the bonus level 5
/// drained; player b fails level 2 and stops; player c's log comes from an older game and begins
/// at level 3.
/// </summary>
public sealed class ReportBuilderTests
{
    private const string SawTrack = "Tiles/start,Tiles/saw,Tiles/finish";

    /// <summary>
    /// The saw track adds up to 10 + 10 + 20 = 40 metres, with the saw tile from 10 to 20. A
    /// frequency of 5 makes level 5 the bonus level.
    /// </summary>
    private static readonly TrackContent Content = new()
    {
        Levels = ["Levels/a", "Levels/b", "Levels/c", "Levels/d", "Levels/e"],
        BonusLevelFrequency = 5,
        InterstitialSeconds = 30,
        Tiles = new Dictionary<string, TileInfo>
        {
            ["Tiles/start"] = new("Tiles/start", 10, TrackContent.KindPlain),
            ["Tiles/saw"] = new("Tiles/saw", 10, TrackContent.KindSaw),
            ["Tiles/finish"] = new("Tiles/finish", 20, TrackContent.KindFinish),
        },
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// Content; above it, Build would be given null.
    /// </summary>
    private static readonly ReportFigures Figures = ReportBuilder.Build(
    [
        Log("a", new AnalyticsLogBuilder()
            .SessionStart()
            .At(1).Play(1).At(5).Win(1).Event(ReportNames.MONEY, ("level", 1), ("earned", 30), ("spent", 0), ("balance", 30))
            .At(10).Event(Names.INTESTITIAL_OK)
            .Event(ReportNames.AD_OFFER, ("level", 1), ("place", "win")).Event(ReportNames.AD_TAKEN, ("level", 1), ("place", "win")).Event(Names.AD_X3)
            .At(12).Play(2, SawTrack).At(20).Fail(2, "saw", 12f)
            .At(30).Event(Names.UPGRADE_SPEED, ("level", 2)).Event(Names.UPGRADE_SPEED, ("level", 2))
            .At(40).Play(2, SawTrack).At(50).Event(Names.INTESTITIAL_OK).At(55).Win(2).Event(ReportNames.AD_OFFER, ("level", 2), ("place", "win"))
            .At(60).Play(3).At(65).Die(3, "drained", 3f)
            .Event(ReportNames.AD_OFFER, ("level", 3), ("place", "revive")).Event(ReportNames.AD_TAKEN, ("level", 3), ("place", "revive")).Skipped(3)
            .At(70).Play(4).At(90).Win(4, multiplier: 5)
            .At(100).Play(5).At(120).Die(5, "drained", 50f).Progression(ProgressionStatus.Complete, 5)
            .At(200).Event(Names.INTESTITIAL_OK)
            .SessionEnd(600)),
        Log("b", new AnalyticsLogBuilder()
            .At(0).Play(1).At(5).Win(1).Event(ReportNames.MONEY, ("level", 1), ("earned", 10), ("spent", 0), ("balance", 10))
            .At(10).Play(2).At(30).Fail(2, "drained", 9.5f)
            .At(100).Event(ReportNames.AD_OFFER, ("level", 2), ("place", "fail"))),
        Log("c", new AnalyticsLogBuilder().At(0).Play(3).At(60).Win(3)),
    ], Content);

    /// <summary>
    /// The folder in the path is what tells the players apart, and the path comes back in the list
    /// of early interstitials.
    /// </summary>
    private static FileLog Log(string player, AnalyticsLogBuilder log) =>
        AnalyticsFileReader.Read(player + "/analytics.jsonl", log.Bytes);

    [Fact]
    public void The_funnel_counts_sessions_per_level_and_marks_where_more_players_stop()
    {
        // Started counts sessions, not runs: level 2 was played three times but by two sessions.
        // Player b stops there, one of two, so the stop rate is 0.5. On level 3 c adds to started
        // and won but not to reached, which leaves a alone and retention at 1 of 2. Level 5 counts
        // as won through its progression complete, although its run ended drained.
        Assert.Equal(
        [
            // level, started, won, failed, skipped, reached, stopped, retention, stop rate, marked
            (1, 2, 2, 0, 0, 2, 0, 1.0, 0.0, false),
            (2, 2, 1, 2, 0, 2, 1, 1.0, 0.5, true),
            (3, 2, 1, 0, 1, 1, 0, 0.5, 0.0, false),
            (4, 1, 1, 0, 0, 1, 0, 0.5, 0.0, false),
            (5, 1, 1, 0, 0, 1, 1, 0.5, 1.0, true),
        ], Figures.Funnel.Select(l => (l.Level, l.Started, l.Won, l.Failed, l.Skipped, l.PlayersReached, l.PlayersStopped, l.Retention, l.StopRate, l.MoreStopThanBefore)));
        Assert.True(Figures.Funnel[4].Bonus);
        // c's log begins at level 3: it counts in the sessions, not in the retention from level 1.
        Assert.Equal((3, 2), (Figures.Reading.Players, Figures.Reading.PlayersFromLevelOne));
        // Logs b and c have no session start event; only a marks its session.
        Assert.Equal(2, Figures.Reading.SessionsWithoutSessionEvents);
    }

    [Fact]
    public void Deaths_fall_into_five_metre_bins_by_cause_and_onto_the_tile_they_happened_on()
    {
        // The bonus level's end is a win, not a death.
        Assert.Equal([2, 3], Figures.Failures.Select(f => f.Level));

        // Three runs: a's failed and won ones and b's failed one.
        var level2 = Figures.Failures[0];
        Assert.Equal((3, 2), (level2.Runs, level2.Deaths));
        Assert.Equal(new Dictionary<string, int> { ["drained"] = 1, ["saw"] = 1 }, level2.ByCause);
        var bins = level2.Histogram.Select(b => (b.From, b.Deaths.GetValueOrDefault("drained"), b.Deaths.GetValueOrDefault("saw"))).ToList();
        // A bin holds the deaths from its start up to the next bin's: b's 9.5 m falls into the one
        // from 5, a's 12 m into the one from 10.
        Assert.Equal([(0.0, 0, 0), (5.0, 1, 0), (10.0, 0, 1)], bins.Take(3));
        Assert.All(bins.Skip(3), b => Assert.Equal((0, 0), (b.Item2, b.Item3)));
        Assert.Equal(40, bins.Count * ReportBuilder.BinMetres); // the strip's length

        // Each tile starts where the lengths before it add up to: 0, 10 and 20.
        Assert.Equal([("Tiles/start", 0.0, 10), ("Tiles/saw", 10.0, 10), ("Tiles/finish", 20.0, 20)], level2.Layout.Select(s => (s.Tile, s.Start, s.Length)));
        // Both of a's runs crossed the saw tile, one died on it; b's run recorded no tiles.
        var onSaw = Assert.Single(level2.ByTile);
        Assert.Equal(("Tiles/saw", TrackContent.KindSaw, 2, 1), (onSaw.Tile, onSaw.Kind, onSaw.Runs, onSaw.Deaths));
        Assert.Equal(2, level2.RunsWithLayout);
    }

    [Fact]
    public void A_player_at_the_largest_level_number_gets_a_funnel_that_ends()
    {
        // A row for each level up to int.MaxValue would be over two billion rows. Win also writes
        // level + 1, which wraps to a negative number in C#'s default unchecked arithmetic, so the
        // log holds that as well.
        var figures = ReportBuilder.Build(
            [Log("e", new AnalyticsLogBuilder().At(0).Play(1).At(5).Win(1).At(10).Play(int.MaxValue).At(20).Win(int.MaxValue))], Content);

        Assert.Equal(ReportBuilder.MaxFunnelLevels, figures.Funnel.Count);
        // The last row still counts the player, whose highest level lies beyond the cap.
        Assert.Equal((1, 1), (figures.Funnel[0].Started, figures.Funnel[^1].PlayersReached));
    }

    [Theory]
    [InlineData(3e38, 0)] // damage: read as no distance, not a strip of 6e37 bins
    [InlineData(ReportBuilder.MaxTrackMetres, 1)]
    public void A_death_past_the_longest_track_is_read_as_one_without_a_distance(double distance, int placed)
    {
        // 3e38 is still below the largest float, so the cast keeps it finite and the length limit
        // has to catch it.
        var figures = ReportBuilder.Build(
            [Log("d", new AnalyticsLogBuilder().At(0).Play(2, SawTrack).At(10).Fail(2, "saw", (float)distance))], Content);

        // A death without a distance drops out of the failure figures altogether, while one
        // exactly at the limit still counts.
        Assert.Equal(placed, figures.Failures.Sum(f => f.Deaths));
    }

    [Fact]
    public void Ads_are_counted_per_ten_minutes_with_the_gaps_between_interstitials_and_the_early_ones_listed()
    {
        var ads = Figures.Ads;
        // Sessions of 600, 100 and 60 seconds.
        Assert.Equal(12.67, ads.PlayMinutes);
        // The interstitials are a's at seconds 10, 50 and 200; the rewarded ones are its win ad on
        // level 1 and its revive ad on level 3.
        Assert.Equal((3, 2), (ads.Interstitials, ads.Rewarded));
        // 3 ads in 760 seconds make 3 / 760 * 600 = 2.37 per ten minutes.
        Assert.Equal(2.37, ads.InterstitialsPerTenMinutes);
        // From 10 to 50 and from 50 to 200, within a's session; the other logs have no
        // interstitials.
        Assert.Equal([40.0, 150.0], ads.SecondsBetweenInterstitials);
        // Of the two gaps only the shorter, 40 seconds, falls below the minimum.
        Assert.Equal(1, ads.IntervalsBelowPortalMin);
        Assert.Equal(30, ads.PacingSeconds);
        // The one at second 200 is not early. The level is the one last started before the ad: 1
        // at second 10, 2 at second 50.
        Assert.Equal([("a/analytics.jsonl", 10.0, 1), ("a/analytics.jsonl", 50.0, 2)], ads.EarlyInterstitials.Select(e => (e.File, e.SecondsAfterStart, e.Level)));
        // Ordered by place name. The win ad was offered after levels 1 and 2 and taken once, hence
        // 0.5; b's fail offer was never taken.
        Assert.Equal([("fail", 1, 0, 0.0), ("revive", 1, 1, 1.0), ("win", 2, 1, 0.5)], ads.Offers.Select(o => (o.Place, o.Offered, o.Taken, o.ShareTaken)));
    }

    [Fact]
    public void Money_and_purchases_count_for_the_level_they_happened_at_and_multipliers_for_won_runs()
    {
        var economy = Figures.Economy;
        var level1 = economy.Levels.Single(l => l.Level == 1);
        // Two sessions reported money on level 1, a earning 30 and b 10.
        Assert.Equal((2, 40L, 0L), (level1.Sessions, level1.Earned, level1.Spent));
        Assert.Equal(2, economy.Levels.Single(l => l.Level == 2).SpeedUpgrades);
        // a bought both upgrades between its two runs of level 2, so it had them from level 3 on;
        // b never upgraded, and c's log, begun at level 3, does not know its upgrade levels.
        Assert.Equal([0.0, 0.0, 2.0, 2.0, 2.0], economy.Levels.Select(l => l.MeanSpeedLevel));
        // Four wins used the builder's default of 3: a's levels 1 and 2, b's level 1 and c's level
        // 3. The bonus level's drained end, written with multiplier 1, is not among them.
        Assert.Equal([(3.0, 4), (5.0, 1)], economy.Multipliers.Select(m => (m.Multiplier, m.Runs)));
    }

    [Fact]
    public void Sessions_give_their_length_levels_and_time_to_the_first_fail()
    {
        var s = Figures.Sessions;
        // Log a ends with its session end at 600; b and c have none, so their length runs to their
        // last event.
        Assert.Equal([600.0, 100.0, 60.0], s.LengthSeconds);
        Assert.Equal([5, 2, 1], s.LevelsPerSession);
        // Player a first fails at second 20 and b at 30; c never fails and is counted in the next
        // assertion instead.
        Assert.Equal([20.0, 30.0], s.SecondsToFirstFail);
        Assert.Equal(1, s.SessionsWithoutFail);
        // With three sessions the median is the middle value once sorted, so a's 600 seconds do
        // not pull it up.
        Assert.Equal((100.0, 2.0), (s.MedianLengthSeconds, s.MedianLevelsPerSession));
    }

    [Fact]
    public void A_log_from_before_the_report_events_still_gives_its_funnel_and_ads_and_says_what_it_lacks()
    {
        // Only the vocabulary's own events: no session, run-end, money or offer events.
        var old = new AnalyticsLogBuilder()
            .At(0).Progression(ProgressionStatus.Start, 1).Event(Names.LEVEL_START, ("level", 1))
            .At(20).Event("SAW", ("level", 1)).Progression(ProgressionStatus.Fail, 1).Event(Names.FAIL_MASS, ("level", 1))
            .At(30).Event(Names.INTESTITIAL_OK)
            .At(40).Progression(ProgressionStatus.Start, 1).Event(Names.LEVEL_START, ("level", 1))
            .At(70).Progression(ProgressionStatus.Complete, 1).Event(EventAnalytics.LevelUpEvent, ("level", 2))
            .At(100).Event(Names.INTESTITIAL_OK);

        var f = ReportBuilder.Build([Log("old", old)], Content);

        var level1 = Assert.Single(f.Funnel);
        // Two runs in one session count as one start, with one fail and one win.
        Assert.Equal((1, 1, 1), (level1.Started, level1.Won, level1.Failed));
        // Deaths are placed from run-end events, so the SAW hit and the failed progression yield
        // none here.
        Assert.Empty(f.Failures);
        Assert.Equal((1, 2), (f.Reading.SessionsWithoutSessionEvents, f.Reading.RunsWithoutRunEnd));
        // From the interstitial at second 30 to the one at 100.
        Assert.Equal([70.0], f.Ads.SecondsBetweenInterstitials);
        Assert.Empty(f.Ads.Offers);
        Assert.Equal([100.0], f.Sessions.LengthSeconds);
        // Taken from the failed progression at second 20, so it does not depend on run-end events.
        Assert.Equal([20.0], f.Sessions.SecondsToFirstFail);
    }

    [Fact]
    public void Logs_with_nothing_usable_give_empty_pages_not_a_failure()
    {
        // The first line is not JSON and the second lacks a name and a time, so both are skipped
        // and no session remains.
        var empty = ReportBuilder.Build([AnalyticsFileReader.Read("x/analytics.jsonl", "garbage\n{}\n"u8.ToArray())], new TrackContent());

        Assert.Equal(2, empty.Reading.SkippedLines);
        Assert.Empty(empty.Funnel);
        Assert.Empty(empty.Failures);
        // With no play time the rate must be 0, not the NaN that dividing zero by zero gives.
        Assert.Equal(0, empty.Ads.InterstitialsPerTenMinutes);
        Assert.Empty(empty.Sessions.LengthSeconds);
    }
}
