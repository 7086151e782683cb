/*
 * Tests the sink that writes analytics events to a file as one JSON object per line, from the
 * exact text to its behaviour when the disk fails. Events are queued by Write; Flush or Dispose
 * makes sure they have been dealt with before a test reads the file. Failures are held until a
 * frame runs on the main thread, so a test advances a frame before it reads the log. A path below
 * a plain file, or a stream with limited room, makes writes fail, and a fake clock decides when
 * the sink may try again.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using ReamRunner.Services.Analytics;

namespace ReamRunner.Tests.Services.Analytics;

public class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test keeps the tests and repeated runs from reading each other's lines.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestWorld _t;
    private readonly LogCapture _log;

    public JsonLinesAnalyticsSinkTests()
    {
        // The world gets its data path first, because the services started without a sink of their
        // own write below it.
        _t = new GameTestWorld(new WorldOptions { Platform = new HeadlessPlatform(dataPath: _dataDir) });
        DevToDevHelperTests.ResetAnalytics();
        AnalyticsLog.Clock = new FakeTimeProvider(new DateTimeOffset(2024, 6, 11, 12, 30, 0, 250, TimeSpan.Zero));
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        DevToDevHelperTests.ResetAnalytics();
        _t.Dispose();
        // Removed last, after the analytics and the world are done with it. It may not exist, as
        // the formatter test writes no file.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }


    /// <summary>
    /// The file name has to match the one the services use when Initialize is given no sink.
    /// </summary>
    private string LogFile => Path.Combine(_dataDir, "analytics.jsonl");

    [Fact]
    public void Both_services_append_one_compact_json_line_per_event_to_the_user_data_file()
    {
        // Neither service is given a sink, so both end up in the same file, in the order of the
        // calls.
        EventAnalytics.Initialize();
        ProgressionAnalytics.Initialize();

        DevToDevHelper.Track.LevelStart(0);
        ProgressionAnalytics.Level(ProgressionStatus.Start, 0);
        DevToDevHelper.Track.AdX3();
        // Values that need care in JSON: quotes and the line break are escaped, so the event stays
        // on one line, and NaN, which JSON has no number for, becomes the string "NaN".
        EventAnalytics.CustomEvent("ODD", [new("quote", "say \"hi\"\n"), new("ratio", 0.5f), new("broken", float.NaN), new("on", true)]);
        AnalyticsLog.Flush();

        Assert.Equal(
        [
            """{"time":"2024-06-11T12:30:00.250Z","source":"events","name":"LEVEL_START","params":{"level":1}}""",
            """{"time":"2024-06-11T12:30:00.250Z","source":"progression","name":"start","params":{"progression":"level 0"}}""",
            """{"time":"2024-06-11T12:30:00.250Z","source":"events","name":"AD_X3","params":{}}""",
            """{"time":"2024-06-11T12:30:00.250Z","source":"events","name":"ODD","params":{"quote":"say \u0022hi\u0022\n","ratio":0.5,"broken":"NaN","on":true}}""",
        ], File.ReadAllLines(LogFile));
        foreach (var line in File.ReadAllLines(LogFile)) JsonDocument.Parse(line).Dispose();
        Assert.Empty(_log);
    }

    [Fact]
    public void The_writer_formats_events_into_its_kept_buffer_without_allocating_after_the_first()
    {
        var time = new DateTimeOffset(2024, 6, 11, 12, 30, 0, 250, TimeSpan.Zero);
        // The values are boxed here, while the list is built, so their boxing does not count in
        // the measured passes.
        KeyValuePair<string, object>[] listed = [new("skin", "paper_red"), new("ratio", 0.5f), new("broken", float.NaN), new("on", true), new("coins", 120L)];
        AnalyticsRecord[] records =
        [
            new(EventAnalytics.Source, "LEVEL_START", time, "level", 15),
            new(EventAnalytics.Source, "AD_X3", time, AnalyticsEvent.NoParameters),
            new(EventAnalytics.Source, "ODD", time.AddMilliseconds(1), listed),
            new(ProgressionAnalytics.Source, "complete", time, [new KeyValuePair<string, object>("progression", "level 14")]),
        ];
        var formatter = new JsonLinesAnalyticsSink.LineFormatter();
        // 4096 bytes hold the four lines with room to spare, so growth of the buffer does not show
        // up as an allocation.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);

        // Formats the records and returns the bytes allocated by this thread. Clearing first means
        // the buffer holds only the latest pass, which is the one compared below.
        long Pass()
        {
            buffer.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var r in records) formatter.Format(r, buffer);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first pass may allocate for setup and its result is ignored; the second must
        // allocate nothing. The last expected entry is empty because each line ends in a line
        // break, the final one included.
        Pass();
        Assert.Equal(0, Pass());
        Assert.Equal(
        [
            """{"time":"2024-06-11T12:30:00.250Z","source":"events","name":"LEVEL_START","params":{"level":15}}""",
            """{"time":"2024-06-11T12:30:00.250Z","source":"events","name":"AD_X3","params":{}}""",
            """{"time":"2024-06-11T12:30:00.251Z","source":"events","name":"ODD","params":{"skin":"paper_red","ratio":0.5,"broken":"NaN","on":true,"coins":120}}""",
            """{"time":"2024-06-11T12:30:00.250Z","source":"progression","name":"complete","params":{"progression":"level 14"}}""",
            "",
        ], System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan).Split('\n'));
    }

    [Fact]
    public void A_new_session_appends_after_the_last_one_and_disposal_writes_what_was_queued()
    {
        var first = new JsonLinesAnalyticsSink(LogFile);
        EventAnalytics.Initialize(first);
        DevToDevHelper.Track.BuySkin(2);
        // No Flush before this: disposal alone has to get the queued BUY_SKIN into the file.
        first.Dispose();

        // Opens the same path again. Had it truncated the file, only AD_SHOP would be left.
        using var second = new JsonLinesAnalyticsSink(LogFile);
        EventAnalytics.Initialize(second);
        DevToDevHelper.Track.AdShop();
        second.Flush();

        var names = File.ReadAllLines(LogFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["BUY_SKIN", "AD_SHOP"], names);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_on_the_main_thread_and_the_game_carries_on()
    {
        Directory.CreateDirectory(_dataDir);
        // A plain file stands where the path needs a folder, so the sink cannot create its file.
        string blocker = Path.Combine(_dataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var sink = new JsonLinesAnalyticsSink(Path.Combine(blocker, "analytics.jsonl"));
        EventAnalytics.Initialize(sink);

        DevToDevHelper.Track.LevelStart(0);
        sink.Flush();
        // The failure is known as soon as the flush returns, but the log stays empty until the
        // next frame delivers the message on the main thread.
        Assert.True(sink.Failed);
        Assert.Empty(_log);

        _t.AdvanceFrames(1);
        // A second failing event and another frame must not add a second error.
        DevToDevHelper.Track.LevelStart(1);
        sink.Flush();
        _t.AdvanceFrames(1);

        var error = Assert.Single(_log);
        Assert.Equal(LogType.Error, error.Type);
        Assert.StartsWith("[Analytics]: cannot write", error.Text);
    }

    private string Blocker => Path.Combine(_dataDir, "not-a-folder");

    /// <summary>A sink on a path under a file, so every write fails until <see cref="Blocker"/> is deleted.</summary>
    private JsonLinesAnalyticsSink BlockedSink(FakeTimeProvider time, int keptCapacity = JsonLinesAnalyticsSink.KeptCapacity)
    {
        // The folder has to exist before the blocking file can be put in it. The clock passed in
        // stands still until a test advances it, so a retry does not become due by accident.
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Blocker, "");
        return new JsonLinesAnalyticsSink(Path.Combine(Blocker, "analytics.jsonl"), time: time, keptCapacity: keptCapacity);
    }

    /// <summary>
    /// The level tells the records apart; the other fields are fixed because the tests do not look
    /// at them.
    /// </summary>
    private static AnalyticsRecord Level(int level) => new("events", "LEVEL_START", DateTimeOffset.UnixEpoch, "level", level);

    /// <summary>
    /// Returns the levels in file order. A line cut short fails to parse, so a result also shows
    /// that the lines are whole.
    /// </summary>
    private static int[] LevelsIn(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("level").GetInt32()).ToArray();

    [Fact]
    public void Events_of_a_failed_stretch_are_kept_and_written_in_order_with_the_first_batch_after_the_retry_interval()
    {
        var time = new FakeTimeProvider();
        using var sink = BlockedSink(time);
        string file = Path.Combine(Blocker, "analytics.jsonl");
        // A flush after each write makes three separate failed stretches of work, not one batch.
        for (int level = 1; level <= 3; level++)
        {
            sink.Write(Level(level));
            sink.Flush();
        }
        Assert.True(sink.Failed);

        // With the file gone, the path can be created: the sink makes the folder where the blocker
        // stood.
        File.Delete(Blocker);
        sink.Write(Level(4));
        sink.Flush();
        // Not yet due: a disk that keeps failing is not tried on every event.
        Assert.False(File.Exists(file));

        // Moves the clock to the moment a retry is due. Level 5 triggers it and goes out with the
        // kept 1 to 4, hence "5 kept events written"; level 6 is then an ordinary write.
        time.Advance(JsonLinesAnalyticsSink.RetryInterval);
        sink.Write(Level(5));
        sink.Flush();
        Assert.False(sink.Failed);
        sink.Write(Level(6));
        sink.Flush();
        _t.AdvanceFrames(1);

        Assert.Equal([1, 2, 3, 4, 5, 6], LevelsIn(file));
        Assert.Collection(_log,
            error => Assert.StartsWith("[Analytics]: cannot write", error.Text),
            back =>
            {
                Assert.Equal(LogType.Warning, back.Type);
                Assert.Contains("5 kept events written", back.Text);
                Assert.DoesNotContain("dropped", back.Text);
            });
    }

    [Fact]
    public void Past_its_room_the_oldest_kept_events_are_dropped_with_a_count_and_disposal_writes_the_rest()
    {
        var time = new FakeTimeProvider();
        // Room for three: of levels 1 to 5, the oldest two are dropped and 3, 4 and 5 stay.
        var sink = BlockedSink(time, keptCapacity: 3);
        for (int level = 1; level <= 5; level++) sink.Write(Level(level));
        sink.Flush();

        File.Delete(Blocker);
        // The clock has not moved, so disposal tries once more without waiting for the retry
        // interval.
        sink.Dispose();
        _t.AdvanceFrames(1);

        Assert.Equal([3, 4, 5], LevelsIn(Path.Combine(Blocker, "analytics.jsonl")));
        Assert.Contains(_log, l => l.Type == LogType.Warning && l.Text.Contains("2 analytics events were dropped"));
    }

    [Fact]
    public void Events_still_unwritable_at_disposal_are_reported_lost_with_their_count()
    {
        var sink = BlockedSink(new FakeTimeProvider());
        for (int level = 1; level <= 4; level++) sink.Write(Level(level));
        // The path is still blocked, so the last try fails too. That gives two errors: the usual
        // one for the failed write and one with the count of the four lost events.
        sink.Dispose();
        _t.AdvanceFrames(1);

        Assert.Equal(2, _log.Count(l => l.Type == LogType.Error));
        Assert.Contains(_log, l => l.Text.StartsWith("[Analytics]: 4 analytics events could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// A line from Level is a little under 100 bytes, so with room for 100 the first line fits and
    /// the second is cut after a few bytes. Wherever the cut falls, the partial batch must be gone
    /// from the file before it is written again, or a level would appear twice or a line would not
    /// parse.
    /// </summary>
    [Theory]
    [InlineData(0)]   // the disk was full before the batch
    [InlineData(30)]  // it filled inside the batch's first line
    [InlineData(100)] // after its first line, inside the second
    public void A_batch_that_fills_the_disk_half_way_is_written_again_once_and_whole(int room)
    {
        var time = new FakeTimeProvider();
        var disk = new FillingDisk();
        Directory.CreateDirectory(_dataDir);
        using var sink = new JsonLinesAnalyticsSink(LogFile, null, time, JsonLinesAnalyticsSink.KeptCapacity, disk.Open);
        sink.Write(Level(1));
        sink.Flush();

        // Limited only after the flush above, so level 1 is in the file before the disk starts to
        // fill.
        disk.Room = room;
        sink.Write(Level(2));
        sink.Write(Level(3));
        sink.Flush();
        Assert.True(sink.Failed);

        disk.Room = long.MaxValue;
        time.Advance(JsonLinesAnalyticsSink.RetryInterval);
        // The retry carries 2 and 3 with the new level 4, which makes the "3 kept events" in the
        // log.
        sink.Write(Level(4));
        sink.Flush();

        Assert.False(sink.Failed);
        Assert.Equal([1, 2, 3, 4], LevelsIn(LogFile));
        _t.AdvanceFrames(1);
        Assert.Collection(_log,
            error => Assert.StartsWith("[Analytics]: cannot write", error.Text),
            back => Assert.Contains("3 kept events written", back.Text));
    }

    /// <summary>A disk with room for so many more bytes: a write past it puts down what fits, then fails.</summary>
    private sealed class FillingDisk
    {
        /// <summary>
        /// Shared by the streams this disk opens, so the limit outlives any one of them.
        /// long.MaxValue means no limit and is not counted down.
        /// </summary>
        public long Room = long.MaxValue;

        /// <summary>
        /// Appends to the real file. Without a buffer, the bytes of a partial write are in the file
        /// at once, not held back until a flush.
        /// </summary>
        public Stream Open(string path) => new Filling(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));

        private sealed class Filling(FillingDisk disk, FileStream file) : Stream
        {
            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // A write that fits exactly succeeds and leaves 0.
                if (buffer.Length <= disk.Room)
                {
                    file.Write(buffer);
                    if (disk.Room != long.MaxValue) disk.Room -= buffer.Length;
                    return;
                }
                // With room for 30 and a longer buffer, 30 bytes are written, the room becomes 0
                // and the write throws. Later writes then put down nothing until the test sets
                // Room again. The cast cannot overflow, as Room is below the buffer's length here.
                file.Write(buffer[..(int)disk.Room]);
                disk.Room = 0;
                throw new IOException("No space left on device");
            }

            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            /// <summary>
            /// Passed on to the real file, as are Position and Length, so that a caller can measure
            /// the file and cut it back after a failed write.
            /// </summary>
            public override void SetLength(long value) => file.SetLength(value);
            public override long Position { get => file.Position; set => file.Position = value; }
            public override long Length => file.Length;
            public override bool CanRead => false;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override void Flush() => file.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

            protected override void Dispose(bool disposing)
            {
                // The wrapper owns the file it was given and closes it with itself.
                if (disposing) file.Dispose();
                base.Dispose(disposing);
            }
        }
    }
}
