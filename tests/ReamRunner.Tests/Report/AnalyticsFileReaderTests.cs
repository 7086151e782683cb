/*
 * Checks how the text of an analytics log becomes sessions of events: which lines are skipped and
 * counted, which parameters are dropped, and where one session ends and the next begins. Tests
 * pass text through the Read helper, which encodes it as UTF-8 and calls the reader. The text is
 * written by hand, built by AnalyticsLogBuilder, or formatted from events captured from the game's
 * own analytics. That last kind ties writer and reader together, so a name or format changed on
 * one side alone shows up here.
 */
using System.Text;
using ReamRunner.Desktop.Report;
using ReamRunner.Services.Analytics;
using Names = ReamRunner.Services.Analytics.DevToDevHelper.EventNames;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Tests.Report;

public sealed class AnalyticsFileReaderTests
{
    /// <summary>
    /// Has no newline, so each test adds the line end it needs or cuts the line short. Its level
    /// already counts from 1 and reads back as 2.
    /// </summary>
    private const string Good = """{"time":"2026-03-01T10:00:05.000Z","source":"events","name":"LEVEL_START","params":{"level":2}}""";

    /// <summary>
    /// The path serves as a label here; the content comes from the bytes, so no such file has to
    /// exist.
    /// </summary>
    private static FileLog Read(string text) => AnalyticsFileReader.Read("a/analytics.jsonl", Encoding.UTF8.GetBytes(text));

