using ReamRunner.Engine.Replay;
using ReamRunner.Framework;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// Where a session's input and time steps come from: live (the window or a script), live and
/// written down (<c>--record</c>), or read back from a recording (<c>--replay</c>). The seed is
/// settled here too, since a replay must draw the same random numbers as its recording.
/// </summary>
internal sealed class SessionInput
{
    private readonly InputRecorder? _recorder;
    private readonly InputReplayer? _replayer;
    private readonly string? _recordPath;

    private SessionInput(IInputSource source, int seed, InputRecorder? recorder, string? recordPath, InputReplayer? replayer, (int, int)? screen)
    {
        Source = source;
        Seed = seed;
        _recorder = recorder;
        _recordPath = recordPath;
        _replayer = replayer;
        ReplayScreen = screen;
    }

    public IInputSource Source { get; }
    public int Seed { get; }

    /// <summary>The screen size a replay was recorded at; the replay runs at the same size.</summary>
    public (int Width, int Height)? ReplayScreen { get; }

    public bool IsReplay => _replayer is not null;

    /// <summary>A replay is over once its last recorded frame has run.</summary>
    public bool ReplayFinished => _replayer is { Finished: true };

    /// <summary>A malformed recording throws a <see cref="FormatException"/> naming the line.</summary>
    public static SessionInput Create(CommandLine options, IInputSource live, int screenWidth, int screenHeight)
    {
        if (options.ReplayFile is { } replayPath)
        {
            InputRecording recording;
            using (var reader = new StreamReader(replayPath)) recording = InputRecording.Load(reader, Path.GetFileName(replayPath));
            GameRandom.Seed(recording.Seed);
            // The replayer is both the input and the clock of the session.
            var replayer = new InputReplayer(recording);
            return new SessionInput(replayer, recording.Seed, null, null, replayer, (recording.ScreenWidth, recording.ScreenHeight));
        }
        int seed = options.Seed ?? Environment.TickCount & 0x7FFFFFFF;
        GameRandom.Seed(seed);
        if (options.RecordFile is { } recordPath)
        {
            var recorder = new InputRecorder(live, new InputRecording { Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
            return new SessionInput(recorder, seed, recorder, recordPath, null, null);
        }
        return new SessionInput(live, seed, null, null, null, null);
    }

    /// <summary>The time step of the frame about to run: the recorded one in a replay, else the live one (written down when recording).</summary>
    public double NextDelta(double live)
    {
        if (_replayer is not null) return _replayer.NextDelta;
        if (_recorder is not null) _recorder.PendingDelta = live;
        return live;
    }

    /// <summary>Writes the recording, if this session records; called once the session has ended.</summary>
    public void Finish()
    {
        if (_recorder is null || _recordPath is null) return;
        string full = Path.GetFullPath(_recordPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var writer = new StreamWriter(full);
        _recorder.Recording.Save(writer);
        Debug.Log($"[DesktopHost] Recorded {_recorder.Recording.Frames.Count} frames to {full}");
    }
}
