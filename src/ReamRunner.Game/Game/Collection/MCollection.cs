using System.Collections.ObjectModel;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Framework;

namespace ReamRunner.Game.Collection;

/// <summary>
/// Builds the skin pages from the configuration and the stored unlock flags, sells random locked
/// skins, and keeps <see cref="CCollection.EnoughMoney"/> telling whether some page is affordable.
/// </summary>
public sealed class MCollection : ManagerBase<CCollection>
{
    private const string LogPrefix = "[MCollection] ";

    private CData _data = null!;
    private CConfig _config = null!;
    private CUI _ui = null!;

    protected override async Task StartUpAsync()
    {
        _config = await ResolveAsync<CConfig>(App.Common);
        _data = await ResolveAsync<CData>(App.Common);
        _ui = await ResolveAsync<CUI>(Modules.All);
        BuildSkins();
        RegisterContract(App.Common);

        var d = _lifetimeDisposables;
        _contract.BuyRandomSkinItem.Subscribe(BuyRandomSkinItem).AddTo(d);
        _contract.OpenIfAvailable.Subscribe(_ => OpenIfEnoughMoney()).AddTo(d);
        _data.SelectedSkinId.Subscribe(id => _contract.SelectedItem.Value = _contract.GetItem(id)).AddTo(d);
        _contract.OnItemUnlocked.Subscribe(_ =>
        {
            if (!AnyLocked()) _contract.EnoughMoney.Value = false;
        }).AddTo(d);
        _data.Money.Subscribe(_ => UpdateEnoughMoney()).AddTo(d);
    }

    /// <summary>Price of the next skin of a page: its price ladder at the number of skins already unlocked there.</summary>
    public int GetPrice(int pageNum)
    {
        // By index: a reactive page hands out a boxed enumerator, and this runs at every change of money.
        var page = _contract.Items[pageNum];
        int unlocked = 0;
        for (int i = 0; i < page.Count; i++)
            if (page[i].IsUnlocked) unlocked++;
        return _config.CollectionPages[pageNum].GetSkinItemPrice(unlocked);
    }

    /// <summary>Sells a locked skin of the page, picked by weight; a purchase that cannot be paid does nothing.</summary>
    public void BuyRandomSkinItem(int pageNum)
    {
        if ((uint)pageNum >= (uint)_contract.Items.Count)
        {
            Debug.LogError(LogPrefix + "There is no skin page " + pageNum + ".");
            return;
        }

        var candidates = new List<CollectionItem>();
        foreach (var item in _contract.Items[pageNum])
            if (!item.IsUnlocked) candidates.Add(item);
        if (candidates.Count == 0) return;
        int price = GetPrice(pageNum);
        if (_data.Money.Value < price) return;

        // Drawn before paying: skins that all weigh 0 cannot be picked, and the money must stay.
        var bought = candidates.GetRandomWeight();
        if (bought is null)
        {
            Debug.LogWarning(LogPrefix + "No locked skin of page " + pageNum + " has a weight above 0; nothing is sold.");
            return;
        }

        _data.Money.Value -= price;
        bought.IsUnlocked = true;
        _contract.OnItemBought.Execute(bought);
        DevToDevHelper.Track.BuySkin(_data.CurrentLevelNumber.Value);
    }

    /// <summary>Opens the collection on the first page the player can afford, while any skin is locked.</summary>
    public void OpenIfEnoughMoney()
    {
        if (!AnyLocked()) return;
        int page = FirstAffordablePage();
        if (page < 0) return;
        UIManagerX.Windows.Resolve<CUICollection>()?.OpenPage.Execute(page);
    }

    private void BuildSkins()
    {
        var stored = _data.SkinItemsData.Value;
        _contract.Items.Clear();
        int i = 0;
        foreach (var pageConfig in _config.CollectionPages)
        {
            var page = new ObservableCollection<CollectionItem>();
            _contract.Items.Add(page);
            foreach (var skin in pageConfig.skinItemConfigs)
            {
                page.Add(new CollectionItem
                {
                    Id = i,
                    Preview = skin.preview,
                    Weight = skin.weight,
                    PlayerTexture = skin.playerTexture,
                    TrailTexture = skin.trailTexture,
                    IsUnlocked = i < stored.Count && stored[i].IsUnlocked,
                });
                i++;
            }
        }
    }

    // Once the last skin is unlocked the flag keeps its value: false, set by the unlock handler.
    private void UpdateEnoughMoney()
    {
        if (!AnyLocked()) return;
        _contract.EnoughMoney.Value = FirstAffordablePage() >= 0;
    }

    // Neither rule asks whether the affordable page itself still has a locked skin.
    private int FirstAffordablePage()
    {
        int money = _data.Money.Value;
        for (int p = 0; p < _contract.Items.Count; p++)
            if (money >= GetPrice(p)) return p;
        return -1;
    }

    private bool AnyLocked()
    {
        foreach (var page in _contract.Items)
            for (int i = 0; i < page.Count; i++)
                if (!page[i].IsUnlocked) return true;
        return false;
    }
}
