using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using ReamRunner.Services.Analytics;

namespace ReamRunner.Tests.Services.Analytics;

public class JsonLinesAnalyticsSinkTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestWorld _t;
    private readonly LogCapture _log;

    public JsonLinesAnalyticsSinkTests()
    {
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
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }


    private string LogFile => Path.Combine(_dataDir, "analytics.jsonl");

    [Fact]
    public void Both_services_append_one_compact_json_line_per_event_to_the_user_data_file()
    {
        EventAnalytics.Initialize();
        ProgressionAnalytics.Initialize();

        DevToDevHelper.Track.LevelStart(0);
        ProgressionAnalytics.Level(ProgressionStatus.Start, 0);
        DevToDevHelper.Track.AdX3();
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
        KeyValuePair<string, object>[] listed = [new("skin", "paper_red"), new("ratio", 0.5f), new("broken", float.NaN), new("on", true), new("coins", 120L)];
        AnalyticsRecord[] records =
        [
            new(EventAnalytics.Source, "LEVEL_START", time, "level", 15),
            new(EventAnalytics.Source, "AD_X3", time, AnalyticsEvent.NoParameters),
            new(EventAnalytics.Source, "ODD", time.AddMilliseconds(1), listed),
            new(ProgressionAnalytics.Source, "complete", time, [new KeyValuePair<string, object>("progression", "level 14")]),
        ];
        var formatter = new JsonLinesAnalyticsSink.LineFormatter();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);

        long Pass()
        {
            buffer.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var r in records) formatter.Format(r, buffer);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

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
        first.Dispose();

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
        string blocker = Path.Combine(_dataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var sink = new JsonLinesAnalyticsSink(Path.Combine(blocker, "analytics.jsonl"));
        EventAnalytics.Initialize(sink);

        DevToDevHelper.Track.LevelStart(0);
        sink.Flush();
        Assert.True(sink.Failed);
        Assert.Empty(_log);

        _t.AdvanceFrames(1);
        DevToDevHelper.Track.LevelStart(1);
        sink.Flush();
        _t.AdvanceFrames(1);

        var error = Assert.Single(_log);
        Assert.Equal(LogType.Error, error.Type);
        Assert.StartsWith("[Analytics]: cannot write", error.Text);
    }
}
