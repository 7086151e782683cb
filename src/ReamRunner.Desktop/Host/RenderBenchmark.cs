using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;
using ReamRunner.Content;
using ReamRunner.Desktop.Platform;
using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;
using ReamRunner.Services.Quality;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// <c>--bench-render</c>: start-up of fresh game processes to the first lobby frame whose play
/// button takes a press (in a window and headless, a first launch and a second one that finds the
/// first one's save and JIT profile). Then in one window, without a frame limit: the frame times
/// of 3,000 autoplayed frames from a first start, and the bytes allocated per frame by phase (every
/// thread, drawing included); the lobby left idle; and the lobby, mid-play and the building scene
/// of the fullest level each drawn by our renderers against a lean raylib loop that draws the
/// same pixels (at every quality level and the chosen one), and against a flat-colour loop over
/// the same visible meshes and interface (at the chosen one). Prints
/// <c>name: value unit</c> lines.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmupFrames = 60;
    // Rounds of ours and the other loop in turn: a software rasteriser shares the machine with
    // everything else, and its load drifts within a run; each round's pair sees the same load.
    private const int Rounds = 15;
    private const int FramesPerRound = 20;
    private const int DistributionFrames = 3000;
    private const int LobbySettleFrames = 180;
    private const int LobbyIdleFrames = 600;
    private const int MidPlayFrames = 600;
    private const int MidBuildingFrames = 120;
    private const int MaxSceneFrames = 6000;
    /// <summary>Level 15: the most tiles, sheets and saws of the shipped levels.</summary>
    private const int FullestLevelNumber = 14;
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromMinutes(2);

    public static int Run(TextWriter output, TextWriter stderr)
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            stderr.WriteLine(DesktopHost.NoWindowMessage);
            return DesktopHost.ExitFailed;
        }
        var c = CultureInfo.InvariantCulture;
        foreach (bool headless in (bool[])[false, true])
        {
            string dataDir = TempFolder();
            try
            {
                string name = StartupProbe.LineName + (headless ? "_headless" : "_window");
                for (int launch = 0; launch < 2; launch++)
                {
                    if (ProbeStartup(headless, dataDir, stderr) is not { } ms) return DesktopHost.ExitFailed;
                    output.WriteLine(string.Create(c, $"{name}{(launch == 0 ? "" : "_again")}: {ms:F1} ms"));
                }
            }
            finally
            {
                DeleteFolder(dataDir);
            }
        }
        return MeasureInWindow(output, stderr);
    }

    private static int MeasureInWindow(TextWriter output, TextWriter stderr)
    {
        // This process is the game's first start below, and warms its code as the game's does.
        JitWarmUp.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window, without waiting for the display.
        Raylib.SetConfigFlags(WindowView.WindowFlags & ~ConfigFlags.VSyncHint);
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, DesktopHost.WindowTitle);
        try
        {
            Raylib.SetTargetFPS(0);
            using var ui = new UI.UiRenderer();
            using var ours = new Rendering.WorldRenderer(ui.Fonts.Get(Rendering.WorldRenderer.TextFontSize, bold: true).Font);
            using var bare = new Rendering.BareRenderer();
            using var lean = new Rendering.LeanRenderer(ui.Fonts.Get(Rendering.WorldRenderer.TextFontSize, bold: true).Font);
            var bareUi = new UI.BareUiRenderer(ui);
            var leanUi = new UI.LeanUiRenderer(ui);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var sides = new RatioSides(
                world => { ours.Draw(world, w, h); ui.Draw(world); },
                world => { lean.Draw(world, w, h); leanUi.Draw(world); },
                world => { bare.Draw(world, w, h); bareUi.Draw(world); },
                () => ours.LastFrame.DrawCalls, () => lean.LastDrawCalls, () => bare.LastDrawCalls, ui.WarmHidden);

            FrameTimes(output, world => ours.Draw(world, w, h), ui.Draw, ui.WarmHidden);
            LobbyIdle(output, sides);
            return Scenes(output, stderr, sides) ? DesktopHost.ExitOk : DesktopHost.ExitFailed;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static BenchGame Game(int levelNumber) => new(dir => RaylibPlatform.OfOpenWindow(dir), levelNumber);

    /// <summary>A first start played by the bot, each frame simulated and drawn at the pace the machine allows.</summary>
    private static void FrameTimes(TextWriter output, Action<World> drawWorld, Action<World> drawUi, Action<World> warm)
    {
        using var game = Game(levelNumber: 0).WithBot();
        // As the window's loop does once the lobby is up.
        bool lobbyUp = false;
        var samples = FrameDistribution.Measure(game, DistributionFrames, drawWorld, drawUi, g =>
        {
            if (lobbyUp)
            {
                warm(g.World);
                return;
            }
            if (!StartupProbe.LobbyTakesPlay(g.World)) return;
            lobbyUp = true;
            JitWarmUp.StartGenerics();
        });
        FrameDistribution.Write(output, samples);
    }

    private static readonly (GamePhase, string)[] s_phaseNames =
        [(GamePhase.Play, "play"), (GamePhase.LevelEnd, "level_end"), (GamePhase.Building, "building"), (GamePhase.AfterBuilding, "end_screens")];

    private static void LobbyIdle(TextWriter output, RatioSides sides)
    {
        using var game = Game(FullestLevelNumber);
        var stats = new PhaseStats();
        for (int i = 0; i < LobbySettleFrames; i++) DrawnFrame(game, sides);
        for (int i = 0; i < LobbyIdleFrames; i++) DrawnFrame(game, sides, stats);
        WriteAlloc(output, "window_lobby_idle", stats[GamePhase.Lobby]);
    }

    /// <summary>
    /// The fullest level's lobby, then the bot plays: mid-play, the building scene, the end screens.
    /// Each scene is held still while it is drawn; the frames between them, simulated and drawn at
    /// a steady 60th of a second, count the bytes each phase allocates.
    /// </summary>
    /// <summary>Our renderers, the lean loop drawing the same pixels, the flat-colour loop, and the mesh draw calls each made last.</summary>
    private sealed record RatioSides(Action<World> Ours, Action<World> Lean, Action<World> Flat, Func<int> OursDraws, Func<int> LeanDraws, Func<int> FlatDraws,
        Action<World> WarmHidden);

    private static bool Scenes(TextWriter output, TextWriter stderr, RatioSides sides)
    {
        var ours = sides.Ours;
        using var game = Game(FullestLevelNumber);
        var stats = new PhaseStats();
        output.WriteLine($"graphics_device: {(game.World.Platform.GraphicsDeviceName is { Length: > 0 } d ? d.Replace(' ', '_') : "unknown")} text");
        for (int i = 0; i < LobbySettleFrames; i++) DrawnFrame(game, sides, stats);
        MeasureScene(output, "lobby", game, sides);
        game.WithBot();
        if (!RunUntil(game, sides, stats, GamePhase.Play, MidPlayFrames, stderr)) return false;
        MeasureScene(output, "play", game, sides);
        if (!RunUntil(game, sides, stats, GamePhase.Building, MidBuildingFrames, stderr)) return false;
        MeasureScene(output, "building", game, sides);
        if (!RunUntil(game, sides, stats, GamePhase.AfterBuilding, MidBuildingFrames, stderr)) return false;
        foreach (var (phase, name) in s_phaseNames) WriteAlloc(output, "window_" + name, stats[phase]);
        output.WriteLine($"window_play_start_alloc_bytes: {stats[GamePhase.Play].StartBytes} bytes");
        output.WriteLine($"window_building_start_alloc_bytes: {stats[GamePhase.Building].StartBytes} bytes");
        return true;
    }

    // The game whose lobby has come up: from then on its frames warm the hidden labels, as the window's loop does.
    private static BenchGame? s_lobbyUp;

    /// <summary>A frame simulated and drawn by ours.</summary>
    private static void DrawnFrame(BenchGame game, RatioSides sides, PhaseStats? stats = null)
    {
        stats?.BeforeFrame();
        game.Frame();
        Raylib.BeginDrawing();
        sides.Ours(game.World);
        Raylib.EndDrawing();
        if (s_lobbyUp == game) sides.WarmHidden(game.World);
        stats?.AfterFrame(game.Phases);
        if (s_lobbyUp != game && StartupProbe.LobbyTakesPlay(game.World)) s_lobbyUp = game;
    }

    private static bool RunUntil(BenchGame game, RatioSides sides, PhaseStats stats, GamePhase phase, int framesIn, TextWriter stderr)
    {
        for (int i = 0; i < MaxSceneFrames; i++)
        {
            if (game.Phases.Current == phase && game.Phases.FramesInPhase >= framesIn) return true;
            DrawnFrame(game, sides, stats);
        }
        stderr.WriteLine($"The bot did not reach {phase} on the fullest level.");
        return false;
    }

    private static void MeasureScene(TextWriter output, string scene, BenchGame game, RatioSides sides)
    {
        var c = CultureInfo.InvariantCulture;
        var world = game.World;
        Action ours = () => sides.Ours(world), lean = () => sides.Lean(world), flat = () => sides.Flat(world);
        if (Modules.All.Resolve<CQM>()?.QualityManager.Value is { } quality)
        {
            var chosen = quality.Quality;
            foreach (var level in Enum.GetValues<Quality>())
            {
                quality.SetQuality(level);
                for (int i = 0; i < 3; i++) DrawnFrame(game, sides);
                var pair = MeasurePair(ours, lean);
                string name = $"{scene}_{level.ToString().ToLowerInvariant()}";
                output.WriteLine(string.Create(c, $"render_ratio_{name}: {pair.Ratio:F2} ratio"));
                WritePixelDifference(output, name, ours, lean);
            }
            quality.SetQuality(chosen);
            for (int i = 0; i < 3; i++) DrawnFrame(game, sides);
            output.WriteLine($"quality: {chosen} text");
        }
        var againstLean = MeasurePair(ours, lean);
        int oursDraws = sides.OursDraws(), leanDraws = sides.LeanDraws();
        var againstFlat = MeasurePair(ours, flat);
        output.WriteLine(string.Create(c, $"render_frame_ms_{scene}: {againstLean.OursMs:F3} ms"));
        output.WriteLine(string.Create(c, $"lean_frame_ms_{scene}: {againstLean.OtherMs:F3} ms"));
        output.WriteLine(string.Create(c, $"render_ratio_{scene}: {againstLean.Ratio:F2} ratio"));
        output.WriteLine(string.Create(c, $"flat_frame_ms_{scene}: {againstFlat.OtherMs:F3} ms"));
        output.WriteLine(string.Create(c, $"render_cost_vs_flat_{scene}: {againstFlat.Ratio:F2} ratio"));
        output.WriteLine($"draw_calls_{scene}: {oursDraws} count");
        output.WriteLine($"lean_draw_calls_{scene}: {leanDraws} count");
        output.WriteLine($"flat_draw_calls_{scene}: {sides.FlatDraws()} count");
        WritePixelDifference(output, scene, ours, lean);
    }

    /// <summary>How many of the window's pixels the lean loop draws differently from ours, in one frame each of the scene as it stands.</summary>
    private static void WritePixelDifference(TextWriter output, string name, Action ours, Action lean)
    {
        var a = Rendering.WindowPixels.Capture(ours);
        var (differ, most) = Rendering.WindowPixels.Compare(a, Rendering.WindowPixels.Capture(lean));
        output.WriteLine($"lean_pixels_differ_{name}: {differ}/{a.Length / 4} pixels");
        output.WriteLine($"lean_pixels_max_difference_{name}: {most} levels");
    }

    private static void WriteAlloc(TextWriter output, string name, PhaseStats.Phase p)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_bytes_per_frame_{name}: {p.BytesPerFrame:F1} bytes"));
        output.WriteLine($"allocating_frames_{name}: {p.FramesThatAllocate}/{p.Frames} frames");
    }

    /// <summary>Runs this executable with <c>--startup-probe</c> and reads the time it printed.</summary>
    private static double? ProbeStartup(bool headless, string dataDir, TextWriter stderr)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the game's assembly is the first argument.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        start.ArgumentList.Add("--startup-probe");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        if (headless) start.ArgumentList.Add("--headless");

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ProbeTimeout))
        {
            process.Kill(entireProcessTree: true);
            stderr.WriteLine($"The start-up probe did not reach the lobby within {ProbeTimeout.TotalSeconds:F0} s.");
            return null;
        }
        foreach (var line in stdout.Result.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && parts[0] == StartupProbe.LineName + ":" && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                return ms;
        }
        stderr.WriteLine($"The start-up probe exited with {process.ExitCode} without a time: {errors.Result.Trim()}");
        return null;
    }

    /// <summary>Median frame times over rounds of ours and another loop in turn, after a warm-up, and the median of each round's ratio.</summary>
    private readonly record struct Pair(double OursMs, double OtherMs, double Ratio);

    /// <summary>The mean wall time of a whole drawn frame (draw, swap) of each side, round by round, who goes first alternating.</summary>
    private static Pair MeasurePair(Action ours, Action other)
    {
        Frames(ours, WarmupFrames);
        Frames(other, WarmupFrames);
        var oursRounds = new double[Rounds];
        var otherRounds = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            if (r % 2 == 0) oursRounds[r] = Frames(ours, FramesPerRound);
            otherRounds[r] = Frames(other, FramesPerRound);
            if (r % 2 == 1) oursRounds[r] = Frames(ours, FramesPerRound);
        }
        double ratio = MedianRatio(oursRounds, otherRounds);
        Array.Sort(oursRounds);
        Array.Sort(otherRounds);
        return new Pair(oursRounds[Rounds / 2], otherRounds[Rounds / 2], ratio);
    }

    /// <summary>
    /// The median over rounds of one side's time divided by the other's in the same round: a load
    /// that comes and goes during the run moves both times of a round together, not their ratio.
    /// </summary>
    internal static double MedianRatio(ReadOnlySpan<double> ours, ReadOnlySpan<double> other)
    {
        if (ours.Length != other.Length || ours.Length == 0) throw new ArgumentException("Each round needs a time of each side.");
        Span<double> ratios = stackalloc double[ours.Length];
        for (int r = 0; r < ratios.Length; r++) ratios[r] = other[r] > 0 ? ours[r] / other[r] : double.NaN;
        ratios.Sort();
        int n = ratios.Length;
        return n % 2 == 1 ? ratios[n / 2] : (ratios[n / 2 - 1] + ratios[n / 2]) / 2;
    }

    private static double Frames(Action draw, int count)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            // Each renderer fills the window itself, as the game's window does.
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / count;
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "ream-runner-render-bench-" + Guid.NewGuid().ToString("N"));

    private static void DeleteFolder(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
