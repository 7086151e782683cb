using ReamRunner.Framework;

namespace ReamRunner.Services.Ads;

/// <summary>The game's side of ads: paced interstitials and relayed rewarded ads.</summary>
public sealed class CGameAds : Contract<CGameAds>
{
    [Input]
    public ReactiveCommand ShowRewarded { get; } = new();
    [Input]
    public ReactiveCommand ShowInterstitial { get; } = new();

    /// <summary>A rewarded ad closed; true when watched to its end or its reward was granted.</summary>
    [Output]
    public ReactiveCommand<bool> OnRewardedClosed { get; } = new();

    /// <summary>An interstitial closed, or a request was refused by the pacing.</summary>
    [Output]
    public ReactiveCommand OnIntersitialClosed { get; } = new();

    [Output]
    public ReactiveProperty<bool> CanShowRewarded { get; } = new();
}
