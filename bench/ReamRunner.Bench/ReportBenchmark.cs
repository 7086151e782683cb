/*
 * Times the analytics report on made-up play logs. Run writes one log per session under a
 * temporary folder, reads them all twice with only the second pass timed, builds the figures from
 * that reading, and then runs the whole report command on the folder. Session produces one log's
 * bytes by simulating level after level until a target size is reached, and asks Row for the tiles
 * of each attempt. One seeded random generator passes through all the sessions in turn, so adding
 * or removing a single draw changes everything generated after it.
 */
using System.Buffers;
using System.Diagnostics;
using ReamRunner.Desktop.Host;
using ReamRunner.Desktop.Report;
using ReamRunner.Services.Analytics;
using Names = ReamRunner.Services.Analytics.DevToDevHelper.EventNames;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Bench;

/// <summary>
/// Bytes is summed from the files as read and Events comes from the built figures. WriteSeconds is
/// the time of the whole report command, not of writing alone.
/// </summary>
public sealed record ReportBenchmarkResult(int Sessions, long Bytes, long Events, double ReadSeconds, double BuildSeconds, double WriteSeconds);

/// <summary>
/// Writes a folder of synthetic players' analytics logs in the game's own format (levels, their
/// tiles from the shipped content, barrier hits, deaths, money, ads), then times the report's
/// reading of it, its figures, and its charts and pages.
/// </summary>
public static class ReportBenchmark
{
    /// <summary>
    /// Listing the saw twice makes it the cause of about half the deaths, with a quarter for each
    /// of the others.
    /// </summary>
    private static readonly string[] Causes = ["saw", "saw", "drained", "trap"];
    /// <summary>
    /// The order matters: Session picks the win place by index 0 and the fail place by index 1.
    /// </summary>
    private static readonly string[] Places = [DevToDevHelper.OfferPlaces.Win, DevToDevHelper.OfferPlaces.Fail, DevToDevHelper.OfferPlaces.Revive, DevToDevHelper.OfferPlaces.Gift];

