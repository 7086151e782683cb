/*
 * Drives the ads stack through the CAds contract and checks what reaches the controller, the local
 * ad service and the card on screen. Commands go from the contract through the manager to the
 * controller, which calls the service; availability and close events come back the same way. The
 * tests advance the world's time themselves, because loads and countdowns need it to pass. Two
 * tests step outside that path: one builds a manager without its controller, and one calls the
 * controller directly.
 */
using ReamRunner.Services.Ads;
using ReamRunner.Services.Ads.LocalAds;
using Status = ReamRunner.Services.Network.NetworkManager.InternetStatus;

namespace ReamRunner.Tests.Services.Ads;

public class AdsManagerTests : IDisposable
{
    /// <summary>
    /// A new world for each test. Contracts are registered in static containers, so disposing the
    /// world, which resets the services, keeps one test's registrations out of the next.
    /// </summary>
    private readonly AdsWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Brings the stack to the state where all three kinds of ad are available. A load takes about
    /// one second, so 1.1 seconds completes the loads asked for here.
    /// </summary>
    private void StartAndLoad(Status status = Status.None)
    {
        _t.StartAds(status);
        _t.Ads.ForceLoadAds.Execute(Unit.Default);
        _t.AdvanceSeconds(1.1);
    }

    [Fact]
    public void Availability_mirrors_the_controller_from_the_first_subscription_and_follows_the_loads()
    {
        _t.StartAds();
        var ads = _t.Ads;
        Assert.True(ads.AdsEnabled.Value);
        Assert.Equal((false, false, false), (ads.CanShowInterstitial.Value, ads.CanShowRewarded.Value, ads.CanShowBanner.Value));

        // Rewarded ads load by themselves after init; interstitials and banners wait to be asked.
        ads.ForceLoadAds.Execute(Unit.Default);
        // The load is still pending at 0.9 seconds and done at 1.1, which brackets its length of
        // about one second.
        _t.AdvanceSeconds(0.9);
        Assert.False(ads.CanShowInterstitial.Value);
        _t.AdvanceSeconds(0.2);
        Assert.Equal((true, true, true), (ads.CanShowInterstitial.Value, ads.CanShowRewarded.Value, ads.CanShowBanner.Value));

        // A manager enabled again takes the controller's values at once, not at the next change.
        _t.Manager!.Enabled = false;
        // Written while the manager is disabled, so the contract now disagrees with the
        // controller, which still has a rewarded ad. Enabling has to overwrite this false with the
        // controller's true.
        ads.CanShowRewarded.Value = false;
        _t.Manager.Enabled = true;
        Assert.True(ads.CanShowRewarded.Value);
        // Enabling again must keep the same contract object, or those who subscribed to it earlier
        // would listen to one that nobody updates.
        Assert.Same(ads, Modules.All.Resolve<CAds>());
    }

