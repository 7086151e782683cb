namespace ReamRunner.Services.Analytics;

/// <summary>
/// The analytics log file in the user data folder, shared by both analytics services, and the
/// clock that stamps their events.
/// </summary>
public static class AnalyticsLog
{
    private static readonly object s_gate = new();
    private static JsonLinesAnalyticsSink? s_file;

    /// <summary>Stamps each event with the time it was reported.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The sink appending to "analytics.jsonl" in <see cref="Application.PersistentDataPath"/>, opened once.</summary>
    public static JsonLinesAnalyticsSink UserDataFile()
    {
        string path = Path.Combine(Application.PersistentDataPath, JsonLinesAnalyticsSink.FileName);
        lock (s_gate)
        {
            if (s_file is { } open && open.Path == path) return open;
            s_file?.Dispose();
            return s_file = new JsonLinesAnalyticsSink(path);
        }
    }

    /// <summary>Waits until the events reported so far are on disk (before quitting).</summary>
    public static void Flush()
    {
        lock (s_gate) s_file?.Flush();
    }

    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            s_file?.Dispose();
            s_file = null;
        }
        Clock = TimeProvider.System;
    }
}
