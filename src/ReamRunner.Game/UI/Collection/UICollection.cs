using System.Globalization;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Framework;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.UI.Collection;

/// <summary>
/// The skin collection, page by page in a snapping pager: any unlocked skin can be worn, a random
/// locked skin of the page bought (after a short roulette over the page's locked tiles), and
/// money earned with a rewarded advertisement.
/// </summary>
public sealed class UICollection : UIWindowX<CUICollection>
{
    /// <summary>Roulette steps on top of one per candidate tile.</summary>
    public const int ExtraRouletteSteps = 10;

    /// <summary>The curve's value is a fifth of a step's length in seconds.</summary>
    public const float RouletteStepDivisor = 5f;

    public Prefab? pagePrefab;
    public Prefab? itemPrefab;
    public Prefab? pageTogglePrefab;
    public Button? closeButton;
    public Button? buyButton;
    public Button? adButton;
    public Text? adRewardText;
    public Text? priceText;
    public HorizontalScrollSnap? scroll;
    public RectTransform? pagesParent;
    public RectTransform? paginationParent;
    public RectTransform? viewport;
    public AnimationCurve winAnimationSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.25f);

    internal CCollection _collection = null!;
    internal CData _data = null!;
    internal CConfig _config = null!;
    internal CGameAds _ads = null!;

    private readonly List<List<UICollectionItem>> _items = new();
    private readonly Subject<(UICollectionItem Tile, float Seconds)> _rouletteSteps = new();
    private readonly AdWait _adWait = new();
    private Task _ready = Task.CompletedTask;
    private readonly EnablePeriod _zone = new();
    private readonly EnablePeriod _shown = new();
    private bool _rouletteRunning;

    /// <summary>The tiles, page by page in skin order.</summary>
    public IReadOnlyList<IReadOnlyList<UICollectionItem>> Items => _items;

    /// <summary>Each tile the roulette lights and for how long: for sounds and checks.</summary>
    public Observable<(UICollectionItem Tile, float Seconds)> RouletteSteps => _rouletteSteps;

    public bool IsRouletteRunning => _rouletteRunning;

    protected override void OnZoneLoaded()
    {
        base.OnZoneLoaded();
        OwnContract.OpenPage.Subscribe(this, static (page, w) => w.OpenOnPage(page)).AddTo(_lifetimeDisposables);
        _ready = BuildAsync(_zone.Begin());
    }

    protected override void OnZoneUnloaded()
    {
        _zone.End();
        _adWait.Dispose();
    }

    protected override void OnDestroy() => _rouletteSteps.Dispose();

    private void OpenOnPage(int page)
    {
        Open();
        scroll?.GoToScreen(page, immediate: true);
        ShowPageMarks();
    }

    // The pager marks pages as it turns them; marks made after it started need telling once.
    private void ShowPageMarks()
    {
        if (paginationParent is null) return;
        var marks = paginationParent.Children;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].GameObject.GetComponent<Toggle>() is { } toggle) toggle.isOn = i == CurrentPage;
    }

    private async Task BuildAsync(EnablePeriod.Ticket period)
    {
        _config = await App.Common.ResolveAsync<CConfig>();
        _data = await App.Common.ResolveAsync<CData>();
        _collection = await App.Common.ResolveAsync<CCollection>();
        _ads = await App.Common.ResolveAsync<CGameAds>();
        if (!period.IsCurrent) return;

        BuildTiles();
        if (_collection.Items.Count <= 1)
        {
            if (scroll is not null) scroll.horizontal = false;
            paginationParent?.GameObject.SetActive(false);
        }
        if (scroll is not null)
        {
            scroll.UpdateLayout();
            ShowPageMarks();
            scroll.OnPageChanged.Subscribe(this, static (_, w) => w.UpdateBuyButton()).AddTo(_lifetimeDisposables);
        }
        if (adRewardText is not null) adRewardText.text = _config.Core.collectionAdReward.ToString(CultureInfo.InvariantCulture);

        _collection.OnItemBought.Subscribe(this, static (item, w) => w.OnSkinBought(item).Forget()).AddTo(_lifetimeDisposables);
        _collection.OnItemUnlocked.Subscribe(this, static (item, w) => w.OnSkinUnlocked(item)).AddTo(_lifetimeDisposables);
    }

    // Built afresh on every zone load: whatever an earlier load made goes first.
    private void BuildTiles()
    {
        ClearChildren(pagesParent);
        ClearChildren(paginationParent);
        _items.Clear();
        if (pagePrefab is null || itemPrefab is null || pagesParent is null) return;

        foreach (var page in _collection.Items)
        {
            if (pageTogglePrefab is not null && paginationParent is not null) pageTogglePrefab.Instantiate(paginationParent);
            var tiles = new List<UICollectionItem>(page.Count);
            _items.Add(tiles);
            var pageObject = pagePrefab.Instantiate(pagesParent);
            var grid = pageObject.GetComponentInChildren<TileGrid>(includeInactive: true);
            var holder = grid?.Transform ?? pageObject.Transform;
            foreach (var skin in page)
            {
                var tile = itemPrefab.Instantiate<UICollectionItem>(holder);
                tiles.Add(tile);
                int id = skin.Id;
                tile.Init(id, skin.Preview, () => _data.SelectedSkinId.Value = id).Forget();
            }
            grid?.Layout();
        }
    }

    private static void ClearChildren(Transform? parent)
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            // Out of the pager's count at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            Destroy(child);
        }
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        ShowWhenReady(_shown.Begin()).Forget();
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        _shown.End();
    }

    private async Task ShowWhenReady(EnablePeriod.Ticket period)
    {
        await _ready;
        if (!period.IsCurrent) return;

        closeButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Close()).AddTo(_buttonBindings);
        buyButton?.OnClickAsObservable()
            .Subscribe(this, static (_, w) => w._collection.BuyRandomSkinItem.Execute(w.CurrentPage))
            .AddTo(_buttonBindings);
        _data.Money.Subscribe(this, static (_, w) => w.UpdateBuyButton()).AddTo(_buttonBindings);
        if (adButton is not null)
        {
            _ads.CanShowRewarded.Subscribe(adButton, static (can, b) => b.interactable = can).AddTo(_buttonBindings);
            adButton.OnClickAsObservable().Subscribe(this, static (_, w) => w.WatchForMoney()).AddTo(_buttonBindings);
        }

        if (viewport is not null && FirstPageHeight() is { } height)
            viewport.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        UpdateBuyButton();
    }

    private void WatchForMoney()
    {
        _adWait.Next(_ads.OnRewardedClosed, finished =>
        {
            if (!finished) return;
            GetReward();
            DevToDevHelper.Track.AdShop();
        });
        _ads.ShowRewarded.Execute(Unit.Default);
    }

    // The page's own rectangle follows the pager; the object holding the tiles has the height they need.
    private float? FirstPageHeight()
    {
        if (_items.Count == 0 || _items[0].Count == 0) return null;
        return _items[0][0].Transform.Parent is RectTransform holder ? holder.rect.Height : null;
    }

    private int CurrentPage => scroll?.CurrentPage ?? 0;

    public void UpdateBuyButton()
    {
        var pages = _collection.Items;
        if (pages.Count == 0)
        {
            buyButton?.GameObject.SetActive(false);
            adButton?.GameObject.SetActive(false);
            return;
        }
        int p = Math.Clamp(CurrentPage, 0, pages.Count - 1);
        bool anyLocked = HasLocked(p);
        buyButton?.GameObject.SetActive(anyLocked);
        adButton?.GameObject.SetActive(anyLocked);
        int price = GetPrice(p);
        if (priceText is not null) priceText.text = price.ToString(CultureInfo.InvariantCulture);
        // No second purchase while the roulette of the first one runs.
        if (buyButton is not null) buyButton.interactable = !_rouletteRunning && _data.Money.Value >= price;
    }

    /// <summary>The price of the next skin of a page, for the number already unlocked on it.</summary>
    public int GetPrice(int pageNum)
    {
        int unlocked = 0;
        foreach (var item in _collection.Items[pageNum])
            if (item.IsUnlocked) unlocked++;
        return _config.CollectionPages[pageNum].GetSkinItemPrice(unlocked);
    }

    /// <summary>The first tile, pages in order, of the skin with this id; none when there is none.</summary>
    public UICollectionItem? GetItem(int id)
    {
        foreach (var page in _items)
            foreach (var tile in page)
                if (tile.Id == id) return tile;
        return null;
    }

    /// <summary>After a purchase: the roulette while the page has other locked skins, then the unlock.</summary>
    public async Task OnSkinBought(CollectionItem item)
    {
        if (HasLocked(CurrentPage))
        {
            if (buyButton is not null) buyButton.interactable = false;
            if (closeButton is not null) closeButton.interactable = false;
            _rouletteRunning = true;
            try
            {
                await RunRoulette(CurrentPage);
            }
            finally
            {
                _rouletteRunning = false;
            }
            if (IsDestroyed) return;
            if (closeButton is not null) closeButton.interactable = true;
        }
        _collection.OnItemUnlocked.Execute(item);
    }

    /// <summary>A bought or won skin: the tile plays its unlock and the skin is worn at once.</summary>
    public void OnSkinUnlocked(CollectionItem item)
    {
        GetItem(item.Id)?.Unlock();
        _data.SelectedSkinId.Value = item.Id;
        UpdateBuyButton();
    }

    /// <summary>The advertisement's money.</summary>
    public void GetReward()
    {
        _data.Money.Add(_config.Core.collectionAdReward);
        UpdateBuyButton();
    }

    // Decoration only: it lights locked tiles of the page at random and does not end on the bought one.
    private async Task RunRoulette(int page)
    {
        if (page >= _items.Count) return;
        var candidates = new List<UICollectionItem>();
        foreach (var tile in _items[page])
            if (!tile.IsUnlocked.Value) candidates.Add(tile);
        if (candidates.Count == 0) return;

        int steps = candidates.Count + ExtraRouletteSteps;
        UICollectionItem? previous = null;
        for (int n = 0; n < steps; n++)
        {
            var tile = PickOther(candidates, previous);
            previous = tile;
            float seconds = winAnimationSpeedCurve.Evaluate(n / (float)steps) / RouletteStepDivisor;
            tile.SetRandomBorder(seconds).Forget();
            _rouletteSteps.OnNext((tile, seconds));
            await Await.Seconds(seconds);
            if (IsDestroyed) return;
        }
    }

    // Uniform over the candidates other than the previous one (the only one may repeat).
    private static UICollectionItem PickOther(List<UICollectionItem> candidates, UICollectionItem? previous)
    {
        int excluded = previous is null ? -1 : candidates.IndexOf(previous);
        if (excluded < 0 || candidates.Count == 1) return candidates[GameRandom.Cosmetic.Range(0, candidates.Count)];
        int pick = GameRandom.Cosmetic.Range(0, candidates.Count - 1);
        return candidates[pick >= excluded ? pick + 1 : pick];
    }

    private bool HasLocked(int page)
    {
        var pages = _collection.Items;
        if ((uint)page >= (uint)pages.Count) return false;
        foreach (var item in pages[page])
            if (!item.IsUnlocked) return true;
        return false;
    }
}
