using System.Text.Json;
using ReamRunner.Content.Config;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Desktop.Playtest;

/// <param name="FirstLevel">1 is the first level of the game.</param>
/// <param name="Workers">Worker processes playing side by side; 0 or 1 plays every run in this process, one after another.</param>
/// <param name="Executable">The game's executable, started for the workers; this process's own when null.</param>
/// <param name="ContentDirectory">The content folder; the one beside the executable when null.</param>
public sealed record PlaytestOptions(
    int FirstLevel = 1, int LastLevel = 30, int Runs = 50, IReadOnlyList<string>? Profiles = null, int Seed = 1,
    int Workers = 0, string? Executable = null, string? ContentDirectory = null);

/// <summary>
/// Plays every chosen level the chosen number of times per player model and gathers the results.
/// The game keeps process-wide state (time, contracts, registries), so worlds cannot run on
/// threads side by side: parallel runs go to worker processes of the game itself, each playing
/// one run after another from a queue this process feeds.
/// </summary>
public static class PlaytestRunner
{
    public const string WorkerOption = "--playtest-worker";
    public const string SessionsFolder = "sessions";
    internal const string ResultPrefix = "playtest-result ";

    public static readonly string[] DefaultProfiles = ["idle", "novice", "casual", "expert"];

    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The jobs of a playtest in a fixed order: level, then model, then run.</summary>
    public static List<PlaytestJob> Jobs(PlaytestOptions options)
    {
        var jobs = new List<PlaytestJob>();
        var profiles = options.Profiles ?? DefaultProfiles;
        for (int level = options.FirstLevel; level <= options.LastLevel; level++)
            foreach (string profile in profiles)
                for (int run = 0; run < options.Runs; run++)
                    jobs.Add(new PlaytestJob(level, profile, run, RunSeed(options.Seed, level, profile, run)));
        return jobs;
    }

    /// <summary>A run's seed from the playtest's: the same run always gets the same one, whichever worker plays it.</summary>
    public static int RunSeed(int seed, int level, string profile, int run)
    {
        unchecked
        {
            uint h = 2166136261;
            void Mix(int v)
            {
                for (int i = 0; i < 4; i++) h = (h ^ (byte)(v >> (8 * i))) * 16777619;
            }
            Mix(seed);
            Mix(level);
            foreach (char c in profile) Mix(c);
            Mix(run);
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>Loads the playtest file of the content folder (a <see cref="ContentException"/> names a fault).</summary>
    public static PlaytestConfig LoadConfig(string? contentDirectory) =>
        PlaytestContent.Load(contentDirectory ?? ContentLoader.DefaultDirectory);

    /// <summary>
    /// The whole playtest of <paramref name="options"/>, seeded, as figures per level and model:
    /// what a test over the shipped content calls (in this process with <see cref="PlaytestOptions.Workers"/> 0 or 1,
    /// else in worker processes of <see cref="PlaytestOptions.Executable"/>).
    /// </summary>
    public static PlaytestReport Run(PlaytestOptions options, string dataRoot) => new(Play(Jobs(options), options, dataRoot));

    /// <summary>Plays the jobs and returns their results in the jobs' order.</summary>
    /// <param name="dataRoot">Each run keeps its session (its analytics log) in a folder of its own under here.</param>
    /// <param name="done">Called after each run, from any thread.</param>
    /// <param name="workers">Worker processes to reuse; when null and the options ask for workers, they are started for this call alone.</param>
    public static List<RunResult> Play(IReadOnlyList<PlaytestJob> jobs, PlaytestOptions options, string dataRoot, Action<RunResult>? done = null,
        PlaytestWorkers? workers = null)
    {
        var config = LoadConfig(options.ContentDirectory);
        foreach (var job in jobs)
            if (config.Model(job.Profile) is null)
                throw new ArgumentException($"no player model named \"{job.Profile}\" in {ContentLoader.FolderName}/{PlaytestContent.FileName}");
        var results = new RunResult?[jobs.Count];
        if (options.Workers <= 1)
        {
            for (int i = 0; i < jobs.Count; i++)
            {
                results[i] = PlaytestRun.Play(jobs[i], config, SessionDir(dataRoot, jobs[i]), options.ContentDirectory);
                done?.Invoke(results[i]!);
            }
        }
        else if (workers is not null)
        {
            workers.Play(jobs, results, done);
        }
        else
        {
            using var own = new PlaytestWorkers(options, dataRoot, Math.Min(options.Workers, jobs.Count));
            own.Play(jobs, results, done);
        }
        return results.Select(r => r!).ToList();
    }

    public static string SessionDir(string dataRoot, PlaytestJob job) =>
        Path.Combine(dataRoot, SessionsFolder, $"level{job.Level:00}-{job.Profile}-{job.Run:000}");

    /// <summary>The worker's side: jobs in on standard input, one result line out per job, until the input ends.</summary>
    public static int ServeWorker(string dataRoot, string? contentDirectory)
    {
        var config = LoadConfig(contentDirectory);
        var stdout = Console.Out;
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            var job = JsonSerializer.Deserialize<PlaytestJob>(line, Json) ?? throw new FormatException($"not a playtest job: {line}");
            RunResult result;
            try
            {
                result = PlaytestRun.Play(job, config, SessionDir(dataRoot, job), contentDirectory);
            }
            catch (ContentException e)
            {
                // The playtest reports what the worker writes: the file and field, not a stack.
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            stdout.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, Json));
            stdout.Flush();
        }
        return 0;
    }
}