    // A bad line between two good ones: the good ones are read, the bad one is counted.
    [Theory]
    [InlineData("""{"time":"2026-03-01T10:00:01.000Z","source":"events","name":"LEVEL_ST""", 1)] // cut off by a crash
    [InlineData("not json at all", 1)]
    [InlineData("""{"time":"2026-03-01T10:00:01.000Z","source":"events","params":{}}""", 1)] // no name
    [InlineData("""{"source":"events","name":"AD_X3","params":{}}""", 1)] // no time
    [InlineData("""{"time":"yesterday","source":"events","name":"AD_X3","params":{}}""", 1)]
    [InlineData("""{"time":"2026-03-01T10:00:01.000Z","source":"events","name":"AD_X3","params":{}} trailing""", 1)]
    [InlineData("""["time","name"]""", 1)]
    [InlineData("""{"time":"2026-03-01T10:00:01.000Z","source":"events","name":"AD_X3","params":{"level":}}""", 1)]
    [InlineData("""{"time":"2026-03-01T10:00:01.000Z","source":"progression","name":"paused","params":{}}""", 1)] // not a progression status
    [InlineData("   ", 0)] // blank lines are no lines
    public void A_broken_line_is_skipped_and_counted_and_its_neighbours_are_read(string bad, int skipped)
    {
        var log = Read(Good + "\n" + bad + "\n" + Good + "\n");

        Assert.Equal(skipped, log.SkippedLines);
        // Both good lines carry the same time and no session event, so they belong to one session.
        var events = Assert.Single(log.Sessions).Events;
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal((Names.LEVEL_START, 2), (e.Name, e.Level)));
    }

    [Fact]
    public void A_last_line_cut_off_without_its_newline_is_skipped()
    {
        // The first 40 characters end inside the "source" key, after a complete time, so a
        // readable time alone does not make a line an event.
        var log = Read(Good + "\n" + Good[..40]);

        Assert.Equal(1, log.SkippedLines);
        Assert.Single(Assert.Single(log.Sessions).Events);
    }

    [Fact]
    public void Windows_line_ends_and_a_byte_order_mark_read_as_usual()
    {
        // The mark becomes three bytes ahead of the first brace. Left in place, they would make
        // the first line invalid JSON and the skipped count 1.
        var log = Read("\uFEFF" + Good + "\r\n" + Good + "\r\n");

        Assert.Equal(0, log.SkippedLines);
        Assert.Equal(2, Assert.Single(log.Sessions).Events.Count);
    }

    [Fact]
    public void A_parameter_of_the_wrong_type_is_left_out_but_the_event_is_read()
    {
        // Here level is a string, cause a number and extra a nested object; only distance has the
        // type the reader expects.
        var log = Read("""{"time":"2026-03-01T10:00:01.000Z","source":"events","name":"RUN_END","params":{"level":"three","cause":7,"distance":12.5,"extra":{"a":[1,2]}}}""");

        var e = Assert.Single(Assert.Single(log.Sessions).Events);
        Assert.Equal(0, log.SkippedLines);
        // A level that can't be read becomes -1 and a cause null, so neither passes for a real
        // value.
        Assert.Equal(-1, e.Level);
        Assert.Null(e.Cause);
        Assert.Equal(12.5, e.Distance);
    }

    [Fact]
    public void Unknown_events_are_counted_by_name_and_left_out_while_barrier_hits_and_progression_are_known()
    {
        // Progression is given level 3 and writes the stored number 2, which the reader must turn
        // back into 3.
        var log = Read(new AnalyticsLogBuilder()
            .Event("NEW_FEATURE").Event("NEW_FEATURE", ("x", 1)).Event("OTHER")
            .Event("SAW", ("level", 3)).Event("BARRIER", ("level", 3))
            .Progression(ProgressionStatus.Start, 3)
            .Text);

        // Counted by name alone, with or without parameters, and not added to SkippedLines, which
        // is for lines that can't be read.
        Assert.Equal(new Dictionary<string, int> { ["NEW_FEATURE"] = 2, ["OTHER"] = 1 }, log.UnknownEvents);
        var events = Assert.Single(log.Sessions).Events;
        // Known events keep their order in the file. A progression event takes its status as its
        // name, so the Progression flag is what tells it from an ordinary event.
        Assert.Equal(["SAW", "BARRIER", "start"], events.Select(e => e.Name));
        // "level 2" is the stored number; the report counts levels from 1.
        Assert.Equal(3, events[2].Level);
        Assert.True(events[2].Progression);
    }

    [Fact]
    public void Sessions_begin_at_each_session_event_and_in_logs_without_them_after_a_long_pause()
    {
        var log = Read(new AnalyticsLogBuilder()
            // An older game's session: no session events.
            .At(0).Play(1).At(40).Win(1)
            // Forty minutes later the same older game again.
            .At(2400).Play(2)
            // The game updated: its sessions mark themselves, however short the pause.
            .At(2410).SessionStart().Play(2)
            .At(2420).SessionStart().Play(3)
            .Text);

        // The first session is split from the second by the pause from second 40 to 2400. The last
        // two follow pauses of only ten seconds, but each opens with a session event.
        Assert.Equal(4, log.Sessions.Count);
        Assert.Equal([false, false, true, true], log.Sessions.Select(s => s.Marked));
        Assert.Equal([0, 1, 2, 3], log.Sessions.Select(s => s.Index));
        // Play writes two lines, the progression start and LEVEL_START; Win writes three, the run
        // end, the progression complete and the level-up.
        Assert.Equal(5, log.Sessions[0].Events.Count);
    }

    [Fact]
    public void What_the_games_analytics_report_is_what_the_reader_reads()
    {
        var sink = new InMemoryAnalyticsSink();
        // The analytics classes are static and shared by the whole test process, so they are reset
        // before this sink goes in, and again in the finally block even if a call throws.
        Tests.Services.Analytics.DevToDevHelperTests.ResetAnalytics();
        EventAnalytics.Initialize(sink);
        try
        {
            DevToDevHelper.Track.SessionStart("2.0");
            DevToDevHelper.Track.LevelStartOnTrack(3, "Tiles/start,Tiles/finish");
            DevToDevHelper.Track.RunEnd(3, "saw", 17.256f, 1f);
            DevToDevHelper.Track.Money(3, 40, 25, 315);
            DevToDevHelper.Track.AdOffer(DevToDevHelper.OfferPlaces.Fail, 3);
            DevToDevHelper.Track.AdTaken(DevToDevHelper.OfferPlaces.Fail, 3);
            DevToDevHelper.Track.SessionEnd(93.456);
        }
        finally
        {
            Tests.Services.Analytics.DevToDevHelperTests.ResetAnalytics();
        }
        var text = new StringBuilder();
        foreach (var e in sink.Events)
        {
            // A new buffer for each event, because WrittenSpan covers everything written to the
            // buffer so far; a shared one would repeat the earlier lines.
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            JsonLinesAnalyticsSink.Format(new AnalyticsRecord(e.Source, e.Name, e.Time, e.Parameters), buffer);
            // No newline is added here: the formatter ends each line itself, as the reader finding
            // seven separate events confirms.
            text.Append(Encoding.UTF8.GetString(buffer.WrittenSpan));
        }

        var log = Read(text.ToString());

        Assert.Equal(0, log.SkippedLines);
        Assert.Empty(log.UnknownEvents);
        var events = Assert.Single(log.Sessions).Events;
        Assert.Equal(
            [ReportNames.SESSION_START, Names.LEVEL_START, ReportNames.RUN_END, ReportNames.MONEY, ReportNames.AD_OFFER, ReportNames.AD_TAKEN, ReportNames.SESSION_END],
            events.Select(e => e.Name));
        // Stored levels from 0 arrive as players count them, from 1.
        Assert.All(events.Skip(1).Take(5), e => Assert.Equal(4, e.Level));
        Assert.Equal("Tiles/start,Tiles/finish", events[1].Tiles);
        // The distance went in as a float, so it is rounded here before the comparison; 17.256
        // gives 17.26.
        Assert.Equal(("saw", 17.26, 1.0), (events[2].Cause, Math.Round(events[2].Distance, 2), events[2].Multiplier));
        Assert.Equal((40, 25), (events[3].Earned, events[3].Spent));
        Assert.Equal(DevToDevHelper.OfferPlaces.Fail, events[5].Place);
        // 93.456 went in and 93.46 is expected with no rounding in the assertion, so seconds come
        // through with two decimals.
        Assert.Equal(93.46, events[6].Seconds);
    }

    [Fact]
    public void The_events_the_game_writes_are_read_back_with_their_parameters()
    {
        var log = Read(new AnalyticsLogBuilder()
            .SessionStart()
            .At(3).Play(4, "Tiles/start,Tiles/saw_center,Tiles/finish")
            .At(9).Die(4, "saw", 23.5f)
            .Event(ReportNames.MONEY, ("level", 4), ("earned", 120), ("spent", 50), ("balance", 300))
            .Event(ReportNames.AD_OFFER, ("level", 4), ("place", "revive"))
            .SessionEnd(61.5)
            .Text);

        var events = Assert.Single(log.Sessions).Events;
        // Index 0 is the session start and 1 the progression start that Play writes first, so
        // LEVEL_START is at 2 and the run end at 3.
        var start = events[2];
        Assert.Equal((Names.LEVEL_START, 4, "Tiles/start,Tiles/saw_center,Tiles/finish"), (start.Name, start.Level, start.Tiles));
        var end = events[3];
        Assert.Equal(("saw", 23.5, 1.0), (end.Cause, end.Distance, end.Multiplier));
        // The time read back is At(9) counted from the builder's Start, in UTC.
        Assert.Equal(AnalyticsLogBuilder.Start.UtcDateTime.AddSeconds(9), end.Time);
        Assert.Equal((120, 50), (events[4].Earned, events[4].Spent));
        Assert.Equal("revive", events[5].Place);
        Assert.Equal(61.5, events[6].Seconds);
    }
}
