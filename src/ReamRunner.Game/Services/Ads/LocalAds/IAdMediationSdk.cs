namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>The kinds of ad an application asks the mediation to serve, in the order it names them at init.</summary>
public enum AdUnit
{
    Interstitial,
    RewardedVideo,
    Banner,
}

public enum BannerPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in device-independent points.</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int NotInitialized = 508;
    public const int NoFill = 509;
    public const int LoadFailed = 510;
    public const int NoInternet = 520;
    public const int NoAdsToShow = 1022;
    public const int ShowFailed = 1036;
}

/// <summary>The placement a rewarded ad played on and what it grants.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

/// <summary>
/// The operations and events of the ad-mediation SDK. Events are raised on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    event Action InterstitialAdReady;
    event Action<AdError> InterstitialAdLoadFailed;
    event Action InterstitialAdShowSucceeded;
    event Action<AdError> InterstitialAdShowFailed;
    event Action InterstitialAdClicked;
    event Action InterstitialAdOpened;
    event Action InterstitialAdClosed;

    event Action RewardedVideoAdOpened;
    event Action RewardedVideoAdClosed;
    event Action<bool> RewardedVideoAvailabilityChanged;
    event Action RewardedVideoAdStarted;
    event Action RewardedVideoAdEnded;
    event Action<AdPlacement> RewardedVideoAdRewarded;
    event Action<AdError> RewardedVideoAdShowFailed;
    event Action<AdPlacement> RewardedVideoAdClicked;

    event Action BannerAdLoaded;
    event Action<AdError> BannerAdLoadFailed;
    event Action BannerAdClicked;
    event Action BannerAdScreenPresented;
    event Action BannerAdScreenDismissed;
    event Action BannerAdLeftApplication;

    string PluginVersion { get; }

    /// <summary>Rewards are granted by the client's own callback, not by a server call.</summary>
    void SetClientSideCallbacks(bool enabled);

    string GetAdvertiserId();
    void ValidateIntegration();
    void SetConsent(bool consent);
    void SetMetaData(string key, string value);
    void Init(string appKey, params AdUnit[] adUnits);

    bool IsRewardedVideoAvailable();
    bool IsInterstitialReady();

    void LoadInterstitial();
    void ShowInterstitial();
    void ShowRewardedVideo();

    void LoadBanner(AdSize size, BannerPosition position);
    void DisplayBanner();
    void HideBanner();

    void OnApplicationPause(bool paused);
}
