namespace ReamRunner.Services.Analytics;

/// <summary>The platforms the event-analytics service keeps credentials for.</summary>
public enum AnalyticsPlatform
{
    Android,
    IOS,
}
