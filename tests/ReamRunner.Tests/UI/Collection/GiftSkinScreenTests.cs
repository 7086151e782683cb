/*
 * Takes the gift skin screen through its showings: the progress bar, the offer of a skin for an
 * advertisement, the move to the next building, and leaving the game at each awkward moment. Start
 * stores the progress and building state and creates the scene; TryToOpen then asks for the
 * screen, which may open or pass straight on. Tests advance the world's clock to bring out delayed
 * buttons, close advertisements by hand, and read the scene's journal to see the order of windows,
 * advertisements and level loads. Two further tests measure memory allocated while the screen
 * runs, and the last one checks that building templates are measured without being woken.
 */
using ReamRunner.Gameplay.Building;
using ReamRunner.Services.Analytics;
using ReamRunner.Tests.UI.LevelEnd;
using ReamRunner.UI.Collection;
using static ReamRunner.Tests.UI.LevelEnd.EndScreensScene;

namespace ReamRunner.Tests.UI.Collection;

public class GiftSkinScreenTests : IDisposable
{
    private EndScreensScene _s = null!;

    public void Dispose() => _s?.Dispose();

    /// <summary>Two buildings of five parts; this much gift progress and this many parts of the current one.</summary>
    private EndScreensScene Start(int progress, int parts = 0, int building = 0, bool[]? unlocked = null, int buildings = 2)
    {
        // Each building has five parts, so parts: 5 means a complete building and anything lower
        // an unfinished one. The values go in as stored ones, and the game begins as if resumed
        // from them.
        _s = new EndScreensScene(unlocked: unlocked, buildingParts: Enumerable.Repeat(5, buildings).ToArray(), stored: s =>
        {
            s.SetInt("GiftSkinProgress", progress);
            s.SetInt("CurrentBuildingPartsCollected", parts);
            s.SetInt("CurrentBuildingId", building);
        });
        return _s;
    }

    private UIGiftSkin Gift => _s.Gift;

    /// <summary>
    /// A request, not a plain opening: with each skin owned no window appears and the game moves
    /// on.
    /// </summary>
    private void TryToOpen() => UIManagerX.Windows.Resolve<CUIGiftSkin>()!.TryToOpen.Execute(Unit.Default);

    /// <summary>
    /// The sum of progress and step decides: 40 + 10 stays at 50 and is stored, while 95 + 10
    /// passes 100, offers a gift and stores 0, with the surplus 5 dropped. The bar still ends on
    /// the sum, as its label reads 105%.
    /// </summary>
    [Theory]
    // stored progress, step → stored after the showing, bar's end value, a gift offered
    [InlineData(40, 10, 50, 50, false)]
    [InlineData(90, 10, 0, 100, true)]
    [InlineData(95, 10, 0, 105, true)]
    [InlineData(0, 100, 0, 100, true)]
    public void Each_showing_adds_a_step_to_the_progress_and_a_full_bar_offers_a_gift_and_starts_again(
        int progress, int step, int stored, int barEnd, bool offered)
    {
        Start(progress);
        _s.Core.giftSkinStep = step;

        TryToOpen();

        Assert.True(Shown(Gift));
        Assert.True(Gift.progressBarGO!.ActiveSelf);
        // The bar starts from the progress before this showing, not from the new value.
        Assert.Equal(progress / 100f, Gift.progressBarFilling!.fillAmount, 3);
        _s.T.AdvanceSeconds(UIGiftSkin.ProgressSeconds * 0.5);
        Assert.Equal((progress + step * 0.5f) / 100f, Gift.progressBarFilling.fillAmount, 1);
        // The small extra time carries the clock past the end of the animation, so the final value
        // is compared and not the last frame before it.
        _s.T.AdvanceSeconds(UIGiftSkin.ProgressSeconds * 0.5 + 0.05);
        // The filling stops at 1 although the label may go over 100%.
        Assert.Equal(Math.Min(1f, barEnd / 100f), Gift.progressBarFilling.fillAmount, 3);
        Assert.Equal($"{barEnd}%", Gift.progressBarLabel!.text);

        // With a gift offered the stored progress is already 0 while the bar still shows it full;
        // the bar does not follow the data.
        Assert.Equal(stored, _s.Data.GiftSkinProgress.Value);
        Assert.Equal(stored, _s.Store.GetInt("GiftSkinProgress"));
        Assert.Equal(offered, Gift.adButton!.GameObject.ActiveSelf);
        Assert.Equal(!offered, Gift.giftBox!.ActiveSelf);
        Assert.Equal(offered, Gift.Gift is { IsUnlocked: false });
        if (offered) Assert.Same(Gift.Gift!.Preview, Gift.giftSkinPreview!.sprite);
        // The building has no parts yet, so a showing that only adds progress must leave it alone.
        Assert.Equal(0, _s.Data.CurrentBuildingId.Value);

        // The offer's line takes the hint's place and stays clear of the bar and its figure.
        Assert.Equal(offered, Gift.offerLine!.ActiveInHierarchy);
        Assert.Equal(!offered, Gift.progressHint!.ActiveInHierarchy);
        if (offered)
        {
            var line = ((RectTransform)Gift.offerLine.Transform).ScreenRect;
            // The bar's rectangle is taken from the label's parent.
            var bar = ((RectTransform)Gift.progressBarLabel.Transform.Parent!).ScreenRect;
            Assert.True(line.YMax <= bar.Y, $"the offer line {line} runs into the bar {bar}");
        }
    }

