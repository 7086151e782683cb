/*
 * Checks that the log sink survives a file it cannot write, reports the trouble once and recovers
 * later. `Disk` stands in for a file whose writes and opens can be made to fail on demand,
 * `/dev/full` gives a real failing write, and a temporary folder gives an ordinary file. The sinks
 * get a fake clock and a string writer in place of stderr, so tests decide when a retry is due and
 * can count the complaints.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace ReamRunner.Tests.Engine.Logging;

public sealed class FullDeviceFactAttribute : FactAttribute
{
    public FullDeviceFactAttribute()
    {
        if (!File.Exists("/dev/full")) Skip = "no /dev/full here (a Linux device)";
    }
}

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ream-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stderr = new();
    /// <summary>
    /// Moves only when a test calls `Advance`, so no test has to wait for the retry interval.
    /// </summary>
    private readonly FakeTimeProvider _time = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A file that fills up: every write fails while <see cref="Full"/> is set, as on a full disk.</summary>
    private sealed class Disk
    {
        public bool Full;
        /// <summary>
        /// Makes opening fail, separately from `Full`, which fails writes on a writer that is
        /// already open.
        /// </summary>
        public bool RefuseOpen;
        public readonly StringBuilder Written = new();
        /// <summary>
        /// Counts successful opens only, since a refused one throws before the increment.
        /// </summary>
        public int Opened;

        public TextWriter Open()
        {
            if (RefuseOpen) throw new IOException("No space left on device");
            Opened++;
            return new Writer(this);
        }

        private sealed class Writer(Disk disk) : TextWriter
        {
            public override Encoding Encoding => Encoding.UTF8;

            /// <summary>
            /// The base `TextWriter` sends overloads that are not overridden to this one or to the
            /// string one, so they all meet the `Full` check.
            /// </summary>
            public override void Write(char value) => Write(value.ToString());

            public override void Write(string? value)
            {
                if (disk.Full) throw new IOException("No space left on device");
                disk.Written.Append(value);
            }
        }
    }

    [Fact]
    public void A_disk_that_fills_up_drops_lines_says_so_once_and_picks_up_again_once_it_has_room()
    {
        var disk = new Disk();
        using var sink = new FileLogSink(disk.Open, "ream-runner.log", verbose: true, _stderr, _time);
        sink.Write(LogType.Log, "before", "");

        disk.Full = true;
        for (int i = 0; i < 50; i++) sink.Write(LogType.Error, "lost " + i, "");
        Assert.Contains("No space left on device", sink.Problem);
        // Fifty failed lines, yet a single complaint on stderr.
        Assert.Equal(1, CountLines(_stderr.ToString(), "ream-runner.log cannot be written"));

        // The file is not tried again on every line: only once the retry is due.
        disk.RefuseOpen = true;
        // Half an interval is too early, so this line is dropped without a new open. The next
        // advance brings the total to one and a half intervals, so the second line triggers a
        // retry, which `RefuseOpen` makes fail.
        _time.Advance(FileLogSink.RetryInterval / 2);
        sink.Write(LogType.Warning, "still lost", "");
        _time.Advance(FileLogSink.RetryInterval);
        sink.Write(LogType.Warning, "lost on the failed retry", "");
        // Still the first open; the refused retry is not counted.
        Assert.Equal(1, disk.Opened);
        Assert.NotNull(sink.Problem);

        disk.Full = false;
        disk.RefuseOpen = false;
        // A failed retry starts a new wait, so another whole interval must pass before the file is
        // tried again.
        _time.Advance(FileLogSink.RetryInterval);
        sink.Write(LogType.Warning, "after", "");

        Assert.Null(sink.Problem);
        var text = disk.Written.ToString();
        Assert.Contains("Log: before", text);
        // 50 lines from the loop, one before the retry was due and one on the failed retry.
        Assert.Contains("52 log lines were dropped", text);
        Assert.Contains("Warning: after", text);
        // Dropped lines are counted but not kept for later. The notice itself must not contain the
        // word "lost" either, or this check would fail.
        Assert.DoesNotContain("lost", text);
        Assert.Equal(1, CountLines(_stderr.ToString(), "cannot be written"));
    }

    // The kernel's own full device: every write fails with ENOSPC, for root too.
    [FullDeviceFact]
    public void A_real_write_that_fails_never_reaches_the_caller()
    {
        using var sink = new FileLogSink("/dev/full", verbose: false, _stderr, _time);

        // Errors are written even when the sink is not verbose, and each line is longer than the
        // 4,096-byte default buffer of a .NET `FileStream`.
        for (int i = 0; i < 10; i++) sink.Write(LogType.Error, new string('x', 5000), "");

        Assert.NotNull(sink.Problem);
        Assert.Equal(1, CountLines(_stderr.ToString(), "full cannot be written"));
    }

    [Fact]
    public void Plain_lines_reach_the_file_only_when_verbose_and_an_exception_keeps_its_stack()
    {
        // Neither the folder nor "sub" exists yet, so the sink has to create both.
        var path = Path.Combine(_folder, "sub", "ream-runner.log");
        // The block closes the sink before the file is read back.
        using (var quiet = new FileLogSink(path, verbose: false, _stderr, _time))
        {
            quiet.Write(LogType.Log, "plain", "");
            quiet.Write(LogType.Exception, "boom", "at Somewhere()");
        }
        var text = File.ReadAllText(path);
        Assert.DoesNotContain("plain", text);
        Assert.Contains("Exception: boom" + Environment.NewLine + "at Somewhere()", text);
        Assert.Equal("", _stderr.ToString());
    }

    /// <summary>
    /// Counts matching lines, not matches: two hits in one line count once.
    /// </summary>
    private static int CountLines(string text, string part) =>
        text.Split('\n').Count(line => line.Contains(part));
}
