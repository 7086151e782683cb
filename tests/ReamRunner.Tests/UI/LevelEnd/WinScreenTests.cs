/*
 * Covers the win screen: the reward multiplied by the finish bonus, the ad offer made on the
 * result, and the ways to leave, by Continue, by the ad, or by quitting or pausing the game.
 * WinWith stores the earlier progress, builds the scene, sets the run's reward and bonus and opens
 * the screen, which multiplies at once. Most cases use 45 coins at 1.5, giving 67 after
 * truncation. The tests compare three places that can differ: the journal of requests, the live
 * data and the store. The multiplier rises on a decline and resets on taking the ad, and each win
 * must be settled only once.
 */
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Sound;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.Tests.UI.LevelEnd;

public class WinScreenTests : IDisposable
{
    private EndScreensScene _s = null!;

    public void Dispose() => _s?.Dispose();

    /// <summary>A won run with this reward and finish-zone bonus, the win screen opened over the lobby.</summary>
    private EndScreensScene WinWith(int reward, float bonus, int partsCollected = 0, int adMultiplier = 3)
    {
        // Progress is stored before the scene is built, so the managers load it as they would an
        // earlier session's.
        _s = new EndScreensScene(stored: s =>
        {
            s.SetFloat("CurrentAdMultiplier", adMultiplier);
            s.SetInt("CurrentBuildingPartsCollected", partsCollected);
        });
        // Reward and bonus must be set before the screen opens, because opening multiplies them.
        _s.Game.CurrentReward.Value = reward;
        _s.Game.CurrentMultiplier.Value = bonus;
        _s.Open<CUIWin>();
        return _s;
    }

    /// <summary>
    /// In the first row 45 × 1.5 = 67.5 is cut to 67, and the offer is 3 × 67 = 201, above 67 +
    /// 100. With 10 coins the added step wins, 110 against 30; with none the offer is still 100.
    /// </summary>
    [Theory]
    [InlineData(45, 1.5f, "67", "BONUS x 1.5", "+201")]
    [InlineData(45, 2f, "90", "BONUS x 2", "+270")]
    [InlineData(10, 1f, "10", "BONUS x 1", "+110")]
    [InlineData(0, 3f, "0", "BONUS x 3", "+100")]
    public void The_reward_is_multiplied_by_the_bonus_and_the_offer_is_made_on_the_multiplied_reward(
        int reward, float bonus, string shown, string bonusText, string offer)
    {
        var s = WinWith(reward, bonus);

        Assert.Equal(shown, s.Win.rewardAmountText!.text);
        // The game's own reward is overwritten with the multiplied value, not just the text on
        // screen.
        Assert.Equal(shown, s.Game.CurrentReward.Value.ToString());
        Assert.Equal(bonusText, s.Win.bonusText!.text);
        Assert.Equal(offer, s.Win.adRewardText!.text);
        Assert.True(s.Win.confettiFX!.ActiveSelf);
        Assert.Equal([SoundType.LevelComplete], s.Sounds);
    }

    [Fact]
    public void Continue_shows_after_the_delay_and_declining_raises_the_multiplier_then_goes_to_the_next_level()
    {
        var s = WinWith(45, 1.5f);
        var next = s.Win.nextLevelButton!;

        Assert.False(next.GameObject.ActiveSelf);
        // Checks both sides of the one-second delay: hidden at 0.9, clickable at 1.1.
        s.T.AdvanceSeconds(s.Core.noThanksDelay - 0.1);
        Assert.False(next.GameObject.ActiveSelf);
        s.T.AdvanceSeconds(0.2);
        s.Click(next);

        Assert.Equal(4f, s.Data.CurrentAdMultiplier.Value);
        // The raised multiplier is already in the store at this point, without a quit or pause to
        // save it.
        Assert.Equal(4f, s.Store.GetFloat("CurrentAdMultiplier"));
        Assert.Equal(["back", "next level"], s.Journal);
        Assert.False(s.Win.confettiFX!.ActiveSelf);
        Assert.DoesNotContain("UIWin", s.ShownWindows);
    }

    [Fact]
    public void Continue_after_the_building_grew_goes_to_the_gift_skin_screen_instead()
    {
        var s = WinWith(45, 1.5f, partsCollected: 2);
        s.T.AdvanceSeconds(1.1);

        s.Click(s.Win.nextLevelButton!);

        // The gift screen takes the place of the next-level request, which is not made by this
        // click.
        Assert.Same(s.Gift, s.Manager.CurrentWindow);
        Assert.DoesNotContain("next level", s.Journal);
    }

