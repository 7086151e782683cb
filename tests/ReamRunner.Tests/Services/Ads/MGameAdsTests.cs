/*
 * Tests the policy that decides when the game may show an interstitial, by driving it through
 * simulated seconds and frames. An AdsWorld built for each test holds the policy, the ad service,
 * the on-screen card, the log and the recorded analytics events. A test starts the policy, moves
 * time on, asks for an ad through the game's own commands and then reads those records. A refusal
 * shows as an immediate close and a log line, while an accepted request leaves the close pending
 * until the card is dismissed.
 */
using ReamRunner.Services.Ads;

namespace ReamRunner.Tests.Services.Ads;

public class MGameAdsTests : IDisposable
{
    /// <summary>
    /// Filled with the remaining count and the availability flag as text. The full line is
    /// compared, so a change of wording in the policy has to be made here too.
    /// </summary>
    private const string RefusedLog = "[MGameAds] Can't show interstitial ad. Remaining ticks: {0}, IntAd is available: {1}";

    private readonly AdsWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Asks for an interstitial the way the screens do: subscribed to the close first.</summary>
    private List<string> AskForInterstitial()
    {
        // The list stays live after it is returned: a refusal has already put "closed" in it,
        // while an accepted request adds it later, when the card closes. Take(1) keeps later
        // closes out.
        var seen = new List<string>();
        _t.GameAds.OnIntersitialClosed.Take(1).Subscribe(_ => seen.Add("closed"));
        _t.GameAds.ShowInterstitial.Execute(Unit.Default);
        return seen;
    }

    private void CloseInterstitialWhenItAllows()
    {
        // The click waits 5.1 seconds, and the frames after it let the close reach its
        // subscribers. A card must be on screen, or reading its button throws.
        _t.AdvanceSeconds(5.1);
        _t.Click(_t.Card!.ActionButton.rectTransform);
        _t.AdvanceFrames();
    }

    /// <summary>
    /// With an ad loaded, the count alone has to block the request. It starts at one second, so
    /// after 5 seconds about four of its 30 ticks are gone; the range 25 to 29 leaves slack for
    /// timing at the edges.
    /// </summary>
    [Fact]
    public void Inside_the_count_a_request_is_refused_and_answered_at_once()
    {
        var policy = _t.StartGameAds();
        _t.AdvanceSeconds(5);
        Assert.True(_t.Ads.CanShowInterstitial.Value);
        int remaining = policy.RemainingTicks.CurrentValue;
        Assert.InRange(remaining, 25, 29);

        var seen = AskForInterstitial();

        Assert.Equal(["closed"], seen);
        Assert.True(_t.Logged(string.Format(RefusedLog, remaining, "True"), LogType.Log));
        // Frames run first so that a card put up late would still be caught.
        _t.AdvanceFrames();
        Assert.Null(_t.Card);
        Assert.DoesNotContain(_t.Events.Events, e => e.Name == "INTESTITIAL_OK");
    }

    /// <summary>
    /// No time passes between start and request, so the count is still at its full 30 and no ad is
    /// available; the log line shows both.
    /// </summary>
    [Fact]
    public void Before_the_first_load_a_request_is_refused_with_the_full_count()
    {
        _t.StartGameAds();
        var seen = AskForInterstitial();
        Assert.Equal(["closed"], seen);
        Assert.True(_t.Logged(string.Format(RefusedLog, 30, "False")));
    }