    [Fact]
    public void The_bar_counting_up_its_percentage_allocates_nothing_frame_by_frame()
    {
        Start(progress: 10);
        // From 10 to 90 the bar never fills, so no gift is offered and the measured stretch holds
        // nothing but the count.
        _s.Core.giftSkinStep = 80;
        TryToOpen();
        // The showing's own start: the window opens, its tween and timers are made.
        _s.T.AdvanceFrames(2);
        string first = Gift.progressBarLabel!.text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _s.T.AdvanceSeconds(UIGiftSkin.ProgressSeconds * 0.8);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the label did change in the measured time; a bar standing still would
        // allocate nothing as well.
        Assert.NotEqual(first, Gift.progressBarLabel.text);
        Assert.Equal(0, allocated);
    }

    [Theory]
    // stored progress, step: no gift offered at either showing; a gift at each
    [InlineData(0, 10)]
    [InlineData(0, 100)]
    public void The_win_screens_click_that_opens_the_gift_screen_again_allocates_nothing(int progress, int step)
    {
        // One part of five keeps the building unfinished, so the step alone decides on a gift: 100
        // fills the bar at both showings, 10 leaves it at 10 and then 20.
        Start(progress, parts: 1);
        _s.Core.giftSkinStep = step;
        // No advertisement ready: the analytics sink of the fixture keeps what an offer reports.
        _s.Ads.CanShowRewarded.Value = false;
        // Recording is turned off before the measurement, so that the fixture's own bookkeeping of
        // writes is kept out of the bytes.
        _s.Store.Recording = false;

        long first = OpenFromTheWinScreenAndLeave(step >= 100);
        long again = OpenFromTheWinScreenAndLeave(step >= 100);

        // The first pays for what this process and this world do once (the fixture's first click and sound).
        Assert.True(again == 0, $"the second opening allocated {again} bytes (the first {first})");
    }

    /// <summary>Bytes of the win screen's click and the gift screen's first half second; then on to the next level.</summary>
    private long OpenFromTheWinScreenAndLeave(bool offered)
    {
        _s.Open<CUIWin>();
        // The next level button appears after the delay, and the click needs it to be active.
        _s.T.AdvanceSeconds(_s.Core.noThanksDelay + 0.1);
        var next = _s.Win.nextLevelButton!;
        Assert.True(next.GameObject.ActiveInHierarchy);
        _s.Sounds.Clear();
        long bytes;
        using (NoCollection.Hold())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _s.T.Click(next.rectTransform);
            _s.T.AdvanceSeconds(UIGiftSkin.ProgressSeconds * 0.5);
            // Read before the asserts, which may allocate on this thread themselves.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(Shown(Gift));
        Assert.Equal(offered, Gift.Gift is not null);

        _s.T.AdvanceSeconds(_s.Core.noThanksDelay + 0.1);
        // The two ways out differ: an offered gift is declined, while a showing without one has
        // its own next button.
        _s.Click((offered ? Gift.noButton : Gift.nextButton)!);
        Assert.False(Shown(Gift));
        // Returns to the lobby and empties the journal, so that the second call starts from the
        // same windows as the first.
        _s.Open<CUILobby>();
        _s.Journal.Clear();
        return bytes;
    }

