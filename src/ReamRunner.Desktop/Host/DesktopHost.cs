using System.Runtime.InteropServices;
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

    /// <summary>
    /// Volatile because the Ctrl+C handler runs on a different thread from the loop that polls it.
    /// Run clears it first, as a static would otherwise carry an interrupt into the next run.
    /// </summary>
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
        if (options.ReportFolders is { } folders) return Report.ReportCommand.Run(folders, options.OutFolder, Console.Out, stderr);
        registerContent ??= static () => GameContent.Register();

        if (!options.Headless && !DisplayProbe.DisplayConfigured())
        {
            stderr.WriteLine(NoDisplayMessage);
            return ExitFailed;
        }

        string dataDir;
        try
        {
            dataDir = UserDataFolder.Resolve(options.DataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Ream Runner cannot use its data folder: {e.Message}");
            return ExitFailed;
        }

        // A folder that is there but cannot be written still plays: the log goes to standard error
        // and the store keeps the progress in memory, retrying.
        using var log = HostLog.Open(dataDir, options.Verbose, stderr);
        var previousBackend = AudioSystem.Backend;
        s_interrupted = false;
        Console.CancelKeyPress += OnCancelKeyPress;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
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
        }
    }

    /// <summary>
    /// Ctrl+C (SIGINT) and SIGTERM end the loop like the window's close button, so the store is
    /// saved and closed and a recording is finished. A second one, while the first is still being
    /// honoured, ends the process at once: a game stuck in a frame can still be stopped.
    /// </summary>
    internal static bool Interrupted => s_interrupted;

    private static void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Interrupt();

    private static void OnTerminate(PosixSignalContext context) => context.Cancel = Interrupt();

    /// <summary>True when the signal is taken as a request to quit, false when it must end the process.</summary>
    private static bool Interrupt()
    {
        if (s_interrupted) return false;
        s_interrupted = true;
        return true;
    }

    private static int RunHeadless(CommandLine options, string dataDir, Action registerContent, HostLog log, TextWriter stderr)
    {
        var size = SessionInput.ReplayScreenOf(options) ?? options.Windowed ?? new WindowSize(DefaultWidth, DefaultHeight);
        using var audio = new HeadlessAudioBackend(record: false);
        AudioSystem.Backend = audio;
        using var session = new GameSession(new HeadlessPlatform(size.Width, size.Height, dataDir), new ScriptedInput(), dataDir, log.Sink);
        Debug.Log($"[DesktopHost] {WindowTitle} {Application.Version} started headless, data folder {dataDir}");

        session.Start(registerContent, options);
        while (session.Error is null && !session.ShouldStop(options.Frames) && !s_interrupted)
        {
            session.RunFrame(HeadlessFrameSeconds);
            audio.Update();
            if (options.StartupProbe && StartupProbe.LobbyTakesPlay(session.World))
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
