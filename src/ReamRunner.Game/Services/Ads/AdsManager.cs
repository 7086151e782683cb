/*
 * Stands between the ad contract that the game uses and the mediator controller on the same
 * object. Requests come in on the contract, pass the checks here and go out as controller
 * commands; the controller's events and availability flags travel back the other way. A playing
 * flag is raised by a shown event or a callback request and lowered by a close. The subscriptions
 * and the contract's registration sit in one set, which is cleared on disable.
 */
using ReamRunner.Framework;

namespace ReamRunner.Services.Ads;

/// <summary>
/// Owns <see cref="CAds"/>: passes on only the requests that the master switch and the matching
/// availability allow, mirrors the mediator's availability and ad events, and knows whether an
/// ad is on screen. It works with the <see cref="IronSourceController"/> of its own scene object,
/// which must be added first.
/// </summary>
public sealed class AdsManager : Component
{
    public const string NoControllerMessage = "[AdsManager]: Ads mediator controller not initialized. AdsManager self destroyed.";

    internal bool _forceLogInNonDevBuild;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private IAdMediatorController? _adMediatorController;
    private CAds? _contract;
    /// <summary>
    /// Reads the contract, so it may be used only after OnEnable has set that field.
    /// </summary>
    private ReactiveProperty<bool> _adsIsPlaying => _contract!.AdsIsPlayingSource;

    protected override void OnEnable()
    {
        if (GetComponent<IronSourceController>() is not { } controller)
        {
            Debug.LogError(NoControllerMessage);
            Destroy(GameObject);
            return;
        }
        _adMediatorController = controller;
        controller.LogEnabled = _forceLogInNonDevBuild;

        // The same contract on every enable, so its values outlive a disable and enable.
        var contract = _contract ??= this.Get<CAds>();
        // These two are written again on each enable: the master switch comes back on and the
        // banner counts as hidden, whatever they held before.
        contract.AdsEnabled.Value = true;
        contract.BannerIsShown.Value = false;

        contract.TryShowInterstitial.Subscribe(_ =>
        {
            if (contract.AdsEnabled.Value && contract.CanShowInterstitial.Value) controller.TryShowInterstitialAd.Execute(Unit.Default);
        }).AddTo(_lifetimeDisposables);
        contract.TryShowRewarded.Subscribe(_ =>
        {
            if (contract.AdsEnabled.Value && contract.CanShowRewarded.Value) controller.TryShowRewardedAd.Execute(Unit.Default);
        }).AddTo(_lifetimeDisposables);
        contract.TryShowBanner.Subscribe(_ =>
        {
            // A request while the banner is already shown is dropped, so the controller gets one
            // show until a hide resets the flag.
            if (!contract.AdsEnabled.Value || !contract.CanShowBanner.Value || contract.BannerIsShown.Value) return;
            controller.TryShowBannerAd.Execute(Unit.Default);
            contract.BannerIsShown.Value = true;
        }).AddTo(_lifetimeDisposables);
        contract.HideBanner.Subscribe(_ =>
        {
            if (!contract.AdsEnabled.Value) return;
            controller.HideBannerAd.Execute(Unit.Default);
            contract.BannerIsShown.Value = false;
        }).AddTo(_lifetimeDisposables);
        contract.TryShowRewardedWithCallback.Subscribe(callback =>
        {
            if (!contract.AdsEnabled.Value || !contract.CanShowRewarded.Value) return;
            controller.TryShowRewardedAd.Execute(Unit.Default);
            _adsIsPlaying.Value = true;
            // Take(1) ends the subscription at the next close, so the callback runs at most once
            // and hears nothing of later ads.
            controller.RewardedAdClosed.Take(1).Subscribe(callback).AddTo(_lifetimeDisposables);
        }).AddTo(_lifetimeDisposables);

        controller.InterstitialAdShown.Subscribe(_ =>
        {
            contract.OnInterstitialAdShown.Execute(Unit.Default);
            _adsIsPlaying.Value = true;
        }).AddTo(_lifetimeDisposables);
        controller.RewardedAdShown.Subscribe(_ =>
        {
            contract.OnRewardedAdShown.Execute(Unit.Default);
            _adsIsPlaying.Value = true;
        }).AddTo(_lifetimeDisposables);
        controller.InterstitialAdClosed.Subscribe(_ =>
        {
            contract.OnInterstitialAdClosed.Execute(Unit.Default);
            // A close can arrive with no show before it, as when the interstitial was not ready;
            // the flag is then false already.
            if (_adsIsPlaying.Value) _adsIsPlaying.Value = false;
        }).AddTo(_lifetimeDisposables);
        controller.InterstitialIsAvailable.Subscribe(value => contract.CanShowInterstitial.Value = value).AddTo(_lifetimeDisposables);
        controller.RewardedAdClosed.Subscribe(finished =>
        {
            contract.OnRewardedAdClosed.Execute(finished);
            if (_adsIsPlaying.Value) _adsIsPlaying.Value = false;
        }).AddTo(_lifetimeDisposables);
        controller.RewardedVideoIsAvailable.Subscribe(value => contract.CanShowRewarded.Value = value).AddTo(_lifetimeDisposables);
        controller.BannerIsAvailable.Subscribe(value => contract.CanShowBanner.Value = value).AddTo(_lifetimeDisposables);
        contract.ForceLoadAds.Subscribe(_ => controller.ForceLoadAds.Execute(Unit.Default)).AddTo(_lifetimeDisposables);

        // Registered last, so whoever resolves the contract finds its commands already wired up.
        _lifetimeDisposables.Add(Modules.All.Register(contract));
    }

    /// <summary>
    /// Clear disposes what the set holds but leaves the set usable, which the next OnEnable relies
    /// on; Dispose would not.
    /// </summary>
    protected override void OnDisable() => _lifetimeDisposables.Clear();
}
