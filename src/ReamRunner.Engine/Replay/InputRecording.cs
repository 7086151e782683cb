using System.Globalization;
using System.Numerics;

namespace ReamRunner.Engine.Replay;

/// <summary>
/// A session's input as text: a header with the seed and screen size, then one line per frame
/// with its time step and, when the input changed, the new input. Replaying the lines through
/// the same loop reproduces the session exactly.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "ream-runner-replay 1";
    private const string DevicePrefix = "device ";

    public int Seed { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }

    /// <summary>The renderer the session ran on (it picks the graphics quality); empty when unknown or headless.</summary>
    public string GraphicsDevice { get; init; } = "";

    public List<Frame> Frames { get; } = new();

    /// <summary>One frame: its time step and, if it changed, the whole input of that frame.</summary>
    public readonly record struct Frame(double Delta, InputSnapshot? Input);

    public readonly record struct InputSnapshot(Vector2 Pointer, bool Held, float GamepadX, float Wheel, long Keys)
    {
        public static InputSnapshot Of(InputFrame f)
        {
            long keys = 0;
            for (int i = 0; i < f.Keys.Length && i < 64; i++)
                if (f.Keys[i]) keys |= 1L << i;
            return new InputSnapshot(f.PointerPosition, f.PointerHeld, f.GamepadX, f.Wheel, keys);
        }

        public void ApplyTo(InputFrame f)
        {
            f.PointerPosition = Pointer;
            f.PointerHeld = Held;
            f.GamepadX = GamepadX;
            f.Wheel = Wheel;
            for (int i = 0; i < f.Keys.Length && i < 64; i++) f.Keys[i] = (Keys & (1L << i)) != 0;
        }
    }

    public void Save(TextWriter w)
    {
        var writer = new InputRecordingWriter(w, this);
        foreach (var f in Frames) writer.Write(f);
        writer.End();
    }

    internal const string DeviceLinePrefix = DevicePrefix;

    /// <summary>
    /// Reads a recording. Anything malformed, out of range or cut short fails with a
    /// <see cref="FormatException"/> whose message is "name: line N: what is wrong".
    /// </summary>
    /// <param name="maxFrames">The most frames it takes; more is refused rather than held in memory.</param>
    public static InputRecording Load(TextReader r, string name = "replay", int maxFrames = MaxFrames)
    {
        int lineNo = 0;
        var line = new System.Text.StringBuilder();
        string Next()
        {
            lineNo++;
            return ReadLine(r, line) ?? throw Bad(name, lineNo, "the file ends here, before its 'end' line");
        }

        // A line is read only as far as any line of a recording can go: a file without line ends
        // (a device, a binary) is refused instead of filling memory.
        string? ReadLine(TextReader reader, System.Text.StringBuilder text)
        {
            text.Clear();
            int c = reader.Read();
            if (c < 0) return null;
            for (; c >= 0 && c != '\n'; c = reader.Read())
            {
                if (c == '\r' && reader.Peek() == '\n') continue;
                if (text.Length == MaxLineLength) throw Bad(name, lineNo, $"a line longer than {MaxLineLength} characters");
                text.Append((char)c);
            }
            return text.ToString();
        }
        if (Next() != Magic) throw Bad(name, lineNo, $"expected '{Magic}'");
        int seed = HeaderNumbers(Next(), "seed", 1, name, lineNo, int.MinValue, int.MaxValue)[0];
        var screen = HeaderNumbers(Next(), "screen", 2, name, lineNo, 1, MaxScreenSide);
        // The device line is optional: recordings from before it stay readable.
        string first = Next();
        string device = "";
        if (first.StartsWith(DevicePrefix, StringComparison.Ordinal))
        {
            device = first[DevicePrefix.Length..];
            first = Next();
        }
        var rec = new InputRecording { Seed = seed, ScreenWidth = screen[0], ScreenHeight = screen[1], GraphicsDevice = device };
        double played = 0;
        for (string text = first; text != "end"; text = Next())
        {
            var frame = ParseFrame(text) ?? throw Bad(name, lineNo, $"not a frame: '{text}'");
            if (rec.Frames.Count == maxFrames) throw Bad(name, lineNo, $"more than {maxFrames} frames");
            // The steps are the session's real time, which dates its analytics: past any real
            // session's length they would run the calendar out.
            played += frame.Delta;
            if (played > MaxSessionSeconds)
                throw Bad(name, lineNo, $"the time steps add up to more than {MaxSessionSeconds / SecondsPerYear:0} years");
            rec.Frames.Add(frame);
        }
        return rec;
    }

    private const double SecondsPerYear = 365.0 * 24 * 3600;

    /// <summary>The longest line a recording may hold: a frame line takes about 80 characters, a device name fewer than this.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>The most frames a recording may hold: over 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The longest session a recording may span, real time summed over its frames.</summary>
    public const double MaxSessionSeconds = 10 * SecondsPerYear;

    /// <summary>The largest screen side a recording may name, as the command line's --windowed.</summary>
    public const int MaxScreenSide = 16384;

    private static FormatException Bad(string name, int line, string problem) => new($"{name}: line {line}: {problem}");

    /// <summary>"keyword n1 n2 ...": exactly <paramref name="count"/> whole numbers within [min, max].</summary>
    private static int[] HeaderNumbers(string line, string keyword, int count, string name, int lineNo, int min, int max)
    {
        var p = line.Split(' ');
        string shape = keyword + string.Concat(Enumerable.Repeat(" N", count));
        if (p.Length != count + 1 || p[0] != keyword) throw Bad(name, lineNo, $"expected '{shape}', not '{line}'");
        var values = new int[count];
        for (int i = 0; i < count; i++)
        {
            if (!long.TryParse(p[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
                throw Bad(name, lineNo, $"'{p[i + 1]}' in '{line}' is not a whole number from {min} to {max}");
            values[i] = (int)v;
        }
        return values;
    }

    private static Frame? ParseFrame(string line)
    {
        const NumberStyles Real = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        var p = line.Split(' ');
        if (p[0] != "f" || (p.Length != 2 && p.Length != 8)) return null;
        // A time step is never negative, and no recorded value is infinite or NaN.
        if (!double.TryParse(p[1], Real, c, out double delta) || !double.IsFinite(delta) || delta < 0) return null;
        if (p.Length == 2) return new Frame(delta, null);
        if (!Finite(p[2], out float x) || !Finite(p[3], out float y) || p[4] is not ("0" or "1")
            || !Finite(p[5], out float pad) || !Finite(p[6], out float wheel)
            || !long.TryParse(p[7], NumberStyles.AllowLeadingSign, c, out long keys))
            return null;
        return new Frame(delta, new InputSnapshot(new Vector2(x, y), p[4] == "1", pad, wheel, keys));

        bool Finite(string text, out float value) => float.TryParse(text, Real, c, out value) && float.IsFinite(value);
    }
}

/// <summary>
/// Writes a recording line by line as the session runs: the header at once, each frame as it
/// comes, and what is written reaches the file at least every <see cref="FlushInterval"/>, so a
/// session that is killed keeps all but its last moment.
/// </summary>
public sealed class InputRecordingWriter
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(0.5);

    private readonly TextWriter _w;
    private readonly TimeProvider _clock;
    private long _lastFlush;

    /// <param name="header">Its seed, screen and device are written; its frames are not.</param>
    /// <param name="clock">Real time, for the flushes; the system's by default.</param>
    public InputRecordingWriter(TextWriter w, InputRecording header, TimeProvider? clock = null)
    {
        _w = w;
        _clock = clock ?? TimeProvider.System;
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(InputRecording.Magic);
        w.WriteLine(string.Format(c, "seed {0}", header.Seed));
        w.WriteLine(string.Format(c, "screen {0} {1}", header.ScreenWidth, header.ScreenHeight));
        if (header.GraphicsDevice.Length > 0) w.WriteLine(InputRecording.DeviceLinePrefix + header.GraphicsDevice.ReplaceLineEndings(" "));
        Flush();
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Why the file stopped taking lines (a full disk, a removed folder); null while it takes them.</summary>
    public string? Error { get; private set; }

    public void Write(InputRecording.Frame f)
    {
        if (Error is not null) return;
        var c = CultureInfo.InvariantCulture;
        try
        {
            if (f.Input is { } i)
                _w.WriteLine(string.Format(c, "f {0:R} {1:R} {2:R} {3} {4:R} {5:R} {6}", f.Delta, i.Pointer.X, i.Pointer.Y, i.Held ? 1 : 0, i.GamepadX, i.Wheel, i.Keys));
            else
                _w.WriteLine(string.Format(c, "f {0:R}", f.Delta));
            Frames++;
            if (_clock.GetElapsedTime(_lastFlush) >= FlushInterval) Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    /// <summary>The closing line: the recording is whole and can be replayed.</summary>
    public void End()
    {
        if (Error is not null) return;
        try
        {
            _w.WriteLine("end");
            Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;

    // A recording that cannot be written must not stop the game it records: it says so once and stops.
    private void Stop(Exception e)
    {
        Error = e.Message;
        Debug.LogError($"[InputRecording] The recording stopped after {Frames} frames: {e.Message}");
    }

    private void Flush()
    {
        _w.Flush();
        _lastFlush = _clock.GetTimestamp();
    }
}

/// <summary>
/// Writes down every frame's input as the world read it, after every source in its chain, and
/// the frame's time step. Set on <see cref="InputState.Recorder"/>: a source installed later (the
/// autoplay bot, a test's finger) is recorded without having to sit under the recorder. It keeps
/// the frames in a recording, or streams them to a writer and keeps nothing.
/// </summary>
public sealed class InputRecorder
{
    private readonly InputRecordingWriter? _writer;
    private InputRecording.InputSnapshot? _last;

    public InputRecorder(InputRecording recording) => Recording = recording;

    public InputRecorder(InputRecordingWriter writer) => _writer = writer;

    /// <summary>The frames kept; null when they are streamed.</summary>
    public InputRecording? Recording { get; }

    public void Write(InputFrame frame, double delta)
    {
        var now = InputRecording.InputSnapshot.Of(frame);
        bool changed = _last != now;
        _last = now;
        var f = new InputRecording.Frame(delta, changed ? now : null);
        if (_writer is not null) _writer.Write(f);
        else Recording!.Frames.Add(f);
    }
}

/// <summary>Feeds a recorded session back, frame by frame, through the same input path.</summary>
public sealed class InputReplayer : IInputSource
{
    private readonly InputRecording _recording;
    private readonly InputFrame _state = new();
    private int _next;

    public InputReplayer(InputRecording recording) => _recording = recording;

    public bool Finished => _next >= _recording.Frames.Count;

    /// <summary>The time step of the next recorded frame.</summary>
    public double NextDelta => Finished ? 0 : _recording.Frames[_next].Delta;

    public void Poll(InputFrame frame)
    {
        if (!Finished)
        {
            if (_recording.Frames[_next].Input is { } input) input.ApplyTo(_state);
            _next++;
        }
        frame.CopyFrom(_state);
    }
}
