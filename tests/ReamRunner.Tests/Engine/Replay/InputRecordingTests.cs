/*
 * Checks that recorded input can be saved as text, loaded and replayed to the same game state, and
 * that bad files are refused with a line number. Play runs a probe component in a fresh world,
 * once from scripted input with a recorder attached and once from a replayer, and the two results
 * are compared. The loading tests feed text straight to InputRecording.Load. The last tests cover
 * the streaming writer: when its text reaches the file, and what happens when writing fails.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using ReamRunner.Engine.Replay;

namespace ReamRunner.Tests.Engine.Replay;

public class InputRecordingTests
{
    /// <summary>Integrates the pointer and keys over game time, so any drift in input or time steps shows.</summary>
    private sealed class Integrator : Component
    {
        public double Sum;
        public int Presses;
        protected internal override void Update()
        {
            // Position times time step makes the sum depend on both, so a wrong pointer or a wrong
            // delta on any held frame changes the result.
            if (Input.GetMouseButton(0)) Sum += Input.MousePosition.X * Time.DeltaTime;
            if (Input.GetKeyDown(KeyCode.Space)) Presses++;
        }
        /// <summary>
        /// Fixed steps are added as well, so a replay that runs a different number of them while
        /// the stick is tilted gives another sum.
        /// </summary>
        protected internal override void FixedUpdate() => Sum += Input.GamepadX * Time.DeltaTime;
    }

    /// <summary>
    /// Runs the probe in a new world for the given frames and returns its totals. A script needs
    /// the scripted input passed along with it; a replay leaves script, scripted and recorder out.
    /// </summary>
    private static (double Sum, int Presses) Play(IInputSource source, Func<int, double> delta, int frames, Action<int, ScriptedInput>? script = null,
        ScriptedInput? scripted = null, InputRecorder? recorder = null)
    {
        using var t = new TestWorld(new WorldOptions { Input = source });
        t.World.Input.Recorder = recorder;
        var probe = new GameObject("probe").AddComponent<Integrator>();
        for (int i = 0; i < frames; i++)
        {
            // Input is changed before the frame runs, so the frame with the same index already
            // sees it.
            script?.Invoke(i, scripted!);
            // The delta is asked for just before its frame, which lets a replay hand over the
            // replayer's next recorded step each time.
            t.Loop.RunFrame(delta(i));
        }
        return (probe.Sum, probe.Presses);
    }

    [Fact]
    public void A_replayed_session_reaches_the_same_state_through_a_saved_file()
    {
        var scripted = new ScriptedInput();
        var recording = new InputRecording { Seed = 7, ScreenWidth = 540, ScreenHeight = 960, GraphicsDevice = "llvmpipe (LLVM 15.0.6, 256 bits)" };
        var recorder = new InputRecorder(recording);
        // Uneven time steps, as a real window gives them.
        double Delta(int i) => 1.0 / 60 + (i % 7) * 0.003;
        void Script(int i, ScriptedInput s)
        {
            if (i == 10) s.PointerDown(new Vector2(100, 500));
            if (i > 10 && i < 90) s.PointerMove(new Vector2(100 + i * 2, 500));
            if (i == 90) s.PointerUp();
            // Space is down only on frames 5, 35, 65, 95 and 125 and up in between, which makes
            // the five presses expected below.
            s.SetKey(KeyCode.Space, i % 30 == 5);
            s.State.GamepadX = i > 100 ? -0.5f : 0f;
        }
        var original = Play(scripted, Delta, 150, Script, scripted, recorder);

        var file = new StringWriter();
        // Going through text rather than replaying the recording object makes the file format part
        // of the test.
        recording.Save(file);
        var loaded = InputRecording.Load(new StringReader(file.ToString()));
        var replayer = new InputReplayer(loaded);
        var replayed = Play(replayer, _ => replayer.NextDelta, loaded.Frames.Count);

        Assert.Equal(5, original.Presses);
        Assert.True(original.Sum > 0);
        // The sums are compared exactly, without tolerance, so time steps and positions must
        // survive the trip through text bit for bit.
        Assert.Equal(original, replayed);
        Assert.True(replayer.Finished);
        Assert.Equal((7, 540, 960, "llvmpipe (LLVM 15.0.6, 256 bits)"), (loaded.Seed, loaded.ScreenWidth, loaded.ScreenHeight, loaded.GraphicsDevice));
    }

    /// <summary>
    /// A file without a device line loads with an empty device name, and a recording with no frames
    /// is valid as long as it has its end line.
    /// </summary>
    [Theory]
    [InlineData("ream-runner-replay 1\nseed 3\nscreen 540 960\nf 0.02\nend\n", "", 1)]
    [InlineData("ream-runner-replay 1\nseed 3\nscreen 540 960\ndevice Mesa Intel(R) UHD 620\nf 0.02\nf 0.02\nend\n", "Mesa Intel(R) UHD 620", 2)]
    [InlineData("ream-runner-replay 1\nseed 3\nscreen 540 960\ndevice llvmpipe\nend\n", "llvmpipe", 0)]
    public void The_device_line_is_optional_so_older_recordings_still_load(string text, string device, int frames)
    {
        var loaded = InputRecording.Load(new StringReader(text));

        Assert.Equal((device, frames), (loaded.GraphicsDevice, loaded.Frames.Count));
    }

    private const string Header = "ream-runner-replay 1\nseed 1\nscreen 540 960\n";

    [Theory]
    [InlineData("not a replay\n", "line 1: ")]
    [InlineData("", "line 1: the file ends here")]
    [InlineData("ream-runner-replay 1\nseed 99999999999\nscreen 540 960\nend\n", "line 2: '99999999999'")]
    [InlineData("ream-runner-replay 1\nseed abc\nscreen 540 960\nend\n", "line 2: 'abc'")]
    [InlineData("ream-runner-replay 1\nseed\nscreen 540 960\nend\n", "line 2: expected 'seed N'")]
    [InlineData("ream-runner-replay 1\nscreen 540 960\nseed 1\nend\n", "line 2: expected 'seed N'")]
    [InlineData("ream-runner-replay 1\nseed 1\nscreen 99999999999 5\nend\n", "line 3: '99999999999'")]
    [InlineData("ream-runner-replay 1\nseed 1\nscreen 540 0\nend\n", "line 3: '0'")]
    [InlineData("ream-runner-replay 1\nseed 1\nscreen 540\nend\n", "line 3: expected 'screen N N'")]
    [InlineData("ream-runner-replay 1\nseed 1\nscr", "line 3: expected 'screen N N'")]
    [InlineData("ream-runner-replay 1\nseed 1\n", "line 3: the file ends here")]
    [InlineData(Header + "f 0.016 1 2\nend\n", "line 4: not a frame")]
    [InlineData(Header + "f 0.016\nf -0.5\nend\n", "line 5: not a frame")]
    [InlineData(Header + "f NaN\nend\n", "line 4: not a frame")]
    [InlineData(Header + "f 0.016 1 2 1 0 0 99999999999999999999\nend\n", "line 4: not a frame")]
    [InlineData(Header + "f 0.016 Infinity 2 1 0 0 0\nend\n", "line 4: not a frame")]
    [InlineData(Header + "f 0.016\nf 0.0", "line 6: the file ends here")]
    [InlineData(Header + "f 0.016\nf 1e300\nend\n", "line 5: the time steps add up to more than 10 years")]
    [InlineData(Header + "f 300000000\nf 0.016\nf 16000000\nend\n", "line 6: the time steps add up to more than 10 years")]
    public void A_malformed_recording_names_its_file_and_line(string text, string expected)
    {
        // The second argument is only the name put in front of the message; the text itself comes
        // from the reader.
        var e = Assert.Throws<FormatException>(() => InputRecording.Load(new StringReader(text), "bad.replay"));
        Assert.StartsWith("bad.replay: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The seed may be any int, negative ones included, and each screen side may be 1 to 16384.
    /// </summary>
    [Theory]
    [InlineData("seed -2147483648\nscreen 1 1", int.MinValue, 1, 1)]
    [InlineData("seed 2147483647\nscreen 16384 16384", int.MaxValue, 16384, 16384)]
    public void Header_values_at_their_limits_load(string header, int seed, int width, int height)
    {
        var loaded = InputRecording.Load(new StringReader($"ream-runner-replay 1\n{header}\nend\n"));

        Assert.Equal((seed, width, height), (loaded.Seed, loaded.ScreenWidth, loaded.ScreenHeight));
    }

    /// <summary>A file that never ends a line, as a device such as /dev/zero reads.</summary>
    private sealed class EndlessReader : TextReader
    {
        public override int Peek() => 0;
        /// <summary>
        /// Read returns a zero character and never -1, so a plain ReadLine on this reader would
        /// grow its buffer without end. Load has to count characters as it reads.
        /// </summary>
        public override int Read() => 0;
    }

    [Fact]
    public void A_file_without_line_ends_is_refused_at_its_first_line_instead_of_read_into_memory()
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Load(new EndlessReader(), "zero"));
        Assert.Equal($"zero: line 1: a line longer than {InputRecording.MaxLineLength} characters", e.Message);

        // The prefix and the digits together make a line two characters over the limit, after a
        // valid header, so the limit holds for frame lines too.
        string longFrame = Header + "f " + new string('1', InputRecording.MaxLineLength) + "\nend\n";
        e = Assert.Throws<FormatException>(() => InputRecording.Load(new StringReader(longFrame), "long"));
        Assert.StartsWith("long: line 4: a line longer", e.Message);
    }

    [Fact]
    public void More_frames_than_the_limit_are_refused_at_the_first_one_over()
    {
        string three = Header + "f 0.016\r\nf 0.016\r\nf 0.016\r\nend\r\n";

        Assert.Equal(3, InputRecording.Load(new StringReader(three), maxFrames: 3).Frames.Count);
        var e = Assert.Throws<FormatException>(() => InputRecording.Load(new StringReader(three), "many", maxFrames: 2));
        Assert.Equal("many: line 6: more than 2 frames", e.Message);
    }

    [Theory]
    [InlineData("f 604800\nf 0.016")] // a machine asleep for a week with the game open
    [InlineData("f 315000000\nf 0.016")] // just under the longest session
    public void Long_real_time_steps_load(string frames)
    {
        var loaded = InputRecording.Load(new StringReader($"{Header}{frames}\nend\n"));

        // l[2..] cuts off the leading "f " to leave the number. Both sides add the same values in
        // the same order, so the doubles can be compared exactly.
        Assert.Equal(frames.Split('\n').Sum(l => double.Parse(l[2..], CultureInfo.InvariantCulture)), loaded.Frames.Sum(f => f.Delta));
    }

    [Fact]
    public void A_streamed_recording_reaches_its_file_within_the_flush_interval_and_ends_replayable()
    {
        // Time moves only when the test advances it, so the flush interval is checked without
        // waiting.
        var clock = new FakeTimeProvider();
        var file = new MemoryStream();
        // The 64 KB buffer is far larger than the text written here, so nothing reaches the stream
        // until the writer flushes.
        var text = new StreamWriter(file, new UTF8Encoding(false), bufferSize: 1 << 16);
        var writer = new InputRecordingWriter(text, new InputRecording { Seed = 4, ScreenWidth = 540, ScreenHeight = 960 }, clock);
        string Written() => Encoding.UTF8.GetString(file.ToArray());
        // The header is in the file before the first frame.
        Assert.Equal("ream-runner-replay 1\nseed 4\nscreen 540 960\n", Written().ReplaceLineEndings("\n"));

        var recorder = new InputRecorder(writer);
        var input = new InputFrame { PointerHeld = true, PointerPosition = new Vector2(10, 20) };
        recorder.Write(input, 0.02);
        clock.Advance(InputRecordingWriter.FlushInterval / 2);
        recorder.Write(input, 0.02);
        // Three header lines ending in a newline split into four pieces, the last one empty, so 4
        // means that no frame has reached the file yet.
        int beforeInterval = Written().Split('\n').Length;
        clock.Advance(InputRecordingWriter.FlushInterval / 2);
        // A full interval has now passed, and this write flushes the two held-back frames together
        // with its own.
        recorder.Write(input, 0.02);

        Assert.Equal(4, beforeInterval);
        // The recording is still open, so the end line that Load insists on is added by hand, as
        // one would to rescue the file of a session that broke off.
        var loaded = InputRecording.Load(new StringReader(Written() + "end\n"));
        Assert.Equal(3, loaded.Frames.Count);
        Assert.Equal(new Vector2(10, 20), loaded.Frames[0].Input!.Value.Pointer);
        // Input that has not changed is not repeated in the file: a frame with only a time step
        // loads with null input.
        Assert.Null(loaded.Frames[2].Input);

        writer.End();
        // Nothing is added this time, so End must itself have written the closing line and flushed
        // it.
        Assert.Equal(3, InputRecording.Load(new StringReader(Written())).Frames.Count);
    }

    private sealed class FullDisk : TextWriter
    {
        public int Lines;
        public override Encoding Encoding => Encoding.UTF8;
        public override void WriteLine(string? value)
        {
            // The header takes three lines and the first frame the fourth, so the second frame's
            // write fails. The count goes up before the throw and includes the failed attempt.
            if (++Lines > 4) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_without_stopping_the_game()
    {
        var disk = new FullDisk();
        var writer = new InputRecordingWriter(disk, new InputRecording { Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        var recorder = new InputRecorder(writer);

        // The second write fails inside the writer, and the exception must not come out of Write;
        // the three later calls go on as if nothing had happened.
        for (int i = 0; i < 5; i++) recorder.Write(new InputFrame(), 0.02);
        writer.End();

        Assert.Equal("No space left on device", writer.Error);
        // One frame was written. Lines stops at 5, which shows that neither the later frames nor
        // End tried the disk again after the failure.
        Assert.Equal((1, 5), (writer.Frames, disk.Lines));
    }
}
