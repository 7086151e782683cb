/*
 * Simulates an ad SDK for interstitials, rewarded videos and a banner. A load request marks its
 * slot as loading and starts a real-time timer; when the timer fires, LoadProblem decides the
 * outcome, the state changes at once and the matching event is queued. Showing hands over to
 * LocalAdCard or LocalAdBanner, which report back through the internal On... methods, and those
 * free the slot and queue the closing events. Because state moves before its event is delivered, a
 * handler can already see a later state than the one it is told about. Init has to come before a
 * load's timer ends, or that load fails.
 */
using ReamRunner.Framework;
using ReamRunner.Services.Network;

namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>
/// The game's own ad mediation: it "loads" ads after a delay of real time, fills them as its
/// settings say, and shows each one as a full-screen card drawn by the game. Rewarded ads load by
/// themselves once initialised and again after every show. Events never fire inside the call that
/// caused them: they are posted to the main-thread queue, in the order they happened. While the
/// network module reports no internet, every load fails.
/// </summary>
public sealed class LocalAdService : IAdMediationSdk
{
    public const string Version = "1.0.0-local";
    public const string AdvertiserId = "00000000-0000-0000-0000-000000000000";
    public static readonly AdPlacement RewardedPlacement = new("DefaultRewardedVideo", "Reward", 1);

    /// <summary>
    /// The usual round is Empty, Loading, Ready, Showing and back to Empty. A failed load or a
    /// failed show also ends in Empty, and a reload takes a Ready interstitial back to Loading.
    /// </summary>
    private enum Slot { Empty, Loading, Ready, Showing }

    private readonly LocalAdSettings _settings;
    /// <summary>
    /// One generator serves all three ad kinds, so the order in which loads finish decides which of
    /// them gets which draw.
    /// </summary>
    private readonly Random _fill;
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// Events waiting for delivery. A non-empty list means that a flush is already posted or
    /// running, and Raise relies on this.
    /// </summary>
    private readonly List<Action> _outbox = new();
    private readonly SendOrPostCallback _flush;
    // A load completes in play (it starts with the level): its report is made once, not per load.
    private readonly Action _raiseInterstitialReady, _raiseBannerLoaded, _raiseRewardedAvailable;
    private Slot _interstitial, _rewarded;
    private bool _bannerLoading, _bannerLoaded;
    /// <summary>
    /// Size and position of the latest LoadBanner call, read when the load ends and again when the
    /// banner is displayed.
    /// </summary>
    private AdSize _bannerSize;
    private BannerPosition _bannerPosition;
    private int _creative;

