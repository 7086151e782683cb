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
    private readonly InputRecordingWriter? _recording;
    private readonly StreamWriter? _recordFile;
    private readonly InputReplayer? _replayer;
    private IInputSource? _live;

    private SessionInput(int seed, (InputRecordingWriter Writer, StreamWriter File)? recording, InputReplayer? replayer, (int, int)? screen)
    {
        Seed = seed;
        _recording = recording?.Writer;
        _recordFile = recording?.File;
        _replayer = replayer;
        ReplayScreen = screen;
    }

    public int Seed { get; }

    /// <summary>Recording and replaying need the same answers from the outside world every time: the network check reports connected at once and the device rating is a fixed score.</summary>
    public bool NeedsDeterminism => _recording is not null || _replayer is not null;

    /// <summary>The screen size a replay was recorded at; the replay runs at the same size.</summary>
    public (int Width, int Height)? ReplayScreen { get; }

    /// <summary>The renderer a replayed session was recorded on; a headless replay reports it, so the same graphics quality is chosen.</summary>
    public string ReplayGraphicsDevice { get; private init; } = "";

    public bool IsReplay => _replayer is not null;

    /// <summary>A replay is over once its last recorded frame has run.</summary>
    public bool ReplayFinished => _replayer is { Finished: true };

    /// <summary>
    /// A replay in a window with no frame limit goes on once the recording ends, with the player's
    /// own input and clock; otherwise the session ends with the recording.
    /// </summary>
    public bool HandsOverAtEnd { get; init; }

    /// <summary>The recording has ended and the player has the controls.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>Whether the session stops because its replay is over.</summary>
    public bool StopsHere => ReplayFinished && !HandsOverAtEnd;

    public const string HandOverMessage = "The replay has ended: you are playing now.";

    /// <summary>Once the recording is used up: back to the live input and clock; true on the frame it happens.</summary>
    public bool HandOverIfFinished(World world)
    {
        if (!HandsOverAtEnd || HandedOver || !ReplayFinished || _live is null) return false;
        world.InputSource = _live;
        HandedOver = true;
        Debug.Log("[DesktopHost] " + HandOverMessage);
        return true;
    }

    /// <summary>The screen a replay must run at, so the recorded pointer lands on the same buttons; null when not replaying or unreadable (the session reports that).</summary>
    public static WindowSize? ReplayScreenOf(CommandLine options)
    {
        if (options.ReplayFile is null) return null;
        try
        {
            using var reader = new StreamReader(options.ReplayFile);
            var r = InputRecording.Load(reader);
            return new WindowSize(r.ScreenWidth, r.ScreenHeight);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A malformed recording throws a <see cref="FormatException"/> naming the line.</summary>
    /// <param name="platform">The screen and renderer a recording names; read only when recording.</param>
    public static SessionInput Create(CommandLine options, IPlatform platform)
    {
        if (options.ReplayFile is { } replayPath)
        {
            // The system says "access denied" of a folder, which sends the player after permissions.
            if (Directory.Exists(replayPath))
                throw new IOException($"Ream Runner cannot read the recording {replayPath}: it is a folder, not a recording file");
            InputRecording recording;
            using (var reader = OpenReplay(replayPath)) recording = InputRecording.Load(reader, Path.GetFileName(replayPath));
            GameRandom.Seed(recording.Seed);
            // The replayer is both the input and the clock of the session.
            var replayer = new InputReplayer(recording);
            return new SessionInput(recording.Seed, null, replayer, (recording.ScreenWidth, recording.ScreenHeight))
            {
                ReplayGraphicsDevice = recording.GraphicsDevice,
                HandsOverAtEnd = !options.Headless && options.Frames is null,
            };
        }
        int seed = options.Seed ?? Environment.TickCount & 0x7FFFFFFF;
        GameRandom.Seed(seed);
        if (options.RecordFile is null) return new SessionInput(seed, null, null, null);
        var header = new InputRecording { Seed = seed, ScreenWidth = platform.ScreenWidth, ScreenHeight = platform.ScreenHeight, GraphicsDevice = platform.GraphicsDeviceName };
        var file = OpenRecording(options.RecordFile);
        return new SessionInput(seed, (new InputRecordingWriter(file, header), file), null, null);
    }

    /// <summary>The system's "Could not find file" names neither the game nor what the file was for.</summary>
    private static StreamReader OpenReplay(string path)
    {
        try
        {
            return new StreamReader(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"Ream Runner cannot read the recording {path}: there is no such file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Ream Runner cannot read the recording {path}: {e.Message}", e);
        }
    }

    /// <summary>The file is made at the start, so a place it cannot be written is said before the session is played, not after.</summary>
    private static StreamWriter OpenRecording(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new StreamWriter(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Ream Runner cannot write the recording {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Before the first frame: a recording writes down what the world reads from all its sources
    /// (the bot included); a replay becomes the world's only input.
    /// </summary>
    public void Attach(World world)
    {
        if (_replayer is not null)
        {
            _live = world.InputSource;
            world.InputSource = _replayer;
        }
        else if (_recording is not null) world.Input.Recorder = new InputRecorder(_recording);
    }

    /// <summary>The time step of the frame about to run: the recorded one in a replay, else the live one.</summary>
    public double NextDelta(double live) => _replayer is { } r && !HandedOver ? r.NextDelta : live;

    /// <summary>Ends the recording, if this session records; called once the session has ended.</summary>
    public void Finish()
    {
        if (_recording is null || _recordFile is null) return;
        _recording.End();
        _recordFile.Dispose();
        if (_recording.Error is null) Debug.Log($"[DesktopHost] Recorded {_recording.Frames} frames");
    }
}
