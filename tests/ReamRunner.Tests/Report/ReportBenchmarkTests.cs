/*
 * Runs the report benchmark on four small synthetic sessions in a temporary folder and checks its
 * counts, then looks into the JSON report it wrote.
 */
using ReamRunner.Bench;

namespace ReamRunner.Tests.Report;

public sealed class ReportBenchmarkTests
{
    [Fact]
    public void The_synthetic_sessions_read_back_whole_with_nothing_skipped_and_the_report_is_written()
    {
        string output = Directory.CreateTempSubdirectory("report-bench-test-").FullName;
        try
        {
            var result = ReportBenchmark.Run(sessions: 4, bytesPerSession: 20_000, output);

            Assert.Equal(4, result.Sessions);
            // Each session must reach its 20,000 bytes and may overshoot by up to half, so the
            // total lies between 80,000 and 120,000.
            Assert.InRange(result.Bytes, 4 * 20_000, 4 * 30_000);
            // Each log is one marked session of about a hundred bytes a line.
            Assert.InRange(result.Events, result.Bytes / 200, result.Bytes / 60);
            string json = File.ReadAllText(Path.Combine(output, Desktop.Report.ReportCommand.JsonFile));
            // Matched as plain text, so it also relies on the report's JSON having a space after
            // the colon.
            Assert.Contains("\"skippedLines\": 0", json);
            Assert.Contains("\"sessionsWithoutSessionEvents\": 0", json);
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }
}