    [Fact]
    public void A_complete_building_offers_a_gift_without_progress_and_moves_on_to_the_next_building()
    {
        // All five parts are collected, so the offer comes from the building: progress stays at
        // 30, the building goes from 0 to 1 and its parts start again at 0.
        Start(progress: 30, parts: 5);

        TryToOpen();

        Assert.False(Gift.progressBarGO!.ActiveSelf);
        Assert.True(Gift.adButton!.GameObject.ActiveSelf);
        Assert.Equal(30, _s.Data.GiftSkinProgress.Value);
        Assert.Equal(1, _s.Data.CurrentBuildingId.Value);
        Assert.Equal(0, _s.Data.CurrentBuildingPartsCollected.Value);
    }

    /// <summary>
    /// The next index is the current one plus one, wrapped at the number of buildings: 2 of 3 gives
    /// 0, and a single building follows itself.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 0)]
    public void Changing_the_building_steps_through_the_buildings_and_wraps_to_the_first(int building, int buildings, int next)
    {
        Start(progress: 0, parts: 4, building: building, buildings: buildings);

        Gift.ChangeBuilding();

        Assert.Equal(next, _s.Data.CurrentBuildingId.Value);
        Assert.Equal(0, _s.Data.CurrentBuildingPartsCollected.Value);
    }

    [Theory]
    [InlineData(3, false, new[] { "interstitial", "back", "next level" })]
    [InlineData(5, true, new[] { "interstitial", "back" })]
    public void With_every_skin_owned_no_window_opens_and_the_game_moves_on_after_the_interstitial(
        int parts, bool complete, string[] journal)
    {
        Start(progress: 50, parts: parts, unlocked: Enumerable.Repeat(true, 7).ToArray());
        // The win screen is opened first so that there is a window below to go back to, as the
        // journal's "back" and the check on it further down require.
        _s.Open<CUIWin>();
        _s.Sounds.Clear();

        TryToOpen();

        Assert.False(Shown(Gift));
        // An unfinished building leads on to the next level; a complete one stops at the win
        // screen, so "next level" is missing from its journal.
        Assert.Equal(journal, _s.Journal);
        // A complete building shows the win screen again, and the next building is begun.
        Assert.Equal(complete, Shown(_s.Win));
        Assert.Equal(complete ? 1 : 0, _s.Data.CurrentBuildingId.Value);
        Assert.Equal(complete ? 0 : parts, _s.Data.CurrentBuildingPartsCollected.Value);
    }

    [Fact]
    public void An_unfinished_advertisement_grants_nothing_and_the_decline_still_leads_on()
    {
        Start(progress: 90);
        TryToOpen();
        // Kept in a local, so the same skin can be checked again after the screen has closed.
        var gift = Gift.Gift!;
        // The decline button is held back until the delay has passed, which is why the test
        // advances time before clicking it.
        Assert.False(Gift.noButton!.GameObject.ActiveSelf);

        _s.Click(Gift.adButton!);
        _s.Ads.OnRewardedClosed.Execute(false);
        Assert.False(gift.IsUnlocked);
        Assert.True(Shown(Gift));

        _s.T.AdvanceSeconds(_s.Core.noThanksDelay + 0.1);
        _s.Click(Gift.noButton);

        Assert.Equal(["rewarded", "interstitial", "back", "next level"], _s.Journal);
        Assert.False(gift.IsUnlocked);
        // Offer and taking are reported even though the advertisement was not finished; the skin
        // event is added only in the finished case of the next test.
        Assert.Equal([DevToDevHelper.ReportEventNames.AD_OFFER, DevToDevHelper.ReportEventNames.AD_TAKEN], _s.Reported);
    }

