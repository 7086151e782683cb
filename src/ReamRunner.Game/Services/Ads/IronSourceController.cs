/*
 * Wraps the mediation SDK behind reactive properties and commands. Enabling takes the SDK of the
 * running world and waits for the network module; Init then attaches the event handlers, starts
 * the SDK and begins to listen for show requests. From there SDK callbacks drive the availability
 * flags and the shown and closed events, and failed loads schedule their own retries. A show that
 * cannot happen is still reported as a close, because callers wait for one. Disabling drops the
 * subscriptions but leaves the SDK handlers attached.
 */
using ReamRunner.Framework;
using ReamRunner.Services.Ads.LocalAds;
using ReamRunner.Services.Network;
using ReamRunner.Services.Sdk;

namespace ReamRunner.Services.Ads;

/// <summary>
/// Speaks to the ad-mediation SDK for the ads manager: initialises it once the network module is
/// there, turns its events into availability and ad events, and its show requests into SDK calls.
/// Availability drops whenever the network is not known to be connected.
/// </summary>
public sealed class IronSourceController : Component, IAdMediatorController
{
    private const string Prefix = "[IronSourceController]: ";
    private const string DoNotSellKey = "do_not_sell";
    private const string PangleCoppaKey = "Pangle_COPPA";
    /// <summary>
    /// The waits before the next load: 5 seconds after a failed load, 1 second after an
    /// interstitial that failed to show.
    /// </summary>
    private static readonly TimeSpan InterstitialLoadRetry = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan InterstitialShowRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan BannerLoadRetry = TimeSpan.FromSeconds(5);

    private readonly ReactiveProperty<bool> _rewardedVideoIsAvailable = new(false);
    private readonly ReactiveProperty<bool> _interstitialIsAvailable = new(false);
    private readonly ReactiveProperty<bool> _bannerIsAvailable = new(false);
    private readonly ReactiveCommand _interstitialAdShown = new();
    private readonly ReactiveCommand _interstitialAdClosed = new();
    private readonly ReactiveCommand _rewardedAdShown = new();
    private readonly ReactiveCommand<bool> _rewardedAdClosed = new();
    private readonly ReactiveCommand _tryShowInterstitialAd = new();
    private readonly ReactiveCommand _tryShowRewardedAd = new();
    private readonly ReactiveCommand _tryShowBannerAd = new();
    private readonly ReactiveCommand _hideBannerAd = new();
    private readonly ReactiveCommand _forceLoadAds = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    private string _appKey = "";
    /// <summary>
    /// Whether the current rewarded ad has earned its reward. The ended and rewarded events set it,
    /// an opening or a failed show resets it, and the close event passes it on.
    /// </summary>
    private bool _rewardedVideoFinished;
    /// <summary>
    /// Set by Init and not reset on disable. Until it is set, a connected status loads nothing.
    /// </summary>
    private bool _isInitialized;
    private CNetworkManager? _network;
    private IAdMediationSdk _sdk = null!;
    private bool _sdkHandlersAttached;
    private readonly EnablePeriod _enabled = new();

    public bool LogEnabled { get; set; }
    public ReactiveProperty<bool> RewardedVideoIsAvailable => _rewardedVideoIsAvailable;
    public ReactiveProperty<bool> InterstitialIsAvailable => _interstitialIsAvailable;
    public ReactiveProperty<bool> BannerIsAvailable => _bannerIsAvailable;
    public ReactiveCommand InterstitialAdShown => _interstitialAdShown;
    public ReactiveCommand InterstitialAdClosed => _interstitialAdClosed;
    public ReactiveCommand RewardedAdShown => _rewardedAdShown;
    public ReactiveCommand<bool> RewardedAdClosed => _rewardedAdClosed;
    public ReactiveCommand TryShowInterstitialAd => _tryShowInterstitialAd;
    public ReactiveCommand TryShowRewardedAd => _tryShowRewardedAd;
    public ReactiveCommand TryShowBannerAd => _tryShowBannerAd;
    public ReactiveCommand HideBannerAd => _hideBannerAd;
    public ReactiveCommand ForceLoadAds => _forceLoadAds;

    public bool IsInitialized => _isInitialized;

