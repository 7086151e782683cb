using Raylib_cs;
using ReamRunner.Desktop.Audio;
using ReamRunner.Desktop.Platform;
using ReamRunner.Engine.Audio;
using ReamRunner.Gameplay.Input;
using RColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Host;

/// <summary>The game in a native window: the loop at the target frame rate, drawing, screenshots.</summary>
internal static class WindowView
{
    private static readonly RColor s_background = new(150, 196, 232, 255);
    /// <summary>The JIT warm-up for play starts by this frame even when no lobby came up (an error screen).</summary>
    private const long WarmUpLatestFrame = 600;

    // No multisampling: the world is drawn off screen (and supersampled where the quality asks for
    // it), and the interface's pictures and text carry their own soft edges. On software GL a
    // multisampled window costs half a second at start and a share of every frame.
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    public static int Run(CommandLine options, string dataDir, Action registerContent, HostLog log, TextWriter stderr)
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            stderr.WriteLine(DesktopHost.NoWindowMessage);
            return DesktopHost.ExitFailed;
        }
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        var replaySize = SessionInput.ReplayScreenOf(options);
        var size = replaySize ?? options.Windowed ?? new WindowSize(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var platform = new RaylibPlatform(dataDir, size);
        if (options.Fullscreen) platform.IsFullscreen = true;
        // The audio device needs no window: open it first, so the boot below can play sounds.
        using var audio = RaylibAudioBackend.Open();
        AudioSystem.Backend = audio;
        var input = new SteeringKeysInput(new RaylibInput(platform));

        // On software GL opening the window takes about as long as booting the game, so the world
        // boots on a second thread meanwhile. A recording or a replay boots after it, on this
        // thread: its first frame must see the window's real size.
        var boot = options.RecordFile is null && options.ReplayFile is null
            ? Task.Factory.StartNew(() => Boot(platform, input, dataDir, log.Sink, registerContent, options, firstFrame: options.Screenshot?.Frame != 1),
                TaskCreationOptions.LongRunning)
            : null;
        Raylib.InitWindow(size.Width, size.Height, DesktopHost.WindowTitle);
        // raylib writes its F12 pictures into this folder for the whole session.
        var screenshotKey = new ScreenshotKey(Directory.GetCurrentDirectory(), dataDir);
        bool opened = Raylib.IsWindowReady();
        platform.WindowOpened(opened);

        int exitCode = DesktopHost.ExitOk;
        GameSession? session = null;
        try
        {
            if (!opened)
            {
                stderr.WriteLine(DesktopHost.NoWindowMessage);
                return DesktopHost.ExitFailed;
            }
            // Escape belongs to the game (back and pause), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Windowed is null && replaySize is null) FitToMonitor();
            using var ui = new UI.UiRenderer();
            using var worldRenderer = new Rendering.WorldRenderer(ui.Fonts.Get(Rendering.WorldRenderer.TextFontSize, bold: true).Font);
            session = TakeOverSession(boot, platform, input, dataDir, log.Sink, registerContent, options);
            Debug.Log($"[DesktopHost] {DesktopHost.WindowTitle} {Application.Version} started in a {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, data folder {dataDir}");

            var habits = new DesktopHabits(ui.Fonts) { PauseOnFocusLoss = options.Frames is null && !options.Autoplay, LogProblem = () => log.Problem };
            session.HandedOver += () => habits.ShowNotice(SessionInput.HandOverMessage);
            var reloader = options.Dev && session.Error is null ? DevContent.Attach(ContentFolders.Find()) : null;
            ReportError(session, stderr);
            var display = new DisplaySettings();
            bool warming = false;
            while (!Raylib.WindowShouldClose() && !session.ShouldStop(options.Frames) && !DesktopHost.Interrupted && !platform.QuitRequested)
            {
                display.Apply();
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) platform.IsFullscreen = !platform.IsFullscreen;
                RunFrame(session, habits, stderr);
                audio.Update();
                if (!Draw(session, ui, worldRenderer, habits, options.Screenshot, reloader?.Error, screenshotKey)) exitCode = DesktopHost.ExitFailed;
                if (options.StartupProbe && StartupProbe.LobbyTakesPlay(session.World))
                {
                    StartupProbe.Report(Console.Out);
                    break;
                }
                // Compiling ahead for play waits for the lobby, so that it takes no core from the start.
                if (!warming && (session.Frame >= WarmUpLatestFrame || StartupProbe.LobbyTakesPlay(session.World)))
                {
                    warming = true;
                    JitWarmUp.StartGenerics();
                }
                // The screens that come later, laid out and their faces loaded while the lobby stands.
                else if (warming) ui.WarmHidden(session.World);
            }

            if (session.Error is not null) exitCode = DesktopHost.ExitFailed;
            Debug.Log($"[DesktopHost] Stopped after {session.Frame} frames");
        }
        finally
        {
            // Whatever ended the run before the hand-over, the boot is waited for, so that its
            // store is saved and closed and nothing of it runs on while the window and the audio close.
            session ??= Booted(boot);
            session?.Dispose();
            if (opened) Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>The session booted meanwhile, now on this thread and in the open window; or, for a recording or a replay, booted now.</summary>
    private static GameSession TakeOverSession(Task<GameSession>? boot, RaylibPlatform platform, IInputSource input, string dataDir, ILogSink log,
        Action registerContent, CommandLine options)
    {
        if (boot is null)
        {
            platform.UseWindow();
            return Boot(platform, input, dataDir, log, registerContent, options, firstFrame: false);
        }
        var session = boot.GetAwaiter().GetResult();
        session.World.MainThread.BindToCurrentThread();
        platform.UseWindow();
        return session;
    }

    /// <summary>The frame rate limit and vertical sync the game asks for, applied when they change.</summary>
    private sealed class DisplaySettings
    {
        private int _targetFps = -1;
        private bool _vSync = true;

        public void Apply()
        {
            if (_targetFps != Application.TargetFrameRate)
            {
                _targetFps = Application.TargetFrameRate;
                Raylib.SetTargetFPS(_targetFps);
            }
            if (_vSync == Application.VSync) return;
            // The window opens with the vsync hint; setting or clearing it changes the swap interval.
            _vSync = Application.VSync;
            if (_vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>One frame of the game at the window's pace, unless the desktop habits hold it (paused, unfocused).</summary>
    private static void RunFrame(GameSession session, DesktopHabits habits, TextWriter stderr)
    {
        bool failedBefore = session.Error is not null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (habits.BeforeFrame(session.World)) session.RunFrame(Raylib.GetFrameTime());
        habits.AfterFrame(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        if (!failedBefore) ReportError(session, stderr);
    }

    /// <summary>The booted session once the boot has ended; none if it failed (that failure, or an earlier one, is on its way out).</summary>
    private static GameSession? Booted(Task<GameSession>? boot)
    {
        if (boot is null) return null;
        try
        {
            boot.Wait();
        }
        catch (AggregateException)
        {
        }
        return boot.IsCompletedSuccessfully ? boot.Result : null;
    }

    /// <summary>
    /// The store, the content and the boot scene; with <paramref name="firstFrame"/> also the first
    /// frame, which builds the lobby, while the window is still opening (its input reads nothing held).
    /// </summary>
    private static GameSession Boot(RaylibPlatform platform, IInputSource input, string dataDir, ILogSink log, Action registerContent,
        CommandLine options, bool firstFrame)
    {
        var session = new GameSession(platform, input, dataDir, log);
        session.Start(registerContent, options);
        if (firstFrame && session.Error is null) session.RunFrame(0);
        return session;
    }

    private static void ReportError(GameSession session, TextWriter stderr)
    {
        if (session.Error is { } e) stderr.WriteLine(e.Message);
    }

    /// <summary>Draws one frame; false when a screenshot due this frame could not be written.</summary>
    private static bool Draw(GameSession session, UI.UiRenderer ui, Rendering.WorldRenderer worldRenderer, DesktopHabits habits, ScreenshotRequest? screenshot,
        string? contentError, ScreenshotKey screenshotKey)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool ok = true;
        Raylib.BeginDrawing();
        if (session.Error is { } error)
        {
            ErrorScreen.Draw(error.Message, w, h);
        }
        else
        {
            // The world fills the whole window, so the window is not cleared first: on software GL
            // a clear left pending when the world's off-screen image is bound costs a pass of its own.
            if (session.World.Rendering.Cameras.Count > 0) worldRenderer.Draw(session.World, w, h);
            else
            {
                // Until the game's scenes bring a camera, the placeholder track keeps the window alive.
                Raylib.ClearBackground(s_background);
                PlaceholderView.DrawWorld(session.World, w, h);
            }
            ui.Draw(session.World);
            habits.Draw(session.World, w, h);
            if (contentError is not null) DevContent.DrawError(contentError, w);
        }
        if (screenshot is not null && screenshot.Frame == session.Frame) ok = TakeScreenshot(screenshot.Path);
        if (screenshotKey.EndFrame(Raylib.IsKeyPressed(KeyboardKey.F12), Raylib.EndDrawing) is { } folder)
        {
            Debug.Log($"[DesktopHost] Screenshot saved in {folder}");
            habits.ShowNotice("Screenshot saved in " + folder);
        }
        return ok;
    }

    private static bool TakeScreenshot(string path)
    {
        // What is still batched is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full)) return true;
            Debug.LogError($"[DesktopHost] Could not write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"[DesktopHost] Could not write the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return false;
    }

    /// <summary>A portrait window taller than the monitor is scaled down to fit, keeping its shape.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0 || DesktopHost.DefaultHeight <= mh) return;
        int h = mh * 9 / 10;
        Raylib.SetWindowSize(DesktopHost.DefaultWidth * h / DesktopHost.DefaultHeight, h);
    }
}
