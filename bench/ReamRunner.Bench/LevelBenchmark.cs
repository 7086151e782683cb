using System.Diagnostics;
using System.Globalization;
using ReamRunner.Desktop.Host;
using ReamRunner.Engine.Replay;

namespace ReamRunner.Bench;

/// <summary>
/// <c>--level</c>: the real game headless on its fullest level. The bot plays it once, from the
/// lobby through the building scene, and its input is recorded; then rounds of the recording
/// replayed (the game alone) and of the bot playing the same run, in turn, after a warm-up that
/// lets the JIT tier up. One child process replays it with every method kept at JIT tier 0.
/// Allocation counts every thread; a 30-minute autoplay session counts collections.
/// </summary>
internal static class LevelBenchmark
{
    /// <summary>Level 15: the most tiles, sheets and saws of the shipped levels.</summary>
    public const int FullestLevelNumber = 14;
    private const int Rounds = 5;
    private const int WarmupPairs = 2;
    private const int MaxFrames = 12_000;
    private const int AfterBuildingFrames = 120;
    private const int LobbySettleFrames = 180;
    private const int LobbyIdleFrames = 600;
    private const long SessionFrames = 30L * 60 * 60;
    private const int Width = 540, Height = 960;
    public const string Tier0Option = "--tier0-replay";

    public static int Run(TextWriter output, TextWriter stderr)
    {
        var c = CultureInfo.InvariantCulture;
        var recording = new InputRecording { Seed = BenchGame.Seed, ScreenWidth = Width, ScreenHeight = Height };
        PhaseStats recorded;
        using (var game = Game(FullestLevelNumber, recording).WithBot()) recorded = Play(game);
        if (recorded[GamePhase.Building].Frames == 0)
        {
            stderr.WriteLine("The bot did not reach the building scene on the fullest level.");
            return 1;
        }
        output.WriteLine($"level: {FullestLevelNumber + 1} number");
        output.WriteLine($"level_frames: {recorded[GamePhase.Play].Frames + PhaseStats.SettleFrames} frames");

        for (int i = 0; i < WarmupPairs; i++)
        {
            ReplayPass(recording);
            BotPass();
        }
        // The JIT's background compiler finishes what the warm-up queued.
        Thread.Sleep(500);
        var replayed = new List<PhaseStats>();
        var withBot = new List<PhaseStats>();
        for (int r = 0; r < Rounds; r++)
        {
            replayed.Add(ReplayPass(recording));
            withBot.Add(BotPass());
        }

        var play = replayed.Select(s => s[GamePhase.Play].MeanUs).ToArray();
        var bot = withBot.Select(s => s[GamePhase.Play].MeanUs).ToArray();
        WriteSpread(output, "frame_us", play, "us");
        WriteSpread(output, "frame_us_worst", replayed.Select(s => s[GamePhase.Play].WorstUs).ToArray(), "us");
        WriteSpread(output, "frame_us_building", replayed.Select(s => s[GamePhase.Building].MeanUs).ToArray(), "us");
        WriteSpread(output, "frame_us_with_bot", bot, "us");
        WriteSpread(output, "bot_us", bot.Zip(play, (b, p) => b - p).ToArray(), "us");
        if (Tier0(recording, stderr) is { } tier0) output.WriteLine(string.Create(c, $"frame_us_tier0: {tier0:F1} us"));

        var last = replayed[^1];
        using (var idle = Game(FullestLevelNumber))
        {
            var stats = new PhaseStats();
            for (int i = 0; i < LobbySettleFrames; i++) idle.Frame();
            for (int i = 0; i < LobbyIdleFrames; i++)
            {
                stats.BeforeFrame();
                idle.Frame();
                stats.AfterFrame(idle.Phases);
            }
            WriteAlloc(output, "lobby_idle", stats[GamePhase.Lobby]);
        }
        WriteAlloc(output, "play", last[GamePhase.Play]);
        WriteAlloc(output, "level_end", last[GamePhase.LevelEnd]);
        WriteAlloc(output, "building", last[GamePhase.Building]);
        WriteAlloc(output, "end_screens", last[GamePhase.AfterBuilding]);
        output.WriteLine($"play_start_alloc_bytes: {last[GamePhase.Play].StartBytes} bytes");
        output.WriteLine($"building_start_alloc_bytes: {last[GamePhase.Building].StartBytes} bytes");

        Session(output);
        return 0;
    }

