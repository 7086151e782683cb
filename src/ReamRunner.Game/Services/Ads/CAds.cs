using ReamRunner.Framework;

namespace ReamRunner.Services.Ads;

/// <summary>The ad module: show requests in, availability and ad events out.</summary>
public sealed class CAds : Contract<CAds>
{
    private readonly ReactiveProperty<bool> _adsIsPlaying = new(false);

    public CAds() => AdsIsPlaying = _adsIsPlaying.ToReadOnlyReactiveProperty();

    /// <summary>The playing flag that only the manager writes; others read <see cref="AdsIsPlaying"/>.</summary>
    internal ReactiveProperty<bool> AdsIsPlayingSource => _adsIsPlaying;

    [Input]
    public ReactiveCommand TryShowInterstitial { get; } = new();
    [Input]
    public ReactiveCommand TryShowRewarded { get; } = new();

    /// <summary>Shows a rewarded ad and calls back once when it closes (true: watched to the end or rewarded).</summary>
    [Input]
    public ReactiveCommand<Action<bool>> TryShowRewardedWithCallback { get; } = new();

    [Input]
    public ReactiveCommand TryShowBanner { get; } = new();
    [Input]
    public ReactiveCommand HideBanner { get; } = new();
    [Output]
    public ReactiveProperty<bool> CanShowInterstitial { get; } = new();
    [Output]
    public ReactiveProperty<bool> CanShowRewarded { get; } = new();
    [Output]
    public ReactiveProperty<bool> CanShowBanner { get; } = new();
    [Output]
    public ReactiveProperty<bool> BannerIsShown { get; } = new();
    [Output]
    public ReactiveCommand OnInterstitialAdShown { get; } = new();
    [Output]
    public ReactiveCommand OnInterstitialAdClosed { get; } = new();
    [Output]
    public ReactiveCommand OnRewardedAdShown { get; } = new();

    /// <summary>A rewarded ad closed; true when watched to its end or its reward was granted.</summary>
    [Output]
    public ReactiveCommand<bool> OnRewardedAdClosed { get; } = new();

    [Output]
    public ReadOnlyReactiveProperty<bool> AdsIsPlaying { get; }
    [Input]
    public ReactiveProperty<bool> AdsEnabled { get; } = new();
    [Input]
    public ReactiveCommand ForceLoadAds { get; } = new();
}
