/*
 * Boots the whole game and plays a run to check the HUD's size bar and fail words against the
 * player's real state. Play boots the game, clicks the lobby's play button and fills the HUD, game
 * and data fields, so a test must call it before touching those. The tests then write damage
 * straight into the player or the data and advance frames, which lets the running game shrink or
 * kill the roll and the HUD react.
 */
using ReamRunner.UI.Lobby;
using PlayerComponent = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Tests.UI.Lobby;

/// <summary>The shipped HUD during a run of the shipped game: the roll's size and why a run ended.</summary>
public class HudRunTests : WholeGameTest
{
    private readonly GameTestWorld _t = new();
    private UIGameplay _hud = null!;
    private CGame _game = null!;
    private CData _data = null!;

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    private PlayerComponent Play()
    {
        Boot(_t);
        var manager = EngineObject.FindObjectOfType<UIManagerX>()!;
        _hud = manager.AllLoadedWindows.OfType<UIGameplay>().Single();
        _game = App.Common.Resolve<CGame>()!;
        _data = App.Common.Resolve<CData>()!;
        _t.Click(manager.AllLoadedWindows.OfType<UILobby>().Single().playButton!.rectTransform);
        _t.AdvanceFrames(2);
        // Stops here, with a clear cause, if the click did not bring up the HUD that the tests go
        // on to read.
        Assert.Same(_hud, Modules.All.Resolve<CUI>()!.CurrentWindow.Value);
        return _game.Player.Value!;
    }

    /// <summary>
    /// An active object can still be fully transparent, so the words count as shown only when the
    /// combined canvas group alpha is above zero too.
    /// </summary>
    private bool ReasonShown => _hud.failReason!.ActiveInHierarchy && CanvasGroup.Evaluate(_hud.failReason).Alpha > 0f;

    [Fact]
    public void The_size_bar_follows_the_roll_and_turns_red_while_a_saw_cuts_it_though_the_count_never_drops()
    {
        var player = Play();
        float max = App.Common.Resolve<ReamRunner.Game.Config.CConfig>()!.Core.maxPlayerScale;
        _t.AdvanceFrames(1);
        // The HUD may read the roll a frame before it drains.
        Assert.Equal(player.currentScale / max, _hud.sizeFill!.fillAmount, 2);
        Assert.Equal(_hud.sizeColor, _hud.sizeFill.color);
        int count = _data.LevelPaperCollected.Value;

        player.barrierDamage = 0.004f;
        float before = _hud.sizeFill.fillAmount;
        _t.AdvanceFrames(20);
        Assert.True(_hud.sizeFill.fillAmount < before, $"{_hud.sizeFill.fillAmount} after {before}");
        // At most one frame's loss behind the roll.
        float frameLoss = (_data.CurrentTimeDamage.Value + player.barrierDamage) / max;
        // The range is lopsided because a bar that lags shows the roll as it was before its latest
        // loss: it may read too high by one frame's damage, but too low only by rounding.
        Assert.InRange(_hud.sizeFill.fillAmount, player.currentScale / max - 1e-4f, player.currentScale / max + frameLoss + 1e-4f);
        Assert.Equal(_hud.shrinkingSizeColor, _hud.sizeFill.color);
        // The sheets taken stay counted while the roll loses paper.
        Assert.True(_data.LevelPaperCollected.Value >= count);
        Assert.Equal(_data.LevelPaperCollected.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), _hud.collectedPaperText!.text);

        player.barrierDamage = 0f;
        _t.AdvanceFrames(1);
        Assert.Equal(_hud.sizeColor, _hud.sizeFill.color);
    }

    [Fact]
    public void Every_way_a_run_is_lost_has_its_words_and_a_won_run_has_none()
    {
        foreach (var cause in Enum.GetValues<ReamRunner.Gameplay.Player.PlayerDeathCause>())
        {
            bool lost = cause is not (ReamRunner.Gameplay.Player.PlayerDeathCause.None or ReamRunner.Gameplay.Player.PlayerDeathCause.Finished);
            // The `is not null` test binds tighter than `==`, so this compares "lost" with "has
            // words". Walking the enum means a cause added later without words fails here.
            Assert.True(lost == UIGameplay.FailReason(cause) is not null, $"{cause}: {UIGameplay.FailReason(cause) ?? "no words"}");
        }
    }

    [Theory]
    [InlineData(false, UIGameplay.DrainedText)]
    [InlineData(true, UIGameplay.SawText)]
    public void A_failed_run_says_why_over_the_screen_that_follows_then_the_words_go(bool onASaw, string expected)
    {
        var player = Play();
        Assert.False(ReasonShown);

        // Next to a damage of 10 this adds almost nothing to the loss; being above zero is what
        // selects the saw's words.
        if (onASaw) player.barrierDamage = 0.001f;
        _data.CurrentTimeDamage.Value = 10f; // more than the roll holds
        _t.AdvanceFrames(2);

        Assert.True(player.IsDead);
        Assert.True(ReasonShown);
        Assert.Equal(expected, _hud.failReasonText!.text);

        // Still there once the offer or the fail screen has covered the HUD.
        _t.AdvanceSeconds(UIGameplay.FailReasonSeconds * 0.5);
        // The words must outlive the HUD's turn as current window, so this makes sure another one
        // has really taken over before they are checked again.
        Assert.NotSame(_hud, Modules.All.Resolve<CUI>()!.CurrentWindow.Value);
        Assert.True(ReasonShown);

        // Half the duration plus 0.6 of it comes to 1.1 durations, just past the end.
        _t.AdvanceSeconds(UIGameplay.FailReasonSeconds * 0.6);
        Assert.False(ReasonShown);
    }
}
