using ReamRunner.Framework;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// The game's process-wide state, let go between worlds that one process runs in turn (the
/// benchmarks and tests do): what a world left registered would otherwise answer the next one.
/// </summary>
internal static class GameState
{
    public static void Reset()
    {
        ResetRegistries();
        ResetServices();
    }

    /// <summary>The contracts, the game container, the module and window registries and the systems root.</summary>
    public static void ResetRegistries() => ProcessState.ResetRegistries();

    /// <summary>The SDK layers and analytics channels, which keep their agents and settings per process.</summary>
    public static void ResetServices()
    {
        ProcessState.ResetSdks();
        ProcessState.ResetAnalytics();
    }
}
