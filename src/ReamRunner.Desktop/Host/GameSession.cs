using ReamRunner.Content;
using ReamRunner.Framework;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// One world from start to shutdown: the store, the content, the frames. A failure that escapes
/// content loading or a frame stops the game and is kept, to be shown instead of the game.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly FileLogSink _log;

    public GameSession(IPlatform platform, IInputSource input, string dataDir, FileLogSink log)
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

    public void Start(Action registerContent, CommandLine? options = null)
    {
        try
        {
            if (options?.Seed is { } seed) GameRandom.Seed(seed);
            registerContent();
            World.Scenes.LoadSceneNow(GameContent.BootScene);
            if (options?.Autoplay == true) new GameObject("Autoplay").AddComponent<AutoplayBot>();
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
            Loop.RunFrame(realDeltaSeconds);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public bool ShouldStop(long? frameLimit) => World.QuitRequested || Frame >= frameLimit;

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
            World.Dispose();
        }
        catch (Exception e)
        {
            // A world broken by the failure above must not turn a clean exit into a crash.
            _log.Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.ToString());
        }
    }
}
