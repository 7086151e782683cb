using ReamRunner.Engine.Tweening;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Framework;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.UI.Collection;

/// <summary>
/// After a won level: the gift progress grows a step; when it is full, or the building is complete,
/// a random locked skin is offered for a rewarded advertisement. Leaving moves the game on to the
/// next level, or back to the win screen when the building was complete.
/// </summary>
public sealed class UIGiftSkin : UIWindowX
{
    public const float ProgressSeconds = 1f;
    public const int FullProgress = 100;

    public Image? giftSkinPreview;
    public GameObject? giftBox;
    public GameObject? progressBarGO;
    /// <summary>The line over the bar that says what 100 % brings; <see cref="offerLine"/> takes its place while a skin is offered.</summary>
    public GameObject? progressHint;
    public GameObject? offerLine;
    public Image? progressBarFilling;
    public Text? progressBarLabel;
    public Button? nextButton;
    public Button? adButton;
    public Button? noButton;

    /// <summary>
    /// Filled by ResolveAsync and null until then, so read them only after _show.Ready or from a
    /// button bound at the end of that method.
    /// </summary>
    internal CConfig _config = null!;
    internal CCollection _collection = null!;
    internal CData _data = null!;
    internal CGameAds _ads = null!;
    internal CGame _game = null!;
    internal CUI _ui = null!;

    public bool buildingFinished;

    private CUIGiftSkin? _contract;
    private readonly AdWait _adWait = new();
    private readonly DeferredShow _show = new();
    private readonly WonLevel _wonLevel = new();
    private readonly EnablePeriod _zone = new();

    // Made when the window is, in the lobby, and replayed: a showing allocates nothing.
    private readonly List<CollectionItem> _locked = new();
    private Action? _showAction;
    private Tweener? _progressTween;
    private float _shownProgress;
    private Func<float>? _readShownProgress;
    private Action<float>? _writeShownProgress;
    private OneShotTimer? _noThanksTimer;
    // An offer is on screen: the advertisement button takes it.
    private bool _offering;

