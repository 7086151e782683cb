namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>
/// The ad-mediation SDK of the running world, as a mediation SDK is one per application. A new
/// world gets a new local ad service, so nothing loaded or pending in an old one carries over.
/// </summary>
public static class AdMediation
{
    private static IAdMediationSdk? s_agent;
    private static World? s_world;

    /// <summary>What the local ad service of each new world is made with (the shipped content sets it).</summary>
    public static LocalAdSettings Settings { get; set; } = new();

    public static IAdMediationSdk Agent
    {
        get
        {
            var world = World.Current;
            if (s_agent is null || s_world != world)
            {
                s_agent = new LocalAdService(Settings);
                s_world = world;
            }
            return s_agent;
        }
    }

    /// <summary>Puts an SDK in place for the running world, before the ads controller starts.</summary>
    public static void Use(IAdMediationSdk agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        s_agent = agent;
        s_world = World.Current;
    }

    internal static void ResetForTests()
    {
        s_agent = null;
        s_world = null;
        Settings = new LocalAdSettings();
    }
}
