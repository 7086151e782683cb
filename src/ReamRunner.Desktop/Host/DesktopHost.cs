using ReamRunner.Content;
using ReamRunner.Desktop.Audio;
using ReamRunner.Desktop.Platform;
using ReamRunner.Engine.Audio;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// Runs the game: the user data folder and its log, the store, the world, the content, and the
/// frame loop in a window or headless on a virtual clock. Returns the process exit code.
/// </summary>
public static class DesktopHost
{
    public const string WindowTitle = "Ream Runner";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string LogFileName = "ream-runner.log";
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public const string NoDisplayMessage =
        "Ream Runner needs a display and none was found (DISPLAY and WAYLAND_DISPLAY are unset): run it with --headless, or where a display is available.";

    public const string NoWindowMessage =
        "Ream Runner could not open a window: run it with --headless, or where a display is available.";

    private static volatile bool s_interrupted;

    /// <param name="registerContent">Registers scenes and templates; the game's content unless a test gives its own.</param>
    /// <param name="stderr">Where failures are printed; the process's standard error by default.</param>
    public static int Run(CommandLine options, Action? registerContent = null, TextWriter? stderr = null)
    {
        stderr ??= Console.Error;
        if (options.CheckLevels) return LevelCheckCommand.Run(Console.Out, stderr);
        if (options.BenchRender) return RenderBenchmark.Run(Console.Out, stderr);
        if (options.PlaytestWorker) return Playtest.PlaytestRunner.ServeWorker(options.DataDir ?? Directory.GetCurrentDirectory(), options.ContentDir);
        if (options.Playtest) return Playtest.PlaytestCommand.Run(options, Console.Out, stderr);
        registerContent ??= static () => GameContent.Register();

        if (!options.Headless && !DisplayProbe.DisplayConfigured())
        {
            stderr.WriteLine(NoDisplayMessage);
            return ExitFailed;
        }

        string dataDir;
        FileLogSink log;
        try
        {
            dataDir = UserDataFolder.Resolve(options.DataDir);
            Directory.CreateDirectory(dataDir);
            log = new FileLogSink(Path.Combine(dataDir, LogFileName), options.Verbose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Ream Runner cannot use its data folder: {e.Message}");
            return ExitFailed;
        }

        Debug.AddSink(log);
        var previousBackend = AudioSystem.Backend;
        s_interrupted = false;
        Console.CancelKeyPress += OnCancelKeyPress;
        try
        {
            return options.Headless
                ? RunHeadless(options, dataDir, registerContent, log, stderr)
                : WindowView.Run(options, dataDir, registerContent, log, stderr);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancelKeyPress;
            AudioSystem.Backend = previousBackend;
            Debug.RemoveSink(log);
            log.Dispose();
        }
    }

    /// <summary>Ctrl+C ends the loop like the window's close button, so the store is saved.</summary>
    internal static bool Interrupted => s_interrupted;

    private static void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        s_interrupted = true;
    }

    private static int RunHeadless(CommandLine options, string dataDir, Action registerContent, FileLogSink log, TextWriter stderr)
    {
        var size = SessionInput.ReplayScreenOf(options) ?? options.Windowed ?? new WindowSize(DefaultWidth, DefaultHeight);
        using var audio = new HeadlessAudioBackend(record: false);
        AudioSystem.Backend = audio;
        using var session = new GameSession(new HeadlessPlatform(size.Width, size.Height, dataDir), new ScriptedInput(), dataDir, log);
        Debug.Log($"[DesktopHost] {WindowTitle} {Application.Version} started headless, data folder {dataDir}");

        session.Start(registerContent, options);
        while (session.Error is null && !session.ShouldStop(options.Frames) && !s_interrupted)
        {
            session.RunFrame(HeadlessFrameSeconds);
            audio.Update();
            if (options.StartupProbe && StartupProbe.LobbyShown)
            {
                StartupProbe.Report(Console.Out);
                break;
            }
        }

        if (session.Error is { } error)
        {
            stderr.WriteLine(error.Message);
            return ExitFailed;
        }
        Debug.Log($"[DesktopHost] Stopped after {session.Frame} frames");
        return ExitOk;
    }
}