    public LocalAdService(LocalAdSettings? settings = null)
    {
        // The settings object is kept and read again at each load and show, so a changed field
        // acts on the next one. The seed is the exception: it is read once, on the next line.
        _settings = settings ?? new LocalAdSettings();
        _fill = new Random(_settings.seed);
        _flush = _ => Flush();
        // The lambda reads the event when it runs, not here, so the stored delegate also reaches
        // handlers subscribed later.
        _raiseInterstitialReady = () => InterstitialAdReady?.Invoke();
        _raiseBannerLoaded = () => BannerAdLoaded?.Invoke();
        _raiseRewardedAvailable = () => RewardedVideoAvailabilityChanged?.Invoke(true);
    }

    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    public LocalAdSettings Settings => _settings;
    public string PluginVersion => Version;
    public bool IsInitialized { get; private set; }
    public string? AppKey { get; private set; }
    public IReadOnlyList<AdUnit> AdUnits { get; private set; } = Array.Empty<AdUnit>();
    public bool ClientSideCallbacks { get; private set; }
    public bool? Consent { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => _metaData;
    public bool IsPaused { get; private set; }
    public bool BannerIsDisplayed => LocalAdBanner.Current is { IsShown: true };

    /// <summary>Loads made so far, of interstitials and of banners (tests and the developer panel).</summary>
    public int InterstitialLoads { get; private set; }
    public int BannerLoads { get; private set; }

    /// <summary>False while the network module says the internet cannot be reached.</summary>
    public Func<bool> IsOnline { get; set; } = static () =>
        Modules.All.Resolve<CNetworkManager>()?.InternetStatus?.CurrentValue != NetworkManager.InternetStatus.NotReachable;

    /// <summary>The card on screen, if an ad is showing.</summary>
    public LocalAdCard? Card => LocalAdCard.Current is { IsShowing: true } card ? card : null;

    public void SetClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    public string GetAdvertiserId() => AdvertiserId;

    public void ValidateIntegration() { }

    public void SetConsent(bool consent) => Consent = consent;

    public void SetMetaData(string key, string value) => _metaData[key] = value;

    public void Init(string appKey, params AdUnit[] adUnits)
    {
        AppKey = appKey;
        AdUnits = adUnits;
        // Must be set before LoadRewarded is called, which returns at once while this is false.
        IsInitialized = true;
        if (Array.IndexOf(adUnits, AdUnit.RewardedVideo) >= 0) LoadRewarded();
    }

    public bool IsRewardedVideoAvailable() => _rewarded == Slot.Ready;

    public bool IsInterstitialReady() => _interstitial == Slot.Ready;

    /// <summary>Loads an interstitial; one already loaded is replaced, so a load also tells whether ads can be had now.</summary>
    public void LoadInterstitial()
    {
        // A call during Loading or Showing is dropped without an event or a count. A Ready ad
        // passes this check and is given up straight away: IsInterstitialReady is false until the
        // reload ends, and stays false if it fails.
        if (_interstitial is Slot.Loading or Slot.Showing) return;
        InterstitialLoads++;
        _interstitial = Slot.Loading;
        After(_settings.loadDelaySeconds, () =>
        {
            // Checked after the delay, so the conditions at the end count. With a delay of 1
            // second, losing the connection at 0.5 seconds fails the load.
            if (LoadProblem() is { } error)
            {
                _interstitial = Slot.Empty;
                Raise(() => InterstitialAdLoadFailed?.Invoke(error));
                return;
            }
            _interstitial = Slot.Ready;
            Raise(_raiseInterstitialReady);
        });
    }

    public void ShowInterstitial()
    {
        // The slot is left as it is, so a load in progress still completes after this failure.
        if (_interstitial != Slot.Ready)
        {
            Raise(() => InterstitialAdShowFailed?.Invoke(new AdError(AdError.NoAdsToShow, "No ads to show")));
            return;
        }
        if (_settings.failShows)
        {
            // A failed show uses up the ad, and the caller has to load another one.
            _interstitial = Slot.Empty;
            Raise(() => InterstitialAdShowFailed?.Invoke(new AdError(AdError.ShowFailed, "The ad could not be shown")));
            return;
        }
        _interstitial = Slot.Showing;
        LocalAdCard.Open(LocalAdCard.Kind.Interstitial, _settings.interstitialSeconds, NextCreative(), this);
        Raise(() => InterstitialAdOpened?.Invoke());
        Raise(() => InterstitialAdShowSucceeded?.Invoke());
    }

    public void ShowRewardedVideo()
    {
        if (_rewarded != Slot.Ready)
        {
            Raise(() => RewardedVideoAdShowFailed?.Invoke(new AdError(AdError.NoAdsToShow, "No ads to show")));
            return;
        }
        if (_settings.failShows)
        {
            // Emptied first, because the LoadRewarded call below ignores a slot that is not Empty.
            _rewarded = Slot.Empty;
            Raise(() => RewardedVideoAvailabilityChanged?.Invoke(false));
            Raise(() => RewardedVideoAdShowFailed?.Invoke(new AdError(AdError.ShowFailed, "The ad could not be shown")));
            LoadRewarded();
            return;
        }
        _rewarded = Slot.Showing;
        LocalAdCard.Open(LocalAdCard.Kind.Rewarded, _settings.rewardedSeconds, NextCreative(), this);
        Raise(() => RewardedVideoAdOpened?.Invoke());
        Raise(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        Raise(() => RewardedVideoAdStarted?.Invoke());
    }

    public void LoadBanner(AdSize size, BannerPosition position)
    {
        _bannerSize = size;
        _bannerPosition = position;
        // Size and position are stored before this check, so a second call during a load only
        // changes where the pending banner goes. Calls at 0 and 0.4 seconds make one load and one
        // event, with the second call's layout.
        if (_bannerLoading) return;
        BannerLoads++;
        _bannerLoading = true;
        After(_settings.loadDelaySeconds, () =>
        {
            _bannerLoading = false;
            if (LoadProblem() is { } error)
            {
                // A failed reload also withdraws the earlier banner: DisplayBanner does nothing
                // until a load succeeds. A banner already on screen is not hidden here.
                _bannerLoaded = false;
                Raise(() => BannerAdLoadFailed?.Invoke(error));
                return;
            }
            _bannerLoaded = true;
            LocalAdBanner.Current?.Layout(_bannerSize, _bannerPosition);
            Raise(_raiseBannerLoaded);
        });
    }

    public void DisplayBanner()
    {
        if (!_bannerLoaded) return;
        LocalAdBanner.Show(_bannerSize, _bannerPosition, NextCreative(), this);
    }

    public void HideBanner() => LocalAdBanner.Current?.Hide();

    public void OnApplicationPause(bool paused) => IsPaused = paused;

    // ---- called by the card and the banner ---------------------------------------------------

    internal void OnCardFinished(LocalAdCard.Kind kind)
    {
        // The reward is queued here and not on closing, so a card closed without finishing gives
        // none.
        if (kind != LocalAdCard.Kind.Rewarded) return;
        Raise(() => RewardedVideoAdEnded?.Invoke());
        Raise(() => RewardedVideoAdRewarded?.Invoke(RewardedPlacement));
    }

    internal void OnCardClicked(LocalAdCard.Kind kind)
    {
        if (kind == LocalAdCard.Kind.Rewarded) Raise(() => RewardedVideoAdClicked?.Invoke(RewardedPlacement));
        else Raise(() => InterstitialAdClicked?.Invoke());
    }

    internal void OnCardClosed(LocalAdCard.Kind kind)
    {
        if (kind == LocalAdCard.Kind.Rewarded)
        {
            _rewarded = Slot.Empty;
            // Queued before the reload starts, so the close is delivered ahead of the next
            // availability event.
            Raise(() => RewardedVideoAdClosed?.Invoke());
            LoadRewarded();
        }
        else
        {
            _interstitial = Slot.Empty;
            Raise(() => InterstitialAdClosed?.Invoke());
        }
    }

    internal void OnBannerClicked()
    {
        Raise(() => BannerAdClicked?.Invoke());
        Raise(() => BannerAdScreenPresented?.Invoke());
        Raise(() => BannerAdScreenDismissed?.Invoke());
        Raise(() => BannerAdLeftApplication?.Invoke());
    }

    // ---- inner workings --------------------------------------------------------------------------

    private void LoadRewarded()
    {
        if (_rewarded != Slot.Empty || !IsInitialized) return;
        _rewarded = Slot.Loading;
        After(_settings.loadDelaySeconds, () =>
        {
            if (LoadProblem() is not null)
            {
                // Rewarded ads have no load-failed event: the service just tries again later.
                _rewarded = Slot.Empty;
                // The slot stays Empty during this wait, so another call may start a load sooner;
                // the retry then finds the slot taken and returns. With the default times, a load
                // started at 0 seconds fails at 1, is retried at 6 and is decided at 7.
                After(_settings.rewardedRetrySeconds, LoadRewarded);
                return;
            }
            _rewarded = Slot.Ready;
            Raise(_raiseRewardedAvailable);
        });
    }

    /// <summary>
    /// Returns the first problem that applies, or null when the load is filled. The random draw
    /// comes last, so loads failing earlier use none. NextDouble is at least 0 and below 1: with a
    /// fill rate of 0.25, a draw of 0.10 fills and 0.25 does not, and a rate of 0 never fills.
    /// </summary>
    private AdError? LoadProblem()
    {
        if (!IsInitialized) return new AdError(AdError.NotInitialized, "Init has not been called");
        if (!IsOnline()) return new AdError(AdError.NoInternet, "No internet connection");
        if (_settings.failLoads) return new AdError(AdError.LoadFailed, "Load failed");
        // Drawn only for a real share, so the default of always filling uses no random numbers.
        if (_settings.fillRate < 1f && _fill.NextDouble() >= _settings.fillRate) return new AdError(AdError.NoFill, "No fill");
        return null;
    }

    /// <summary>
    /// Gives 0 first and counts up across interstitials, rewarded ads and banners together.
    /// </summary>
    private int NextCreative() => _creative++;

    /// <summary>
    /// Negative delays count as zero. The subscription is not kept, so a started timer cannot be
    /// cancelled from here. The action travels as state, which lets the lambda be static and
    /// capture nothing.
    /// </summary>
    private static void After(float seconds, Action action) =>
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, seconds)), World.Current.RealTimeProvider)
            .Subscribe(action, static (_, a) => a());

    private void Raise(Action raise)
    {
        _outbox.Add(raise);
        // Only the first entry posts a flush: three events raised in a row share one. During a
        // flush the list is still filled, so a handler's new event posts nothing and is picked up
        // by the running loop.
        if (_outbox.Count == 1) World.Current.MainThread.Post(_flush, null);
    }

    private void Flush()
    {
        // Handlers may raise more; those run in this pass, after the ones already waiting.
        for (int i = 0; i < _outbox.Count; i++)
        {
            // An exception skips the remaining handlers of that one event, while later entries
            // still run.
            try { _outbox[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Cleared only after the loop. Removing entries on the way would shift the indexes and let
        // Raise post a second flush.
        _outbox.Clear();
    }
}
