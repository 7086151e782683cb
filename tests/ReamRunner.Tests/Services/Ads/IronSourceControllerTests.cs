/*
 * Checks the controller that stands between the ads contract and the SDK: when it initialises,
 * what it logs, and how it retries loads that fail. Many checks compare captured log lines word
 * for word, so the wording and order of those messages are part of what is tested. Ad settings are
 * fixed when a world is built, so a test that needs others calls Use before it starts the ads.
 */
using ReamRunner.Services.Ads.LocalAds;
using ReamRunner.Services.Sdk;

namespace ReamRunner.Tests.Services.Ads;

public class IronSourceControllerTests : IDisposable
{
    /// <summary>
    /// The prefix that picks the controller's own lines out of the log shared by the whole world.
    /// </summary>
    private const string P = "[IronSourceController]: ";

    /// <summary>
    /// Not readonly, because Use puts another world in its place.
    /// </summary>
    private AdsWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The old world goes first: its Dispose resets the static services, which would otherwise pull
    /// them out from under the new world.
    /// </summary>
    private void Use(LocalAdSettings settings)
    {
        _t.Dispose();
        _t = new AdsWorld(settings);
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void Init_waits_for_the_network_module_then_sets_up_the_sdk_with_the_consent(bool consent, string shown)
    {
        Utils.App.GdprConsent = consent;
        _t.AddSocialController(c => c.IronSourceAndroidAppKey = "app-key-7");
        // The component exists but no network module is registered, so the SDK stays untouched
        // however many of these frames pass.
        _t.AdvanceFrames(3);
        Assert.False(_t.Service.IsInitialized);

        // Nothing calls the controller again; it notices the module by itself in the frames that
        // follow.
        _t.RegisterNetwork();
        _t.AdvanceFrames();

        var sdk = _t.Service;
        Assert.True(sdk.IsInitialized);
        Assert.Equal("app-key-7", sdk.AppKey);
        Assert.Equal([AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner], sdk.AdUnits);
        Assert.True(sdk.ClientSideCallbacks);
        Assert.Equal(consent, sdk.Consent);
        Assert.Equal("false", sdk.MetaData["do_not_sell"]);
        Assert.Equal("0", sdk.MetaData["Pangle_COPPA"]);
        // Written whether or not the controller's own log is on.
        Assert.False(_t.Controller.LogEnabled);
        string[] expected =
        [
            P + "Agent.getAdvertiserId: " + LocalAdService.AdvertiserId,
            P + "Agent.validateIntegration",
            P + "Agent.pluginVersion: " + LocalAdService.Version,
            P + "Agent.init, consent: " + shown,
        ];
        Assert.Equal(expected, _t.Log.Select(l => l.Text).Where(t => t.StartsWith(P, StringComparison.Ordinal)));
        // The key reaches the SDK, as checked above, but must not show up in any log line, whoever
        // wrote it.
        Assert.DoesNotContain(_t.Log, l => l.Text.Contains("app-key-7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_watched_rewarded_ad_logs_each_event_it_reports()
    {
        _t.StartAds();
        // Only the rewarded ad loads by itself. No other load is asked for, so no interstitial or
        // banner lines mix into the expected list.
        _t.AdvanceSeconds(1.1);
        _t.Ads.TryShowRewarded.Execute(Unit.Default);
        _t.AdvanceSeconds(8.2);
        _t.Click(_t.Card!.ActionButton.rectTransform);
        _t.AdvanceFrames();

        string[] expected =
        [
            P + "I got RewardedVideoAvailabilityChangedEvent, value = True",
            P + "Trying to show rewarded ad.",
            P + "I got RewardedVideoAdOpenedEvent",
            P + "I got RewardedVideoAvailabilityChangedEvent, value = False",
            P + "I got RewardedVideoAdStartedEvent",
            P + "I got RewardedVideoAdEndedEvent",
            P + "I got RewardedVideoAdRewardedEvent, amount = 1 name = Reward",
            P + "I got RewardedVideoAdClosedEvent",
        ];
        // The filter leaves out the init lines. In the order that remains, availability falls as
        // soon as the ad opens, and the reward comes before the close.
        Assert.Equal(expected, _t.Log.Select(l => l.Text).Where(t => t.StartsWith(P + "I got", StringComparison.Ordinal) || t.StartsWith(P + "Trying", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failed_loads_are_logged_and_retried_after_five_seconds()
    {
        Use(new LocalAdSettings { failLoads = true });
        _t.StartAds();
        _t.Ads.ForceLoadAds.Execute(Unit.Default);
        _t.AdvanceSeconds(1.1);

        Assert.True(_t.Logged(P + "I got InterstitialAdLoadFailedEvent, code: 510, description : Load failed", LogType.Error));
        Assert.True(_t.Logged(P + "I got BannerAdLoadFailedEvent", LogType.Log));
        Assert.Equal((1, 1), (_t.Service.InterstitialLoads, _t.Service.BannerLoads));
        // The load fails at about 1 second, so the retry is due at about 6. The clock stands at
        // 5.9 here, with no new load, and at 6.2 after the next step, with the second.
        _t.AdvanceSeconds(4.8);
        Assert.Equal((1, 1), (_t.Service.InterstitialLoads, _t.Service.BannerLoads));
        _t.AdvanceSeconds(0.3);
        Assert.Equal((2, 2), (_t.Service.InterstitialLoads, _t.Service.BannerLoads));
        Assert.Equal((false, false), (_t.Ads.CanShowInterstitial.Value, _t.Ads.CanShowBanner.Value));
    }

    [Fact]
    public void With_its_log_off_the_controller_writes_only_the_init_lines()
    {
        Use(new LocalAdSettings { failLoads = true });
        _t.StartAds(logEnabled: false);
        _t.Ads.ForceLoadAds.Execute(Unit.Default);
        _t.Ads.TryShowRewarded.Execute(Unit.Default);
        // Covers the first failure and the retry, both of which would log. Only the four init
        // lines may remain.
        _t.AdvanceSeconds(7);
        Assert.Equal(4, _t.Log.Count(l => l.Text.StartsWith(P, StringComparison.Ordinal)));
    }

    [Fact]
    public void Fill_rate_and_seed_decide_which_loads_are_filled()
    {
        // With a fill rate of zero a load ends as no fill, code 509, which is kept apart from the
        // failed load with code 510.
        Use(new LocalAdSettings { fillRate = 0f });
        _t.StartAds();
        _t.Ads.ForceLoadAds.Execute(Unit.Default);
        _t.AdvanceSeconds(1.1);
        Assert.True(_t.Logged(P + "I got InterstitialAdLoadFailedEvent, code: 509, description : No fill", LogType.Error));

        // The same seed fills the same loads: a recorded session sees the same ads again.
        static List<bool> Fills(int seed)
        {
            // Building and disposing this world resets the static services that the outer world
            // uses too, so the checks on the outer world have to come before the first call.
            using var world = new AdsWorld(new LocalAdSettings { fillRate = 0.5f, seed = seed });
            world.StartAds();
            var fills = new List<bool>();
            for (int i = 0; i < 8; i++)
            {
                world.Ads.ForceLoadAds.Execute(Unit.Default);
                world.AdvanceSeconds(1.1);
                fills.Add(world.Ads.CanShowInterstitial.Value);
            }
            return fills;
        }
        Assert.Equal(Fills(3), Fills(3));
        // Seed 3 has to give both outcomes; otherwise the equality above would also hold for a
        // service that ignores the seed.
        Assert.Contains(true, Fills(3));
        Assert.Contains(false, Fills(3));
    }
}
