/*
 * Turns a failed run into a restart of the level, by way of an advertisement whichever button is
 * clicked. Loading the zone starts resolving the ad service and the config; each showing awaits
 * that, resolves the game and its data, then fills in the texts and binds the buttons. A click
 * changes the stored ad multiplier at once, registers a wait for the matching close event and only
 * then asks for the advertisement. The restart runs in that wait's callback, after the window is
 * closed.
 */
using System.Globalization;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Sound;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.LevelEnd;

/// <summary>
/// The fail screen: the coins earned before the body ran out, a larger reward for a rewarded
/// advertisement, and a try-again button that waits for the (paced) interstitial. Either way the
/// level restarts.
/// </summary>
public sealed class UIFail : UIWindowX<CUIFail>
{
    public Button? tryAgainButton;
    public Button? adButton;
    public Text? adRewardText;
    public Text? rewardAmountText;

    internal CGame _game = null!;
    internal CData _data = null!;
    internal CGameAds _ads = null!;
    internal CConfig _config = null!;

    /// <summary>The advertisement reward offered in the current showing.</summary>
    public int x3Reward;

    /// <summary>
    /// Shared by both buttons: a click on either drops the wait the other began, so one showing
    /// cannot restart the level through both.
    /// </summary>
    private readonly AdWait _adWait = new();
    private Task _ready = Task.CompletedTask;
    private IDisposable? _tryAgainTimer;
    private readonly EnablePeriod _shown = new();

    protected override void OnZoneLoaded()
    {
        base.OnZoneLoaded();
        _ready = ResolveAsync();
    }

    protected override void OnZoneUnloaded()
    {
        _adWait.Dispose();
        _tryAgainTimer?.Dispose();
        _tryAgainTimer = null;
    }

    private async Task ResolveAsync()
    {
        _ads = await App.Common.ResolveAsync<CGameAds>();
        _config = await App.Common.ResolveAsync<CConfig>();
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        ShowAsync(_shown.Begin()).Forget();
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        _shown.End();
    }

    private async Task ShowAsync(EnablePeriod.Ticket period)
    {
        await _ready;
        _game = await App.Common.ResolveAsync<CGame>();
        _data = await App.Common.ResolveAsync<CData>();
        // The window may have been hidden or shown again during the awaits above; a stale showing
        // must stop before it binds buttons or starts the timer.
        if (!period.IsCurrent) return;
        var core = _config.Core;

        int reward = _game.CurrentReward.Value;
        if (rewardAmountText is not null) rewardAmountText.text = reward.ToString(CultureInfo.InvariantCulture);
        // With a reward of 100, a multiplier of 2, a minimum step of 50 and a floor of 80, the
        // offer is max(200, 150) = 200.
        x3Reward = AdRewardOffer.Compute(reward, _data.CurrentAdMultiplier.Value, core);
        if (_ads.CanShowRewarded.Value) DevToDevHelper.Track.AdOffer(DevToDevHelper.OfferPlaces.Fail, _data.CurrentLevelNumber.Value);
        if (adRewardText is not null) adRewardText.text = UIWin.AdRewardPrefix + x3Reward.ToString(CultureInfo.InvariantCulture);

        if (adButton is not null)
        {
            _ads.CanShowRewarded.Subscribe(adButton, static (can, b) => b.interactable = can).AddTo(_buttonBindings);
            adButton.OnClickAsObservable().Subscribe(this, static (_, w) => w.AcceptOffer()).AddTo(_buttonBindings);
        }

        if (tryAgainButton is not null)
        {
            tryAgainButton.GameObject.SetActive(false);
            // Hiding does not dispose this timer here, so one left from an earlier showing could
            // reveal the button before the new delay is over.
            _tryAgainTimer?.Dispose();
            _tryAgainTimer = Observable.Timer(TimeSpan.FromSeconds(core.noThanksDelay))
                .Subscribe(tryAgainButton, static (_, b) => b.GameObject.SetActive(true));
            tryAgainButton.OnClickAsObservable().Subscribe(this, static (_, w) => w.TryAgain()).AddTo(_buttonBindings);
        }

        _sound = await App.Common.ResolveAsync<CSound>();
        // Checked again because the sound is awaited too: a window hidden by now stays silent.
        if (!period.IsCurrent) return;
        _sound!.PlaySound.Execute(SoundType.LevelFailed);
    }

    private void AcceptOffer()
    {
        AdRewardOffer.Accept(_data, _config.Core);
        DevToDevHelper.Track.AdTaken(DevToDevHelper.OfferPlaces.Fail, _data.CurrentLevelNumber.Value);
        // Copied at the click, because a later showing recomputes x3Reward while the wait may
        // still be pending.
        int offered = x3Reward;
        _adWait.Next(_ads.OnRewardedClosed, _ =>
        {
            DevToDevHelper.Track.AdX3();
            _game.CurrentReward.Value = offered;
            Close();
            _game.RestartLevel.Execute(Unit.Default);
        });
        _ads.ShowRewarded.Execute(Unit.Default);
    }

    private void TryAgain()
    {
        // The raise is stored before the advertisement is requested, so it counts whatever the
        // interstitial does. At a multiplier of 2 with a step of 0.5 and a cap of 3 it becomes
        // 2.5, then 3, and stays there.
        AdRewardOffer.Decline(_data, _config.Core);
        // Subscribed first: a refused interstitial answers inside ShowInterstitial.
        _adWait.Next(_ads.OnIntersitialClosed, _ =>
        {
            Close();
            _game.RestartLevel.Execute(Unit.Default);
        });
        _ads.ShowInterstitial.Execute(Unit.Default);
    }
}
