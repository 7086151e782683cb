/*
 * Plays a 30-frame recording through a headless game session and checks what follows its last
 * frame: either the session asks to stop, or it raises its hand-over event once and goes on with
 * the live input. Each case writes its own recording under a temporary folder, starts the session
 * with matching options and steps it frame by frame. Game state and resources are static, so they
 * are reset both before and after each case.
 */
using ReamRunner.Desktop;
using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>What a session does when the recording it replays runs out.</summary>
public sealed class ReplayHandOverTests : IDisposable
{
    private const int RecordedFrames = 30;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ream-runner-handover-" + Guid.NewGuid().ToString("N"));

    public ReplayHandOverTests()
    {
        GameTestWorld.ResetGameState();
        Resources.Clear();
    }

    /// <summary>
    /// The test's session and log are disposed as the test method returns, before this runs, so the
    /// folder holding the log is deleted last.
    /// </summary>
    public void Dispose()
    {
        Resources.Clear();
        GameTestWorld.ResetGameState();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private string Recording()
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, "short.replay");
        // This first frame line counts towards RecordedFrames, so the loop below starts at 1 and
        // adds 29 more.
        var lines = new List<string> { "ream-runner-replay 1", "seed 1", "screen 540 960", "f 0.016666666666666666 0 0 0 0 0 0" };
        for (int i = 1; i < RecordedFrames; i++) lines.Add("f 0.016666666666666666");
        lines.Add("end");
        File.WriteAllLines(path, lines);
        return path;
    }

    public static TheoryData<string, bool, long?> Cases => new()
    {
        // A window without a frame limit goes on with the player's input once the recording ends.
        { "window", true, null },
        // With a frame limit, or headless, the recording's end is the session's end.
        { "window with --frames", false, 500 },
        { "headless", false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_finished_replay_hands_the_controls_over_only_in_a_window_without_a_frame_limit(string name, bool handsOver, long? frames)
    {
        var options = new CommandLine { ReplayFile = Recording(), Frames = frames, Headless = name == "headless", DataDir = Path.Combine(_root, "data") };
        Directory.CreateDirectory(options.DataDir);
        var live = new ScriptedInput();
        using var log = new FileLogSink(Path.Combine(options.DataDir, DesktopHost.LogFileName), verbose: true);
        using var session = new GameSession(new HeadlessPlatform(540, 960, options.DataDir), live, options.DataDir, log);
        int handOvers = 0;
        session.HandedOver += () => handOvers++;
        session.Start(() => GameContent.Register(), options);
        Assert.Null(session.Error);

        // The stop is asked about before each frame, so ending early fails here. The limit of 500
        // lies well past 30 frames, so in that case only the recording's end can cause the stop.
        for (int i = 0; i < RecordedFrames; i++)
        {
            Assert.False(session.ShouldStop(frames), $"stopped at frame {i} of the recording");
            session.RunFrame(1.0);
        }
        Assert.True(session.Input!.ReplayFinished);
        Assert.Equal(!handsOver, session.ShouldStop(frames));
        if (!handsOver) return;

        // The next frames run on the live clock and read the live input.
        session.RunFrame(0.05);
        // A second frame past the end shows that the hand-over is not raised again.
        session.RunFrame(0.05);
        Assert.Equal(1, handOvers);
        Assert.Same(live, session.World.InputSource);
        Assert.Equal(0.05, session.Input.NextDelta(0.05));
        Assert.False(session.ShouldStop(frames));
    }
}
