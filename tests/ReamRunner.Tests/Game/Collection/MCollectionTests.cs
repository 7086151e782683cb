/*
 * Tests buying and selecting skins: page numbering, prices, weighted random picks, the EnoughMoney
 * flag, the opening of the collection window and the selected item. Start writes the saved state
 * into the store, builds a ProgressScene on it and attaches an in-memory analytics sink. Tests
 * then execute commands such as BuyRandomSkinItem and check money, unlock flags, events and log.
 * Unless a test passes its own pages, there are two, with skins 0 to 2 and 3 to 6.
 */
using ReamRunner.Game.Collection;
using ReamRunner.Services.Analytics;
using ReamRunner.Tests.Game.Data;
using static ReamRunner.Tests.Game.Data.ProgressScene;

namespace ReamRunner.Tests.Game.Collection;

public class MCollectionTests : IDisposable
{
    private readonly RecordingStore _store = new();
    private readonly InMemoryAnalyticsSink _analytics = new();
    private ProgressScene? _scene;

    public void Dispose()
    {
        _scene?.Dispose();
        // Analytics is static, so it is reset here to keep one test's sink from receiving the
        // events of the next.
        EventAnalytics.ResetForTests();
    }

    /// <summary>Starts with the given unlock flags stored (none: first start) and some money.</summary>
    private ProgressScene Start(bool[]? unlocked = null, int money = 0, List<CollectionPageConfig>? pages = null)
    {
        // The store is filled before the scene is built, because the scene loads its progress from
        // it. With no flags given the key stays absent, which counts as a first start and leaves
        // skin 0 unlocked.
        if (unlocked is not null) _store.SetString(MData.Keys.SkinItemsData, SkinJson(unlocked));
        _store.SetInt(MData.Keys.Money, money);
        _scene = new ProgressScene(_store, pages);
        EventAnalytics.Initialize(_analytics);
        return _scene;
    }

    /// <summary>
    /// Turns ids into one flag per skin: Unlocked(7, 0, 4) is true at indexes 0 and 4 and false at
    /// the other five.
    /// </summary>
    private static bool[] Unlocked(int total, params int[] ids) => Enumerable.Range(0, total).Select(ids.Contains).ToArray();

    [Fact]
    public void Skins_are_numbered_across_pages_and_carry_their_stored_flags_and_weights()
    {
        var s = Start(Unlocked(7, 0, 4));

        Assert.Equal([[0, 1, 2], [3, 4, 5, 6]], s.Skins.Items.Select(p => p.Select(i => i.Id)));
        // Each page is a reactive collection: a watcher hears of every change to it.
        Assert.All(s.Skins.Items, page => Assert.IsAssignableFrom<System.Collections.Specialized.INotifyCollectionChanged>(page));
        Assert.Equal([1, 1, 1, 1, 2, 3, 4], s.AllItems.Select(i => i.Weight));
        Assert.Equal(Unlocked(7, 0, 4), s.AllItems.Select(i => i.IsUnlocked));
        // Page 0 holds three skins, so index 1 on page 1 is id 3 + 1 = 4.
        Assert.Same(s.Skins.Items[1][1], s.Skins.GetItem(4));
        Assert.Equal([1, 2, 3, 5, 6], s.Skins.GetLockedItems().Select(i => i.Id));
    }