    [Fact]
    public void After_the_count_an_interstitial_shows_is_reported_and_its_close_restarts_the_count()
    {
        var policy = _t.StartGameAds();
        // The count starts one second after start-up, with the first loads.
        _t.AdvanceSeconds(1.1);
        Assert.True(_t.Logged("[MGameAds] Start interstitial ad tick stream! Ticks: 30, Time: " + FirstStart()));
        // 1.1 + 30.5 seconds is 31.6, past the thirtieth tick at about 31.
        _t.AdvanceSeconds(30.5);
        Assert.Equal(0, policy.RemainingTicks.CurrentValue);
        Assert.Contains(_t.Log, l => l.Text.StartsWith("[MGameAds] adsTickStream completed! Time: ", StringComparison.Ordinal));

        var seen = AskForInterstitial();
        // Empty means accepted: no close came back at once.
        Assert.Empty(seen);
        _t.AdvanceFrames();
        Assert.Equal(ReamRunner.Services.Ads.LocalAds.LocalAdCard.Kind.Interstitial, _t.Card!.ShownKind);
        Assert.Single(_t.Events.Events, e => e.Name == "INTESTITIAL_OK");

        CloseInterstitialWhenItAllows();
        Assert.Equal(["closed"], seen);
        Assert.Equal(30, policy.RemainingTicks.CurrentValue);

        // The new count: still refused just before its 30th tick, accepted just after it.
        _t.AdvanceSeconds(29.5);
        Assert.Equal(["closed"], AskForInterstitial());
        _t.AdvanceSeconds(1);
        Assert.Empty(AskForInterstitial());
        _t.AdvanceFrames();
        Assert.NotNull(_t.Card);
    }

    [Fact]
    public void An_interstitial_the_sdk_has_not_ready_releases_the_caller_unreported_and_keeps_the_count()
    {
        var policy = _t.StartGameAds();
        _t.AdvanceSeconds(31.6);
        Assert.Equal(0, policy.RemainingTicks.CurrentValue);
        // The loaded ad went stale: the next load fails while the availability still says yes.
        _t.Service.IsOnline = static () => false;
        _t.Service.LoadInterstitial();
        _t.AdvanceSeconds(2);
        // Set by hand so that the policy accepts the request and the refusal has to come from the
        // SDK.
        _t.Ads.CanShowInterstitial.Value = true;

        Assert.Equal(["closed"], AskForInterstitial());
        _t.AdvanceFrames();
        Assert.Null(_t.Card);
        Assert.DoesNotContain(_t.Events.Events, e => e.Name == "INTESTITIAL_OK");
        Assert.Equal(0, policy.RemainingTicks.CurrentValue);

        // Back online, the next request shows at once: the count was not started again.
        _t.Service.IsOnline = static () => true;
        _t.Service.LoadInterstitial();
        _t.AdvanceSeconds(2);
        var seen = AskForInterstitial();
        _t.AdvanceFrames();
        Assert.NotNull(_t.Card);
        Assert.Single(_t.Events.Events, e => e.Name == "INTESTITIAL_OK");
        CloseInterstitialWhenItAllows();
        Assert.Equal(["closed"], seen);
        Assert.Equal(30, policy.RemainingTicks.CurrentValue);
    }

    /// <summary>
    /// Takes the time out of the first start line and hands it back to the expected text, so the
    /// tests check the wording and the ticks but not the time itself. First throws if no such line
    /// was logged.
    /// </summary>
    private string FirstStart() =>
        _t.Log.First(l => l.Text.StartsWith("[MGameAds] Start interstitial", StringComparison.Ordinal)).Text.Split("Time: ")[1];

    /// <summary>
    /// One second plus 30 ticks fit in 31.5 seconds, so an interstitial would be allowed until the
    /// rewarded ad closes and puts the count back to 30. The single false is a close without
    /// reward.
    /// </summary>
    [Fact]
    public void A_closed_rewarded_ad_restarts_the_count_and_its_outcome_is_relayed()
    {
        var policy = _t.StartGameAds();
        _t.AdvanceSeconds(31.5);
        Assert.Equal(0, policy.RemainingTicks.CurrentValue);
        Assert.True(_t.GameAds.CanShowRewarded.Value);
        var outcomes = new List<bool>();
        _t.GameAds.OnRewardedClosed.Subscribe(outcomes.Add);

        _t.GameAds.ShowRewarded.Execute(Unit.Default);
        _t.AdvanceFrames();
        Assert.False(_t.GameAds.CanShowRewarded.Value);
        _t.AdvanceSeconds(2);
        _t.Click(_t.Card!.CloseButton.rectTransform);
        _t.AdvanceFrames();

        Assert.Equal([false], outcomes);
        Assert.Equal(30, policy.RemainingTicks.CurrentValue);
        Assert.Equal(["closed"], AskForInterstitial());
    }

