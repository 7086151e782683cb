/*
 * Boots the shipped scene and follows the alpha of the fade overlay that sits beside the window
 * manager. Boot loads the scene, runs two frames and returns the overlay's CanvasGroup; one test
 * then presses play early, the other only lets time pass. Waits are fractions of
 * MGame.StartFadeInSeconds, so they follow a change of that value.
 */
using ReamRunner.Content.Scenes;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.UI.Framework;

/// <summary>The shipped game's title splash: the fade that uncovers the lobby at start.</summary>
public class TitleSplashTests : WholeGameTest
{
    private readonly GameTestWorld _t = new();

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    private CanvasGroup Boot()
    {
        LoadBootScene(_t);
        _t.AdvanceFrames(2);
        var manager = EngineObject.FindObjectOfType<UIManagerX>()!;
        return manager.Transform.Parent!.Find(WindowsCanvas.FadeName)!.GetComponent<CanvasGroup>()!;
    }

    [Fact]
    public void Play_pressed_while_the_title_still_shows_clears_it_at_once()
    {
        var fade = Boot();
        _t.AdvanceSeconds(MGame.StartFadeInSeconds * 0.25);
        Assert.True(fade.alpha > 0.5f, $"the title shows at {fade.alpha}");

        var lobby = EngineObject.FindObjectOfType<UIManagerX>()!.AllLoadedWindows.OfType<UILobby>().Single();
        _t.Click(lobby.playButton!.rectTransform);
        // Nearly three quarters of the fade time is still left, so an alpha of 0 this soon has to
        // come from the press.
        _t.AdvanceFrames(2);

        Assert.Equal(0f, fade.alpha);
        Assert.False(fade.blocksRaycasts);
        Assert.Same(EngineObject.FindObjectOfType<UIManagerX>()!.AllLoadedWindows.OfType<UIGameplay>().Single(),
            Modules.All.Resolve<CUI>()!.CurrentWindow.Value);
    }

    [Fact]
    public void Left_alone_the_title_fades_over_its_full_time()
    {
        var fade = Boot();
        _t.AdvanceSeconds(MGame.StartFadeInSeconds * 0.75);
        Assert.True(fade.alpha is > 0f and < 0.5f, $"alpha {fade.alpha}");
        // The waits add up to 1.05 of the fade time, which leaves a margin for frame rounding.
        _t.AdvanceSeconds(MGame.StartFadeInSeconds * 0.3);
        Assert.Equal(0f, fade.alpha);
    }
}
