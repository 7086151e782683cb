/*
 * Builds the text of a log for the report tests. At sets a clock in seconds after Start, and
 * events written afterwards carry that time until it is set again, so several can share one
 * moment. Play, Win, Die, Fail and Skipped write the groups of lines that a run's start or end
 * leaves behind, composed from Event and Progression. The writing methods return the same builder,
 * so the order of the chained calls is the order of the lines, which Text, Bytes or WriteTo then
 * hand out.
 */
using System.Buffers;
using System.Text;
using ReamRunner.Services.Analytics;
using Names = ReamRunner.Services.Analytics.DevToDevHelper.EventNames;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Tests.Report;

/// <summary>
/// Writes a small analytics log line by line in the game's own format (its file sink's
/// formatter), at chosen seconds after a fixed start; levels are given as players count them.
/// </summary>
internal sealed class AnalyticsLogBuilder
{
    /// <summary>
    /// The offset is zero, so tests can compare its UtcDateTime directly with times read back.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    private readonly StringBuilder _text = new();
    /// <summary>
    /// Starts at 0, so events written before the first At are stamped with Start itself.
    /// </summary>
    private double _seconds;

    public AnalyticsLogBuilder At(double seconds)
    {
        // Sets the clock rather than advancing it: At(5) followed by At(10) means second 10, not
        // 15.
        _seconds = seconds;
        return this;
    }

    public AnalyticsLogBuilder Event(string name, params (string Key, object Value)[] parameters)
    {
        var record = new AnalyticsRecord(EventAnalytics.Source, name, Start.AddSeconds(_seconds),
            parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList());
        var buffer = new ArrayBufferWriter<byte>();
        JsonLinesAnalyticsSink.Format(record, buffer);
        // The formatter has already ended the line, so no newline is added, unlike in Raw.
        _text.Append(Encoding.UTF8.GetString(buffer.WrittenSpan));
        return this;
    }

    /// <summary>A progression event, which names the level as stored (from 0).</summary>
    public AnalyticsLogBuilder Progression(ProgressionStatus status, int level)
    {
        // Play(3) therefore writes stored level 2 here, beside a LEVEL_START that says 3.
        var record = new AnalyticsRecord(ProgressionAnalytics.Source, ProgressionAnalytics.EventName(status), Start.AddSeconds(_seconds),
            [new KeyValuePair<string, object>(ProgressionAnalytics.ProgressionParameter, ProgressionAnalytics.LevelName(level - 1))]);
        var buffer = new ArrayBufferWriter<byte>();
        JsonLinesAnalyticsSink.Format(record, buffer);
        _text.Append(Encoding.UTF8.GetString(buffer.WrittenSpan));
        return this;
    }

    public AnalyticsLogBuilder Raw(string line)
    {
        // The line goes in as given, neither checked nor escaped, which allows lines the formatter
        // would not produce.
        _text.Append(line).Append('\n');
        return this;
    }

    public AnalyticsLogBuilder SessionStart() => Event(ReportNames.SESSION_START, ("version", "1.0.0"));

    /// <summary>
    /// One number is both the time stamp and the reported length, which agree when the session
    /// began at second 0.
    /// </summary>
    public AnalyticsLogBuilder SessionEnd(double seconds) => At(seconds).Event(ReportNames.SESSION_END, ("seconds", seconds));

    /// <summary>
    /// Without tiles the parameter is left out altogether, as in a log that never recorded them.
    /// </summary>
    public AnalyticsLogBuilder Play(int level, string? tiles = null) =>
        Progression(ProgressionStatus.Start, level)
            .Event(Names.LEVEL_START, tiles is null ? [("level", level)] : [("level", level), ("tiles", tiles)]);

    /// <summary>
    /// The level-up line names the next level: winning level 4 reports 5.
    /// </summary>
    public AnalyticsLogBuilder Win(int level, float multiplier = 3) =>
        Event(ReportNames.RUN_END, ("level", level), ("cause", "finished"), ("distance", 100f), ("multiplier", multiplier))
            .Progression(ProgressionStatus.Complete, level)
            .Event(EventAnalytics.LevelUpEvent, ("level", level + 1));

    /// <summary>
    /// Writes the run end alone. The caller adds what followed: Fail does so itself, while a skip
    /// or a bonus level's end needs a progression complete instead.
    /// </summary>
    public AnalyticsLogBuilder Die(int level, string cause, float distance) =>
        Event(ReportNames.RUN_END, ("level", level), ("cause", cause), ("distance", distance), ("multiplier", 1f));

    public AnalyticsLogBuilder Fail(int level, string cause, float distance) =>
        Die(level, cause, distance).Progression(ProgressionStatus.Fail, level).Event(Names.FAIL_MASS, ("level", level));

    /// <summary>After a death, the revive screen's ad was watched: the level completes and is skipped.</summary>
    public AnalyticsLogBuilder Skipped(int level) =>
        Progression(ProgressionStatus.Complete, level)
            .Event(EventAnalytics.LevelUpEvent, ("level", level + 1))
            .Event(Names.SKIP_LEVEL);

    public string Text => _text.ToString();

    public byte[] Bytes => Encoding.UTF8.GetBytes(Text);

    public void WriteTo(string path)
    {
        // Does nothing when the folder already exists; without it, writing into a new player
        // folder would throw.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Text);
    }
}