    protected override void OnEnable()
    {
        // Fetched before the start-up task begins, since the status handler and Init both use it.
        _sdk = AdMediation.Agent;
        Run(StartUpAsync(_enabled.Begin()));
    }

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    /// <summary>
    /// A pause can arrive before the first enable, when the SDK field is still null despite its
    /// declared type.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => _sdk?.OnApplicationPause(paused);

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        _appKey = SocialController.Instance?.IronSourceAndroidAppKey ?? "";
        var network = await Modules.All.ResolveAsync<CNetworkManager>();
        // The module may resolve after this enable has ended. Going on would subscribe and start
        // the SDK for a disabled component.
        if (!period.IsCurrent) return;
        _network = network;
        // Subscribed before Init: on the first start, a status delivered during this call finds
        // the SDK uninitialised and so asks it for no ads.
        network.InternetStatus.Subscribe(OnInternetStatus).AddTo(_lifetimeDisposables);
        Init();
    }

    private void OnInternetStatus(NetworkManager.InternetStatus status)
    {
        // Any status other than connected counts as offline, including one that is not yet known,
        // and takes down the three flags together.
        if (status != NetworkManager.InternetStatus.Connected)
        {
            _rewardedVideoIsAvailable.Value = false;
            _interstitialIsAvailable.Value = false;
            _bannerIsAvailable.Value = false;
            return;
        }
        if (!_isInitialized) return;
        // Interstitials and banners become available later, through their ready and loaded events.
        // Rewarded video has no load call here, so its state is asked for directly on the next
        // line.
        LoadAds();
        _rewardedVideoIsAvailable.Value = _sdk.IsRewardedVideoAvailable();
    }

    /// <summary>
    /// Starts the SDK and opens the way for requests. The order matters: handlers, consent and
    /// metadata come before the SDK's own Init, and the command subscriptions come after it.
    /// </summary>
    private void Init()
    {
        bool consent = Utils.App.GdprConsent;
        _sdk.SetClientSideCallbacks(true);

        Debug.Log(Prefix + "Agent.getAdvertiserId: " + _sdk.GetAdvertiserId());
        Debug.Log(Prefix + "Agent.validateIntegration");
        _sdk.ValidateIntegration();
        Debug.Log(Prefix + "Agent.pluginVersion: " + _sdk.PluginVersion);

        // Attached before the SDK's Init so that an event raised while it starts is not missed.
        AttachSdkHandlers();

        // Consent and metadata are handed over first, so that they are in place when the ad units
        // start.
        _sdk.SetConsent(consent);
        Debug.LogFormat(Prefix + "Agent.init, consent: {0}", consent);
        _sdk.SetMetaData(DoNotSellKey, "false");
        _sdk.SetMetaData(PangleCoppaKey, "0");
        _sdk.Init(_appKey, AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner);

        _isInitialized = true;
        // Events tell of later changes; ads that are loaded already, as on a second enable, have
        // to be read here.
        _rewardedVideoIsAvailable.Value = _sdk.IsRewardedVideoAvailable();
        _interstitialIsAvailable.Value = _sdk.IsInterstitialReady();

        // A command keeps nothing for late subscribers, so a show request made before this point
        // has no effect on the SDK.
        _tryShowInterstitialAd.Subscribe(_ => ShowInterstitial()).AddTo(_lifetimeDisposables);
        _tryShowRewardedAd.Subscribe(_ => ShowRewarded()).AddTo(_lifetimeDisposables);
        _tryShowBannerAd.Subscribe(_ => ShowBanner()).AddTo(_lifetimeDisposables);
        _hideBannerAd.Subscribe(_ => HideBanner()).AddTo(_lifetimeDisposables);
        _forceLoadAds.Subscribe(_ => LoadAds()).AddTo(_lifetimeDisposables);
    }

    // Handlers stay on the SDK for the whole run; a second start must not double every event.
    private void AttachSdkHandlers()
    {
        // The handlers are not removed on disable, so SDK events go on updating the flags and
        // raising commands while the component is disabled.
        if (_sdkHandlersAttached) return;
        _sdkHandlersAttached = true;
        _sdk.InterstitialAdReady += OnInterstitialAdReady;
        _sdk.InterstitialAdLoadFailed += OnInterstitialAdLoadFailed;
        _sdk.InterstitialAdShowSucceeded += OnInterstitialAdShowSucceeded;
        _sdk.InterstitialAdShowFailed += OnInterstitialAdShowFailed;
        _sdk.InterstitialAdClicked += OnInterstitialAdClicked;
        _sdk.InterstitialAdOpened += OnInterstitialAdOpened;
        _sdk.InterstitialAdClosed += OnInterstitialAdClosed;
        _sdk.RewardedVideoAdOpened += OnRewardedVideoAdOpened;
        _sdk.RewardedVideoAdClosed += OnRewardedVideoAdClosed;
        _sdk.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChanged;
        _sdk.RewardedVideoAdStarted += OnRewardedVideoAdStarted;
        _sdk.RewardedVideoAdEnded += OnRewardedVideoAdEnded;
        _sdk.RewardedVideoAdRewarded += OnRewardedVideoAdRewarded;
        _sdk.RewardedVideoAdShowFailed += OnRewardedVideoAdShowFailed;
        _sdk.RewardedVideoAdClicked += OnRewardedVideoAdClicked;
        _sdk.BannerAdLoaded += OnBannerAdLoaded;
        _sdk.BannerAdLoadFailed += OnBannerAdLoadFailed;
        _sdk.BannerAdClicked += OnBannerAdClicked;
        _sdk.BannerAdScreenPresented += OnBannerAdScreenPresented;
        _sdk.BannerAdScreenDismissed += OnBannerAdScreenDismissed;
        _sdk.BannerAdLeftApplication += OnBannerAdLeftApplication;
    }

    // ---- requests -----------------------------------------------------------------------------------

    private void LoadAds()
    {
        _sdk.LoadInterstitial();
        LoadBanner();
    }

    private void LoadBanner()
    {
        // Without a settings instance each value falls back on its own: the default width, the
        // default height and the bottom of the screen.
        var settings = SocialController.Instance;
        var size = new AdSize(settings?.IronSourceBannerSizeX ?? SocialController.DefaultBannerSizeX,
            settings?.IronSourceBannerSizeY ?? SocialController.DefaultBannerSizeY);
        // TOP gives the top of the screen; any other value gives the bottom.
        var position = (settings?.IronSourceBannerPosition ?? SCIronSourceBannerPosition.BOTTOM) == SCIronSourceBannerPosition.TOP
            ? BannerPosition.Top
            : BannerPosition.Bottom;
        _sdk.LoadBanner(size, position);
    }

    private void ShowInterstitial()
    {
        if (LogEnabled) Debug.Log(Prefix + "Trying to show interstitial ad.");
        // Asks the SDK itself and not the availability flag, which holds what the last event or
        // network change left there.
        if (_sdk.IsInterstitialReady())
        {
            _sdk.ShowInterstitial();
            return;
        }
        if (LogEnabled) Debug.LogWarning(Prefix + "Trying to show interstitial ad, but it is not ready.");
        // This load serves a later request; the present one is given up and not queued.
        LoadAds();
        // Whoever waits for this ad to close would otherwise wait for ever.
        _interstitialIsAvailable.Value = false;
        // Raised after the flag has dropped, so a listener that checks availability when it hears
        // the close already finds none.
        _interstitialAdClosed.Execute(Unit.Default);
    }

    private void ShowRewarded()
    {
        if (LogEnabled) Debug.Log(Prefix + "Trying to show rewarded ad.");
        // Being unready only leads to a warning. The show call is made all the same, and if the
        // SDK answers with a failed show, OnRewardedVideoAdShowFailed releases the caller.
        if (!_sdk.IsRewardedVideoAvailable() && LogEnabled) Debug.LogWarning(Prefix + "Trying to show rewarded ad, but it is not ready.");
        _sdk.ShowRewardedVideo();
    }

    private void ShowBanner()
    {
        if (LogEnabled) Debug.Log(Prefix + "Trying to show banner ad.");
        // Takes no size or position, because LoadBanner has already passed them to the SDK.
        _sdk.DisplayBanner();
    }

    private void HideBanner()
    {
        if (LogEnabled) Debug.Log(Prefix + "Hiding banner ad.");
        _sdk.HideBanner();
    }

    // ---- SDK events ------------------------------------------------------------------------------------

    private void Log(string text)
    {
        // Callers build the text before this check, so the string is put together even when
        // logging is off.
        if (LogEnabled) Debug.Log(Prefix + text);
    }

    private void LogError(string text)
    {
        if (LogEnabled) Debug.LogError(Prefix + text);
    }

    private void OnRewardedVideoAvailabilityChanged(bool available)
    {
        Log("I got RewardedVideoAvailabilityChangedEvent, value = " + available);
        // Rewarded availability follows the SDK's own value in both directions, unlike the
        // interstitial, whose flag is raised and lowered by separate events.
        _rewardedVideoIsAvailable.Value = available;
    }

    private void OnRewardedVideoAdOpened()
    {
        Log("I got RewardedVideoAdOpenedEvent");
        _rewardedAdShown.Execute(Unit.Default);
        // A reward earned by the previous ad must not count for this one.
        _rewardedVideoFinished = false;
    }

    private void OnRewardedVideoAdRewarded(AdPlacement placement)
    {
        Log("I got RewardedVideoAdRewardedEvent, amount = " + placement.RewardAmount + " name = " + placement.RewardName);
        // Either this event or the ended event is enough for the close to report success.
        _rewardedVideoFinished = true;
    }

    private void OnRewardedVideoAdClosed()
    {
        Log("I got RewardedVideoAdClosedEvent");
        // The order of events decides the value: opened, ended, closed gives true, while opened,
        // closed gives false.
        _rewardedAdClosed.Execute(_rewardedVideoFinished);
    }

    private void OnRewardedVideoAdStarted() => Log("I got RewardedVideoAdStartedEvent");

    private void OnRewardedVideoAdEnded()
    {
        Log("I got RewardedVideoAdEndedEvent");
        _rewardedVideoFinished = true;
    }

    private void OnRewardedVideoAdShowFailed(AdError error)
    {
        LogError("I got RewardedVideoAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);
        // Stays false until the SDK reports a change or the connected status makes the controller
        // ask again.
        _rewardedVideoIsAvailable.Value = false;
        // Released as a close without reward, so no caller waits for ever.
        _rewardedVideoFinished = false;
        _rewardedAdClosed.Execute(false);
    }

    private void OnRewardedVideoAdClicked(AdPlacement placement) => Log("I got RewardedVideoAdClickedEvent, name = " + placement.Name);

    private void OnInterstitialAdReady()
    {
        Log("I got InterstitialAdReadyEvent");
        _interstitialIsAvailable.Value = true;
    }

    private void OnInterstitialAdLoadFailed(AdError error)
    {
        LogError("I got InterstitialAdLoadFailedEvent, code: " + error.Code + ", description : " + error.Description);
        _interstitialIsAvailable.Value = false;
        // If the new load fails too, its event leads back here, so attempts go on about every 5
        // seconds while failures keep coming.
        Run(LoadInterstitialAfter(InterstitialLoadRetry));
    }

    private void OnInterstitialAdShowSucceeded() => Log("I got InterstitialAdShowSucceededEvent");

    private void OnInterstitialAdShowFailed(AdError error)
    {
        LogError("I got InterstitialAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);
        _interstitialIsAvailable.Value = false;
        // Released as a closed interstitial, so no caller waits for ever.
        _interstitialAdClosed.Execute(Unit.Default);
        // Waits 1 second before the first new load; if that load fails, OnInterstitialAdLoadFailed
        // takes over with its 5 seconds.
        Run(LoadInterstitialAfter(InterstitialShowRetry));
    }

    private void OnInterstitialAdClicked() => Log("I got InterstitialAdClickedEvent");

    private void OnInterstitialAdOpened()
    {
        Log("I got InterstitialAdOpenedEvent");
        // The shown event is raised from the opening; the show-succeeded event is merely logged,
        // so one ad is not reported twice.
        _interstitialAdShown.Execute(Unit.Default);
    }

    private void OnInterstitialAdClosed()
    {
        Log("I got InterstitialAdClosedEvent");
        _interstitialAdClosed.Execute(Unit.Default);
        _interstitialIsAvailable.Value = false;
        // A shown interstitial is used up, so the next one is requested at once and the flag stays
        // down until it is ready.
        _sdk.LoadInterstitial();
    }

    private void OnBannerAdLoaded()
    {
        Log("I got BannerAdLoadedEvent");
        _bannerIsAvailable.Value = true;
    }

    private void OnBannerAdLoadFailed(AdError error)
    {
        Log("I got BannerAdLoadFailedEvent");
        _bannerIsAvailable.Value = false;
        // The retry goes through LoadBanner, which reads the size and position settings afresh.
        Run(LoadBannerAfter(BannerLoadRetry));
    }

    private void OnBannerAdClicked() => Log("I got BannerAdClickedEvent");
    private void OnBannerAdScreenPresented() => Log("I got BannerAdScreenPresentedEvent");
    private void OnBannerAdScreenDismissed() => Log("I got BannerAdScreenDismissedEvent");
    private void OnBannerAdLeftApplication() => Log("I got BannerAdLeftApplicationEvent");

    // Real time: a paused game (time scale 0) must not stop the retries.
    private async Task LoadInterstitialAfter(TimeSpan wait)
    {
        // The timer yields a single value, and FirstAsync turns it into something to await. The
        // load runs after that without asking whether the component is still enabled.
        await Observable.Timer(wait, World.Current.RealTimeProvider).FirstAsync();
        _sdk.LoadInterstitial();
    }

    private async Task LoadBannerAfter(TimeSpan wait)
    {
        await Observable.Timer(wait, World.Current.RealTimeProvider).FirstAsync();
        LoadBanner();
    }
}