    /// <summary>
    /// With a null outFolder the pages go inside the temporary root and are deleted with it; a
    /// folder named by the caller is where they stay, provided it lies outside that root.
    /// </summary>
    public static ReportBenchmarkResult Run(int sessions, int bytesPerSession, string? outFolder)
    {
        string root = Directory.CreateTempSubdirectory("ream-report-bench-").FullName;
        try
        {
            var content = TrackContent.Load(ContentFolders.Find());
            var logs = new List<(string Path, string Shown)>();
            var random = new Random(17);
            for (int s = 0; s < sessions; s++)
            {
                // The log's file name is the same for each session, so each gets a folder of its
                // own.
                string path = Path.Combine(root, "p" + s.ToString(System.Globalization.CultureInfo.InvariantCulture), JsonLinesAnalyticsSink.FileName);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, Session(random, content, bytesPerSession));
                logs.Add((path, Path.GetRelativePath(root, path)));
            }

            // Once to warm the code, once timed.
            ReportCommand.ReadAll(logs, showProgress: false);
            var clock = Stopwatch.StartNew();
            var read = ReportCommand.ReadAll(logs, showProgress: false);
            double readSeconds = clock.Elapsed.TotalSeconds;

            clock.Restart();
            var figures = ReportBuilder.Build(read, content);
            double buildSeconds = clock.Elapsed.TotalSeconds;

            clock.Restart();
            string output = outFolder ?? Path.Combine(root, ReportCommand.DefaultOutFolder);
            using (var quiet = new StringWriter())
                ReportCommand.Run([root], output, quiet, quiet, progress: false);
            double writeSeconds = clock.Elapsed.TotalSeconds;

            return new ReportBenchmarkResult(sessions, read.Sum(f => f.Bytes), figures.Reading.Events, readSeconds, buildSeconds, writeSeconds);
        }
        finally
        {
            // Runs on failure too, so a broken run doesn't leave its logs, about 100 MB at the
            // default size, on the disk.
            Directory.Delete(root, recursive: true);
        }
    }

    private static byte[] Session(Random random, TrackContent content, int targetBytes)
    {
        // The size is tested only before an attempt starts, so a log runs past the target by the
        // rest of its last attempt and the closing event. The extra 4096 bytes give room for that,
        // and the buffer grows if it needs more.
        var output = new ArrayBufferWriter<byte>(targetBytes + 4096);
        // Sessions start at a random minute within a span of 30 days.
        var time = new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero).AddMinutes(random.Next(0, 60 * 24 * 30));
        void Write(string name, params (string Key, object Value)[] parameters)
        {
            // The clock is shared by the whole session and moves on by up to 3 seconds before each
            // event, which keeps the log in time order.
            time = time.AddSeconds(random.NextDouble() * 3);
            JsonLinesAnalyticsSink.Format(new AnalyticsRecord(EventAnalytics.Source, name, time,
                parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList()), output);
        }
        // Leaves the clock alone, so a progress record carries the time of the event before it,
        // plus any pause added since. Levels count from 1 here, while LevelName is given a number
        // counted from 0.
        void Progress(ProgressionStatus status, int level) =>
            JsonLinesAnalyticsSink.Format(new AnalyticsRecord(ProgressionAnalytics.Source, ProgressionAnalytics.EventName(status), time,
                [new KeyValuePair<string, object>(ProgressionAnalytics.ProgressionParameter, ProgressionAnalytics.LevelName(level - 1))]), output);

        Write(ReportNames.SESSION_START, ("version", "1.0.0"));
        int level = 1;
        var sinceAd = TimeSpan.Zero;
        while (output.WrittenCount < targetBytes)
        {
            var row = Row(random, content, level);
            // The track's length is the furthest tile end, or 100 when the row yields no spans.
            double length = ReportBuilder.Spans(row, content).Select(t => t.Start + t.Length).DefaultIfEmpty(100).Max();
            Progress(ProgressionStatus.Start, level);
            Write(Names.LEVEL_START, ("level", level), ("tiles", string.Join(',', row)));
            for (int hit = random.Next(0, 30); hit > 0; hit--) Write("SAW", ("level", level));
            // The chance of dying rises by 0.02 a level, from 0.32 on level 1 to 0.6 at level 15,
            // and stays there. Bonus levels are never lost.
            bool dies = !content.IsBonus(level) && random.NextDouble() < 0.3 + 0.02 * Math.Min(level, 15);
            if (dies)
            {
                Write(ReportNames.RUN_END, ("level", level), ("cause", Causes[random.Next(Causes.Length)]), ("distance", (float)(random.NextDouble() * length)), ("multiplier", 1f));
                Progress(ProgressionStatus.Fail, level);
                Write(Names.FAIL_MASS, ("level", level));
                Write(ReportNames.AD_OFFER, ("level", level), ("place", Places[1]));
            }
            else
            {
                Write(ReportNames.RUN_END, ("level", level), ("cause", "finished"), ("distance", (float)length), ("multiplier", (float)random.Next(1, 6)));
                Progress(ProgressionStatus.Complete, level);
                Write(ReportNames.AD_OFFER, ("level", level), ("place", Places[random.Next(Places.Length)]));
                if (random.NextDouble() < 0.3) Write(ReportNames.AD_TAKEN, ("level", level), ("place", Places[0]));
                Write(ReportNames.MONEY, ("level", level), ("earned", random.Next(20, 200)), ("spent", random.Next(0, 2) * 100), ("balance", random.Next(0, 2000)));
                if (random.NextDouble() < 0.2) Write(Names.UPGRADE_SPEED, ("level", level));
                // Raised before the level-up event, which therefore names the level just reached.
                // A death skips this, so the next attempt plays the same level number again.
                level++;
                Write(EventAnalytics.LevelUpEvent, ("level", level));
            }
            time = time.AddSeconds(20 + random.NextDouble() * 20);
            // Counts a flat 30 seconds per attempt, whatever the clock did. The total passes 60 on
            // the third attempt at the earliest (30, 60, 90), and then each attempt has an even
            // chance of showing the ad and resetting the count.
            sinceAd += TimeSpan.FromSeconds(30);
            if (sinceAd.TotalSeconds > 60 && random.NextDouble() < 0.5)
            {
                Write(Names.INTESTITIAL_OK);
                sinceAd = TimeSpan.Zero;
            }
        }
        Write(ReportNames.SESSION_END, ("seconds", 0.0));
        return output.WrittenSpan.ToArray();
    }

    // A preset level's own row; a generated one drawn from the shipped tiles, between its start and finish.
    private static IReadOnlyList<string> Row(Random random, TrackContent content, int level)
    {
        if (content.LevelName(level) is { } name && content.PresetRows.TryGetValue(name, out var preset)) return preset;
        // Start and finish are left out of the draw because they are placed once each at the ends.
        // Between them go 5 to 9 tiles, repeats allowed, or none if the content has no other
        // tiles.
        var middle = content.Tiles.Keys.Where(t => t is not "Tiles/start" and not "Tiles/finish").ToArray();
        var row = new List<string> { "Tiles/start" };
        for (int i = random.Next(5, 10); i > 0 && middle.Length > 0; i--) row.Add(middle[random.Next(middle.Length)]);
        row.Add("Tiles/finish");
        return row;
    }
}
