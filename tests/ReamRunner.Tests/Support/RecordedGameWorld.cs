using System.Runtime.CompilerServices;
using ReamRunner.Content.Services;
using ReamRunner.Engine.Replay;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Analytics;

namespace ReamRunner.Tests.Support;

/// <summary>
/// A <see cref="GameTestWorld"/> for whole-game tests that records its session, from the first
/// frame, through the engine's recorder: the seed, the screen, each frame's time step and the
/// input the world read, whoever gave it (the test's finger, the bot). When the test body fails,
/// the recording is written to replays/&lt;TestClass&gt;.&lt;TestMethod&gt;.replay next to the test
/// assembly and the failure message says how to watch it; a passing body leaves no file.
/// </summary>
/// <remarks>
/// It starts as a replay does: an empty store, an empty data folder of its own (the reminder
/// store and the analytics log live there) and the outside world answering as in a replay
/// (the network connected at once, a fixed device score).
/// </remarks>
public sealed class RecordedGameWorld : GameTestWorld
{
    public const string FolderName = "replays";

    private string? _firstUnrecorded;

    public RecordedGameWorld(IKeyValueStore? store = null) : base(Fresh(store))
    {
        if (store is InMemoryKeyValueStore { Count: > 0 }) throw new InvalidOperationException("A replay starts with an empty store: this one holds values.");
        var platform = World.Platform;
        Recording = new InputRecording { Seed = Seed, ScreenWidth = platform.ScreenWidth, ScreenHeight = platform.ScreenHeight, GraphicsDevice = platform.GraphicsDeviceName };
        World.Input.Recorder = new InputRecorder(Recording);
        // Read when the game scene is built, so it is set before any test loads it.
        World.Replayable = true;
    }

    public InputRecording Recording { get; }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string PathOf(string testClass, string testMethod) => Path.Combine(Folder, $"{testClass}.{testMethod}.replay");

    private static WorldOptions Fresh(IKeyValueStore? store)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-recorded-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return new WorldOptions { Platform = new HeadlessPlatform(dataPath: dataDir), Input = new ScriptedInput(), Store = store };
    }

    /// <summary>
    /// Notes a change the test makes to the game's state by hand, not through input: a replay
    /// cannot repeat it, so the failure message says from which frame the replay goes its own way.
    /// </summary>
    public void NoteUnrecorded(string change) => _firstUnrecorded ??= $"frame {World.Clock.FrameCount + 1}: {change}";

    /// <summary>Runs the test body; a failure inside it keeps the recording and names it in the failure.</summary>
    public void RunOrKeepReplay(object test, Action body, [CallerMemberName] string testMethod = "")
    {
        string file = PathOf(test.GetType().Name, testMethod);
        try
        {
            body();
        }
        catch (Exception e)
        {
            Directory.CreateDirectory(Folder);
            using (var writer = new StreamWriter(file)) Recording.Save(writer);
            throw new ReplayKeptException(file, _firstUnrecorded, e);
        }
        // What an earlier failing run left is no longer what this test does. (On a fresh checkout
        // there is no folder yet, and deleting in a missing folder throws.)
        if (File.Exists(file)) File.Delete(file);
    }

    public override void Dispose()
    {
        // Once only: a test that restarts the game ends this world itself, and a second reset would reach into the next world's state.
        if (World.Input.Recorder is null) return;
        World.Input.Recorder = null;
        base.Dispose();
        // The analytics log is written on a thread of its own: stopped first, it can no longer
        // create its file in the folder while the folder is deleted.
        AnalyticsLog.ResetForTests();
        string dataDir = World.Platform.PersistentDataPath;
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }
}

/// <summary>A whole-game test failed; its session is in <see cref="File"/>, the failure itself is the inner exception.</summary>
public sealed class ReplayKeptException(string file, string? firstUnrecorded, Exception inner) : Exception(Describe(file, firstUnrecorded), inner)
{
    public string File { get; } = file;

    // The test began with an empty store, so the replay must too: a fresh data folder.
    private static string Describe(string file, string? firstUnrecorded) =>
        $"The session is kept in {file}\n" +
        $"Watch it from the repository root: dotnet run --project src/ReamRunner.Desktop -- --replay {file} --data-dir \"$(mktemp -d)\"" +
        (firstUnrecorded is null ? "" : $"\nThe test set the game's state by hand from {firstUnrecorded}; the replay differs from then on.");
}
