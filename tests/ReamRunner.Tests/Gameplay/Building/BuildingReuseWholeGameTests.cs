using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>
/// The shipped game, headless from the boot scene, through two building scenes with the same
/// building: the second takes back the object the first built. Counted from the building level's
/// start (the level and the player are new at every scene) to the building screen's opening.
/// </summary>
public sealed class BuildingReuseWholeGameTests : WholeGameTest
{
    private static readonly Vector2 Thumb = new(270f, 520f);
    // What the take may still make: the new building level's list of children growing to hold the
    // building and the sheets made ready under it, and the screen's showing (about 1.7 KB together);
    // the building itself came to 190-355 KB.
    private const long TakeBound = 3 * 1024;

    private readonly RecordedGameWorld _t = new();
    private CGame _game = null!;
    private CData _data = null!;

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    private readonly record struct Visit(long TakeBytes, PaperBuilding Building, int Sheets, int Thrown);

    /// <summary>Plays, wins and holds until the building has taken every sheet of the level.</summary>
    private Visit WinAndBuild()
    {
        var play = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Play" && b.GameObject.ActiveInHierarchy);
        _t.Click(play.rectTransform);
        _t.NoteUnrecorded("the level's win and paper are set by the test");
        _data.LevelPaperCollected.Value = 8;
        _game.OnLevelCompleted.Execute(true);
        _t.PressAt(Thumb.X, Thumb.Y);

        long atStart = -1, taken = -1;
        int sheets = 0, before = _data.CurrentBuildingPartsCollected.Value;
        // Subscribed last: they run once the scene's level and player are made, and once the screen has opened.
        // (The roll may still pick up a sheet or two in the pause before.)
        using var start = _game.StartBuilding.Subscribe(_ => (atStart, sheets) = (GC.GetAllocatedBytesForCurrentThread(), _data.LevelPaperCollected.Value));
        using var opened = UIManagerX.Windows.Resolve<CUIBuilding>()!.Open.Subscribe(_ => taken = GC.GetAllocatedBytesForCurrentThread());
        using (NoCollection.Hold()) _t.AdvanceUntil(() => taken >= 0, 60);
        var building = _game.Building.Value!;

        _t.AdvanceSeconds(MGame.PlayerEntranceSeconds + building.paperThrowPeriod * sheets + building.paperFlyTime + 0.5);
        _t.Release();
        return new Visit(taken - atStart, building, sheets, _data.CurrentBuildingPartsCollected.Value - before);
    }

    private void ToTheNextLevel()
    {
        Modules.All.Resolve<CUI>()!.Back.Execute(Unit.Default);
        _game.LoadNextLevel.Execute(Unit.Default);
        _t.AdvanceSeconds(1);
    }

    [Fact]
    public void The_second_scene_with_the_same_building_takes_back_the_one_the_first_built() => _t.RunOrKeepReplay(this, () =>
    {
        Boot(_t);
        _game = App.Common.Resolve<CGame>()!;
        _data = App.Common.Resolve<CData>()!;

        var first = WinAndBuild();
        ToTheNextLevel();
        Assert.False(first.Building.GameObject.ActiveSelf);
        Assert.Null(first.Building.Transform.Parent?.GetComponent<ReamRunner.Gameplay.Track.Level>());
        var second = WinAndBuild();

        Assert.Same(first.Building, second.Building);
        Assert.Equal(_game.CurrentLevel.Value!.Transform, second.Building.Transform.Parent);
        Assert.Equal(MGame.BuildingPosition, second.Building.Transform.Position);
        // Each scene's sheets became parts, on top of the first scene's.
        Assert.Equal((first.Sheets, second.Sheets), (first.Thrown, second.Thrown));
        Assert.Equal(first.Sheets + second.Sheets, second.Building.PartsActivated);
        // The first scene builds the building: that the probe counts it shows it counts at all.
        Assert.True(first.TakeBytes > 100_000, $"the first building scene's take allocated only {first.TakeBytes} bytes");
        Assert.InRange(second.TakeBytes, 0, TakeBound);
    });
}
