using ReamRunner.Services.Analytics;

namespace ReamRunner.Services.Sdk;

/// <summary>
/// The settings object of an analytics SDK, made from a template in the resources under the
/// start-up component. It says where the SDK's events go: the analytics log file in the user data
/// folder unless the template gives another sink.
/// </summary>
public sealed class AnalyticsSdkSettings : Component
{
    public IAnalyticsSink? sink;

    public IAnalyticsSink Sink => sink ?? AnalyticsLog.UserDataFile();
}
