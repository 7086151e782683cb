/*
 * Plays one simulated run into a temporary folder, then reads the log it left there with the
 * report's own reader. The log must be one marked session whose end agrees with the result the run
 * returned.
 */
using ReamRunner.Desktop.Playtest;
using ReamRunner.Desktop.Report;
using ReamRunner.Services.Analytics;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Tests.Report;

public sealed class PlaytestLogTests : IDisposable
{
    /// <summary>
    /// The folder is created at once, so Dispose can delete it without checking that it exists.
    /// </summary>
    private readonly string _dataRoot = Directory.CreateTempSubdirectory("report-playtest-").FullName;

    public void Dispose() => Directory.Delete(_dataRoot, recursive: true);

    [Fact]
    public void A_simulated_players_run_leaves_a_log_the_report_reads_whole_spanning_the_time_it_played()
    {
        var job = new PlaytestJob(3, "novice", 0, 11);
        string dir = PlaytestRunner.SessionDir(_dataRoot, job);

        var result = PlaytestRun.Play(job, PlaytestRunner.LoadConfig(null), dir);

        var log = AnalyticsFileReader.Read(Path.Combine(dir, JsonLinesAnalyticsSink.FileName));
        Assert.Equal(0, log.SkippedLines);
        Assert.Empty(log.UnknownEvents);
        var session = Assert.Single(log.Sessions);
        Assert.True(session.Marked);
        // One run must leave exactly one run end; none or a second one fails here.
        var end = Assert.Single(session.Events, e => e.Name == ReportNames.RUN_END);
        Assert.Equal((3, result.Cause), (end.Level, end.Cause));
        // Stamped on the run's virtual clock, 1/60 s a frame, not on the wall clock that ran it far faster.
        double span = (session.Events[^1].Time - session.Events[0].Time).TotalSeconds;
        // For example, 3600 frames are 60 virtual seconds, so the span may be 48 to 62 seconds; a
        // wall-clock span would fall far below that.
        Assert.InRange(span, result.Frames / 60.0 * 0.8, result.Frames / 60.0 + 2);
    }
}
