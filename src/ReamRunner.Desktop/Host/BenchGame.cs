using ReamRunner.Content;
using ReamRunner.Engine.Replay;
using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// The real game for a benchmark, on a given platform and level: with the bot, a replay of the
/// bot's run, or no input (the bot can join later); its frames counted by phase. Every one starts
/// from no game state, so one process can run many in turn.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    public const int Seed = 1;
    private readonly InputReplayer? _replayer;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="platform">Makes the platform, given the game's own temporary data folder.</param>
    public BenchGame(Func<string, IPlatform> platform, int levelNumber, int seed = Seed, InputRecording? record = null, InputRecording? replay = null)
    {
        // What an earlier world of this process left registered would answer this one.
        GameState.Reset();
        GameRandom.Seed(replay?.Seed ?? seed);
        var store = new InMemoryKeyValueStore();
        store.SetInt(MData.Keys.CurrentLevelNumber, levelNumber);
        // As in a replay: a real web check would end on whatever frame the wall clock says, and a
        // timed device rating would pick the quality by how busy the machine is.
        World = new World(new WorldOptions { Platform = platform(_dataDir), Store = store, Replayable = true });
        Loop = new GameLoop(World);
        GameContent.Register();
        World.Scenes.LoadSceneNow(GameContent.BootScene);
        if (record is not null) World.Input.Recorder = new InputRecorder(record);
        if (replay is not null) World.InputSource = _replayer = new InputReplayer(replay);
    }

    public World World { get; }
    public GameLoop Loop { get; }
    public GamePhases Phases { get; } = new();
    public bool ReplayFinished => _replayer is { Finished: true };

    /// <summary>The bot takes over the input from the next frame.</summary>
    public BenchGame WithBot()
    {
        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        return this;
    }

    /// <summary>One frame: the recorded time step in a replay, else (also once a replay has ended) <paramref name="seconds"/>.</summary>
    public void Frame(double seconds = FrameSeconds)
    {
        Loop.RunFrame(_replayer is { Finished: false } replayer ? replayer.NextDelta : seconds);
        Phases.AfterFrame();
    }

    public void Dispose()
    {
        Phases.Dispose();
        World.Dispose();
        try
        {
            if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
