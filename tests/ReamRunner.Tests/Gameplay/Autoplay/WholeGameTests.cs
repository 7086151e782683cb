using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Tests.Gameplay.Autoplay;

/// <summary>The shipped game, headless, from the boot scene: play is pressed by a finger, then the bot plays.</summary>
public sealed class WholeGameTests : WholeGameTest
{
    // A level at the shipped speed lasts well under a minute.
    private const int MaxRunFrames = 90 * 60;

    private readonly RecordedGameWorld _t = new();

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_bot_plays_the_first_level_to_its_end_and_the_next_screen_opens() => _t.RunOrKeepReplay(this, () =>
    {
        Boot(_t);

        var game = App.Common.Resolve<CGame>()!;
        var data = App.Common.Resolve<CData>()!;
        var ui = Modules.All.Resolve<CUI>()!;
        Assert.Equal(0, data.CurrentLevelNumber.Value);
        var completions = new List<(bool Won, int Paper, int Stored)>();
        game.OnLevelCompleted.Subscribe(won =>
            completions.Add((won, data.LevelPaperCollected.Value, _t.World.Store.GetInt(MData.Keys.LevelPaperCollected))));
        var opened = new List<string>();
        UIManagerX.Windows.Resolve<CUIFail>()!.Open.Subscribe(_ => opened.Add("fail"));
        UIManagerX.Windows.Resolve<CUIBuilding>()!.Open.Subscribe(_ => opened.Add("building"));

        var play = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Play");
        _t.Click((RectTransform)play.Transform);
        Assert.NotNull(game.Player.Value);
        Assert.True(App.Systems!.ActiveInHierarchy);
        float startZ = game.Player.Value!.Transform.Position.Z;

        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        _t.AdvanceUntil(() => completions.Count > 0, MaxRunFrames);

        var (won, paper, stored) = Assert.Single(completions);
        Assert.True(paper > 0, "the bot steered into no paper");
        Assert.Equal(paper, stored);
        Assert.True(game.Player.Value!.Transform.Position.Z > startZ + 20f, "the roll ran along the track");

        // After the short pause at the end: the building scene for a win, the fail screen otherwise.
        _t.AdvanceSeconds(1);
        Assert.Equal([won ? "building" : "fail"], opened);
        Assert.IsType(won ? typeof(CUIBuilding) : typeof(CUIFail), ui.CurrentWindow.Value?.GetContract());
    });
}