    /// <summary>The child's side: one replay with every method at tier 0; prints its mean play frame.</summary>
    public static int RunTier0(string recordingPath, TextWriter output)
    {
        InputRecording recording;
        using (var reader = new StreamReader(recordingPath)) recording = InputRecording.Load(reader);
        var stats = ReplayPass(recording);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_us_tier0: {stats[GamePhase.Play].MeanUs:F1} us"));
        return 0;
    }

    private static PhaseStats ReplayPass(InputRecording recording)
    {
        using var game = Game(FullestLevelNumber, replay: recording);
        return Play(game);
    }

    private static PhaseStats BotPass()
    {
        using var game = Game(FullestLevelNumber).WithBot();
        return Play(game);
    }

    private static BenchGame Game(int levelNumber, InputRecording? record = null, InputRecording? replay = null) =>
        new(dir => new HeadlessPlatform(Width, Height, dir), levelNumber, record: record, replay: replay);

    /// <summary>From boot to a while after the building scene, or to the end of a replay.</summary>
    private static PhaseStats Play(BenchGame game)
    {
        var stats = new PhaseStats();
        for (int frames = 0; frames < MaxFrames && !game.ReplayFinished; frames++)
        {
            stats.BeforeFrame();
            game.Frame();
            stats.AfterFrame(game.Phases);
            if (game.Phases is { Current: GamePhase.AfterBuilding, FramesInPhase: >= AfterBuildingFrames }) break;
            // A lost run has no building scene: its end screen is as far as the run goes.
            if (game.Phases is { Current: GamePhase.LevelEnd, LastResult: false, FramesInPhase: >= AfterBuildingFrames }) break;
        }
        return stats;
    }

    /// <summary>Thirty minutes of autoplay from a first start; collections counted from the first level's start.</summary>
    private static void Session(TextWriter output)
    {
        using var game = Game(levelNumber: 0).WithBot();
        int[] before = new int[3];
        bool counting = false;
        long allocAtStart = 0, frames = 0;
        for (long i = 0; i < SessionFrames; i++)
        {
            game.Frame();
            if (!counting && game.Phases.Current == GamePhase.Play)
            {
                counting = true;
                for (int g = 0; g < 3; g++) before[g] = GC.CollectionCount(g);
                allocAtStart = GC.GetTotalAllocatedBytes(precise: true);
            }
            if (counting) frames++;
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocAtStart;
        output.WriteLine($"session_levels: {game.Phases.LevelsStarted} count");
        for (int g = 0; g < 3; g++) output.WriteLine($"gc_gen{g}_count: {GC.CollectionCount(g) - before[g]} count");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_bytes_per_frame_session: {allocated / (double)Math.Max(1, frames):F1} bytes"));
    }

    private static double? Tier0(InputRecording recording, TextWriter stderr)
    {
        string file = Path.Combine(Path.GetTempPath(), "ream-runner-bench-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            using (var writer = new StreamWriter(file)) recording.Save(writer);
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(LevelBenchmark).Assembly.Location);
            start.ArgumentList.Add(Tier0Option);
            start.ArgumentList.Add(file);
            // Methods never leave tier 0: no call counting, so no tier-up.
            start.Environment["DOTNET_TC_CallCounting"] = "0";
            start.Environment["DOTNET_TieredPGO"] = "0";
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            string text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            foreach (var line in text.Split('\n'))
            {
                var parts = line.Trim().Split(' ');
                if (parts.Length == 3 && parts[0] == "frame_us_tier0:" && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double us)) return us;
            }
            stderr.WriteLine($"The tier-0 replay exited with {process.ExitCode} without a time: {errors.Result.Trim()}");
            return null;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static void WriteAlloc(TextWriter output, string phase, PhaseStats.Phase p)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame_{phase}: {p.BytesPerFrame:F1} bytes"));
        output.WriteLine($"allocating_frames_{phase}: {p.FramesThatAllocate}/{p.Frames} frames");
    }

    /// <summary>The median over rounds as the figure, with the fastest and slowest rounds beside it.</summary>
    public static void WriteSpread(TextWriter output, string name, double[] values, string unit)
    {
        var sorted = values.Order().ToArray();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"{name}: {sorted[sorted.Length / 2]:F1} {unit}"));
        output.WriteLine(string.Create(c, $"{name}_min: {sorted[0]:F1} {unit}"));
        output.WriteLine(string.Create(c, $"{name}_max: {sorted[^1]:F1} {unit}"));
    }
}
