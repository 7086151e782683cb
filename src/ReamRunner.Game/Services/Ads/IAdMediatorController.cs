namespace ReamRunner.Services.Ads;

/// <summary>
/// Between the ads manager and one ad-mediation SDK. The controller creates every reactive object
/// at construction and owns it: availability and ad events flow to the manager, show requests to
/// the controller.
/// </summary>
public interface IAdMediatorController
{
    ReactiveProperty<bool> RewardedVideoIsAvailable { get; }
    ReactiveProperty<bool> InterstitialIsAvailable { get; }
    ReactiveProperty<bool> BannerIsAvailable { get; }
    ReactiveCommand InterstitialAdShown { get; }
    ReactiveCommand InterstitialAdClosed { get; }
    ReactiveCommand RewardedAdShown { get; }

    /// <summary>The value is true when the ad was watched to its end or its reward was granted.</summary>
    ReactiveCommand<bool> RewardedAdClosed { get; }

    ReactiveCommand TryShowInterstitialAd { get; }
    ReactiveCommand TryShowRewardedAd { get; }
    ReactiveCommand TryShowBannerAd { get; }
    ReactiveCommand HideBannerAd { get; }
    ReactiveCommand ForceLoadAds { get; }
    bool LogEnabled { get; set; }
}
