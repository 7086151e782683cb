/*
 * Checks how Level turns templates and settings into a row of tiles: their order, positions,
 * random draws, decorations and the moment of layout. A test hands its settings to BuildLevel,
 * which applies them while the component is being added, and then reads level.tiles. With the
 * contracts registered the track is complete when BuildLevel returns; without them it appears on a
 * later frame. Contracts, random numbers and log events are reached through static members, so a
 * test that changes them does so before building.
 */
using ReamRunner.Gameplay.Track;
using ReamRunner.Tests.Framework.Common;

namespace ReamRunner.Tests.Gameplay.Track;

public class LevelLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for a test case, so the world and its registered
    /// contracts start fresh and Dispose tears them down again.
    /// </summary>
    private readonly TrackFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These can be static although the worlds come and go, because a template holds only a factory
    /// that makes a new object when it is instantiated.
    /// </summary>
    private static readonly TileTemplate Start = TrackFixture.TileOf("start");
    private static readonly TileTemplate Finish = TrackFixture.TileOf("finish", length: 30);

    /// <summary>
    /// A centre is the sum of the lengths before it, minus 10, plus half its own length. In the
    /// second row the spans are -10 to 0, 0 to 20, 20 to 25 and 25 to 55, which gives -5, 10, 22.5
    /// and 40. The last row has no middle tiles.
    /// </summary>
    public static TheoryData<int[], float[]> Spans => new()
    {
        // start, middles..., finish: lengths and the local z of each centre
        { [10, 10, 10, 10, 30], [-5f, 5f, 15f, 25f, 45f] },
        { [10, 20, 5, 30], [-5f, 10f, 22.5f, 40f] },
        { [4, 30], [-8f, 9f] },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Tiles_are_laid_end_to_end_from_minus_ten_and_centred_on_their_span(int[] lengths, float[] centres)
    {
        // Drops the first and last lengths, which belong to start and finish. For [4, 30] this
        // leaves an empty array, so a preset level with no special tiles and an amount of 0 is
        // covered too.
        var middles = lengths[1..^1].Select((l, i) => TrackFixture.TileOf($"m{i}", l)).ToArray();
        var level = _f.BuildLevel(l =>
        {
            l.startTile = TrackFixture.TileOf("start", lengths[0]);
            l.finishTile = TrackFixture.TileOf("finish", lengths[^1]);
            l.presetLevel = true;
            l.specialTiles = middles;
            l.tilesAmount = middles.Length;
        });

        Assert.Equal(centres, level.tiles.Select(t => t.Transform.LocalPosition.Z));
        Assert.All(level.tiles, t => Assert.Equal(new Vector3(0f, 0f, t.Transform.LocalPosition.Z), t.Transform.LocalPosition));
        // The spawn position ends at the far edge of the finish, not at its centre: for the first
        // row -10 + 70 = 60.
        Assert.Equal(-10f + lengths.Sum(), level.currentSpawnPos);
        Assert.Same(level.tilesParent, level.Transform.Find(Level.TilesObjectName));
        Assert.All(level.tiles, t => Assert.Same(level.tilesParent, t.Transform.Parent));
    }

    [Fact]
    public void No_middle_tiles_leaves_the_start_and_the_finish()
    {
        var level = _f.BuildLevel(l =>
        {
            l.startTile = Start;
            l.finishTile = Finish;
            l.generator = [true];
            l.specialTiles = [TrackFixture.TileOf("special")];
            // The amount counts middle tiles only, so 0 leaves start and finish in place even
            // though a pattern and a special pool are set.
            l.tilesAmount = 0;
        });

        Assert.Equal(["start", "finish"], TrackFixture.TileNames(level));
    }

    [Fact]
    public void A_preset_level_takes_its_special_tiles_in_order_round_and_round()
    {
        var level = _f.BuildLevel(l =>
        {
            l.startTile = Start;
            l.finishTile = Finish;
            l.presetLevel = true;
            l.generator = [false]; // not used by a preset level
            l.basicTiles = [TrackFixture.TileOf("basic")];
            l.specialTiles = [TrackFixture.TileOf("s0"), TrackFixture.TileOf("s1"), TrackFixture.TileOf("s2")];
            // Seven places over three tiles make two full rounds and one more s0, and the finish
            // follows without using up a place.
            l.tilesAmount = 7;
        });

        Assert.Equal(["start", "s0", "s1", "s2", "s0", "s1", "s2", "s0", "finish"], TrackFixture.TileNames(level));
    }

    [Fact]
    public void The_pattern_repeats_and_each_entry_draws_by_weight_from_its_pool()
    {
        // Pattern true, false, false over 5 tiles: special, basic, basic, special, basic.
        // Basic pool weights 3 and 1 (total 4), special pool weights 1 and 1 (total 2).
        var random = new ScriptedRandom([1, 2, 3, 0, 0]);
        // The scripted source must be in place before BuildLevel, since the draws happen during
        // that call.
        GameRandom.Gameplay.Use(random);
        var level = _f.BuildLevel(l =>
        {
            l.generator = [true, false, false];
            l.basicTiles = [TrackFixture.TileOf("b3", weight: 3), TrackFixture.TileOf("b1", weight: 1)];
            l.specialTiles = [TrackFixture.TileOf("sA", weight: 1), TrackFixture.TileOf("sB", weight: 1)];
            l.tilesAmount = 5;
        });

        // A roll is counted through the weights in list order. In the basic pool 0 to 2 fall to b3
        // and 3 to b1; in the special pool 0 is sA and 1 is sB. The rolls 1, 2, 3, 0, 0 therefore
        // give sB, b3, b1, sA, b3. No start or finish is set, so only middle tiles are listed.
        Assert.Equal(["sB", "b3", "b1", "sA", "b3"], TrackFixture.TileNames(level));
        // The upper bound is the total weight of the pool drawn from and is exclusive, so the
        // ranges also show which pool was used at each place.
        Assert.Equal([(0, 2), (0, 4), (0, 4), (0, 2), (0, 4)], random.IntRanges);
    }

    [Fact]
    public void A_one_entry_true_pattern_makes_every_middle_tile_special_and_weight_zero_is_never_drawn()
    {
        GameRandom.Seed(11);
        var level = _f.BuildLevel(l =>
        {
            l.generator = [true];
            l.basicTiles = [TrackFixture.TileOf("basic")];
            l.specialTiles = [TrackFixture.TileOf("never", weight: 0), TrackFixture.TileOf("heavy", weight: 3), TrackFixture.TileOf("light", weight: 1)];
            l.tilesAmount = 400;
        });

        var names = TrackFixture.TileNames(level).ToList();
        Assert.Equal(400, names.Count);
        Assert.DoesNotContain("basic", names);
        Assert.DoesNotContain("never", names);
        // Weights 3 and 1 make the expected share 0.75. The bounds allow 272 to 328 heavy tiles
        // out of 400, a little over three standard deviations either way.
        Assert.InRange(names.Count(n => n == "heavy") / 400.0, 0.68, 0.82);
    }

    [Fact]
    public void The_same_seed_lays_out_the_same_track()
    {
        string[] LayOut()
        {
            // Seeding inside the function restarts the sequence for both layouts; seeded once
            // outside, the second track would carry on where the first stopped.
            GameRandom.Seed(5);
            var level = _f.BuildLevel(l =>
            {
                l.generator = [false, true];
                l.basicTiles = [TrackFixture.TileOf("b0"), TrackFixture.TileOf("b1"), TrackFixture.TileOf("b2")];
                l.specialTiles = [TrackFixture.TileOf("s0"), TrackFixture.TileOf("s1")];
                l.tilesAmount = 30;
            });
            return TrackFixture.TileNames(level).ToArray();
        }

        var first = LayOut();
        Assert.Equal(first, LayOut());
        // Guards against a layout that is repeatable only because it keeps drawing the same tile:
        // the pattern alone would already give two names, one from each pool.
        Assert.True(first.Distinct().Count() > 2, "a seeded track still varies from tile to tile");
    }

    [Fact]
    public void Missing_templates_are_skipped_and_the_rest_close_up()
    {
        var log = new List<string>();
        Action<string, string, LogType> onLog = (text, _, _) => log.Add(text);
        // Subscribed before the build because the layout, and anything it logs, happens inside
        // BuildLevel.
        Debug.MessageReceived += onLog;
        var level = _f.BuildLevel(l =>
        {
            l.startTile = null;
            l.finishTile = Finish;
            l.presetLevel = true;
            l.specialTiles = [TrackFixture.TileOf("s0"), null];
            l.tilesAmount = 3;
        });

        Assert.Equal(["s0", "s0", "finish"], TrackFixture.TileNames(level));
        Debug.MessageReceived -= onLog;
        // The null start takes no length, so s0 begins at -10. The null in the second place uses
        // up one of the three places but no room: the tiles span -10 to 0, 0 to 10 and, for the
        // finish, 10 to 40.
        Assert.Equal([-5f, 5f, 25f], level.tiles.Select(t => t.Transform.LocalPosition.Z));
        Assert.Empty(log);
    }

    [Fact]
    public void Every_tile_gets_one_decoration_drawn_from_the_environment_list()
    {
        _f.Config.environmentPrefabs = [TrackFixture.Decoration("trees"), TrackFixture.Decoration("houses")];
        var level = _f.BuildLevel(l =>
        {
            l.startTile = Start;
            l.finishTile = Finish;
            l.generator = [false];
            l.basicTiles = [TrackFixture.TileOf("basic")];
            l.tilesAmount = 40;
        });

        // Single throws unless a tile has exactly one child. The fixture's tiles are built without
        // children, so that child is the decoration.
        var decorations = level.tiles.Select(t => t.Transform.Children.Select(c => c.Name).Single()).ToList();
        // The 40 middle tiles plus start and finish, which are decorated as well.
        Assert.Equal(42, decorations.Count);
        Assert.Equal(["houses", "trees"], decorations.Distinct().Order());
    }

    [Fact]
    public void The_track_is_laid_out_once_even_if_the_level_is_enabled_again()
    {
        var level = _f.BuildLevel(l =>
        {
            l.startTile = Start;
            l.finishTile = Finish;
        });

        level.GameObject.SetActive(false);
        level.GameObject.SetActive(true);
        _f.World.AdvanceFrames(1);

        Assert.Equal(2, level.tiles.Count);
        Assert.Single(level.Transform.Children, c => c.Name == Level.TilesObjectName);
    }

    [Fact]
    public void The_track_waits_for_the_game_contracts()
    {
        // Removes the contracts the fixture registered, so that the level is added while there is
        // nothing to resolve.
        App.Common.Dispose();
        var level = _f.BuildLevel(l =>
        {
            l.startTile = Start;
            l.finishTile = Finish;
        });
        _f.World.AdvanceFrames(2);
        Assert.Null(level.tilesParent);

        App.Common.Register(_f.Game);
        // The fixture exposes no CConfig, so the one created by its RegisterContract call is taken
        // from the contract list and registered again.
        App.Common.Register(Contract<ReamRunner.Game.Config.CConfig>.Contracts[0]);
        _f.World.AdvanceFrames(1);

        Assert.Equal(["start", "finish"], TrackFixture.TileNames(level));
    }
}
