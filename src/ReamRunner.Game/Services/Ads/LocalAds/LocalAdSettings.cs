using System.ComponentModel.DataAnnotations;
namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>
/// How the local ad service behaves, so every path of the ads module can be driven on purpose:
/// how often a load is filled, how long it takes, whether loads or shows fail, and how long
/// each card counts down. All times are real (unscaled) seconds.
/// </summary>
public sealed record LocalAdSettings
{
    /// <summary>Share of loads that end with an ad, from 0 (never) to 1 (always).</summary>
    [Range(0.0, 1.0)] public float fillRate = 1f;

    [Range(0.0, 600.0)] public float loadDelaySeconds = 1f;

    /// <summary>Every load ends with an error instead of an ad.</summary>
    public bool failLoads;

    /// <summary>Every show ends with an error instead of a card.</summary>
    public bool failShows;

    [Range(0.0, 600.0, MinimumIsExclusive = true)] public float interstitialSeconds = 5f;
    [Range(0.0, 600.0, MinimumIsExclusive = true)] public float rewardedSeconds = 8f;

    /// <summary>How long the service waits before it tries again to load a rewarded ad it could not get.</summary>
    [Range(0.0, 600.0, MinimumIsExclusive = true)] public float rewardedRetrySeconds = 5f;

    /// <summary>Seed of the fill draws, so a recorded session gets the same ads again.</summary>
    [Range(int.MinValue, int.MaxValue)] public int seed = 1;
}