    [Fact]
    public void Banner_requests_reach_the_controller_once_until_it_is_hidden()
    {
        StartAndLoad();
        var ads = _t.Ads;
        int shows = 0, hides = 0;
        // The counters listen on the controller's commands, so they count only what the manager
        // lets through.
        _t.Controller.TryShowBannerAd.Subscribe(_ => shows++);
        _t.Controller.HideBannerAd.Subscribe(_ => hides++);

        ads.TryShowBanner.Execute(Unit.Default);
        // The banner is already up, so this second request stops at the manager and the count
        // stays at 1.
        ads.TryShowBanner.Execute(Unit.Default);
        Assert.Equal(1, shows);
        Assert.True(ads.BannerIsShown.Value);
        Assert.True(_t.Service.BannerIsDisplayed);

        ads.HideBanner.Execute(Unit.Default);
        Assert.False(ads.BannerIsShown.Value);
        Assert.False(_t.Service.BannerIsDisplayed);
        ads.TryShowBanner.Execute(Unit.Default);
        // Hiding cleared BannerIsShown, which lets the next request through.
        Assert.Equal(2, shows);

        // Hiding is passed on whether or not a banner is up.
        ads.HideBanner.Execute(Unit.Default);
        ads.HideBanner.Execute(Unit.Default);
        // One hide from above and two from here. The last of them came when no banner was up and
        // still reached the controller.
        Assert.Equal(3, hides);
        Assert.False(ads.BannerIsShown.Value);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Request { Interstitial, Rewarded, RewardedWithCallback, Banner, HideBanner }

    /// <summary>
    /// Each show request is tried against both reasons to drop it: ads switched off with an ad
    /// loaded, and ads on with nothing loaded yet. HideBanner has only the row with ads off.
    /// </summary>
    [Theory]
    [InlineData(Request.Interstitial, false, true)]
    [InlineData(Request.Interstitial, true, false)]
    [InlineData(Request.Rewarded, false, true)]
    [InlineData(Request.Rewarded, true, false)]
    [InlineData(Request.RewardedWithCallback, false, true)]
    [InlineData(Request.RewardedWithCallback, true, false)]
    [InlineData(Request.Banner, false, true)]
    [InlineData(Request.Banner, true, false)]
    [InlineData(Request.HideBanner, false, true)]
    public void Requests_are_dropped_while_ads_are_off_or_not_available(Request request, bool adsEnabled, bool loaded)
    {
        if (loaded) StartAndLoad();
        else _t.StartAds();
        var ads = _t.Ads;
        // Set after the loads, so in the rows with ads off the switch is the only thing that can
        // stop the request.
        ads.AdsEnabled.Value = adsEnabled;
        int reached = 0;
        var c = _t.Controller;
        foreach (var command in new[] { c.TryShowInterstitialAd, c.TryShowRewardedAd, c.TryShowBannerAd, c.HideBannerAd })
            command.Subscribe(_ => reached++);
        bool called = false;

        switch (request)
        {
            case Request.Interstitial: ads.TryShowInterstitial.Execute(Unit.Default); break;
            case Request.Rewarded: ads.TryShowRewarded.Execute(Unit.Default); break;
            case Request.RewardedWithCallback: ads.TryShowRewardedWithCallback.Execute(_ => called = true); break;
            case Request.Banner: ads.TryShowBanner.Execute(Unit.Default); break;
            case Request.HideBanner:
                // Set by hand, as no banner was shown. The dropped hide must leave it true, which
                // the last assertion checks.
                ads.BannerIsShown.Value = true;
                ads.HideBanner.Execute(Unit.Default);
                break;
        }
        // Long enough for the rewarded ad to load by itself, so a request that was queued instead
        // of dropped would show its card by now.
        _t.AdvanceSeconds(10);

        Assert.Equal(0, reached);
        Assert.Null(_t.Card);
        Assert.False(called);
        Assert.False(ads.AdsIsPlaying.CurrentValue);
        Assert.Equal(request == Request.HideBanner, ads.BannerIsShown.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_close_reports_whether_the_ad_was_watched_to_its_end(bool watchToTheEnd)
    {
        StartAndLoad();
        var ads = _t.Ads;
        var events = new List<string>();
        ads.OnRewardedAdShown.Subscribe(_ => events.Add("shown"));
        // The boolean is written as True or False here and in the expected text below, so both
        // sides format alike.
        ads.OnRewardedAdClosed.Subscribe(finished => events.Add($"closed {finished}"));

        ads.TryShowRewarded.Execute(Unit.Default);
        _t.AdvanceFrames();
        Assert.Equal(["shown"], events);
        Assert.True(ads.AdsIsPlaying.CurrentValue);
        Assert.False(ads.CanShowRewarded.Value);

        var card = _t.Card!;
        if (watchToTheEnd)
        {
            // The rewarded countdown lasts 8 seconds; at 8.1 it is over and the action button has
            // appeared.
            _t.AdvanceSeconds(8.1);
            _t.Click(card.ActionButton.rectTransform);
        }
        else
        {
            // Five of the 8 seconds are left, so closing now has to report false.
            _t.AdvanceSeconds(3);
            _t.Click(card.CloseButton.rectTransform);
        }
        _t.AdvanceFrames();

        Assert.Equal(["shown", $"closed {watchToTheEnd}"], events);
        Assert.False(ads.AdsIsPlaying.CurrentValue);
        Assert.Null(_t.Card);
        // The next rewarded ad loads by itself.
        _t.AdvanceSeconds(1.1);
        Assert.True(ads.CanShowRewarded.Value);
    }

    [Fact]
    public void A_rewarded_callback_runs_once_after_the_close_is_published()
    {
        StartAndLoad();
        var ads = _t.Ads;
        int closes = 0;
        ads.OnRewardedAdClosed.Subscribe(_ => closes++);
        // Each call records the result, the playing flag and the closes seen so far. The expected
        // (true, false, 1) means that the flag was already cleared and the close already published
        // when the callback ran.
        var calls = new List<(bool Finished, bool Playing, int ClosesBefore)>();

        ads.TryShowRewardedWithCallback.Execute(finished => calls.Add((finished, ads.AdsIsPlaying.CurrentValue, closes)));
        // No frame has passed since the request: the playing flag is set within the command
        // itself.
        Assert.True(ads.AdsIsPlaying.CurrentValue);
        _t.AdvanceSeconds(8.2);
        _t.Click(_t.Card!.ActionButton.rectTransform);
        _t.AdvanceFrames();
        Assert.Equal([(true, false, 1)], calls);

        // The callback was one shot: the next rewarded ad does not call it again.
        _t.AdvanceSeconds(1.1);
        ads.TryShowRewarded.Execute(Unit.Default);
        _t.AdvanceFrames();
        _t.Click(_t.Card!.CloseButton.rectTransform);
        _t.AdvanceFrames();
        Assert.Equal(2, closes);
        Assert.Single(calls);
    }

    [Fact]
    public void Without_internet_ads_stay_offline_and_come_back_with_it()
    {
        StartAndLoad(Status.Connected);
        var ads = _t.Ads;
        Assert.True(ads.CanShowInterstitial.Value);

        // The change is published synchronously, so availability drops before any time passes.
        _t.Network.Value = Status.NotReachable;
        Assert.Equal((false, false, false), (ads.CanShowInterstitial.Value, ads.CanShowRewarded.Value, ads.CanShowBanner.Value));

        // Requests are dropped, and loads fail and are retried for as long as the network is gone.
        ads.TryShowRewarded.Execute(Unit.Default);
        ads.TryShowInterstitial.Execute(Unit.Default);
        ads.ForceLoadAds.Execute(Unit.Default);
        // Counted after the forced load, so only a retry can raise it. Twelve seconds leave room
        // for that load to fail and for the retry five seconds later.
        int loads = _t.Service.InterstitialLoads;
        _t.AdvanceSeconds(12);
        Assert.Null(_t.Card);
        Assert.True(_t.Service.InterstitialLoads > loads);
        Assert.Equal((false, false, false), (ads.CanShowInterstitial.Value, ads.CanShowRewarded.Value, ads.CanShowBanner.Value));
        Assert.True(_t.Logged("[IronSourceController]: I got InterstitialAdLoadFailedEvent, code: 520, description : No internet connection", LogType.Error));

        // Back online: interstitial and banner load again, and rewarded availability is read from the SDK.
        int bannerLoads = _t.Service.BannerLoads;
        _t.Network.Value = Status.Connected;
        // No time has passed since the status changed: the banner load starts from the change
        // itself, without waiting for the next retry.
        Assert.True(_t.Service.BannerLoads > bannerLoads);
        Assert.True(ads.CanShowRewarded.Value);
        _t.AdvanceSeconds(6);
        Assert.Equal((true, true, true), (ads.CanShowInterstitial.Value, ads.CanShowRewarded.Value, ads.CanShowBanner.Value));
    }

    /// <summary>
    /// The network is registered as connected before the controller is added. That first status
    /// must not count as a return of the connection, which would start loads nobody asked for.
    /// </summary>
    [Fact]
    public void Connected_before_the_controller_is_initialised_loads_nothing()
    {
        _t.StartAds(Status.Connected);
        _t.AdvanceSeconds(3);
        Assert.Equal((0, 0), (_t.Service.InterstitialLoads, _t.Service.BannerLoads));
    }

    /// <summary>
    /// A controller of another kind counts the same as none at all, the null row: the manager logs
    /// the error, registers no contract and destroys its object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(typeof(MoPubController))]
    [InlineData(typeof(MirsaController))]
    public void A_manager_without_the_ads_controller_destroys_its_object(Type? controller)
    {
        var go = new GameObject("Ads");
        if (controller == typeof(MoPubController)) go.AddComponent<MoPubController>();
        if (controller == typeof(MirsaController)) go.AddComponent<MirsaController>();
        go.AddComponent<AdsManager>();
        _t.AdvanceFrames();

        Assert.True(go.IsDestroyed);
        Assert.True(_t.Logged(AdsManager.NoControllerMessage, LogType.Error));
        Assert.Null(Modules.All.Resolve<CAds>());
    }

    [Fact]
    public void An_interstitial_asked_for_while_none_is_ready_loads_instead_and_releases_the_caller()
    {
        _t.StartAds();
        int closes = 0;
        _t.Ads.OnInterstitialAdClosed.Subscribe(_ => closes++);

        // Sent to the controller directly, because the manager would drop the request while no
        // interstitial is available.
        _t.Controller.TryShowInterstitialAd.Execute(Unit.Default);

        Assert.True(_t.Logged("[IronSourceController]: Trying to show interstitial ad, but it is not ready.", LogType.Warning));
        Assert.Equal((1, 1), (_t.Service.InterstitialLoads, _t.Service.BannerLoads));
        // The close is published though no ad was shown, so a caller that waits for it can go on.
        Assert.Equal(1, closes);
        _t.AdvanceFrames();
        Assert.Null(_t.Card);
    }
}
