using ReamRunner.Engine.Storage;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>
/// The shipped game, headless, played by the bot until its first building has burned: the sheets
/// of each won level raise the cottage part way, the progress is saved and the next level goes
/// on from it, and only the last of several levels completes and burns it.
/// </summary>
public sealed class BuildingAcrossLevelsTests : WholeGameTest
{
    // A handful of levels with their finales; a generous ceiling of game time.
    private const int MaxFrames = 60 * 60 * 15;

    private readonly InMemoryKeyValueStore _store = new();
    private readonly RecordedGameWorld _t;

    public BuildingAcrossLevelsTests()
    {
        _t = new RecordedGameWorld(_store);
        Boot(_t);
    }

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    private sealed record Finale(int Sheets, bool Complete, int Parts, int Saved);

    [Fact]
    public void The_bots_levels_raise_the_first_building_over_several_finales_and_only_the_last_burns_it() => _t.RunOrKeepReplay(this, () =>
    {
        var game = App.Common.Resolve<CGame>()!;
        var data = App.Common.Resolve<CData>()!;
        int parts = game.Building.Value?.PartsCount ?? -1;
        var finales = new List<Finale>();
        int sheets = 0, burned = 0, buildingWhenBurned = -1;
        game.StartBuilding.Subscribe(_ => sheets = data.LevelPaperCollected.Value);
        game.FinishBuilding.Subscribe(complete =>
        {
            parts = game.Building.Value!.PartsCount;
            finales.Add(new Finale(sheets, complete, data.CurrentBuildingPartsCollected.Value, _store.GetInt(MData.Keys.CurrentBuildingPartsCollected)));
        });
        game.FinishBurning.Subscribe(_ =>
        {
            burned++;
            buildingWhenBurned = data.CurrentBuildingId.Value;
        });

        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        _t.AdvanceUntil(() => data.CurrentBuildingId.Value != 0, MaxFrames);

        Assert.True(data.CurrentBuildingId.Value == 1, $"the first building was not finished: {string.Join(", ", finales)}");
        Assert.InRange(finales.Count, 3, 5);
        Assert.Equal([.. Enumerable.Repeat(false, finales.Count - 1), true], finales.Select(f => f.Complete));
        int built = 0;
        foreach (var f in finales.SkipLast(1))
        {
            // Every sheet the level brought became a part, on top of what the levels before built, and was saved.
            built += f.Sheets;
            Assert.Equal(built, f.Parts);
            Assert.Equal(built, f.Saved);
        }
        Assert.True(finales[^1].Sheets >= parts - built, $"the last level brought {finales[^1].Sheets} sheets for {parts - built} parts");
        Assert.Equal(parts, finales[^1].Parts);
        Assert.Equal((1, 0), (burned, buildingWhenBurned));
        Assert.Equal(0, data.CurrentBuildingPartsCollected.Value);
    });
}