    [Fact]
    public void A_finished_advertisement_unlocks_stores_and_wears_the_gift_then_loads_the_next_level()
    {
        Start(progress: 90);
        TryToOpen();
        var gift = Gift.Gift!;

        _s.Click(Gift.adButton!);
        _s.Ads.OnRewardedClosed.Execute(true);

        Assert.True(gift.IsUnlocked);
        Assert.True(_s.Data.SkinItemsData.Value[gift.Id].IsUnlocked);
        Assert.Equal(gift.Id, _s.Data.SelectedSkinId.Value);
        Assert.True(_s.CollectionScreen.GetItem(gift.Id)!.IsUnlocked.Value);
        Assert.Equal([DevToDevHelper.ReportEventNames.AD_OFFER, DevToDevHelper.ReportEventNames.AD_TAKEN, DevToDevHelper.EventNames.AD_SKIN], _s.Reported);
        Assert.False(Shown(Gift));
        // The finished advertisement leads directly to the next level, with no interstitial in
        // between.
        Assert.Equal(["rewarded", "next level"], _s.Journal);
    }

    // The level is won but not yet stored until the next one loads: leaving the game here loads it.
    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    public void Leaving_the_game_on_the_gift_screen_moves_on_to_the_next_level_once(string leave)
    {
        Start(progress: 40);
        TryToOpen();
        Assert.True(Shown(Gift));

        Leave(leave);
        if (leave == "pause")
        {
            // Resumes and then quits: if the pause had already moved the game on, the journal
            // would hold the next level twice.
            _s.T.World.SetPaused(false);
            Leave("quit");
        }

        Assert.Equal(["back", "next level"], _s.Journal);
    }

    // A complete building reaches this screen before the win screen, which would pay the finish
    // zone's bonus and decline its offer; quitting here must not lose either. After an incomplete
    // building the win screen came first and has paid the bonus already.
    [Theory]
    [InlineData(5, false, 67, 4f)]
    [InlineData(5, true, 67, 4f)]
    [InlineData(2, false, 45, 3f)]
    public void Quitting_on_the_gift_screen_pays_the_bonus_still_due(int parts, bool duringAd, int paid, float adMultiplier)
    {
        Start(progress: 30, parts: parts);
        var data = _s.Data;
        (_s.Game.CurrentReward.Value, _s.Game.CurrentMultiplier.Value, data.CurrentAdMultiplier.Value) = (45, 1.5f, 3f);
        // The reward is noted at the moment the next level is asked for, because the value may
        // change once that level loads.
        var rewardsAtNextLevel = new List<int>();
        _s.Game.LoadNextLevel.Subscribe(_ => rewardsAtNextLevel.Add(_s.Game.CurrentReward.Value));
        TryToOpen();
        Assert.True(Shown(Gift));
        if (duringAd) _s.Click(Gift.adButton!);

        Leave("quit");

        // A complete building is owed 45 * 1.5 = 67.5, paid as 67, and the declined offer raises
        // the multiplier from 3 to 4. With two parts the reward stays 45 and the multiplier 3.
        Assert.Equal([paid], rewardsAtNextLevel);
        Assert.Equal(adMultiplier, data.CurrentAdMultiplier.Value);
        Assert.Equal(parts == 5 ? 1 : 0, data.CurrentBuildingId.Value);
    }

