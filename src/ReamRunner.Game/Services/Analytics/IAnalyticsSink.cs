namespace ReamRunner.Services.Analytics;

/// <summary>Where the analytics services hand their events. Called on the main thread; must not block.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent analyticsEvent);

    /// <summary>How the services report; a sink that can take the record as it is avoids building an event per report.</summary>
    void Write(in AnalyticsRecord record) => Write(record.ToEvent());
}
