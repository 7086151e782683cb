/*
 * Fills the ad mediator contract with inert members: nothing in the class subscribes to the
 * commands or sets the flags, so a request such as TryShowRewardedAd runs no code here and no
 * closed event follows from it.
 */
namespace ReamRunner.Services.Ads;

/// <summary>A mediator kept for a mediation the game no longer uses: it never loads, shows or reports anything.</summary>
public sealed class MoPubController : Component, IAdMediatorController
{
    public bool LogEnabled { get; set; }
    /// <summary>
    /// The three availability flags start at false, the default for bool, and the class never
    /// raises them.
    /// </summary>
    public ReactiveProperty<bool> RewardedVideoIsAvailable { get; } = new();
    public ReactiveProperty<bool> InterstitialIsAvailable { get; } = new();
    public ReactiveProperty<bool> BannerIsAvailable { get; } = new();
    public ReactiveCommand InterstitialAdShown { get; } = new();
    public ReactiveCommand InterstitialAdClosed { get; } = new();
    public ReactiveCommand RewardedAdShown { get; } = new();
    public ReactiveCommand<bool> RewardedAdClosed { get; } = new();
    public ReactiveCommand TryShowInterstitialAd { get; } = new();
    public ReactiveCommand TryShowRewardedAd { get; } = new();
    public ReactiveCommand TryShowBannerAd { get; } = new();
    public ReactiveCommand HideBannerAd { get; } = new();
    public ReactiveCommand ForceLoadAds { get; } = new();
}
