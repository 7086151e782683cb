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
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(Magic);
        w.WriteLine(string.Format(c, "seed {0}", Seed));
        w.WriteLine(string.Format(c, "screen {0} {1}", ScreenWidth, ScreenHeight));
        if (GraphicsDevice.Length > 0) w.WriteLine(DevicePrefix + GraphicsDevice.ReplaceLineEndings(" "));
        foreach (var f in Frames)
        {
            if (f.Input is { } i)
                w.WriteLine(string.Format(c, "f {0:R} {1:R} {2:R} {3} {4:R} {5:R} {6}", f.Delta, i.Pointer.X, i.Pointer.Y, i.Held ? 1 : 0, i.GamepadX, i.Wheel, i.Keys));
            else
                w.WriteLine(string.Format(c, "f {0:R}", f.Delta));
        }
        w.WriteLine("end");
    }

    /// <summary>Reads a recording; a malformed file fails with the line number and what was wrong.</summary>
    public static InputRecording Load(TextReader r, string name = "replay")
    {
        var c = CultureInfo.InvariantCulture;
        int lineNo = 0;
        string Next()
        {
            lineNo++;
            return r.ReadLine() ?? throw new FormatException($"{name}: ends early at line {lineNo}");
        }
        if (Next() != Magic) throw new FormatException($"{name}: line 1 is not '{Magic}'");
        var seed = Next().Split(' ');
        var screen = Next().Split(' ');
        if (seed.Length != 2 || seed[0] != "seed" || screen.Length != 3 || screen[0] != "screen")
            throw new FormatException($"{name}: the seed and screen lines are missing");
        // The device line is optional: recordings from before it stay readable.
        string first = Next();
        string device = "";
        if (first.StartsWith(DevicePrefix, StringComparison.Ordinal))
        {
            device = first[DevicePrefix.Length..];
            first = Next();
        }
        var rec = new InputRecording
        {
            Seed = int.Parse(seed[1], c),
            ScreenWidth = int.Parse(screen[1], c),
            ScreenHeight = int.Parse(screen[2], c),
            GraphicsDevice = device,
        };
        for (string line = first; line != "end"; line = Next())
        {
            var p = line.Split(' ');
            try
            {
                if (p[0] != "f" || (p.Length != 2 && p.Length != 8)) throw new FormatException();
                double delta = double.Parse(p[1], c);
                InputSnapshot? input = p.Length == 8
                    ? new InputSnapshot(new Vector2(float.Parse(p[2], c), float.Parse(p[3], c)), p[4] == "1", float.Parse(p[5], c), float.Parse(p[6], c), long.Parse(p[7], c))
                    : null;
                rec.Frames.Add(new Frame(delta, input));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new FormatException($"{name}: line {lineNo} is not a frame: '{line}'");
            }
        }
        return rec;
    }
}

/// <summary>
/// Writes down every frame's input as the world read it, after every source in its chain, and
/// the frame's time step. Set on <see cref="InputState.Recorder"/>: a source installed later (the
/// autoplay bot, a test's finger) is recorded without having to sit under the recorder.
/// </summary>
public sealed class InputRecorder
{
    private InputRecording.InputSnapshot? _last;

    public InputRecorder(InputRecording recording) => Recording = recording;

    public InputRecording Recording { get; }

    public void Write(InputFrame frame, double delta)
    {
        var now = InputRecording.InputSnapshot.Of(frame);
        bool changed = _last != now;
        _last = now;
        Recording.Frames.Add(new InputRecording.Frame(delta, changed ? now : null));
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
