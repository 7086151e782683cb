using System.Globalization;

namespace ReamRunner.Services.Analytics;

/// <summary>
/// The progression-analytics service: the start, completion or failure of a named progression
/// step. Events reported before <see cref="Initialize(IAnalyticsSink)"/> are dropped.
/// </summary>
public static class ProgressionAnalytics
{
    public const string Source = "progression";
    public const string ProgressionParameter = "progression";

    /// <summary>Progression name of a level, filled with the stored (zero-based) level number.</summary>
    public const string LevelProgressionFormat = "level {0}";

    private static readonly AnalyticsChannel s_channel = new(Source);

    public static bool IsInitialized => s_channel.Sink is not null;

    /// <summary>Starts sending to the analytics log file in the user data folder.</summary>
    public static void Initialize() => Initialize(AnalyticsLog.UserDataFile());

    public static void Initialize(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        s_channel.Sink = sink;
    }

    /// <summary>Sends an event named after the status ("start", "complete", "fail").</summary>
    public static void AddProgressionEvent(ProgressionStatus status, string progression) =>
        s_channel.Send(EventName(status), [new KeyValuePair<string, object>(ProgressionParameter, progression ?? string.Empty)]);

    /// <summary>The progression event of a level: "level {0}" with <paramref name="levelNumber"/> as stored, no plus one.</summary>
    public static void Level(ProgressionStatus status, int levelNumber) =>
        AddProgressionEvent(status, LevelName(levelNumber));

    public static string LevelName(int levelNumber) =>
        string.Format(CultureInfo.InvariantCulture, LevelProgressionFormat, levelNumber);

    public static string EventName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => status.ToString().ToLowerInvariant(),
    };

    internal static void ResetForTests() => s_channel.Reset();
}
