namespace ReamRunner.Services.Analytics;

/// <summary>Where the analytics services hand their events. Called on the main thread; must not block.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent analyticsEvent);
}
