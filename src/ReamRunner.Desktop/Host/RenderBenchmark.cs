using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using ReamRunner.Content;
using ReamRunner.Desktop.Platform;
using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// <c>--bench-render</c>: start to the first drawn lobby frame in a real window, then the time to
/// draw the same lobby scene with the game's renderer and with a bare raylib loop over the same
/// meshes, without a frame limit. Prints <c>name: value unit</c> lines.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 300;
    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(TextWriter output, TextWriter stderr)
    {
        long started = Stopwatch.GetTimestamp();
        if (!DisplayProbe.CanOpenWindow())
        {
            stderr.WriteLine(DesktopHost.NoWindowMessage);
            return DesktopHost.ExitFailed;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, DesktopHost.WindowTitle);
        try
        {
            Raylib.SetTargetFPS(0);
            string dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-render-bench-" + Guid.NewGuid().ToString("N"));
            using var world = new World(new WorldOptions { Platform = new RaylibPlatform(dataDir), Input = new ScriptedInput(), Store = new InMemoryKeyValueStore() });
            var loop = new GameLoop(world);
            using var ui = new UI.UiRenderer();
            using var ours = new Rendering.WorldRenderer(ui.Fonts.Get(Rendering.WorldRenderer.TextFontSize, bold: true).Font);
            using var bare = new Rendering.BareRenderer();
            GameContent.Register();
            world.Scenes.LoadSceneNow(GameContent.BootScene);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            double startupMs = 0;
            for (int i = 0; i < 600 && startupMs == 0; i++)
            {
                loop.RunFrame(FrameSeconds);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                ours.Draw(world, w, h);
                ui.Draw(world);
                Raylib.EndDrawing();
                if (App.Common.Resolve<CGame>()?.CurrentLevel.Value is not null) startupMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }

            double oursMs = Measure(() => ours.Draw(world, w, h));
            double bareMs = Measure(() => bare.Draw(world, w, h));
            var c = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(c, $"startup_window_ms: {startupMs:F1} ms"));
            output.WriteLine(string.Create(c, $"render_frame_ms: {oursMs:F3} ms"));
            output.WriteLine(string.Create(c, $"bare_frame_ms: {bareMs:F3} ms"));
            output.WriteLine(string.Create(c, $"render_ratio: {(bareMs > 0 ? oursMs / bareMs : 0):F2} ratio"));
            world.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            return DesktopHost.ExitOk;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Mean wall time of a whole drawn frame (draw, swap) over the measured frames, after a warm-up.</summary>
    private static double Measure(Action draw)
    {
        long start = 0;
        for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
        {
            if (i == WarmupFrames) start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            draw();
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / MeasuredFrames;
    }
}
