using System.Globalization;
using System.Text;
using ReamRunner.Engine.Pooling;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Track;

/// <summary>
/// The track's tiles and decorations are kept between levels and restored as built: a level played
/// again on tiles the last run took sheets and coins from, opened chests on, stopped movers and
/// saws on, plays frame for frame as it does on tiles built afresh, and laying it out builds nothing.
/// </summary>
public sealed class TrackPoolTests : WholeGameTest
{
    private const int MaxRunFrames = 90 * 60;

    // Level numbers count from 0: chests, magnets and speed pads; movers and saws; all of them.
    [Theory]
    [InlineData(14)]
    [InlineData(22)]
    [InlineData(26)]
    public void A_level_played_again_on_its_kept_tiles_plays_as_it_does_on_fresh_ones(int levelNumber)
    {
        var kept = PlayTwice(levelNumber, keepTrack: true);
        ClearShared();
        var fresh = PlayTwice(levelNumber, keepTrack: false);

        Assert.True(kept.Reused > 0, "the second run took no kept tile");
        Assert.Equal(0, fresh.Reused);
        Assert.Equal(fresh.First, kept.First);
        Assert.Equal(fresh.Second, kept.Second);
        Assert.DoesNotContain(" paper 0 ", kept.First); // the first run took sheets off the kept tiles
    }

    [Fact]
    public void Laying_out_a_level_again_on_kept_tiles_builds_next_to_nothing()
    {
        using var t = new GameTestWorld();
        t.World.Replayable = true;
        Boot(t);
        var game = App.Common.Resolve<CGame>()!;
        var data = App.Common.Resolve<CData>()!;
        data.CurrentLevelNumber.Value = 14; // the most tiles of the shipped levels
        long first = LoadLevelBytes(game);
        // The coins left on a track end in bursts from the shared pool: its first teardown makes them.
        for (int i = 0; i < 2; i++)
        {
            t.AdvanceSeconds(3);
            long again = LoadLevelBytes(game);
            if (i == 0) continue;
            Assert.True(again < first / 4, $"laid out again: {again} bytes, the first time {first}");
        }
    }

    private static long LoadLevelBytes(CGame game)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.RestartLevel.Execute(Unit.Default);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed record Runs(string First, string Second, int Reused);

    private static Runs PlayTwice(int levelNumber, bool keepTrack)
    {
        using var t = new GameTestWorld();
        t.World.Replayable = true;
        Boot(t);
        var game = App.Common.Resolve<CGame>()!;
        var data = App.Common.Resolve<CData>()!;

        data.CurrentLevelNumber.Value = levelNumber;
        game.RestartLevel.Execute(Unit.Default);
        t.AdvanceFrames(2);
        string first = Play(t, game, data);

        var firstTiles = game.CurrentLevel.Value!.tiles.ToHashSet();
        // Without the pool the next level builds every tile afresh: the control.
        if (!keepTrack) EngineObject.Destroy(PoolManager.Pools[Level.TrackPoolName].GameObject);
        t.AdvanceFrames(1);
        data.CurrentLevelNumber.Value = levelNumber;
        game.RestartLevel.Execute(Unit.Default);
        t.AdvanceFrames(2);
        int reused = game.CurrentLevel.Value!.tiles.Count(firstTiles.Contains);
        string second = Play(t, game, data);
        return new Runs(first, second, reused);
    }

    /// <summary>The bot plays the level standing from the lobby to its end: where the body was and how big, every frame.</summary>
    private static string Play(GameTestWorld t, CGame game, CData data)
    {
        var trace = new StringBuilder();
        bool? won = null;
        using var ended = game.OnLevelCompleted.Subscribe(w => won = w);
        var bot = new GameObject("Autoplay").AddComponent<AutoplayBot>();
        int money = data.Money.Value;
        for (int frame = 0; frame < MaxRunFrames && won is null; frame++)
        {
            t.AdvanceFrames();
            if (game.Player.Value is { IsAlive: true } player)
            {
                var p = player.Transform.Position;
                trace.Append(CultureInfo.InvariantCulture, $"{frame} {p.X:R} {p.Z:R} {player.currentScale:R}\n");
            }
        }
        EngineObject.Destroy(bot.GameObject);
        trace.Append(CultureInfo.InvariantCulture, $"{(won == true ? "won" : "lost")} paper {data.LevelPaperCollected.Value} coins {data.Money.Value - money} reward {game.CurrentReward.Value}");
        return trace.ToString();
    }
}
