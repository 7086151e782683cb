namespace ReamRunner.Services.Analytics;

/// <summary>
/// One reported event: which analytics service sent it, its name, its parameters in the order they
/// were given (values are int, float, bool or string) and when it was reported.
/// </summary>
public sealed record AnalyticsEvent(
    string Source,
    string Name,
    IReadOnlyList<KeyValuePair<string, object>> Parameters,
    DateTimeOffset Time)
{
    public static readonly IReadOnlyList<KeyValuePair<string, object>> NoParameters = Array.Empty<KeyValuePair<string, object>>();

    /// <summary>The value of a parameter, or null when the event has none by that name.</summary>
    public object? this[string parameter]
    {
        get
        {
            foreach (var pair in Parameters)
                if (pair.Key == parameter) return pair.Value;
            return null;
        }
    }
}