    // A pause keeps the screen and its buttons; the store holds the level as leaving would, until play resumes.
    [Theory]
    [InlineData(5, 67, 4f, new[] { "interstitial", "back" })]
    [InlineData(2, 45, 3f, new[] { "interstitial", "back", "next level" })]
    public void A_pause_on_the_gift_screen_stores_the_won_level_ahead_and_keeps_the_screen(int parts, int paid, float storedAdMultiplier, string[] journal)
    {
        Start(progress: 30, parts: parts);
        var data = _s.Data;
        (_s.Game.CurrentReward.Value, _s.Game.CurrentMultiplier.Value, data.CurrentAdMultiplier.Value) = (45, 1.5f, 3f);
        TryToOpen();
        // Read after opening, which may already have moved on from a complete building; the store
        // must match this live value during the pause.
        int building = data.CurrentBuildingId.Value;

        _s.T.World.SetPaused(true);

        Assert.Empty(_s.Journal);
        Assert.Same(Gift, _s.Manager.CurrentWindow);
        // The store is one level ahead with the money paid, while the journal and the window above
        // show that the running game has not moved.
        Assert.Equal((1, paid, storedAdMultiplier, building), (_s.Store.GetInt("CurrentLevelNumber"), _s.Store.GetInt("Money"),
            _s.Store.GetFloat("CurrentAdMultiplier"), _s.Store.GetInt("CurrentBuildingId")));

        _s.T.World.SetPaused(false);

        // Resuming takes the early save back, so level, money and multiplier are again those from
        // before the win and the normal way out cannot pay twice.
        Assert.Equal((0, 0, 3f), (_s.Store.GetInt("CurrentLevelNumber"), _s.Store.GetInt("Money"), _s.Store.GetFloat("CurrentAdMultiplier")));
        _s.T.AdvanceSeconds(_s.Core.noThanksDelay + 0.1);
        // The complete building offers a gift and is left by declining; the unfinished one has
        // none and is left by the next button.
        _s.Click((Gift.Gift is null ? Gift.nextButton : Gift.noButton)!);
        Assert.Equal(journal, _s.Journal);
    }

    // A pause under an advertisement leaves it to lead on when it closes; a quit cannot wait for it.
    [Theory]
    [InlineData("pause", new[] { "rewarded", "interstitial", "back", "next level" })]
    [InlineData("quit", new[] { "rewarded", "back", "next level" })]
    public void Leaving_the_game_during_the_gift_ad_moves_on_once(string leave, string[] journal)
    {
        Start(progress: 90);
        TryToOpen();
        _s.Click(Gift.adButton!);

        // On a pause the advertisement is closed unfinished after resuming and the decline leads
        // on. On a quit the level loads at once, and the late close that follows must add nothing
        // to the journal.
        Leave(leave);
        if (leave == "pause")
        {
            _s.T.World.SetPaused(false);
            _s.Ads.OnRewardedClosed.Execute(false);
            _s.T.AdvanceSeconds(_s.Core.noThanksDelay + 0.1);
            _s.Click(Gift.noButton!);
        }
        else _s.Ads.OnRewardedClosed.Execute(true);

        Assert.Equal(journal, _s.Journal);
    }

    /// <summary>
    /// Any word other than "pause" shuts the world down, so a misspelt case would count as a quit.
    /// </summary>
    private void Leave(string how)
    {
        if (how == "pause") _s.T.World.SetPaused(true);
        else _s.T.World.Shutdown();
    }

    [Fact]
    public void A_template_is_measured_without_waking_it()
    {
        Start(progress: 0);
        int woken = 0;
        var template = Resources.Register("Counting Building", parent =>
        {
            var go = new GameObject("Counting Building", parent);
            // Two entries in gameObjects are what the count of 2 below comes from.
            go.AddComponent<PaperBuilding>(b => b.gameObjects = [new GameObject("a", go.Transform), new GameObject("b", go.Transform)]);
            go.AddComponent<WakeCounter>(c => c.OnWake = () => woken++);
            return go;
        });

        Assert.Equal(2, BuildingTemplates.PartsCount(template));
        Assert.Equal(-1, BuildingTemplates.PartsCount(null));
        // A missing template counts as -1 parts, yet it must not pass as finished, even with 99
        // parts collected.
        Assert.False(BuildingTemplates.IsFinished(null, 99));
        Assert.Equal(0, woken);
        // Inactive objects are searched as well, so a copy left behind switched off would be
        // found.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<PaperBuilding>(includeInactive: true), b => b.GameObject.Name == "Counting Building");
    }

    /// <summary>
    /// Reports its own Awake through a callback, which lets the test count how often the template's
    /// objects are woken.
    /// </summary>
    private sealed class WakeCounter : Component
    {
        public Action? OnWake;

        protected internal override void Awake() => OnWake?.Invoke();
    }
}
