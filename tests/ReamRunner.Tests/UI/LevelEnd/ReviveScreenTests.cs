/*
 * Covers the revive offer shown after a death: a countdown, an ad button and a delayed decline
 * button, which between them must end in exactly one skip or one fail. The constructor opens the
 * offer, so the five-second countdown is already running when a test body starts and the waits
 * inside a test add up from there. Game flow only records requests, so a failed level shows as
 * "failed" in the journal and no other screen takes over. Ads stay open until a test executes
 * their close.
 */
using ReamRunner.Services.Analytics;

namespace ReamRunner.Tests.UI.LevelEnd;

public class ReviveScreenTests : IDisposable
{
    private readonly EndScreensScene _s = new();

    /// <summary>
    /// Runs after the field initializer has built the scene, whose canvas must have registered the
    /// contract for it to resolve.
    /// </summary>
    public ReviveScreenTests() => UIManagerX.Windows.Resolve<CUIRevive>()!.Open.Execute(Unit.Default);

    public void Dispose() => _s.Dispose();

    public enum Outcome { CountdownRunsOut, FinishedAd, UnfinishedAd, Declined }

    [Theory]
    [InlineData(Outcome.CountdownRunsOut, new[] { "failed" }, false)]
    [InlineData(Outcome.FinishedAd, new[] { "rewarded", "skip" }, true)]
    [InlineData(Outcome.UnfinishedAd, new[] { "rewarded", "failed" }, false)]
    [InlineData(Outcome.Declined, new[] { "failed" }, false)]
    public void The_offer_ends_in_one_skip_or_one_fail(Outcome outcome, string[] journal, bool skipped)
    {
        var s = _s;
        // Past the one-second delay, so the decline button can be clicked, with 3.9 seconds of the
        // countdown left.
        s.T.AdvanceSeconds(1.1);
        switch (outcome)
        {
            case Outcome.FinishedAd:
            case Outcome.UnfinishedAd:
                s.Click(s.Revive.adButton!);
                s.T.AdvanceSeconds(2);
                s.Ads.OnRewardedClosed.Execute(outcome == Outcome.FinishedAd);
                // A second close, reported as finished even when the first was not: it must not
                // turn the fail into a skip or add a second skip.
                s.Ads.OnRewardedClosed.Execute(true);
                break;
            case Outcome.Declined:
                s.Click(s.Revive.noButton!);
                break;
        }
        // Long past the countdown: a cancelled one stays silent.
        s.T.AdvanceSeconds(s.Core.reviveTimer + 1);

        Assert.Equal(journal, s.Journal);
        // The offer is reported when shown, taking it when the ad button is pressed.
        bool watched = outcome is Outcome.FinishedAd or Outcome.UnfinishedAd;
        string[] reported =
        [
            DevToDevHelper.ReportEventNames.AD_OFFER,
            .. watched ? [DevToDevHelper.ReportEventNames.AD_TAKEN] : Array.Empty<string>(),
            .. skipped ? [DevToDevHelper.EventNames.SKIP_LEVEL] : Array.Empty<string>(),
        ];
        Assert.Equal(reported, s.Reported);
        // A skip closes the offer, while a fail leaves it on screen.
        Assert.Equal(!skipped, s.ShownWindows.Contains("UIRevive"));
    }

    // The buttons stay live while the fail screen fades in over the offer; the first decision is the only one.
    [Theory]
    [InlineData(Outcome.Declined, Outcome.Declined, new[] { "failed" })]
    [InlineData(Outcome.Declined, Outcome.FinishedAd, new[] { "failed" })]
    [InlineData(Outcome.FinishedAd, Outcome.Declined, new[] { "rewarded", "skip" })]
    [InlineData(Outcome.FinishedAd, Outcome.FinishedAd, new[] { "rewarded", "skip" })]
    [InlineData(Outcome.CountdownRunsOut, Outcome.Declined, new[] { "failed" })]
    public void A_second_click_after_the_decision_changes_nothing_until_the_next_showing(Outcome first, Outcome second, string[] journal)
    {
        var s = _s;
        s.T.AdvanceSeconds(1.1);
        // For FinishedAd this only presses the ad button. The ad closes after both actions, so in
        // the case of ad then decline the decline comes while the ad is still running.
        void Act(Outcome o)
        {
            if (o == Outcome.Declined) s.Click(s.Revive.noButton!);
            else if (o == Outcome.FinishedAd) s.Click(s.Revive.adButton!);
            else s.T.AdvanceSeconds(s.Core.reviveTimer);
        }
        Act(first);
        Act(second);
        // Pays off an ad taken first with a skip. After a decline or a run-out countdown no ad was
        // requested, so this close must go unheard.
        s.Ads.OnRewardedClosed.Execute(true);
        s.T.AdvanceSeconds(s.Core.reviveTimer + 1);
        Assert.Equal(journal, s.Journal);

        // The next death's offer decides afresh.
        s.Journal.Clear();
        // After a fail the window is still shown, so opening it again must count as a new showing
        // just as it does after a skip has closed it.
        UIManagerX.Windows.Resolve<CUIRevive>()!.Open.Execute(Unit.Default);
        s.T.AdvanceSeconds(1.1);
        s.Click(s.Revive.noButton!);
        Assert.Equal(["failed"], s.Journal);
    }

    [Fact]
    public void The_level_fails_when_the_countdown_ends_and_not_before()
    {
        // Checks both sides of the limit: nothing at 4.9 seconds, the fail by 5.1.
        _s.T.AdvanceSeconds(_s.Core.reviveTimer - 0.1);
        Assert.Empty(_s.Journal);
        _s.T.AdvanceSeconds(0.2);
        Assert.Equal(["failed"], _s.Journal);
    }

    [Fact]
    public void The_ring_empties_linearly_over_the_countdown_and_a_click_does_not_stop_it()
    {
        var timer = _s.Revive.timer!;
        // The second argument of the fill checks here is a number of decimals, which leaves room
        // for the frames' step size.
        Assert.Equal(1f, timer.fillAmount, 2);

        _s.T.AdvanceSeconds(_s.Core.reviveTimer * 0.25);
        // 1.25 of 5 seconds gone, so three quarters of the ring remain.
        Assert.Equal(0.75f, timer.fillAmount, 1);
        _s.T.AdvanceSeconds(1.1);
        _s.Click(_s.Revive.noButton!);
        // Brings the total to 1.25 + 1.1 + 0.15 = 2.5 seconds, half the countdown. The click in
        // between has decided the offer, yet the ring must go on at the same pace.
        _s.T.AdvanceSeconds(_s.Core.reviveTimer * 0.25 - 1.1);
        Assert.Equal(0.5f, timer.fillAmount, 1);
        _s.T.AdvanceSeconds(_s.Core.reviveTimer);
        Assert.True(timer.fillAmount < 0.05f, $"fill {timer.fillAmount}");
    }

    [Fact]
    public void The_decline_shows_after_the_delay_and_the_worn_skin_is_pictured()
    {
        var no = _s.Revive.noButton!;
        Assert.False(no.GameObject.ActiveSelf);
        _s.T.AdvanceSeconds(_s.Core.noThanksDelay + 0.1);
        Assert.True(no.GameObject.ActiveSelf);
        // Compares the Sprite instance, which works because each skin in the scene has its own.
        Assert.Same(_s.Collection.SelectedItem.Value!.Preview, _s.Revive.skinPreview!.sprite);
    }
}
