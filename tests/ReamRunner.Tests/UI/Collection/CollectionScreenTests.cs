/*
 * Drives the collection screen through a complete end-screens scene and checks its tiles, paging,
 * buy and advertisement keys, and what a purchase leaves in the player's data and in the store. A
 * test calls Start first, which builds the scene in the shared field that Screen and OpenOn read;
 * OpenOn then brings the window up on a page. From there a test clicks or sets data, lets the
 * world's clock run where the screen needs time, and compares the views with the model. Dispose
 * takes the scene down after each test.
 */
using ReamRunner.Game.Collection;
using ReamRunner.Services.Analytics;
using ReamRunner.Tests.UI.LevelEnd;
using ReamRunner.UI.Collection;
using static ReamRunner.Tests.UI.LevelEnd.EndScreensScene;

namespace ReamRunner.Tests.UI.Collection;

public class CollectionScreenTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, so Screen and OpenOn fail before it; Dispose uses the null check
    /// to get past a test whose scene was not built.
    /// </summary>
    private EndScreensScene _s = null!;

    public void Dispose() => _s?.Dispose();

    /// <summary>
    /// Left at null, pages and unlocked take the scene's own defaults, which the tests below rely
    /// on: skins 0 to 2 on a page priced 200, skins 3 to 6 on a page priced 300, and skin 0 owned
    /// and worn.
    /// </summary>
    private EndScreensScene Start(List<ReamRunner.Game.Config.CollectionPageConfig>? pages = null, bool[]? unlocked = null, int money = 0)
    {
        // The money is written as a stored value through the scene's callback, so the game starts
        // with it like a saved game and no change of money is seen by the screen.
        _s = new EndScreensScene(pages, unlocked, stored: s => s.SetInt("Money", money));
        return _s;
    }

    private UICollection Screen => _s.CollectionScreen;

    private void OpenOn(int page)
    {
        UIManagerX.Windows.Resolve<CUICollection>()!.OpenPage.Execute(page);
        _s.T.AdvanceSeconds(1); // past the pop-in
    }

    [Fact]
    public void Tiles_are_built_page_by_page_in_skin_order_with_one_mark_per_page()
    {
        Start();

        // Ids run on across pages, so the flat index of a tile equals its skin id.
        Assert.Equal([[0, 1, 2], [3, 4, 5, 6]], Screen.Items.Select(p => p.Select(t => t.Id)));
        Assert.Equal(2, Screen.paginationParent!.ChildCount);
        var tiles = Screen.Items.SelectMany(p => p).ToList();
        Assert.Equal([false, true, true, true, true, true, true], tiles.Select(t => t.lockedView!.ActiveSelf));
        Assert.Equal([true, false, false, false, false, false, false], tiles.Select(t => t.selectedView!.ActiveSelf));
        // Page 1 starts at id 3, so its item 2 is skin 5, found at flat index 5.
        Assert.Equal(_s.Collection.Items[1][2].Preview, tiles[5].preview!.sprite);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_single_page_turns_no_pages_and_shows_no_marks(int pageCount, bool pages)
    {
        Start(Enumerable.Range(0, pageCount).Select(_ => Page(3, [100])).ToList());

        Assert.Equal(pages, Screen.scroll!.horizontal);
        Assert.Equal(pages, Screen.paginationParent!.GameObject.ActiveSelf);
    }

    [Theory]
    // unlocked skins, money → the page it opens on (-1: it stays closed)
    [InlineData(new[] { 0 }, 250, 0)]
    [InlineData(new[] { 0 }, 150, -1)]
    [InlineData(new[] { 0, 1, 2 }, 250, 0)]              // the first affordable page, though nothing is left on it
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 9999, -1)] // nothing left to buy anywhere
    public void The_collection_opens_by_itself_on_the_first_page_the_money_can_pay_for(int[] unlocked, int money, int page)
    {
        // Turns the list of owned ids into one flag per skin: { 0, 1, 2 } becomes three times
        // true, then four times false.
        Start(unlocked: Enumerable.Range(0, 7).Select(unlocked.Contains).ToArray(), money: money);

        _s.Collection.OpenIfAvailable.Execute(Unit.Default);

        Assert.Equal(page >= 0, Shown(Screen));
        // The page is compared only for a screen that opened; -1 stands for no page.
        if (page >= 0) Assert.Equal(page, Screen.scroll!.CurrentPage);
    }

    [Fact]
    public void Opened_on_a_page_it_offers_that_page_and_hides_the_keys_of_a_page_with_nothing_left()
    {
        // Page 0 is fully owned and page 1 fully locked. With 250 against a price of 300 the buy
        // key is visible but cannot be pressed.
        Start(unlocked: [true, true, true, false, false, false, false], money: 250);

        OpenOn(1);
        Assert.Equal(1, Screen.scroll!.CurrentPage);
        Assert.True(Screen.buyButton!.GameObject.ActiveSelf);
        Assert.Equal("300", Screen.priceText!.text);
        Assert.False(Screen.buyButton.interactable);
        Assert.Equal("100", Screen.adRewardText!.text);

        // The immediate jump changes the page without a scroll animation, so the keys can be
        // checked with no time passing.
        Screen.scroll.GoToScreen(0, immediate: true);
        Assert.False(Screen.buyButton.GameObject.ActiveSelf);
        Assert.False(Screen.adButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    public void The_buy_key_can_be_pressed_exactly_when_the_money_pays_the_price(int money, bool interactable)
    {
        // Opens one coin short of the tested amount, so the change of money below has to refresh
        // the key while the screen is already open. In the first row 199 becomes 200 and the key
        // comes alive; in the second 198 becomes 199 and it stays dead.
        Start(money: money - 1);
        OpenOn(0);
        Assert.False(Screen.buyButton!.interactable);

        _s.Data.Money.Value = money;

        Assert.Equal("200", Screen.priceText!.text);
        Assert.Equal(interactable, Screen.buyButton.interactable);
    }

    [Fact]
    public void A_purchase_runs_the_roulette_over_the_locked_tiles_then_unlocks_wears_and_stores_the_skin()
    {
        // Three locked skins on the page, the bought one among them.
        Start([Page(4, [100]), Page(2, [100])], money: 100);
        OpenOn(0);
        var steps = new List<(UICollectionItem Tile, float Seconds)>();
        // Subscribed before the click, so that a step raised by the click itself is counted too.
        Screen.RouletteSteps.Subscribe(steps.Add);
        var unlocked = new List<CollectionItem>();
        _s.Collection.OnItemUnlocked.Subscribe(unlocked.Add);

        _s.Click(Screen.buyButton!);
        // The model unlocks the skin on the click, before the roulette ends, which is how the test
        // learns the winner. Skin 0 is left out because it was owned from the start; Single also
        // proves that one skin was bought.
        var bought = _s.Collection.Items[0].Single(i => i.Id != 0 && i.IsUnlocked);
        Assert.False(Screen.buyButton!.interactable);
        Assert.False(Screen.closeButton!.interactable);
        // The unlock event waits for the end of the roulette, although the model has already
        // changed.
        Assert.Empty(unlocked);

        // If the steps shrink evenly between the two lengths checked below, the run takes (13 -
        // 0.75 * 78 / 13) / 5 = 1.7 seconds, well inside these three.
        _s.T.AdvanceSeconds(3);

        Assert.Equal(13, steps.Count);
        Assert.All(steps, st => Assert.Contains(st.Tile.Id, new[] { 1, 2, 3 }));
        // Pairs each step with the one after it: the highlight must move on to another tile, never
        // stay on the same one.
        Assert.All(steps.Zip(steps.Skip(1)), pair => Assert.NotSame(pair.First.Tile, pair.Second.Tile));
        Assert.Equal(0.2f, steps[0].Seconds, 3);
        // The steps get shorter: the first lasts 0.2 seconds, the thirteenth (1 - 0.692) / 5,
        // about 0.062.
        Assert.Equal((1f - 0.75f * 12f / 13f) / 5f, steps[^1].Seconds, 3);

        Assert.Equal([bought], unlocked);
        var tile = Screen.GetItem(bought.Id)!;
        Assert.True(tile.IsUnlocked.Value);
        Assert.False(tile.lockedView!.ActiveSelf);
        Assert.True(tile.selectedView!.ActiveSelf);
        Assert.Equal(bought.Id, _s.Data.SelectedSkinId.Value);
        Assert.True(_s.Data.SkinItemsData.Value[bought.Id].IsUnlocked);
        // Cutting the stored text at each closing brace leaves the entry of skin n in piece n.
        // This holds while entries are stored in id order and contain no braces of their own.
        Assert.Contains($"\"IsUnlocked\":true", _s.Store.GetString("SkinItemsData").Split('}')[bought.Id]);
        Assert.True(Screen.closeButton.interactable);
        Assert.False(Screen.buyButton.interactable); // the money is spent
    }

    [Fact]
    public void The_last_locked_skin_of_a_page_is_unlocked_at_once_and_the_keys_go()
    {
        // Skin 0 is owned, which leaves skin 1 as the sole candidate; with nothing to choose from
        // there is no roulette, so the results are checked without advancing time.
        Start([Page(2, [100]), Page(2, [100])], money: 100);
        OpenOn(0);
        int steps = 0;
        Screen.RouletteSteps.Subscribe(_ => steps++);

        _s.Click(Screen.buyButton!);

        Assert.Equal(0, steps);
        Assert.Equal(1, _s.Data.SelectedSkinId.Value);
        Assert.True(Screen.GetItem(1)!.IsUnlocked.Value);
        Assert.False(Screen.buyButton!.GameObject.ActiveSelf);
        Assert.False(Screen.adButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unlocked_tiles_select_their_skin_and_locked_tiles_ignore_the_finger()
    {
        Start(unlocked: [true, true, false, false, false, false, false]);
        OpenOn(0);
        var tiles = Screen.Items[0];

        _s.T.Click((ReamRunner.Engine.UI.RectTransform)tiles[1].Transform);
        Assert.Equal(1, _s.Data.SelectedSkinId.Value);
        Assert.True(tiles[1].selectedView!.ActiveSelf);
        Assert.False(tiles[0].selectedView!.ActiveSelf);

        // Skin 2 is locked, so the selection must remain on skin 1 from the click before.
        _s.T.Click((ReamRunner.Engine.UI.RectTransform)tiles[2].Transform);
        Assert.Equal(1, _s.Data.SelectedSkinId.Value);
    }

    [Theory]
    [InlineData(true, 150, new[] { DevToDevHelper.EventNames.AD_SHOP })]
    [InlineData(false, 50, new string[0])]
    public void A_finished_advertisement_pays_the_collection_reward(bool finished, int money, string[] reported)
    {
        Start(money: 50);
        OpenOn(0);

        _s.Click(Screen.adButton!);
        _s.Ads.OnRewardedClosed.Execute(finished);
        // Counting this second close would pay another 100, giving 250 or 150 in place of the
        // expected 150 or 50.
        _s.Ads.OnRewardedClosed.Execute(true); // only the first close counts

        Assert.Equal(["rewarded"], _s.Journal);
        Assert.Equal(money, _s.Data.Money.Value);
        Assert.Equal(reported, _s.Reported);
    }

    [Fact]
    public void The_close_key_goes_back_to_the_screen_below()
    {
        Start();
        OpenOn(0);

        _s.Click(Screen.closeButton!);

        Assert.False(Shown(Screen));
        Assert.Equal(LobbyName, _s.Manager.CurrentWindow!.GameObject.Name);
    }
}
