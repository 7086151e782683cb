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
/// The win screen after the finale: the level's reward times the finish-zone bonus, and a larger
/// reward for a rewarded advertisement. Continuing goes to the gift-skin screen when the building
/// grew, else straight to the next level.
/// </summary>
public sealed class UIWin : UIWindowX<CUIWin>
{
    public const string BonusPrefix = "BONUS x ";
    public const string AdRewardPrefix = "+";

    public Text? rewardAmountText;
    public Text? bonusText;
    public Text? adRewardText;
    public Button? nextLevelButton;
    public Button? adButton;
    public GameObject? confettiFX;

    internal CGame _game = null!;
    internal CData _data = null!;
    internal CGameAds _ads = null!;
    internal CConfig _config = null!;
    internal CUI _ui = null!;

    /// <summary>The advertisement reward offered in the current showing.</summary>
    public int x3Reward;

    private readonly AdWait _adWait = new();
    private readonly DeferredShow _show = new();
    private readonly WonLevel _wonLevel = new();
    private IDisposable? _noThanksTimer;
    private readonly EnablePeriod _zone = new();

    // The finish-zone bonus is paid once per run: showing the screen again (a window over it
    // closed) must show the multiplied reward, not multiply it again.
    private bool _multiplierApplied;

    // From a showing until the player leaves by a button: the won level is not yet in the progress.
    private bool _awaitingChoice;
    private bool _offerAccepted;

    protected override void OnZoneLoaded()
    {
        base.OnZoneLoaded();
        _show.Ready = ResolveAsync(_zone.Begin());
    }

    protected override void OnZoneUnloaded()
    {
        _zone.End();
        _adWait.Dispose();
        _noThanksTimer?.Dispose();
        _noThanksTimer = null;
    }

    private async Task ResolveAsync(EnablePeriod.Ticket period)
    {
        _game = await App.Common.ResolveAsync<CGame>();
        _data = await App.Common.ResolveAsync<CData>();
        _sound = await App.Common.ResolveAsync<CSound>();
        _ui = await Modules.All.ResolveAsync<CUI>();
        _ads = await App.Common.ResolveAsync<CGameAds>();
        _config = await App.Common.ResolveAsync<CConfig>();
        if (!period.IsCurrent) return;
        // Every run builds a new level object (the building scene is one too), so a change marks a run whose bonus is still due.
        _game.CurrentLevel.Subscribe(this, static (_, w) => w._multiplierApplied = false).AddTo(_lifetimeDisposables);
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        _show.Request(Show);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        _show.Cancel();
    }

    /// <summary>What a won run pays: its coins times the finish zone's multiplier, rounded down.</summary>
    public static int Reward(float multiplier, int coins) => (int)(multiplier * coins);

    private void Show()
    {
        var core = _config.Core;
        confettiFX?.SetActive(true);
        _awaitingChoice = true;
        _offerAccepted = false;

        float multiplier = _game.CurrentMultiplier.Value;
        if (!_multiplierApplied)
        {
            _game.CurrentReward.Value = Reward(multiplier, _game.CurrentReward.Value);
            _multiplierApplied = true;
            if (_ads.CanShowRewarded.Value) DevToDevHelper.Track.AdOffer(DevToDevHelper.OfferPlaces.Win, _data.CurrentLevelNumber.Value);
        }
        int reward = _game.CurrentReward.Value;
        if (rewardAmountText is not null) rewardAmountText.text = reward.ToString(CultureInfo.InvariantCulture);
        if (bonusText is not null) bonusText.text = BonusPrefix + multiplier.ToString(CultureInfo.InvariantCulture);

        x3Reward = AdRewardOffer.Compute(reward, _data.CurrentAdMultiplier.Value, core);
        if (adRewardText is not null) adRewardText.text = AdRewardPrefix + x3Reward.ToString(CultureInfo.InvariantCulture);

        if (adButton is not null)
        {
            _ads.CanShowRewarded.Subscribe(adButton, static (can, b) => b.interactable = can).AddTo(_buttonBindings);
            adButton.OnClickAsObservable().Subscribe(this, static (_, w) => w.AcceptOffer()).AddTo(_buttonBindings);
        }

        if (nextLevelButton is not null)
        {
            nextLevelButton.GameObject.SetActive(false);
            // Outlives the showing, but a new showing starts its own delay.
            _noThanksTimer?.Dispose();
            _noThanksTimer = Observable.Timer(TimeSpan.FromSeconds(core.noThanksDelay))
                .Subscribe(nextLevelButton, static (_, b) => b.GameObject.SetActive(true));
            nextLevelButton.OnClickAsObservable().Subscribe(this, static (_, w) => w.Continue()).AddTo(_buttonBindings);
        }

        _sound!.PlaySound.Execute(SoundType.LevelComplete);
    }

    private void AcceptOffer()
    {
        AdRewardOffer.Accept(_data, _config.Core);
        DevToDevHelper.Track.AdTaken(DevToDevHelper.OfferPlaces.Win, _data.CurrentLevelNumber.Value);
        _offerAccepted = true;
        int offered = x3Reward;
        _adWait.Next(_ads.OnRewardedClosed, _ =>
        {
            _awaitingChoice = false;
            DevToDevHelper.Track.AdX3();
            _game.CurrentReward.Value = offered;
            confettiFX?.SetActive(false);
            OpenGiftSkin();
        });
        _ads.ShowRewarded.Execute(Unit.Default);
    }

    private void Continue()
    {
        _awaitingChoice = false;
        AdRewardOffer.Decline(_data, _config.Core);
        confettiFX?.SetActive(false);
        if (_data.CurrentBuildingPartsCollected.Value != 0)
        {
            OpenGiftSkin();
            return;
        }
        _ui.Back.Execute(Unit.Default);
        _game.LoadNextLevel.Execute(Unit.Default);
    }

    // Quitting on this screen must not lose the won level and its coins: what Continue applies is
    // applied before the store is saved, straight to the next level, since the player may not come
    // back to see the gift-skin screen. A pause keeps the screen and the choice, and stores that outcome.
    protected override void OnApplicationQuit()
    {
        if (!AwaitingChoiceOnTop) return;
        _awaitingChoice = false;
        confettiFX?.SetActive(false);
        _ui.Back.Execute(Unit.Default);
        WonLevel.Settle(_game, _data, _config.Core, bonusDue: false, offerDeclined: !_offerAccepted);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) _wonLevel.Resume();
        else if (AwaitingChoiceOnTop)
            _wonLevel.StoreAhead(_game, _data, _config.Core, bonusDue: false, offerDeclined: !_offerAccepted, _data.CurrentBuildingPartsCollected.Value);
    }

    // Only while on top: uncovered by the gift-skin screen closing, it shows again under the next level.
    private bool AwaitingChoiceOnTop => _awaitingChoice && ReferenceEquals(_ui.CurrentWindow.Value, this);

    private void OpenGiftSkin()
    {
        if (UIManagerX.Windows.Resolve<CUIGiftSkin>() is { } gift)
        {
            gift.TryToOpen.Execute(Unit.Default);
            return;
        }
        // Without the gift screen the run would stop here: go on to the next level instead.
        Debug.LogWarning("[UIWin] The gift-skin window is not registered; loading the next level.");
        _ui.Back.Execute(Unit.Default);
        _game.LoadNextLevel.Execute(Unit.Default);
    }
}