    /// <summary>
    /// A counter of 0 still runs the stream, which starts and completes within 1.1 seconds. The
    /// first request fails only because no ad is available yet ("False" in the log line); at 2.2
    /// seconds one is, and the same request goes through.
    /// </summary>
    [Fact]
    public void With_no_count_interstitials_wait_only_for_availability()
    {
        var policy = _t.StartGameAds(core => core.interstitialAdsCounter = 0);
        Assert.Equal(0, policy.RemainingTicks.CurrentValue);
        _t.AdvanceSeconds(1.1);
        Assert.True(_t.Logged("[MGameAds] Start interstitial ad tick stream! Ticks: 0, Time: " + FirstStart()));
        Assert.Contains(_t.Log, l => l.Text.StartsWith("[MGameAds] adsTickStream completed! Time: ", StringComparison.Ordinal));

        Assert.Equal(["closed"], AskForInterstitial());
        Assert.True(_t.Logged(string.Format(RefusedLog, 0, "False")));
        _t.AdvanceSeconds(1.1);
        Assert.Empty(AskForInterstitial());
    }

    /// <summary>
    /// The bound is inclusive: with a start level of 3, number 2 is refused and 3 accepted. The
    /// count (0) and the availability ("True") would both allow the ad, so only the level stands in
    /// the way.
    /// </summary>
    [Fact]
    public void Below_the_first_interstitial_level_a_request_is_refused_with_the_same_text()
    {
        _t.StartGameAds(core => { core.interstitialAdsCounter = 0; core.interstitialStartLevel = 3; });
        _t.AdvanceSeconds(2.2);
        _t.Data.CurrentLevelNumber.Value = 2;

        Assert.Equal(["closed"], AskForInterstitial());
        Assert.True(_t.Logged(string.Format(RefusedLog, 0, "True")));

        _t.Data.CurrentLevelNumber.Value = 3;
        Assert.Empty(AskForInterstitial());
    }

    /// <summary>
    /// A count on scaled time would still read 30 here, since a time scale of 0 stops scaled time.
    /// </summary>
    [Fact]
    public void The_count_runs_on_real_time_while_the_game_is_paused()
    {
        var policy = _t.StartGameAds();
        Time.TimeScale = 0f;
        // The count starts at one second, so nine of its ticks have passed.
        _t.AdvanceSeconds(10.5);
        Assert.Equal(21, policy.RemainingTicks.CurrentValue);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Vibration_is_off_exactly_while_an_ad_is_on_screen()
    {
        _t.StartGameAds(core => core.interstitialAdsCounter = 0);
        _t.AdvanceSeconds(2.2);
        Assert.True(_t.Vibrations.CanVibrate.Value);

        AskForInterstitial();
        _t.AdvanceFrames();
        Assert.False(_t.Vibrations.CanVibrate.Value);
        CloseInterstitialWhenItAllows();
        Assert.True(_t.Vibrations.CanVibrate.Value);
    }

    [Fact]
    public void Disabling_the_policy_stops_the_count_and_keeps_the_registration()
    {
        var policy = _t.StartGameAds();
        // Kept so that the later checks can show the registered object is this same one, not a
        // replacement.
        var contract = _t.GameAds;
        _t.AdvanceSeconds(3);
        policy.Enabled = false;
        int remaining = policy.RemainingTicks.CurrentValue;
        _t.AdvanceSeconds(5);
        Assert.Equal(remaining, policy.RemainingTicks.CurrentValue);
        Assert.Same(contract, _t.GameAds);

        // Enabling starts the count over from 30 instead of resuming at the frozen value. The 1.1
        // seconds cover the one-second delay before the count and are too short for its first
        // tick.
        policy.Enabled = true;
        _t.AdvanceSeconds(1.1);
        Assert.Same(contract, _t.GameAds);
        Assert.Equal(30, policy.RemainingTicks.CurrentValue);
    }
}
