/*
 * Checks the in-level HUD on the fixture's hand-wired canvas: a value changed in the shared data
 * or a HUD command executed must show on the window at once, and a click on restart must lead back
 * to the lobby. xUnit makes a new instance for each test case, so each starts with its own fixture
 * and an empty journal.
 */
namespace ReamRunner.Tests.UI.Lobby;

public class GameplayHudTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(3, "LEVEL 4")]
    [InlineData(4, "BONUS LEVEL")]
    [InlineData(5, "LEVEL 6")]
    [InlineData(9, "BONUS LEVEL")]
    public void The_caption_names_the_level_or_says_it_is_a_bonus_level(int levelNumber, string caption)
    {
        // The stored number counts from 0 and the caption from 1: with a bonus every fifth level,
        // stored 4 is level 5, hence a bonus.
        _f.Data.CurrentLevelNumber.Value = levelNumber;

        Assert.Equal(caption, _f.Hud.levelText!.text);
    }

    [Fact]
    public void The_paper_count_and_the_steering_hint_follow_the_game()
    {
        _f.Data.LevelPaperCollected.Value = 17;
        Assert.Equal("17", _f.Hud.collectedPaperText!.text);

        var hud = UIManagerX.Windows.Resolve<CUIGameplay>()!;
        hud.ShowTutor.Execute(false);
        Assert.False(_f.Hud.tutor!.ActiveSelf);
        hud.ShowTutor.Execute(true);
        Assert.True(_f.Hud.tutor.ActiveSelf);
    }

    [Fact]
    public void Restart_closes_the_hud_back_to_the_lobby_and_restarts_the_level()
    {
        _f.OpenLobby();
        UIManagerX.Windows.Resolve<CUIGameplay>()!.Open.Execute(Unit.Default);
        _f.T.AdvanceFrames(2);

        _f.T.Click((RectTransform)_f.Hud.restartButton!.Transform);

        Assert.Equal(["restart"], _f.Journal);
        Assert.False(LobbyFixture.Shown(_f.Hud));
        Assert.Same(_f.Lobby, _f.Manager.CurrentWindow);
    }
}
