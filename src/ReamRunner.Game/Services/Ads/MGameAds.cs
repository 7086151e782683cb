using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Services.Ads;

/// <summary>
/// The game's ads policy over <see cref="CAds"/>: interstitials wait for a count of seconds of
/// real time after the last ad and for the first level that may show them; a refused request
/// answers at once with a close, so the caller can go on. Rewarded requests are passed on, their
/// outcome relayed, and vibration is off while an ad is on screen.
/// </summary>
public sealed class MGameAds : Component
{
    private const string Prefix = "[MGameAds] ";
    private static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(1000);
    private static readonly TimeSpan FirstLoadDelay = TimeSpan.FromSeconds(1);

    private CGameAds? contract;
    private CConfig config = null!;
    private CAds ads = null!;
    private CData data = null!;
    private CVibrationsManager? vibrationsManager;
    private Observable<int>? adsTickStream;
    private ReactiveProperty<int> remainingTicks = new(0);
    private readonly CompositeDisposable lifetimeDisposables = new();
    private readonly CompositeDisposable tickDisposables = new();
    private bool _interstitialRequested;
    private bool _interstitialShown;
    private readonly EnablePeriod _enabled = new();

    /// <summary>Seconds still to pass before an interstitial may show.</summary>
    public ReadOnlyReactiveProperty<int> RemainingTicks => remainingTicks;

    protected override void OnEnable()
    {
        Run(StartUpAsync(_enabled.Begin()));
    }

    protected override void OnDisable()
    {
        _enabled.End();
        adsTickStream = null;
        tickDisposables.Clear();
        lifetimeDisposables.Clear();
    }

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        config = await App.Common.ResolveAsync<CConfig>();
        if (!period.IsCurrent) return;
        ads = await Modules.All.ResolveAsync<CAds>();
        if (!period.IsCurrent) return;
        data = await App.Common.ResolveAsync<CData>();
        if (!period.IsCurrent) return;

        var gameAds = contract ??= this.Get<CGameAds>();
        // Counting from the start: nothing may interrupt the first seconds before the pacing begins.
        remainingTicks = new ReactiveProperty<int>(config.Core.interstitialAdsCounter);
        gameAds.ShowRewarded.Subscribe(_ => ads.TryShowRewarded.Execute(Unit.Default)).AddTo(lifetimeDisposables);
        gameAds.ShowInterstitial.Subscribe(_ => ShowInterstitial()).AddTo(lifetimeDisposables);
        // The registration outlives a disable, so enabling again must not register twice.
        if (!ReferenceEquals(App.Common.Resolve<CGameAds>(), gameAds)) App.Common.Register(gameAds);

        ads.CanShowRewarded.Subscribe(value => gameAds.CanShowRewarded.Value = value).AddTo(lifetimeDisposables);
        // Only an interstitial that reached the screen counts: one the SDK had not ready, or failed to
        // show, still releases the caller but is neither reported nor restarts the pacing.
        ads.OnInterstitialAdShown.Subscribe(_ =>
        {
            if (!_interstitialRequested) return;
            _interstitialRequested = false;
            _interstitialShown = true;
            DevToDevHelper.Track.Interstitial();
        }).AddTo(lifetimeDisposables);
        ads.OnInterstitialAdClosed.Subscribe(_ =>
        {
            bool shown = _interstitialShown;
            _interstitialRequested = _interstitialShown = false;
            gameAds.OnIntersitialClosed.Execute(Unit.Default);
            if (shown) RestartPacing();
        }).AddTo(lifetimeDisposables);
        ads.OnRewardedAdClosed.Subscribe(finished =>
        {
            gameAds.OnRewardedClosed.Execute(finished);
            RestartPacing();
        }).AddTo(lifetimeDisposables);

        var vibrations = await Modules.All.ResolveAsync<CVibrationsManager>();
        if (!period.IsCurrent) return;
        vibrationsManager = vibrations;
        ads.AdsIsPlaying.Subscribe(playing => vibrations.CanVibrate.Value = !playing).AddTo(lifetimeDisposables);

        await Observable.Timer(FirstLoadDelay, World.Current.RealTimeProvider).FirstAsync();
        if (!period.IsCurrent) return;
        ads.ForceLoadAds.Execute(Unit.Default);
        RestartPacing();
    }

    private void ShowInterstitial()
    {
        var core = config.Core;
        if (remainingTicks.Value <= 0 && ads.CanShowInterstitial.Value && data.CurrentLevelNumber.Value >= core.interstitialStartLevel)
        {
            _interstitialRequested = true;
            ads.TryShowInterstitial.Execute(Unit.Default);
            return;
        }
        Debug.LogFormat(Prefix + "Can't show interstitial ad. " + "Remaining ticks: {0}, IntAd is available: {1}",
            remainingTicks.Value, ads.CanShowInterstitial.Value);
        contract!.OnIntersitialClosed.Execute(Unit.Default);
    }

    // Real time: pausing the game's time must not stop the count.
    private void RestartPacing()
    {
        tickDisposables.Clear();
        adsTickStream = null;

        int count = config.Core.interstitialAdsCounter;
        var ticks = new ReactiveProperty<int>(count);
        remainingTicks = ticks;
        int tick = 0;
        adsTickStream = Observable.Interval(TickPeriod, World.Current.RealTimeProvider)
            .Take(Math.Max(0, count))
            .Select(_ => ++tick);
        adsTickStream.Subscribe(
                _ => ticks.Value--,
                _ => Debug.LogFormat(Prefix + "adsTickStream completed! Time: {0}", Time.UnscaledTime))
            .AddTo(tickDisposables);

        Debug.LogFormat(Prefix + "Start interstitial ad tick stream! Ticks: {0}, Time: {1}", remainingTicks.Value, Time.UnscaledTime);
    }
}
