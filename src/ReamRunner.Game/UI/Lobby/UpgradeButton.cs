using System.Globalization;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Services.Ads;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// One upgrade of the lobby: bought with money while affordable, otherwise offered for a rewarded
/// advertisement while one can be shown, and a "max" state once every price level is bought.
/// </summary>
public sealed class UpgradeButton : Component
{
    public const string LevelPrefix = "LEVEL ";

    public Button? buyButton;
    public Button? adButton;
    public GameObject? maxButton;
    public Text? price;
    public Text? levelLabel;
    public Prefab? clickFX;
    public Transform? clickFXSpawnPoint;

    public int[] prices = [];
    public ReactiveProperty<int> currentLvl = new();
    public bool max;

    private CData _data = null!;
    private CGameAds _ads = null!;
    private CGame _game = null!;
    private Action<bool>? _callback;
    private readonly EnablePeriod _init = new();
    private IDisposable? _adWatch;

    public readonly CompositeDisposable lifetimeDisposable = new();
    public readonly CompositeDisposable adDisposables = new();

    /// <summary>
    /// Binds the button to a price list and the persisted level; <paramref name="callback"/> is told
    /// after each purchase whether an advertisement paid for it.
    /// </summary>
    public async Task Init(int[] prices, ReactiveProperty<int> currentLvl, Action<bool> callback)
    {
        var period = _init.Begin();
        var data = await App.Common.ResolveAsync<CData>();
        var ads = await App.Common.ResolveAsync<CGameAds>();
        var game = await App.Common.ResolveAsync<CGame>();
        if (!period.IsCurrent || !IsActiveAndEnabled) return;

        _data = data;
        _ads = ads;
        _game = game;
        this.prices = prices;
        this.currentLvl = currentLvl;
        _callback = callback;
        max = false;
        lifetimeDisposable.Clear();
        adDisposables.Clear();

        buyButton?.OnClickAsObservable().Subscribe(this, static (_, b) => b.BuyWithMoney()).AddTo(lifetimeDisposable);
        currentLvl.Subscribe(this, static (_, b) => b.OnUpgradeLvlChanged()).AddTo(lifetimeDisposable);
        data.Money.Subscribe(this, static (money, b) => b.OnMoneyChanged(money)).AddTo(lifetimeDisposable);
        adButton?.OnClickAsObservable().Subscribe(this, static (_, b) => b.BuyWithAd()).AddTo(lifetimeDisposable);
    }

    public void OnUpgradeLvlChanged()
    {
        int level = currentLvl.Value;
        if (levelLabel is not null) levelLabel.text = LevelPrefix + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (level < prices.Length)
        {
            maxButton?.SetActive(false);
            buyButton?.GameObject.SetActive(true);
            if (price is not null) price.text = prices[level].ToString(CultureInfo.InvariantCulture);
            OnMoneyChanged(_data.Money.Value);
            return;
        }
        max = true;
        maxButton?.SetActive(true);
        buyButton?.GameObject.SetActive(false);
        // Nothing is left to buy, so no advertisement is offered for it either.
        adDisposables.Clear();
        adButton?.GameObject.SetActive(false);
    }

    public void OnMoneyChanged(int currentMoney)
    {
        if (max) return;
        bool affordable = currentMoney >= prices[currentLvl.Value];
        if (buyButton is not null) buyButton.interactable = affordable;
        if (affordable)
        {
            adDisposables.Clear();
            adButton?.GameObject.SetActive(false);
            return;
        }
        // Money changes with every coin taken in play; a watch already running shows the same thing.
        if (_adWatch is not null && adDisposables.Contains(_adWatch) && lifetimeDisposable.Contains(_adWatch)) return;
        adDisposables.Clear();
        var watch = _ads.CanShowRewarded.Subscribe(this, static (can, b) => b.adButton?.GameObject.SetActive(can));
        adDisposables.Add(watch);
        lifetimeDisposable.Add(watch);
        _adWatch = watch;
    }

    public void OnBuy()
    {
        if (clickFX is not null)
        {
            var at = (clickFXSpawnPoint ?? Transform).Position;
            Instantiate(clickFX, at, Quaternion.Identity, Transform);
        }
        _game.Player.Value?.OnUpgrade();
        currentLvl.Value += 1;
    }

    private void BuyWithMoney()
    {
        if (max) return;
        int cost = prices[currentLvl.Value];
        // The button is not interactable while unaffordable; this keeps money from going negative anyway.
        if (_data.Money.Value < cost) return;
        _data.Money.Value -= cost;
        OnBuy();
        _callback?.Invoke(false);
    }

    private void BuyWithAd()
    {
        // Granted whatever the advertisement's outcome; the wait belongs to no subscription group.
        _ads.OnRewardedClosed.Take(1).Subscribe(this, static (_, b) =>
        {
            b.OnBuy();
            b._callback?.Invoke(true);
        });
        _ads.ShowRewarded.Execute(Unit.Default);
    }

    protected override void OnDisable()
    {
        _init.End();
        lifetimeDisposable.Clear();
    }
}
