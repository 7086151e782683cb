using ReamRunner.Services.Sdk;

namespace ReamRunner.Content.Services;

/// <summary>The settings objects of the two analytics SDKs, which the SDK start-up makes from the resources.</summary>
internal static class SdkTemplates
{
    public static void Register()
    {
        Resources.Register(SocialController.ProgressionAnalyticsSettingsName, static parent => SettingsObject(SocialController.ProgressionAnalyticsSettingsName, parent));
        Resources.Register(SocialController.EventAnalyticsSettingsName, static parent => SettingsObject(SocialController.EventAnalyticsSettingsName, parent));
    }

    // No sink of its own: the events go to the analytics log file in the user data folder.
    private static GameObject SettingsObject(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<AnalyticsSdkSettings>();
        return go;
    }
}
