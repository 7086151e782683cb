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
/// <c>--bench-render</c>: start-up of fresh game processes to the first drawn lobby frame (in a
/// window and headless, a first launch and a second one that finds the first one's save and JIT
/// profile), then the time to draw the lobby scene with the game's renderer, at the quality the
/// game chose and at each level, against a bare raylib loop over the same meshes, without a frame
/// limit. Prints <c>name: value unit</c> lines.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmupFrames = 120;
    // Rounds of ours and the bare loop in turn, the median of each kept: a software rasteriser
    // shares the machine with everything else, and a single long run drifts with it.
    private const int Rounds = 9;
    private const int FramesPerRound = 40;
    private const double FrameSeconds = 1.0 / 60.0;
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
                string name = headless ? "startup_headless" : "startup_window";
                for (int launch = 0; launch < 2; launch++)
                {
                    if (ProbeStartup(headless, dataDir, stderr) is not { } ms) return DesktopHost.ExitFailed;
                    output.WriteLine(string.Create(c, $"{name}{(launch == 0 ? "" : "_again")}_ms: {ms:F1} ms"));
                }
            }
            finally
            {
                DeleteFolder(dataDir);
            }
        }
        return MeasureDrawing(output);
    }

    private static int MeasureDrawing(TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window, without waiting for the display.
        Raylib.SetConfigFlags(WindowView.WindowFlags & ~ConfigFlags.VSyncHint);
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, DesktopHost.WindowTitle);
        string dataDir = TempFolder();
        try
        {
            Raylib.SetTargetFPS(0);
            var platform = RaylibPlatform.OfOpenWindow(dataDir);
            using var world = new World(new WorldOptions { Platform = platform, Input = new ScriptedInput(), Store = new InMemoryKeyValueStore() });
            var loop = new GameLoop(world);
            using var ui = new UI.UiRenderer();
            using var ours = new Rendering.WorldRenderer(ui.Fonts.Get(Rendering.WorldRenderer.TextFontSize, bold: true).Font);
            using var bare = new Rendering.BareRenderer();
            using var bareTextured = new Rendering.BareRenderer(textured: true);
            GameContent.Register();
            world.Scenes.LoadSceneNow(GameContent.BootScene);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            for (int i = 0; i < 600 && App.Common.Resolve<CGame>()?.CurrentLevel.Value is null; i++) loop.RunFrame(FrameSeconds);
            for (int i = 0; i < 60; i++) loop.RunFrame(FrameSeconds); // the lobby's fade-in

            var c = CultureInfo.InvariantCulture;
            output.WriteLine($"graphics_device: {(platform.GraphicsDeviceName.Length > 0 ? platform.GraphicsDeviceName.Replace(' ', '_') : "unknown")} text");
            var quality = Modules.All.Resolve<CQM>()?.QualityManager.Value;
            if (quality is not null)
            {
                var chosen = quality.Quality;
                foreach (var level in Enum.GetValues<Quality>())
                {
                    quality.SetQuality(level);
                    for (int i = 0; i < 3; i++) loop.RunFrame(FrameSeconds);
                    double ms = Measure(() => ours.Draw(world, w, h));
                    output.WriteLine(string.Create(c, $"render_frame_ms_{level.ToString().ToLowerInvariant()}: {ms:F3} ms"));
                }
                quality.SetQuality(chosen);
                for (int i = 0; i < 3; i++) loop.RunFrame(FrameSeconds);
                output.WriteLine($"quality: {chosen} text");
            }

            var (oursMs, bareMs) = MeasurePair(() => ours.Draw(world, w, h), () => bare.Draw(world, w, h));
            output.WriteLine(string.Create(c, $"render_frame_ms: {oursMs:F3} ms"));
            output.WriteLine(string.Create(c, $"bare_frame_ms: {bareMs:F3} ms"));
            output.WriteLine(string.Create(c, $"render_ratio: {(bareMs > 0 ? oursMs / bareMs : 0):F2} ratio"));
            // The untextured loop above draws a flatter picture than ours; this one also samples the
            // meshes' textures (untiled), so the ratio leaves out most of what the lookups cost.
            (oursMs, bareMs) = MeasurePair(() => ours.Draw(world, w, h), () => bareTextured.Draw(world, w, h));
            output.WriteLine(string.Create(c, $"render_frame_textured_ms: {oursMs:F3} ms"));
            output.WriteLine(string.Create(c, $"bare_textured_frame_ms: {bareMs:F3} ms"));
            output.WriteLine(string.Create(c, $"render_ratio_textured: {(bareMs > 0 ? oursMs / bareMs : 0):F2} ratio"));
            world.Dispose();
            return DesktopHost.ExitOk;
        }
        finally
        {
            Raylib.CloseWindow();
            DeleteFolder(dataDir);
        }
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
            if (parts.Length == 3 && parts[0] == "startup_ms:" && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                return ms;
        }
        stderr.WriteLine($"The start-up probe exited with {process.ExitCode} without a time: {errors.Result.Trim()}");
        return null;
    }

    /// <summary>Median over rounds of the mean wall time of a whole drawn frame (draw, swap), after a warm-up.</summary>
    private static double Measure(Action draw) => MeasurePair(draw, null).Ours;

    private static (double Ours, double Bare) MeasurePair(Action ours, Action? bare)
    {
        Frames(ours, WarmupFrames);
        if (bare is not null) Frames(bare, WarmupFrames);
        var oursRounds = new double[Rounds];
        var bareRounds = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            oursRounds[r] = Frames(ours, FramesPerRound);
            if (bare is not null) bareRounds[r] = Frames(bare, FramesPerRound);
        }
        Array.Sort(oursRounds);
        Array.Sort(bareRounds);
        return (oursRounds[Rounds / 2], bareRounds[Rounds / 2]);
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
