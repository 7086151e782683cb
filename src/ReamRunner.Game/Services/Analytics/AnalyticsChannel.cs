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

    public void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        // Not initialised (or a nameless event): dropped, as the services drop events before start-up.
        if (Sink is not { } sink || string.IsNullOrEmpty(name)) return;
        try
        {
            sink.Write(new AnalyticsEvent(Source, name, parameters, AnalyticsLog.Clock.GetUtcNow()));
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
