/*
 * Checks that a failed show ends like a closed ad: the waiting caller is released, the playing
 * flag drops and the failure is logged. The world is built with failShows on, so a loaded ad fails
 * when it is shown. The first two tests go through the game's ad policy, and the last one calls
 * the controller directly with nothing loaded.
 */
using ReamRunner.Services.Ads.LocalAds;

namespace ReamRunner.Tests.Services.Ads;

/// <summary>An ad that fails to show still closes, so no screen is left waiting for it.</summary>
public class ShowFailureTests : IDisposable
{
    private readonly AdsWorld _t = new(new LocalAdSettings { failShows = true });

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_failed_interstitial_releases_the_caller_and_is_loaded_again()
    {
        // A counter of 0 takes the count out of play, so 2.2 seconds are enough for the request to
        // be accepted.
        _t.StartGameAds(core => core.interstitialAdsCounter = 0);
        _t.AdvanceSeconds(2.2);
        Assert.True(_t.Ads.CanShowInterstitial.Value);
        int closes = 0;
        // Subscribed without Take(1), so a failure that closed twice would be counted as 2.
        _t.GameAds.OnIntersitialClosed.Subscribe(_ => closes++);

        _t.GameAds.ShowInterstitial.Execute(Unit.Default);
        _t.AdvanceFrames();

        Assert.Equal(1, closes);
        Assert.Null(_t.Card);
        Assert.False(_t.Ads.CanShowInterstitial.Value);
        Assert.False(_t.Ads.AdsIsPlaying.CurrentValue);
        Assert.True(_t.Logged("[IronSourceController]: I got InterstitialAdShowFailedEvent, code :  1036, description : The ad could not be shown", LogType.Error));
        // Read after the failure and before the reload, so exactly one more load within 2.1
        // seconds shows that the ad is fetched again without a burst of retries.
        int loads = _t.Service.InterstitialLoads;
        _t.AdvanceSeconds(2.1);
        Assert.Equal(loads + 1, _t.Service.InterstitialLoads);
        Assert.True(_t.Ads.CanShowInterstitial.Value);
    }

    [Fact]
    public void A_failed_rewarded_ad_closes_without_reward_and_calls_the_callback()
    {
        _t.StartGameAds();
        _t.AdvanceSeconds(2.2);
        var outcomes = new List<bool>();
        _t.GameAds.OnRewardedClosed.Subscribe(outcomes.Add);
        var callbacks = new List<bool>();

        _t.GameAds.ShowRewarded.Execute(Unit.Default);
        _t.AdvanceFrames();
        _t.AdvanceSeconds(1.1);
        // The second request goes through the command that takes a callback. Both requests reach
        // OnRewardedClosed, giving two outcomes, but only this one fills callbacks.
        _t.Ads.TryShowRewardedWithCallback.Execute(callbacks.Add);
        // Still playing here: the failure arrives with the following frames, not inside the
        // Execute call.
        Assert.True(_t.Ads.AdsIsPlaying.CurrentValue);
        _t.AdvanceFrames();

        Assert.Equal([false, false], outcomes);
        Assert.Equal([false], callbacks);
        Assert.False(_t.Ads.AdsIsPlaying.CurrentValue);
        Assert.True(_t.Vibrations.CanVibrate.Value);
        Assert.True(_t.Logged("[IronSourceController]: I got RewardedVideoAdShowFailedEvent, code :  1036, description : The ad could not be shown", LogType.Error));
    }

    [Fact]
    public void A_rewarded_ad_asked_for_while_none_is_loaded_closes_without_reward()
    {
        // No time passes after the start, so no rewarded ad has loaded. The code is then 1022,
        // where a loaded ad that fails to show gives 1036.
        _t.StartAds();
        var outcomes = new List<bool>();
        _t.Ads.OnRewardedAdClosed.Subscribe(outcomes.Add);

        // The controller shows rewarded ads even when the SDK says none is ready.
        _t.Controller.TryShowRewardedAd.Execute(Unit.Default);
        _t.AdvanceFrames();

        Assert.Equal([false], outcomes);
        Assert.True(_t.Logged("[IronSourceController]: Trying to show rewarded ad, but it is not ready.", LogType.Warning));
        Assert.True(_t.Logged("[IronSourceController]: I got RewardedVideoAdShowFailedEvent, code :  1022, description : No ads to show", LogType.Error));
    }
}
