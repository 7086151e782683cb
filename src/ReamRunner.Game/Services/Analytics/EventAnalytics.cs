/*
 * Passes static event calls to one shared AnalyticsChannel, whose sink doubles as the initialised
 * state. Initialize has to set that sink first; from then on the channel stamps each named event
 * with the time and writes it.
 */
namespace ReamRunner.Services.Analytics;

/// <summary>
/// The event-analytics service: named custom events with parameters, and the player's level.
/// Events reported before <see cref="Initialize(IAnalyticsSink)"/> are dropped.
/// </summary>
public static class EventAnalytics
{
    public const string Source = "events";
    public const string LevelUpEvent = "LevelUp";
    public const string LevelParameter = "level";

    private static readonly AnalyticsChannel s_channel = new(Source);
    private static readonly Dictionary<AnalyticsPlatform, (string Key, string Secret)> s_credentials = new();

    /// <summary>The service's own log of every event it sends.</summary>
    public static bool LogEnabled { get; set; }

    public static bool IsInitialized => s_channel.Sink is not null;

    /// <summary>
    /// Setting a platform again replaces its earlier pair.
    /// </summary>
    public static void SetCredentials(AnalyticsPlatform platform, string key, string secret) =>
        s_credentials[platform] = (key, secret);

    public static (string Key, string Secret)? GetCredentials(AnalyticsPlatform platform) =>
        s_credentials.TryGetValue(platform, out var c) ? c : null;

    /// <summary>Starts sending to the analytics log file in the user data folder.</summary>
    public static void Initialize() => Initialize(AnalyticsLog.UserDataFile());

    public static void Initialize(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        // A second call redirects later events to the new sink; the previous one is not disposed
        // here.
        s_channel.Sink = sink;
    }

    public static void CustomEvent(string name) => Send(name, AnalyticsEvent.NoParameters);

    public static void CustomEvent(string name, string parameter, int value)
    {
        // The channel checks the sink too; returning here also keeps a dropped event out of the
        // debug log.
        if (!IsInitialized) return;
        // The number travels inline in the record, so no list is built and the value is not boxed.
        s_channel.Send(name, parameter, value);
        if (LogEnabled) Debug.Log("[EventAnalytics]: " + name);
    }

    public static void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Send(name, parameters);

    /// <summary>
    /// Sends the level as given: PlayerLevel has already added one, so stored level 0 arrives as 1.
    /// </summary>
    public static void LevelUp(int level) => CustomEvent(LevelUpEvent, LevelParameter, level);

    private static void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (!IsInitialized) return;
        s_channel.Send(name, parameters);
        if (LogEnabled) Debug.Log("[EventAnalytics]: " + name);
    }

    internal static void ResetForTests()
    {
        // Clears the sink, making IsInitialized false, and lets the next sink failure be logged
        // again.
        s_channel.Reset();
        s_credentials.Clear();
        LogEnabled = false;
    }
}
