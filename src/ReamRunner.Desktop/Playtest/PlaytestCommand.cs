/*
 * Carries out the playtest command from parsed options to exit code. Run fills in defaults,
 * prepares the output folder, then either hands over to the difficulty trial or plays all jobs,
 * writes the JSON and the chart, and prints the table. Results go to standard output, while
 * progress and errors go to standard error.
 */
using System.Diagnostics;
using System.Globalization;
using ReamRunner.Content.Config;
using ReamRunner.Desktop.Host;
using Spectre.Console;

namespace ReamRunner.Desktop.Playtest;

/// <summary>--playtest: plays the chosen levels with the chosen player models and writes the results.</summary>
internal static class PlaytestCommand
{
    /// <summary>A progress bar on standard error while the runs play, so the table on standard output stays clean.</summary>
    private static List<RunResult> PlayWithProgress(List<PlaytestJob> jobs, PlaytestOptions options, string outDir, TextWriter stderr)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stderr) });
        List<RunResult>? results = null;
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                // Zero workers means the runs play in this process, which the label shows as 1.
                var task = ctx.AddTask($"{jobs.Count} runs on {Math.Max(1, options.Workers)} workers", maxValue: jobs.Count);
                var gate = new object();
                results = PlaytestRunner.Play(jobs, options, outDir, _ =>
                {
                    // With worker processes, the callback arrives on a separate thread for each
                    // worker, so increments take turns.
                    lock (gate) task.Increment(1);
                });
            });
        // Start returns only once its action has finished, so results is set by now; a failure in
        // Play leaves as an exception instead.
        return results!;
    }

    private static int RunDifficulty(CommandLine options, PlaytestOptions playtest, string outDir, TextWriter stdout)
    {
        // Only the first level and the first model are used. Profiles is not null because Run has
        // already put the defaults in.
        var chains = DifficultyTrial.Play(playtest.FirstLevel, playtest.Profiles![0], playtest.Runs, options.PlaytestAttempts ?? 12,
            options.PlaytestTimeDamage, playtest, outDir);
        stdout.WriteLine($"level {playtest.FirstLevel}, {playtest.Profiles[0]}: {playtest.Runs} players, {options.PlaytestAttempts ?? 12} attempts each");
        stdout.Write(DifficultyTrial.Table(chains));
        // The first chain sets the number of attempts, so each other chain must hold at least as
        // many.
        for (int attempt = 0; attempt < chains[0].Count; attempt++)
        {
            // Cuts across the chains: the same attempt of each player, so the figures show how
            // difficulty moves from one attempt to the next.
            var at = chains.Select(c => c[attempt]).ToList();
            // Multiplying by 100.0 avoids integer division: 20 wins among 50 players give 40%.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"attempt {attempt + 1,2}: pass {at.Count(r => r.Won) * 100.0 / at.Count,3:F0}%, mean time damage {at.Average(r => r.TimeDamage):F5}"));
        }
        return DesktopHost.ExitOk;
    }

    public static int Run(CommandLine options, TextWriter stdout, TextWriter stderr)
    {
        var levels = options.PlaytestLevels ?? (1, 30);
        // Made absolute so the closing message names the full path; without a chosen folder, the
        // local time to the second names it.
        string outDir = Path.GetFullPath(options.OutFolder ?? $"playtest-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
        var playtest = new PlaytestOptions(levels.First, levels.Last, options.PlaytestRuns ?? 50, options.PlaytestProfiles ?? PlaytestRunner.DefaultProfiles,
            options.Seed ?? 1, options.PlaytestWorkers ?? Environment.ProcessorCount, ContentDirectory: options.ContentDir);
        try
        {
            Directory.CreateDirectory(outDir);
            // A playtest run again into the same folder replaces its sessions rather than adding to their logs.
            string sessions = Path.Combine(outDir, PlaytestRunner.SessionsFolder);
            // Only the sessions folder is emptied, and before either kind of playtest starts,
            // since both write under outDir.
            if (Directory.Exists(sessions)) Directory.Delete(sessions, recursive: true);
            if (options.PlaytestDifficulty) return RunDifficulty(options, playtest, outDir, stdout);
            var jobs = PlaytestRunner.Jobs(playtest);
            // The reported time covers playing alone, not building the report or drawing the
            // chart.
            long started = Stopwatch.GetTimestamp();
            var results = PlayWithProgress(jobs, playtest, outDir, stderr);
            double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var report = new PlaytestReport(results);
            // Written before the chart, so the figures are already on disk if drawing fails.
            File.WriteAllText(Path.Combine(outDir, PlaytestJson.FileName), PlaytestJson.Write(PlaytestJson.Of(playtest, report)));
            PlaytestChart.Save(report, Path.Combine(outDir, PlaytestChart.FileName));
            stdout.Write(report.Table());
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playtest_wall_s: {wall:F2} s"));
            stdout.WriteLine($"playtest results in {outDir}: {PlaytestJson.FileName}, {PlaytestChart.FileName}, {PlaytestRunner.SessionsFolder}/");
            return DesktopHost.ExitOk;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return DesktopHost.ExitFailed;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException or AggregateException)
        {
            // Covers an unknown model name (ArgumentException) and a failed worker
            // (InvalidOperationException); exception types not listed here pass on to the caller.
            stderr.WriteLine($"playtest: {e.Message}");
            return DesktopHost.ExitFailed;
        }
    }
}
