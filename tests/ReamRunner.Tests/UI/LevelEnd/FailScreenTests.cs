/*
 * Covers the fail screen: what it shows, and its two ways out, trying again after an interstitial
 * or taking the rewarded ad. FailWith builds a scene with a stored multiplier of 3, sets the run's
 * reward and opens the screen. The tests then click, close the ads by hand and read the journal.
 * Try again raises the multiplier that the win screen also uses, and the last test follows it
 * across both screens up to its cap.
 */
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Sound;

namespace ReamRunner.Tests.UI.LevelEnd;

public class FailScreenTests : IDisposable
{
    /// <summary>
    /// Filled by FailWith, since each test chooses its own values; Dispose allows for null in case
    /// building the scene throws.
    /// </summary>
    private EndScreensScene _s = null!;

    public void Dispose() => _s?.Dispose();

    private EndScreensScene FailWith(int reward, float multiplier = 1f, bool refuseInterstitials = true)
    {
        // The multiplier goes into the store before the managers read it. RefuseInterstitials is
        // set after the constructor, which is early enough because it is read only when an
        // interstitial is requested.
        _s = new EndScreensScene(stored: s => s.SetFloat("CurrentAdMultiplier", 3f)) { RefuseInterstitials = refuseInterstitials };
        _s.Game.CurrentReward.Value = reward;
        _s.Game.CurrentMultiplier.Value = multiplier;
        _s.Open<CUIFail>();
        return _s;
    }

    [Fact]
    public void The_reward_before_the_death_is_shown_unmultiplied_with_the_offer_and_the_fail_sound()
    {
        var s = FailWith(40, multiplier: 2f);

        Assert.Equal("40", s.Fail.rewardAmountText!.text);
        Assert.Equal(40, s.Game.CurrentReward.Value);
        // The larger of 3 × 40 = 120 and 40 + 100 = 140. A reward multiplied by the run's 2 would
        // have shown 80 and offered more.
        Assert.Equal("+140", s.Fail.adRewardText!.text);
        Assert.Equal([SoundType.LevelFailed], s.Sounds);
        Assert.False(s.Fail.tryAgainButton!.GameObject.ActiveSelf);
        s.T.AdvanceSeconds(1.1);
        Assert.True(s.Fail.tryAgainButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Try_again_declines_and_restarts_once_a_refused_interstitial_answers()
    {
        var s = FailWith(40);
        s.T.AdvanceSeconds(1.1);

        s.Click(s.Fail.tryAgainButton!);

        // The refusal closes the interstitial inside the request, so the restart follows within
        // the same click and the test sends no close.
        Assert.Equal(["interstitial", "restart"], s.Journal);
        Assert.Equal(4f, s.Data.CurrentAdMultiplier.Value);
        Assert.DoesNotContain("UIFail", s.ShownWindows);
    }

    [Fact]
    public void Try_again_waits_for_a_shown_interstitial_to_close_and_restarts_once()
    {
        var s = FailWith(40, refuseInterstitials: false);
        s.T.AdvanceSeconds(1.1);

        s.Click(s.Fail.tryAgainButton!);
        // The screen is still up while the interstitial runs, so a second click gets through and
        // asks again; the two closes below must still give a single restart.
        s.Click(s.Fail.tryAgainButton!);
        Assert.Equal(["interstitial", "interstitial"], s.Journal);
        Assert.Contains("UIFail", s.ShownWindows);

        s.Ads.OnIntersitialClosed.Execute(Unit.Default);
        s.Ads.OnIntersitialClosed.Execute(Unit.Default);

        Assert.Equal(["interstitial", "interstitial", "restart"], s.Journal);
        Assert.DoesNotContain("UIFail", s.ShownWindows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_pays_the_offer_whatever_its_end_then_closes_and_restarts(bool finished)
    {
        var s = FailWith(40);

        s.Click(s.Fail.adButton!);
        // Taking the ad leaves the multiplier at its starting 3, where a decline would have raised
        // it to 4.
        Assert.Equal(3f, s.Data.CurrentAdMultiplier.Value);
        s.Ads.OnRewardedClosed.Execute(finished);

        // The offer replaces the reward of 40 and is not added to it, and an unfinished ad pays
        // the same.
        Assert.Equal(140, s.Game.CurrentReward.Value);
        Assert.Equal(["rewarded", "restart"], s.Journal);
        Assert.Equal([DevToDevHelper.ReportEventNames.AD_OFFER, DevToDevHelper.ReportEventNames.AD_TAKEN, DevToDevHelper.EventNames.AD_X3], s.Reported);
        Assert.DoesNotContain("UIFail", s.ShownWindows);
    }

    [Fact]
    public void Declines_on_win_and_fail_share_one_multiplier_that_stops_at_its_cap()
    {
        var s = FailWith(40);
        s.T.AdvanceSeconds(1.1);
        s.Click(s.Fail.tryAgainButton!);
        // The win screen multiplies the reward by the run's bonus, which is 1 here, so the offers
        // on both screens are made on the same 40.
        s.Open<CUIWin>();
        s.T.AdvanceSeconds(1.1);
        Assert.Equal("+160", s.Win.adRewardText!.text); // 4 × 40

        s.Click(s.Win.nextLevelButton!);
        s.Open<CUIFail>();
        s.T.AdvanceSeconds(1.1);
        Assert.Equal("+200", s.Fail.adRewardText!.text); // 5 × 40
        // The multiplier went 3, 4, 5 over the first two declines; this one and the next find it
        // at the cap and leave it at 5.
        s.Click(s.Fail.tryAgainButton!);
        s.Open<CUIFail>();
        s.T.AdvanceSeconds(1.1);
        s.Click(s.Fail.tryAgainButton!);

        Assert.Equal(5f, s.Data.CurrentAdMultiplier.Value);
    }
}
