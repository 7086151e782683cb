namespace ReamRunner.Services.Analytics;

/// <summary>
/// What both analytics services share: the sink they hand events to once initialised, and the
/// rule that reporting never fails towards the caller.
/// </summary>
internal sealed class AnalyticsChannel
{
    private bool _failureReported;

    public AnalyticsChannel(string source) => Source = source;

    public string Source { get; }

    public IAnalyticsSink? Sink { get; set; }

    // Not initialised (or a nameless event): dropped, as the services drop events before start-up.
    public void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (Sink is { } sink && !string.IsNullOrEmpty(name))
            Deliver(sink, new AnalyticsRecord(Source, name, AnalyticsLog.Clock.GetUtcNow(), parameters));
    }

    /// <summary>An event with one whole-number parameter: reported all run long (barriers), so nothing is boxed.</summary>
    public void Send(string name, string key, int number)
    {
        if (Sink is { } sink && !string.IsNullOrEmpty(name))
            Deliver(sink, new AnalyticsRecord(Source, name, AnalyticsLog.Clock.GetUtcNow(), key, number));
    }

    private void Deliver(IAnalyticsSink sink, in AnalyticsRecord record)
    {
        try
        {
            sink.Write(record);
        }
        catch (Exception e)
        {
            if (_failureReported) return;
            _failureReported = true;
            Debug.LogError($"[Analytics]: the {Source} sink failed, events may be lost: {e.Message}");
        }
    }

    public void Reset()
    {
        Sink = null;
        _failureReported = false;
    }
}