    // A quit comes before the store's final save, so the won level and its coins are in it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_on_the_win_screen_applies_what_continue_applies(bool buildingGrew)
    {
        var s = WinWith(45, 1.5f, partsCollected: buildingGrew ? 2 : 0);
        var confetti = s.Win.confettiFX!;
        // Taken before leaving, because the scene's properties look things up at each read and the
        // world is shut down by then.
        var data = s.Data;

        Leave(s, "quit");

        // The same two requests whether or not the building grew: on a quit the gift screen is
        // passed over.
        Assert.Equal(["back", "next level"], s.Journal);
        Assert.Equal(4f, s.Store.GetFloat("CurrentAdMultiplier"));
        Assert.False(confetti.ActiveSelf);

        // Once only: a pause after it applies nothing more.
        Leave(s, "pause");
        Assert.Equal(["back", "next level"], s.Journal);
        Assert.Equal(4f, data.CurrentAdMultiplier.Value);
    }

    // A pause (the P key, the window left) keeps the screen and the player's choice; meanwhile the
    // store holds the level as Continue would leave it, so a game that never comes back keeps it.
    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 3f)]
    public void A_pause_on_the_win_screen_stores_the_won_level_ahead_and_leaves_the_choice_to_the_player(bool duringAd, float storedAdMultiplier)
    {
        var s = WinWith(45, 1.5f);
        var data = s.Data;
        // Taking the ad resets the multiplier at once, so what is stored ahead below is 3; without
        // it the pause counts as a decline and stores 4.
        if (duringAd) s.Click(s.Win.adButton!);
        var journal = s.Journal.ToList();

        s.T.World.SetPaused(true);

        Assert.Equal(journal, s.Journal);
        Assert.Same(s.Win, s.Manager.CurrentWindow);
        Assert.True(s.Win.confettiFX!.ActiveSelf);
        // The live state is untouched by the pause: still level 0, the 67 coins as the run's
        // reward and the multiplier at 3.
        Assert.Equal((0, 67, 3f), (data.CurrentLevelNumber.Value, s.Game.CurrentReward.Value, data.CurrentAdMultiplier.Value));
        // Only the store runs ahead: level 1, the 67 coins as money, and the multiplier that
        // leaving now would give.
        Assert.Equal((1, 67, storedAdMultiplier), (s.Store.GetInt("CurrentLevelNumber"), s.Store.GetInt("Money"), s.Store.GetFloat("CurrentAdMultiplier")));

        s.T.World.SetPaused(false);

        // Resuming takes the stored-ahead level and coins back, so the player's own choice
        // afterwards does not count them a second time.
        Assert.Equal((0, 0, 3f), (s.Store.GetInt("CurrentLevelNumber"), s.Store.GetInt("Money"), s.Store.GetFloat("CurrentAdMultiplier")));
        if (duringAd)
        {
            s.Ads.OnRewardedClosed.Execute(true);
            // The pause did not cut the ad's payment short: 3 × 67 = 201.
            Assert.Equal(201, s.Game.CurrentReward.Value);
            Assert.Same(s.Gift, s.Manager.CurrentWindow);
            return;
        }
        s.T.AdvanceSeconds(s.Core.noThanksDelay + 0.1);
        s.Click(s.Win.nextLevelButton!);
        Assert.Equal(["back", "next level"], s.Journal);
        // One decline in total, 3 to 4; had the pause also changed the live value, this would be
        // 5.
        Assert.Equal(4f, data.CurrentAdMultiplier.Value);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    public void After_continue_leaving_the_game_applies_nothing_more(string leave)
    {
        var s = WinWith(45, 1.5f);
        s.T.AdvanceSeconds(1.1);
        s.Click(s.Win.nextLevelButton!);
        var data = s.Data;

        Leave(s, leave);

        // The win was settled by Continue, so neither a quit nor a pause may request another level
        // or raise the multiplier again.
        Assert.Equal(["back", "next level"], s.Journal);
        Assert.Equal(4f, data.CurrentAdMultiplier.Value);
    }

    // A pause under the advertisement leaves it to pay its offer; a quit pays the level as it stands.
    [Theory]
    [InlineData("pause", new string[] { "rewarded" })]
    [InlineData("quit", new[] { "rewarded", "back", "next level" })]
    public void Leaving_the_game_during_the_ad_keeps_the_reset_multiplier(string leave, string[] journal)
    {
        // Starts at 5 so that the reset to 3 can be seen; with the usual 3 it would look like no
        // change.
        var s = WinWith(45, 1.5f, adMultiplier: 5);
        s.Click(s.Win.adButton!);
        var data = s.Data;

        Leave(s, leave);

        Assert.Equal(journal, s.Journal);
        // Still the reset value: a quit during the ad moves on to the next level but does not
        // count as a decline, which would have given 4.
        Assert.Equal(3f, data.CurrentAdMultiplier.Value);
    }

    private static void Leave(EndScreensScene s, string how)
    {
        // A pause leaves the world alive and is not undone here; a shutdown ends it, and the scene
        // is still disposed afterwards by the test class.
        if (how == "pause") s.T.World.SetPaused(true);
        else s.T.World.Shutdown();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_the_ad_resets_the_multiplier_at_once_and_pays_the_offer_however_the_ad_ended(bool finished)
    {
        var s = WinWith(45, 1.5f, adMultiplier: 5);
        // 5 × 67 = 335, made with the multiplier as it was before the click resets it.
        Assert.Equal("+335", s.Win.adRewardText!.text);

        s.Click(s.Win.adButton!);

        Assert.Equal(["rewarded"], s.Journal);
        Assert.Equal(3f, s.Data.CurrentAdMultiplier.Value);
        Assert.Equal(67, s.Game.CurrentReward.Value); // nothing paid before the ad closes

        s.Ads.OnRewardedClosed.Execute(finished);
        s.Ads.OnRewardedClosed.Execute(finished); // a second close is not a second payment

        // The offer replaces the 67 and is not added to it, which would give 402.
        Assert.Equal(335, s.Game.CurrentReward.Value);
        Assert.Equal([DevToDevHelper.ReportEventNames.AD_OFFER, DevToDevHelper.ReportEventNames.AD_TAKEN, DevToDevHelper.EventNames.AD_X3], s.Reported);
        Assert.False(s.Win.confettiFX!.ActiveSelf);
        // The ad leads to the gift screen even though no building parts were stored before this
        // win.
        Assert.Same(s.Gift, s.Manager.CurrentWindow);
    }

    [Fact]
    public void The_ad_button_follows_availability_and_one_click_asks_for_one_ad_however_often_it_changed()
    {
        var s = WinWith(45, 1.5f);
        var ad = s.Win.adButton!;

        // Availability changes four times and ends on true, so the button can be clicked. If each
        // change added another click handler, the single click would ask for several ads.
        foreach (bool can in new[] { false, true, false, true })
        {
            s.Ads.CanShowRewarded.Value = can;
            Assert.Equal(can, ad.interactable);
        }
        s.Click(ad);

        Assert.Equal(["rewarded"], s.Journal);
    }

    [Fact]
    public void Shown_again_under_a_closing_window_it_keeps_the_paid_bonus_but_replays_the_sound_and_the_delay()
    {
        var s = WinWith(45, 1.5f);
        // Waits until Continue is visible, so that finding it hidden later shows the second
        // showing hid it again.
        s.T.AdvanceSeconds(1.1);
        Assert.True(s.Win.nextLevelButton!.GameObject.ActiveSelf);

        // A window opens over the win screen and closes again.
        UIManagerX.Windows.Resolve<CUIGiftSkin>()!.Open.Execute(Unit.Default);
        s.T.AdvanceSeconds(0.5);
        UIManagerX.Windows.Resolve<CUIGiftSkin>()!.Close.Execute(Unit.Default);

        Assert.Same(s.Win, s.Manager.CurrentWindow);
        // Multiplying a second time would have given 100, from 67 × 1.5, and a larger offer with
        // it.
        Assert.Equal(67, s.Game.CurrentReward.Value);
        Assert.Equal("67", s.Win.rewardAmountText!.text);
        Assert.Equal("+201", s.Win.adRewardText!.text);
        Assert.Equal([SoundType.LevelComplete, SoundType.LevelComplete], s.Sounds);
        Assert.False(s.Win.nextLevelButton.GameObject.ActiveSelf);
        // The first showing's delay ended long ago; the new one runs its own.
        s.T.AdvanceSeconds(0.9);
        Assert.False(s.Win.nextLevelButton.GameObject.ActiveSelf);
        s.T.AdvanceSeconds(0.2);
        Assert.True(s.Win.nextLevelButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_next_run_is_multiplied_again()
    {
        var s = WinWith(45, 1.5f);
        s.T.AdvanceSeconds(1.1);
        s.Click(s.Win.nextLevelButton!);

        // The next level is built and won with 20 coins in a x2 zone.
        s.Game.CurrentLevel.Value = new GameObject("Level 2").AddComponent<Level>();
        s.Game.CurrentReward.Value = 20;
        s.Game.CurrentMultiplier.Value = 2f;
        s.Open<CUIWin>();

        // 20 × 2 = 40: the bonus is applied anew, and nothing of the first win's 67 carries over.
        Assert.Equal(40, s.Game.CurrentReward.Value);
    }
}
