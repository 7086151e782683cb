/*
 * Turns folders of analytics logs into a report on disk. Run gathers the log paths, has ReadAll
 * parse them in parallel, loads the game's content and hands both to ReportBuilder; the resulting
 * figures feed the charts, the JSON and the page. Charts are keyed by file name, and the same key
 * names the PNG on disk and finds the picture ReportHtml embeds, so a name changed on one side
 * must change on the other. A bad input folder or a failed write ends the run with a line on
 * stderr and the failure exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using ReamRunner.Desktop.Host;
using ReamRunner.Services.Analytics;
using Spectre.Console;

namespace ReamRunner.Desktop.Report;

/// <summary>
/// --report DIR... [--out FOLDER]: reads every analytics log under the folders, and writes
/// report.html, report.json and the charts' PNGs into the output folder.
/// </summary>
internal static class ReportCommand
{
    public const string DefaultOutFolder = "report";
    public const string HtmlFile = "report.html";
    public const string JsonFile = "report.json";
    public const string ChartsFolder = "charts";

    // Below this many logs the bar would only flash.
    private const int ProgressBarFromFiles = 20;

    /// <summary>
    /// Named literals let NaN and the infinities be written as strings such as "NaN"; without them
    /// the serializer throws on the first such double. Camel case applies to property names, while
    /// dictionary keys keep their spelling because no key policy is set.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Checks every folder before reading any log, so one missing folder stops the run with nothing
    /// written. An entry that is itself a file is taken as a log whatever its name. A null
    /// contentDirectory means the content is searched for.
    /// </summary>
    public static int Run(IReadOnlyList<string> folders, string? outFolder, TextWriter stdout, TextWriter stderr, string? contentDirectory = null, bool progress = true)
    {
        var logs = new List<(string Path, string Shown)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var shownNames = new HashSet<string>(StringComparer.Ordinal);
        // A log is one player: the same file through two folders is read once, and two logs never share a name.
        void Add(string file, string shown)
        {
            // Full paths make overlapping arguments meet: given "logs" and "logs/p1", a log in p1
            // is added once, under the name made from the first.
            if (!seen.Add(Path.GetFullPath(file))) return;
            string unique = shown;
            // The second log shown as "p1/x" becomes "p1/x (2)"; the third fails on "(2)" too and
            // becomes "p1/x (3)".
            for (int n = 2; !shownNames.Add(unique); n++) unique = $"{shown} ({n})";
            logs.Add((file, unique));
        }

        foreach (string folder in folders)
        {
            if (File.Exists(folder))
            {
                // A log named directly is shown with its parent folder, so /data/p1/x becomes
                // p1/x. A file at the root has no folder name and is shown by its file name alone.
                Add(folder, Path.Combine(Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(folder))) ?? "", Path.GetFileName(folder)));
                continue;
            }
            if (!Directory.Exists(folder))
            {
                stderr.WriteLine($"--report: no such folder: {folder}");
                return DesktopHost.ExitFailed;
            }
            // The full path gives "." a real name, and the trailing separator must go because
            // GetFileName of "logs/" is empty.
            string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
            // The file system promises no order, so sorting keeps the reading order and the "(2)"
            // suffixes the same from run to run.
            foreach (string file in Directory.EnumerateFiles(folder, JsonLinesAnalyticsSink.FileName, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                Add(file, Path.Combine(name, Path.GetRelativePath(folder, file)));
        }
        if (logs.Count == 0)
        {
            stderr.WriteLine($"--report: no {JsonLinesAnalyticsSink.FileName} in {string.Join(", ", folders)}");
            return DesktopHost.ExitFailed;
        }

        // The clock covers reading and parsing alone; building figures and drawing charts stay out
        // of the printed speed.
        var clock = Stopwatch.StartNew();
        var read = ReadAll(logs, progress && logs.Count >= ProgressBarFromFiles && !Console.IsOutputRedirected);
        double readSeconds = clock.Elapsed.TotalSeconds;
        long bytes = read.Sum(f => f.Bytes);

        var content = TrackContent.Load(contentDirectory ?? ContentFolders.Find());
        var figures = ReportBuilder.Build(read, content);
        // This runs the lazy Charts iterator, so every picture is drawn before the first file is
        // written. ToDictionary throws on a repeated key, so chart file names must be unique.
        var charts = Charts(figures).ToDictionary(c => c.FileName, StringComparer.Ordinal);

        string output = outFolder ?? DefaultOutFolder;
        // The page goes last, after the PNGs and the JSON. Files of the same name are overwritten,
        // and a failure midway leaves those already written.
        try
        {
            string chartFolder = Path.Combine(output, ChartsFolder);
            Directory.CreateDirectory(chartFolder);
            foreach (var chart in charts.Values) File.WriteAllBytes(Path.Combine(chartFolder, chart.FileName), chart.Png);
            File.WriteAllText(Path.Combine(output, JsonFile), JsonSerializer.Serialize(figures, s_json));
            File.WriteAllText(Path.Combine(output, HtmlFile), ReportHtml.Write(figures, charts, DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--report: cannot write the report into {output}: {e.Message}");
            return DesktopHost.ExitFailed;
        }

        var r = figures.Reading;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Read {r.Files} logs, {r.Sessions} sessions, {r.Events} events; skipped lines: {r.SkippedLines}; unknown events: {r.UnknownEvents}."));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report_read_seconds: {readSeconds:0.000} s"));
        // The floor of a microsecond keeps a zero reading time from dividing by zero. 52,428,800
        // bytes in 2 s prints 25.0 MB/s.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report_read_mb_per_s: {bytes / 1048576.0 / Math.Max(readSeconds, 1e-6):0.0} MB/s"));
        stdout.WriteLine($"Wrote {Path.Combine(output, HtmlFile)} and {Path.Combine(output, JsonFile)}");
        return DesktopHost.ExitOk;
    }

    /// <summary>Reads the logs on every core, in the order given.</summary>
    public static IReadOnlyList<FileLog> ReadAll(IReadOnlyList<(string Path, string Shown)> logs, bool showProgress)
    {
        // Each iteration writes its own slot, so no lock is needed and the result keeps the input
        // order however the threads finish.
        var result = new FileLog[logs.Count];
        int done = 0;
        void ReadEach() => Parallel.For(0, logs.Count, i =>
        {
            result[i] = AnalyticsFileReader.Read(logs[i].Path) with { File = logs[i].Shown };
            // Each session carries its own File, so it has to be renamed along with the log.
            // ToList runs the projection here once instead of at each later enumeration.
            result[i] = result[i] with { Sessions = result[i].Sessions.Select(s => s with { File = logs[i].Shown }).ToList() };
            Interlocked.Increment(ref done);
        });

        if (!showProgress)
        {
            ReadEach();
            return result;
        }
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("Reading analytics logs", maxValue: logs.Count);
                // Reading moves to a task so this thread can redraw the bar. Wait returns false
                // after each 100 ms until the reading ends, and throws if it failed.
                var reading = Task.Run(ReadEach);
                while (!reading.Wait(100)) task.Value = Volatile.Read(ref done);
                reading.GetAwaiter().GetResult();
                // The last value shown may be up to 100 ms old, so the bar is set to full by hand.
                task.Value = logs.Count;
            });
        return result;
    }

    /// <summary>
    /// Yields a chart when its figures have something to draw. A chart left out here needs no
    /// matching check in ReportHtml, where Figure passes over names it can't find.
    /// </summary>
    private static IEnumerable<ReportChart> Charts(ReportFigures f)
    {
        if (f.Funnel.Count > 0) yield return ReportCharts.Funnel(f.Funnel);
        // Retention needs players followed past level 1; a playtest's one-level logs have none.
        if (f.Funnel.Any(l => l.Level >= 2 && l.PlayersReached > 0)) yield return ReportCharts.Retention(f.Funnel);
        foreach (var level in f.Failures) yield return ReportCharts.Failures(level);
        if (f.Economy.Levels.Count > 0)
        {
            yield return ReportCharts.Money(f.Economy.Levels);
            yield return ReportCharts.Purchases(f.Economy.Levels);
            if (f.Reading.PlayersFromLevelOne > 0) yield return ReportCharts.Holdings(f.Economy.Levels);
        }
        if (f.Economy.Multipliers.Count > 0) yield return ReportCharts.Multipliers(f.Economy.Multipliers);
        if (f.Ads.SecondsBetweenInterstitials.Count > 0) yield return ReportCharts.InterstitialGaps(f.Ads);
        var s = f.Sessions;
        // The session length and level count charts are yielded without a check on their lists;
        // lengths are divided by 60, so 90 s is plotted as 1.5.
        yield return ReportCharts.Histogram("sessions_length.png", "Session length", "minutes", "sessions",
            s.LengthSeconds.Select(x => x / 60).ToList(), 1, "Length of each session, in minutes of real time.");
        yield return ReportCharts.Histogram("sessions_levels.png", "Levels per session", "levels started", "sessions",
            s.LevelsPerSession.Select(x => (double)x).ToList(), 1, "How many different levels each session started.", whole: true);
        if (s.SecondsToFirstFail.Count > 0)
            yield return ReportCharts.Histogram("sessions_first_fail.png", "Time to the first fail", "minutes since the session started", "sessions",
                s.SecondsToFirstFail.Select(x => x / 60).ToList(), 0.5, "Minutes from a session's start to its first failed level (sessions without a fail are left out).");
    }
}
