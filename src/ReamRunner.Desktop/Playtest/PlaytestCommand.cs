using System.Diagnostics;
using System.Globalization;
using ReamRunner.Content.Config;
using ReamRunner.Desktop.Host;

namespace ReamRunner.Desktop.Playtest;

/// <summary>--playtest: plays the chosen levels with the chosen player models and writes the results.</summary>
internal static class PlaytestCommand
{
    public static int Run(CommandLine options, TextWriter stdout, TextWriter stderr)
    {
        var levels = options.PlaytestLevels ?? (1, 30);
        string outDir = Path.GetFullPath(options.PlaytestOut ?? $"playtest-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
        var playtest = new PlaytestOptions(levels.First, levels.Last, options.PlaytestRuns ?? 50, options.PlaytestProfiles ?? PlaytestRunner.DefaultProfiles,
            outDir, options.Seed ?? 1, options.PlaytestWorkers ?? Environment.ProcessorCount, ContentDirectory: options.ContentDir);
        try
        {
            Directory.CreateDirectory(outDir);
            var jobs = PlaytestRunner.Jobs(playtest);
            long started = Stopwatch.GetTimestamp();
            var results = PlaytestRunner.Play(jobs, playtest, outDir);
            double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var report = new PlaytestReport(results);
            stdout.Write(report.Table());
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playtest_wall_s: {wall:F2} s"));
            stdout.WriteLine($"playtest results in {outDir}");
            return DesktopHost.ExitOk;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return DesktopHost.ExitFailed;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException or AggregateException)
        {
            stderr.WriteLine($"playtest: {e.Message}");
            return DesktopHost.ExitFailed;
        }
    }
}