    public CUIGiftSkin OwnContract => _contract ??= Contract<CUIGiftSkin>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    /// <summary>The skin offered in the current showing, if any.</summary>
    public CollectionItem? Gift { get; private set; }

    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        BindWindowCommands(c.Open, c.Hide, c.Close);
        c.TryToOpen.Subscribe(this, static (_, w) => w.RequestOpen()).AddTo(_lifetimeDisposables);
        _showAction ??= Show;
        _show.Ready = ResolveAsync(_zone.Begin());
    }

    protected override void OnZoneUnloaded()
    {
        _zone.End();
        _adWait.Dispose();
        _progressTween.Kill();
        _noThanksTimer?.Dispose();
        _offering = false;
    }

    private async Task ResolveAsync(EnablePeriod.Ticket period)
    {
        _config = await App.Common.ResolveAsync<CConfig>();
        _collection = await App.Common.ResolveAsync<CCollection>();
        _ads = await App.Common.ResolveAsync<CGameAds>();
        _data = await App.Common.ResolveAsync<CData>();
        _game = await App.Common.ResolveAsync<CGame>();
        _ui = await Modules.All.ResolveAsync<CUI>();
        if (!period.IsCurrent) return;
        noButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.ShowInterstitial()).AddTo(_lifetimeDisposables);
        nextButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.ShowInterstitial()).AddTo(_lifetimeDisposables);
        if (adButton is not null)
        {
            _ads.CanShowRewarded.Subscribe(adButton, static (can, b) => b.interactable = can).AddTo(_lifetimeDisposables);
            adButton.OnClickAsObservable().Subscribe(this, static (_, w) => w.TakeOffer()).AddTo(_lifetimeDisposables);
        }
        // The list at its longest (skins only get unlocked), the timer and a stopped bar tween.
        _collection.GetLockedItems(_locked);
        _noThanksTimer ??= new OneShotTimer(() => noButton?.GameObject.SetActive(true));
        if (_progressTween is null)
        {
            _progressTween = NewProgressTween(0f);
            _progressTween.Kill();
        }
    }

    private void RequestOpen()
    {
        if (_show.Ready.IsCompletedSuccessfully) TryToOpen();
        else TryToOpenWhenReady().Forget();
    }

    private async Task TryToOpenWhenReady()
    {
        await _show.Ready;
        TryToOpen();
    }

    private void TryToOpen()
    {
        if (_collection.HasLockedItems())
        {
            Open();
            return;
        }
        // Every skin owned: no offer, but a complete building still moves on.
        buildingFinished = IsCurrentBuildingFinished();
        if (buildingFinished) ChangeBuilding();
        ShowInterstitial();
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        _show.Request(_showAction ??= Show);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        _show.Cancel();
        _offering = false;
        _noThanksTimer?.Dispose();
    }

    private void Show()
    {
        var core = _config.Core;
        buildingFinished = IsCurrentBuildingFinished();
        progressBarGO?.SetActive(!buildingFinished);
        if (!buildingFinished) AdvanceProgress(core.giftSkinStep);
        noButton?.GameObject.SetActive(false);

        var locked = _locked;
        _collection.GetLockedItems(locked);
        Gift = null;
        if ((_data.GiftSkinProgress.Value >= FullProgress || buildingFinished) && locked.Count > 0)
        {
            var gift = locked.RandomElement();
            Gift = gift;
            if (giftSkinPreview is not null) giftSkinPreview.sprite = gift.Preview;
            if (_ads.CanShowRewarded.Value) DevToDevHelper.Track.AdOffer(DevToDevHelper.OfferPlaces.Gift, _data.CurrentLevelNumber.Value);
            giftBox?.SetActive(false);
            adButton?.GameObject.SetActive(true);
            _offering = true;
            if (noButton is not null) _noThanksTimer?.Start(TimeSpan.FromSeconds(core.noThanksDelay));
            // The offer is used up by being shown, taken or not.
            if (buildingFinished) ChangeBuilding();
            else _data.GiftSkinProgress.Value = 0;
        }
        else
        {
            giftBox?.SetActive(true);
            adButton?.GameObject.SetActive(false);
            _offering = false;
        }
        progressHint?.SetActive(Gift is null);
        offerLine?.SetActive(Gift is not null);
    }

    private void AdvanceProgress(int step)
    {
        _shownProgress = _data.GiftSkinProgress.Value;
        _data.GiftSkinProgress.Add(step);
        ShowProgress(_shownProgress);
        _progressTween.Kill();
        float end = _data.GiftSkinProgress.Value;
        if (!_progressTween.TryReplay(end)) _progressTween = NewProgressTween(end);
    }

    private Tweener NewProgressTween(float end)
    {
        _readShownProgress ??= () => _shownProgress;
        _writeShownProgress ??= v =>
        {
            _shownProgress = v;
            ShowProgress(v);
        };
        return DOTween.To(_readShownProgress, _writeShownProgress, end, ProgressSeconds)
            .SetEase(Ease.Linear)
            .SetTarget(this);
    }

    private void ShowProgress(float value)
    {
        if (progressBarFilling is not null) progressBarFilling.fillAmount = value / FullProgress;
        if (progressBarLabel is not null) progressBarLabel.text = NumberText.Percent((int)value);
    }

    private void TakeOffer()
    {
        if (_offering && Gift is { } gift) WatchForGift(gift);
    }

    private void WatchForGift(CollectionItem gift)
    {
        DevToDevHelper.Track.AdTaken(DevToDevHelper.OfferPlaces.Gift, _data.CurrentLevelNumber.Value);
        _adWait.Next(_ads.OnRewardedClosed, finished =>
        {
            if (finished) GetReward(gift);
        });
        _ads.ShowRewarded.Execute(Unit.Default);
    }

    private bool IsCurrentBuildingFinished()
    {
        var buildings = _config.Core.buildingPrefabs;
        int id = _data.CurrentBuildingId.Value;
        // The unsigned comparison also rejects negative ids: -1 becomes 4294967295, which no list
        // count exceeds, so the template is null.
        var template = (uint)id < (uint)buildings.Count ? buildings[id] : null;
        return BuildingTemplates.IsFinished(template, _data.CurrentBuildingPartsCollected.Value);
    }

    /// <summary>Moves on to the next building, after the last one back to the first.</summary>
    public void ChangeBuilding()
    {
        // With three buildings, id 2 gives 3, which is not below the count, so the next id is 0.
        int next = _data.CurrentBuildingId.Value + 1;
        _data.CurrentBuildingId.Value = next < _config.Core.buildingPrefabs.Count ? next : 0;
        _data.CurrentBuildingPartsCollected.Value = 0;
    }

    /// <summary>The gift after a finished advertisement: unlocked, stored and worn, then on to what follows.</summary>
    public void GetReward(CollectionItem giftSkin)
    {
        giftSkin.IsUnlocked = true;
        _collection.OnItemUnlocked.Execute(giftSkin);
        DevToDevHelper.Track.AdSkin();
        Close();
        AfterInterstitialAction();
    }

    public void AfterInterstitialAction()
    {
        // The win screen shows again for a complete building; without one there is only the next level.
        if (buildingFinished && UIManagerX.Windows.Resolve<CUIWin>() is { } win) win.Open.Execute(Unit.Default);
        else _game.LoadNextLevel.Execute(Unit.Default);
    }

    public void ShowInterstitial()
    {
        // Subscribed first: a refused interstitial answers inside ShowInterstitial.
        _adWait.Next(_ads.OnIntersitialClosed, _ =>
        {
            // Back closes the current window. When TryToOpen found nothing to offer it did not
            // open this one, so Back closes whichever window is on top.
            _ui.Back.Execute(Unit.Default);
            AfterInterstitialAction();
        });
        _ads.ShowInterstitial.Execute(Unit.Default);
    }

    // The screen after a won level, before the next one is stored: quitting here moves on to the
    // next level before the store is saved, as the win screen does; a pause stores that outcome
    // and keeps the screen. After a complete building the win screen comes next, with the finish
    // zone's bonus and its offer: the player who leaves here gets what its Continue gives.
    protected override void OnApplicationQuit()
    {
        if (!OnTop) return;
        _adWait.Dispose();
        _ui.Back.Execute(Unit.Default);
        WonLevel.Settle(_game, _data, _config.Core, bonusDue: buildingFinished, offerDeclined: buildingFinished);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) _wonLevel.Resume();
        else if (OnTop)
            _wonLevel.StoreAhead(_game, _data, _config.Core, bonusDue: buildingFinished, offerDeclined: buildingFinished, _data.CurrentBuildingPartsCollected.Value);
    }

    private bool OnTop => _ui is not null && ReferenceEquals(_ui.CurrentWindow.Value, this);
}
