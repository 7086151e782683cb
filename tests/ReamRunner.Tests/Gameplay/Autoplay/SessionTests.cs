using ReamRunner.Engine.Storage;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.UI.Collection;

namespace ReamRunner.Tests.Gameplay.Autoplay;

/// <summary>
/// The shipped game, headless, played by the bot for a whole session: three levels through their
/// finales and end screens, then a failed run and its restart, then a restart of the game itself.
/// </summary>
public sealed class SessionTests : WholeGameTest
{
    // Three levels with their finales take a few minutes of game time; this is a generous ceiling.
    private const int MaxFrames = 60 * 60 * 12;

    private readonly InMemoryKeyValueStore _store = new();

    /// <summary>The game started again on the same store.</summary>
    private GameTestWorld Restart()
    {
        ClearShared();
        var t = new GameTestWorld(new WorldOptions { Store = _store, Input = new ScriptedInput() });
        Boot(t);
        return t;
    }

    private static void RunUntil(GameTestWorld t, Func<bool> done, string what) =>
        Assert.True(t.AdvanceUntil(done, MaxFrames), "the session never got to: " + what);

    [Fact]
    public void Three_levels_a_fail_and_a_restart_of_the_game_keep_the_progress()
    {
        using var t = new RecordedGameWorld(_store);
        t.RunOrKeepReplay(this, () =>
        {
            Boot(t);
            var game = App.Common.Resolve<CGame>()!;
            var data = App.Common.Resolve<CData>()!;
            // The screens in the order they came on top.
            var opened = new List<string>();
            Modules.All.Resolve<CUI>()!.CurrentWindow.Subscribe(w =>
            {
                if (w is not null) opened.Add(w.GetType().Name.Replace("UI", "").ToLowerInvariant());
            });
            var results = new List<bool>();
            game.OnLevelCompleted.Subscribe(results.Add);
            int buildingsSeen = 0;
            data.CurrentBuildingId.Subscribe(_ => buildingsSeen++);

            new GameObject("Autoplay").AddComponent<AutoplayBot>();
            RunUntil(t, () => data.CurrentLevelNumber.Value >= 3, "level number 3");

            Assert.True(results.Count(won => won) >= 3, $"won {results.Count(won => won)} of {results.Count} runs");
            Assert.True(opened.Count(w => w == "building") >= 3 && opened.Count(w => w == "win") >= 3, string.Join(",", opened));
            Assert.True(opened.Contains("giftskin"), string.Join(",", opened));
            // A building takes more than three levels' sheets: the first one stands part-built, nothing has burned yet.
            int parts = BuildingTemplates.PartsCount(App.Common.Resolve<CConfig>()!.Core.buildingPrefabs[0]);
            Assert.Equal(1, buildingsSeen);
            Assert.InRange(data.CurrentBuildingPartsCollected.Value, 1, parts - 1);
            Assert.True(data.Money.Value > 0, "three won levels paid nothing");

            // A failed run: the roll runs out of paper on the track, the bot turns the offers down and tries again.
            RunUntil(t, () => opened[^1] == "gameplay", "the next run");
            t.AdvanceSeconds(1);
            int level = data.CurrentLevelNumber.Value;
            int failsBefore = opened.Count(w => w == "fail");
            t.NoteUnrecorded("the roll is shrunk to nothing to lose the run");
            game.Player.Value!.currentScale = 0.001f;
            RunUntil(t, () => opened.Count(w => w == "fail") > failsBefore, "the fail screen");
            int lobbiesBefore = opened.Count(w => w == "lobby");
            RunUntil(t, () => opened.Count(w => w == "lobby") > lobbiesBefore, "the restart");
            Assert.False(results[^1]);
            Assert.Equal(level, data.CurrentLevelNumber.Value);

            var saved = (data.Money.Value, data.CurrentLevelNumber.Value, data.CurrentBuildingId.Value,
                data.CurrentBuildingPartsCollected.Value, data.GiftSkinProgress.Value, data.DynamicDifficultyCounter.Value);
            t.Dispose();

            // The game starts again on the same store.
            var again = Restart();
            try
            {
                var reloaded = App.Common.Resolve<CData>()!;
                Assert.Equal(saved, (reloaded.Money.Value, reloaded.CurrentLevelNumber.Value, reloaded.CurrentBuildingId.Value,
                    reloaded.CurrentBuildingPartsCollected.Value, reloaded.GiftSkinProgress.Value, reloaded.DynamicDifficultyCounter.Value));
            }
            finally
            {
                again.Dispose();
            }
        });
    }
}
