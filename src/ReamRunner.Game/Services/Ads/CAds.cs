using ReamRunner.Framework;

namespace ReamRunner.Services.Ads;

/// <summary>The ad module: show requests in, availability and ad events out.</summary>
public sealed class CAds : Contract
{
    private readonly ReactiveProperty<bool> _adsIsPlaying;

    public CAds() : this(new ReactiveProperty<bool>()) { }

    /// <summary>The manager passes its own playing flag; the contract only shows it.</summary>
    public CAds(ReactiveProperty<bool> adsIsPlaying)
    {
        _adsIsPlaying = adsIsPlaying;
        AdsIsPlaying = adsIsPlaying.ToReadOnlyReactiveProperty();
    }

    public ReactiveCommand TryShowInterstitial { get; } = new();
    public ReactiveCommand TryShowRewarded { get; } = new();

    /// <summary>Shows a rewarded ad and calls back once when it closes (true: watched to the end or rewarded).</summary>
    public ReactiveCommand<Action<bool>> TryShowRewardedWithCallback { get; } = new();

    public ReactiveCommand TryShowBanner { get; } = new();
    public ReactiveCommand HideBanner { get; } = new();
    public ReactiveProperty<bool> CanShowInterstitial { get; } = new();
    public ReactiveProperty<bool> CanShowRewarded { get; } = new();
    public ReactiveProperty<bool> CanShowBanner { get; } = new();
    public ReactiveProperty<bool> BannerIsShown { get; } = new();
    public ReactiveCommand OnInterstitialAdShown { get; } = new();
    public ReactiveCommand OnInterstitialAdClosed { get; } = new();
    public ReactiveCommand OnRewardedAdShown { get; } = new();

    /// <summary>A rewarded ad closed; true when watched to its end or its reward was granted.</summary>
    public ReactiveCommand<bool> OnRewardedAdClosed { get; } = new();

    public ReadOnlyReactiveProperty<bool> AdsIsPlaying { get; }
    public ReactiveProperty<bool> AdsEnabled { get; } = new();
    public ReactiveCommand ForceLoadAds { get; } = new();
}