    [Theory]
    [InlineData(new int[0], 100)]
    [InlineData(new[] { 0 }, 200)]
    [InlineData(new[] { 0, 1 }, 200)]
    [InlineData(new[] { 1, 2 }, 200)]
    public void A_skin_costs_the_price_at_the_number_unlocked_on_its_page_and_the_last_price_after_that(int[] unlocked, int price)
    {
        // Two prices for four skins: none unlocked costs prices[0] = 100, one costs prices[1] =
        // 200, and two has no entry of its own, so the last price, 200, applies.
        var pages = new List<CollectionPageConfig> { Page([1, 1, 1, 1], [100, 200]), Page([1], [5]) };
        var s = Start(Unlocked(5, unlocked), money: 1000, pages);

        Assert.Equal(price, s.Collection.GetPrice(0));
        s.Skins.BuyRandomSkinItem.Execute(0);

        Assert.Equal(1000 - price, s.Data.Money.Value);
        Assert.Equal(unlocked.Length + 1, s.Skins.Items[0].Count(i => i.IsUnlocked));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    public void Exactly_the_price_buys_and_one_coin_less_does_nothing(int money, bool bought)
    {
        // On a first start skin 0 is already unlocked, so page 0 asks its second price, 200.
        var s = Start(money: money);
        var events = new List<CollectionItem>();
        s.Skins.OnItemBought.Subscribe(events.Add);

        s.Skins.BuyRandomSkinItem.Execute(0);

        Assert.Equal(bought ? 0 : money, s.Data.Money.Value);
        Assert.Equal(bought ? 1 : 0, events.Count);
        Assert.Equal(bought ? 2 : 1, s.AllItems.Count(i => i.IsUnlocked));
        Assert.Equal(bought ? 1 : 0, _analytics.Events.Count);
    }

    [Fact]
    public void A_bought_skin_is_announced_and_reported_but_neither_selected_nor_stored_until_unlocked()
    {
        _store.SetInt(MData.Keys.CurrentLevelNumber, 4);
        var s = Start(money: 450);
        var bought = new List<CollectionItem>();
        s.Skins.OnItemBought.Subscribe(bought.Add);

        s.Skins.BuyRandomSkinItem.Execute(1);

        var item = Assert.Single(bought);
        // The pick is random, so only its page is certain: ids 3 to 6 belong to page 1.
        Assert.InRange(item.Id, 3, 6);
        Assert.True(item.IsUnlocked);
        Assert.Equal(150, s.Data.Money.Value);
        var e = Assert.Single(_analytics.Events);
        // The stored level number is 4 and the event reports 5, one higher.
        Assert.Equal(("BUY_SKIN", 5), (e.Name, e["level"]));
        Assert.Equal(0, s.Data.SelectedSkinId.Value);
        // Buying only flips the flag in memory. Saved data changes when OnItemUnlocked is
        // executed, as below.
        Assert.False(_store.HasKey(MData.Keys.SkinItemsData));

        s.Skins.OnItemUnlocked.Execute(item);
        Assert.True(s.Data.SkinItemsData.Value[item.Id].IsUnlocked);
    }

    [Fact]
    public void A_page_without_locked_skins_or_outside_the_pages_sells_nothing()
    {
        var s = Start(Unlocked(7, 0, 1, 2), money: 1000);

        s.Skins.BuyRandomSkinItem.Execute(0);
        // There are only pages 0 and 1, so index 2 is refused with a logged error instead of an
        // exception.
        s.Skins.BuyRandomSkinItem.Execute(2);

        Assert.Equal(1000, s.Data.Money.Value);
        Assert.Equal(3, s.AllItems.Count(i => i.IsUnlocked));
        Assert.Contains(s.Log, l => l.Type == LogType.Error && l.Text.Contains("page 2"));
    }

    /// <summary>Buys on a two-skin page many times, locking the bought skin again after each buy.</summary>
    private static List<int> Picks(ProgressScene s, int times)
    {
        var picks = new List<int>();
        s.Skins.OnItemBought.Subscribe(item => picks.Add(item.Id));
        for (int i = 0; i < times; i++)
        {
            s.Data.Money.Value = 1;
            s.Skins.BuyRandomSkinItem.Execute(1);
            // Locking the skin again restores the same choice and the same first price for the
            // next round, so one coin is enough each time. A round that bought nothing would reuse
            // the previous pick, or throw if it were the first.
            s.AllItems[picks[^1]].IsUnlocked = false;
        }
        return picks;
    }

    [Fact]
    public void Weights_1_and_3_pick_the_second_skin_three_times_as_often_and_the_seed_replays_the_picks()
    {
        var pages = new List<CollectionPageConfig> { Page([1], [1]), Page([1, 3], [1]) };
        var s = Start(Unlocked(3, 0), pages: pages);

        GameRandom.Seed(7);
        var picks = Picks(s, 4000);
        int second = picks.Count(id => id == 2);
        // A weight of 3 out of 4 gives 3000 expected picks in 4000. The margin of 120 is over four
        // standard deviations (about 27 each), and the fixed seed makes the result repeatable.
        Assert.InRange(second, 2880, 3120);

        GameRandom.Seed(7);
        // The subscription from the first run is still active and appends these 50 picks to the
        // first list as well. That does no harm, as only its first 50 entries are compared.
        Assert.Equal(picks.Take(50), Picks(s, 50));
    }

    [Fact]
    public void Skins_that_all_weigh_nothing_are_not_sold_and_keep_the_money()
    {
        // Page 1 has locked skins and the money suffices, so only the zero total weight can
        // prevent the sale.
        var pages = new List<CollectionPageConfig> { Page([1], [1]), Page([0, 0], [10]) };
        var s = Start(Unlocked(3, 0), money: 10, pages);

        s.Skins.BuyRandomSkinItem.Execute(1);

        Assert.Equal(10, s.Data.Money.Value);
        Assert.Equal(1, s.AllItems.Count(i => i.IsUnlocked));
        Assert.Contains(s.Log, l => l.Type == LogType.Warning);
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(299, true)]
    public void EnoughMoney_follows_the_money_against_every_page(int money, bool enough)
    {
        // Skin 0 comes unlocked, so page 0 asks 200 and page 1 asks 300.
        var s = Start(money: 0);
        Assert.False(s.Skins.EnoughMoney.Value);

        s.Data.Money.Value = money;
        Assert.Equal(enough, s.Skins.EnoughMoney.Value);
    }

    [Fact]
    public void EnoughMoney_turns_false_for_good_once_the_last_skin_is_unlocked()
    {
        // Only skin 6 is still locked, so the buy below has a single possible result.
        var s = Start(Unlocked(7, 0, 1, 2, 3, 4, 5), money: 5000);
        Assert.True(s.Skins.EnoughMoney.Value);

        s.Skins.BuyRandomSkinItem.Execute(1);
        // Executed by hand because a buy does not do it. After it no locked skin is left and the
        // flag ignores money.
        s.Skins.OnItemUnlocked.Execute(s.AllItems[6]);
        Assert.False(s.Skins.EnoughMoney.Value);

        s.Data.Money.Value = 1_000_000;
        Assert.False(s.Skins.EnoughMoney.Value);
    }

    [Theory]
    [InlineData(new[] { 3 }, 100, 0)]
    [InlineData(new[] { 0, 1, 2 }, 200, 0)]
    [InlineData(new[] { 0, 1 }, 199, -1)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 5000, -1)]
    public void OpenIfAvailable_opens_the_first_affordable_page_even_one_without_locked_skins(int[] unlocked, int money, int openedPage)
    {
        var s = Start(Unlocked(7, unlocked), money);
        var window = CUICollection.Get(new GameObject("UICollection"));
        // The window has to be registered before the command runs, since the command is given no
        // window of its own.
        UIManagerX.Windows.Register(window);
        var opened = new List<int>();
        window.OpenPage.Subscribe(opened.Add);

        s.Skins.OpenIfAvailable.Execute(Unit.Default);

        Assert.Equal(openedPage < 0 ? [] : [openedPage], opened);
    }

    [Fact]
    public void SelectedItem_mirrors_the_selected_skin_id_and_is_empty_for_an_unknown_id()
    {
        _store.SetInt(MData.Keys.SelectedSkinId, 5);
        var s = Start();
        Assert.Same(s.AllItems[5], s.Skins.SelectedItem.Value);

        s.Data.SelectedSkinId.Value = 2;
        Assert.Same(s.AllItems[2], s.Skins.SelectedItem.Value);

        // Ids run from 0 to 6, so 7 is the first unknown one and gives null rather than keeping
        // the previous item.
        s.Data.SelectedSkinId.Value = 7;
        Assert.Null(s.Skins.SelectedItem.Value);
    }
}
