using ReamRunner.Services.Ads.LocalAds;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Sdk;
using ReamRunner.UI.Framework;

namespace ReamRunner.Framework;

/// <summary>
/// The game's process-wide state, for a host that runs one world after another in the same
/// process: what a world left registered would otherwise answer the next one.
/// </summary>
public static class ProcessState
{
    /// <summary>The contracts, the game container, the module and window registries and the systems root.</summary>
    public static void ResetRegistries()
    {
        ContractRegistry.ResetAllForTests();
        App.ResetForTests();
        Modules.All.Dispose();
        UIManagerX.Windows.Dispose();
    }

    /// <summary>The SDK layers, which keep their agents and settings per process.</summary>
    public static void ResetSdks()
    {
        SocialController.ResetForTests();
        SocialSdk.ResetForTests();
        AdMediation.ResetForTests();
    }

    /// <summary>The analytics channels and the events file.</summary>
    public static void ResetAnalytics()
    {
        EventAnalytics.ResetForTests();
        ProgressionAnalytics.ResetForTests();
        AnalyticsLog.ResetForTests();
    }

    /// <summary>The game's log: its handler, filter and on-screen console back to their defaults.</summary>
    public static void ResetLog() => VarkunLog.ResetForTests();
}
