/*
 * Drives the local ad service without the controller or the manager, and checks what its card
 * shows and which SDK events follow from taps, Escape and the passing of time. The constructor
 * subscribes to the events, initialises the service and waits for the loads, so each test can show
 * an ad at once. The events land in one list in the order they come, and comparing the whole list
 * also catches an extra, missing or misplaced event.
 */
using ReamRunner.Services.Ads.LocalAds;

namespace ReamRunner.Tests.Services.Ads;

/// <summary>The local ad service's card on screen, driven through the SDK operations and by taps.</summary>
public class LocalAdCardTests : IDisposable
{
    private readonly AdsWorld _t = new();
    private readonly List<string> _events = new();

    public LocalAdCardTests()
    {
        var sdk = _t.Service;
        sdk.RewardedVideoAdOpened += () => _events.Add("opened");
        sdk.RewardedVideoAdStarted += () => _events.Add("started");
        sdk.RewardedVideoAdEnded += () => _events.Add("ended");
        sdk.RewardedVideoAdRewarded += p => _events.Add($"rewarded {p.RewardAmount} {p.RewardName}");
        sdk.RewardedVideoAdClosed += () => _events.Add("closed");
        sdk.InterstitialAdOpened += () => _events.Add("interstitial opened");
        sdk.InterstitialAdClosed += () => _events.Add("interstitial closed");
        sdk.Init("key", AdUnit.Interstitial, AdUnit.RewardedVideo);
        // Only the interstitial has to be asked for; the rewarded video loads by itself after
        // init. The wait of 1.1 seconds covers the load time of about one second.
        sdk.LoadInterstitial();
        _t.AdvanceSeconds(1.1);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_rewarded_card_counts_down_in_real_time_and_reports_the_reward_when_watched()
    {
        // A game screen under the card, with a button the card must cover.
        var game = _t.Canvas(sortingOrder: 100, name: "Game");
        // The button fills the whole 1080 by 1920 area, so any tap that gets through the card
        // would be counted.
        var under = UiTestExtensions.ImageAt(game.Transform, "Play", new Vector2(540, 960), new Vector2(1080, 1920)).GameObject.AddComponent<Button>();
        int gameTaps = 0;
        under.OnClickAsObservable().Subscribe(_ => gameTaps++);
        // Scaled time stands still from here on, so the countdown can only move if it runs on real
        // time.
        Time.TimeScale = 0f;

        _t.Service.ShowRewardedVideo();
        _t.AdvanceFrames();
        var card = _t.Card!;
        Assert.Equal(LocalAdCard.Kind.Rewarded, card.ShownKind);
        Assert.Equal("Reward in 8 s", card.CountdownText);
        Assert.True(card.HintShown);
        Assert.True(card.CloseButton.GameObject.ActiveInHierarchy);
        Assert.False(card.ActionButton.GameObject.ActiveInHierarchy);
        Assert.Equal(["opened", "started"], _events);

        _t.AdvanceSeconds(3);
        Assert.Equal("Reward in 5 s", card.CountdownText);
        // The point lies on the game's button beneath the card, which has to swallow the tap.
        _t.TapAt(540, 1500);
        Assert.Equal(0, gameTaps);

        // Together with the 3 seconds before, this makes 8.1, just past the countdown of 8.
        _t.AdvanceSeconds(5.1);
        Assert.Equal(LocalAdCard.RewardEarnedText, card.CountdownText);
        Assert.Equal(LocalAdCard.RewardedCaption, card.ActionCaption);
        Assert.True(card.ActionButton.GameObject.ActiveInHierarchy);
        Assert.False(card.HintShown);
        // The reward is reported when the countdown ends, while the card is still open. The tap
        // that follows adds only the close.
        Assert.Equal(["opened", "started", "ended", "rewarded 1 Reward"], _events);

        _t.Click(card.ActionButton.rectTransform);
        _t.AdvanceFrames();
        Assert.Equal(["opened", "started", "ended", "rewarded 1 Reward", "closed"], _events);
        Assert.Null(_t.Card);
        Assert.Equal(0, gameTaps);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_rewarded_card_closed_early_reports_neither_the_end_nor_the_reward()
    {
        _t.Service.ShowRewardedVideo();
        // Half a second short of the reward. The 2 seconds after the close run past the 8 second
        // mark, to show that a closed card does not pay out late.
        _t.AdvanceSeconds(7.5);
        _t.Click(_t.Card!.CloseButton.rectTransform);
        _t.AdvanceSeconds(2);
        Assert.Equal(["opened", "started", "closed"], _events);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_once_its_countdown_is_over()
    {
        _t.Service.ShowInterstitial();
        _t.AdvanceFrames();
        var card = _t.Card!;
        Assert.Equal("Ad ends in 5 s", card.CountdownText);
        // A rewarded card offers its close button from the start; an interstitial holds it back
        // until the 5 seconds are over.
        Assert.False(card.CloseButton.GameObject.ActiveInHierarchy);
        Assert.False(card.ActionButton.GameObject.ActiveInHierarchy);

        _t.AdvanceSeconds(5.1);
        Assert.True(card.CloseButton.GameObject.ActiveInHierarchy);
        Assert.Equal(LocalAdCard.InterstitialCaption, card.ActionCaption);
        Assert.Equal(["interstitial opened"], _events);
        _t.Click(card.CloseButton.rectTransform);
        _t.AdvanceFrames();
        Assert.Equal(["interstitial opened", "interstitial closed"], _events);
    }

    private void PressEscape() => _t.PressKey(KeyCode.Escape);

    [Fact]
    public void Escape_closes_an_interstitial_only_once_its_close_button_is_shown()
    {
        _t.Service.ShowInterstitial();
        _t.AdvanceFrames();
        PressEscape();
        // Escape has no effect while the close button is hidden: the card stays and no close is
        // reported.
        Assert.True(_t.Card!.IsShowing);
        Assert.Equal(["interstitial opened"], _events);

        _t.AdvanceSeconds(5.1);
        PressEscape();
        Assert.Null(_t.Card);
        Assert.Equal(["interstitial opened", "interstitial closed"], _events);
    }

    [Fact]
    public void Escape_on_a_rewarded_card_is_its_close_button_and_forfeits_the_reward_before_the_end()
    {
        _t.Service.ShowRewardedVideo();
        _t.AdvanceSeconds(2);
        PressEscape();
        // Takes the time to 10 seconds, past the point where the reward would have come had the
        // card still been counting.
        _t.AdvanceSeconds(8);
        Assert.Equal(["opened", "started", "closed"], _events);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_application_is_paused()
    {
        _t.Service.ShowRewardedVideo();
        _t.AdvanceSeconds(2);
        _t.World.SetPaused(true);
        _t.Service.OnApplicationPause(true);
        // About 6 of the 8 seconds are left. The 20 seconds that follow would use them up many
        // times over if the pause did not hold.
        float left = _t.Card!.SecondsLeft;
        _t.AdvanceSeconds(20);
        Assert.Equal(left, _t.Card!.SecondsLeft);
        Assert.Equal(["opened", "started"], _events);

        _t.Service.OnApplicationPause(false);
        // The countdown goes on from where it stopped, so the seconds left plus a small margin
        // bring it to its end.
        _t.AdvanceSeconds(left + 0.1);
        Assert.Contains("ended", _events);
    }

    [Fact]
    public void The_card_is_drawn_above_every_other_canvas_and_fits_the_screen()
    {
        _t.Canvas(sortingOrder: 20000, name: "Overlay");
        _t.Service.ShowRewardedVideo();
        _t.AdvanceFrames();
        var card = _t.Card!;
        var canvas = card.GetComponent<Canvas>()!;
        Assert.True(canvas.sortingOrder > 20000);

        // A portrait, a nearly square and a landscape screen, since a card laid out for portrait
        // is most likely to overflow on a wide, low one.
        foreach (var (w, h) in new[] { (540, 960), (1280, 1024), (1920, 1080) })
        {
            _t.SetScreen(w, h);
            var screen = new RectF(0, 0, w, h);
            // The button's parent is checked as well, because it can reach past the screen edge
            // while the button itself still fits.
            foreach (var rt in new[] { card.CloseButton.rectTransform, (RectTransform)card.CloseButton.Transform.Parent! })
            {
                var r = rt.ScreenRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.Width && r.YMax <= screen.Height, $"{rt.GameObject.Name} at {w}x{h}: {r}");
            }
        }
    }
}
