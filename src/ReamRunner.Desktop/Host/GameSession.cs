using ReamRunner.Content;
using ReamRunner.Framework;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Services.Analytics;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// One world from start to shutdown: the store, the content, the frames. A failure that escapes
/// content loading or a frame stops the game and is kept, to be shown instead of the game.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly ILogSink _log;

    public GameSession(IPlatform platform, IInputSource input, string dataDir, ILogSink log)
    {
        _log = log;
        World = new World(new WorldOptions { Platform = platform, Input = input, Store = StoreFactory.Open(dataDir) });
        Loop = new GameLoop(World);
    }

    public World World { get; }
    public GameLoop Loop { get; }

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public long Frame { get; private set; }

    /// <summary>What stopped the game, if anything did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Where input and time steps come from: live, recorded or replayed.</summary>
    public SessionInput? Input { get; private set; }

    public void Start(Action registerContent, CommandLine? options = null)
    {
        try
        {
            options ??= new CommandLine();
            Input = SessionInput.Create(options, World.Platform);
            if (World.Platform is HeadlessPlatform headless && Input.IsReplay) headless.GraphicsDeviceName = Input.ReplayGraphicsDevice;
            World.Replayable = Input.NeedsDeterminism;
            ReamRunner.UI.Settings.DesktopSettings.SessionInterfaceScale = options.InterfaceScalePercent / 100f;
            // Events are stamped on the loop's real time, so a headless session's log spans the
            // time it played, not the fraction of it that its virtual clock took.
            AnalyticsLog.Clock = new LoopRealTimeClock(TimeProvider.System.GetUtcNow());
            registerContent();
            World.Scenes.LoadSceneNow(GameContent.BootScene);
            // A replay carries the bot's input already.
            if (options.Autoplay && !Input.IsReplay) new GameObject("Autoplay").AddComponent<AutoplayBot>();
            Input.Attach(World);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void RunFrame(double realDeltaSeconds)
    {
        Frame++;
        if (Error is not null) return;
        try
        {
            if (Input?.HandOverIfFinished(World) == true) HandedOver?.Invoke();
            Loop.RunFrame(Input?.NextDelta(realDeltaSeconds) ?? realDeltaSeconds);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public bool ShouldStop(long? frameLimit) => World.QuitRequested || Frame >= frameLimit || Input is { StopsHere: true };

    /// <summary>Raised on the frame a finished replay hands the controls to the player.</summary>
    public event Action? HandedOver;

    private void Fail(Exception e)
    {
        Error = e;
        // Straight to the file: the message itself is shown to the player, without the console echo.
        _log.Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.ToString());
    }

    /// <summary>Quits the world: its listeners hear it, the scenes go, the store is saved.</summary>
    public void Dispose()
    {
        try
        {
            Input?.Finish();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogType.Error, $"Could not write the recording: {e.Message}", "");
        }
        try
        {
            World.Dispose();
        }
        catch (Exception e)
        {
            // A world broken by the failure above must not turn a clean exit into a crash.
            _log.Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.ToString());
        }
        // The session's last events are written by a background thread that dies with the process.
        AnalyticsLog.Flush();
        AnalyticsLog.Clock = TimeProvider.System;
    }
}
