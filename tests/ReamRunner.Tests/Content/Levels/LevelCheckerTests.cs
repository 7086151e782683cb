using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;

namespace ReamRunner.Tests.Content.Levels;

public class LevelCheckerTests : IDisposable
{
    // The shipped tuning: 8 units a second forward, 0.3 per physics step (15 a second) across.
    private const float Forward = 8f;
    private const float Side = 15f;

    public LevelCheckerTests() => GameContent.RegisterTemplates();

    public void Dispose() => Resources.Clear();

    [Fact]
    public void Every_shipped_level_has_a_clean_line_to_the_finish()
    {
        var results = LevelChecker.CheckAll(ContentLoader.Load());

        Assert.NotEmpty(results);
        Assert.All(results, r => Assert.True(r.Passed, $"{r.Level}: {r.Line} ({r.Detail})"));
        Assert.Equal("level 1: ok", results[0].Line);
    }

    [Fact]
    public void Shipped_levels_take_a_small_share_of_the_work_a_level_may_take()
    {
        var content = ContentLoader.Load();
        long most = 0;
        foreach (var prefab in content.Core.levels.Distinct())
        {
            // A fresh checker each time: what one level's sweep remembers would spare the next.
            var fresh = LevelChecker.For(content.Core);
            fresh.Check(1, prefab.Name, content.Levels.Levels[prefab.Name], content.Levels.Tiles);
            most = Math.Max(most, fresh.StepsTaken);
        }

        // Today's worst takes under a tenth: room for levels several times longer and more varied.
        Assert.InRange(most, 1, LevelChecker.MaxSteps / 10);
    }

    [Fact]
    public void A_level_that_would_take_more_work_than_allowed_is_refused_not_run()
    {
        // A long level whose mover has a long cycle: every start delay over that cycle must be swept.
        var mover = Tile(20, Item(TileItemType.MovingSaw, -1f, 10, to: 1f, wait: 30f, moveTime: 1f));
        var (level, tiles) = Preset([.. Enumerable.Repeat(mover, 40)]);

        var result = new LevelChecker(Forward, Side, maxSteps: 1_000_000).Check(7, "Levels/crafted", level, tiles);

        Assert.False(result.Passed);
        Assert.True(result.TooBig);
        Assert.Equal("level 7: not checked: content/levels/crafted.json is too long or too varied to prove passable (more than 1000000 sweep steps)", result.Line);
    }

    private static TileDesign Tile(int length, params TileItem[] items) => new() { length = length, items = items.ToList() };

    private static TileItem Item(TileItemType type, float x, float z, float size = 1f, float to = 0f, float wait = 1.5f, float moveTime = 0.6f) =>
        new() { type = type, x = x, z = z, size = size, to = to, wait = wait, moveTime = moveTime };

    private static readonly TileDesign Start = Tile(10);
    private static readonly TileDesign Finish = Tile(20, Item(TileItemType.FinishZone, 0, 3, size: 4), Item(TileItemType.EndWall, 0, 16));

    /// <summary>A preset level of the start tile, the given middle tiles in order and the finish.</summary>
    private static (LevelDesign Level, Dictionary<string, TileDesign> Tiles) Preset(params TileDesign[] middle)
    {
        var tiles = new Dictionary<string, TileDesign> { ["Tiles/start"] = Start, ["Tiles/finish"] = Finish };
        for (int i = 0; i < middle.Length; i++) tiles[$"Tiles/t{i}"] = middle[i];
        var level = new LevelDesign
        {
            tilesAmount = middle.Length,
            startTile = Named("Tiles/start"),
            finishTile = Named("Tiles/finish"),
            presetLevel = true,
            specialTiles = middle.Select((_, i) => Named($"Tiles/t{i}")).ToList(),
        };
        return (level, tiles);
    }

    private static Prefab Named(string name) => new(name, p => new GameObject(name, p));

    private static LevelCheckResult Check(LevelDesign level, Dictionary<string, TileDesign> tiles, float side = Side) =>
        new LevelChecker(Forward, side).Check(7, "Levels/crafted", level, tiles);

    [Fact]
    public void A_wall_across_the_track_blocks_every_line_and_is_named()
    {
        // Start tile 0..10 behind the player's start; the wall tile begins at z 0, its wall at 5 ± 0.25.
        var (level, tiles) = Preset(Tile(10, Item(TileItemType.EndWall, 0, 5)));

        var result = Check(level, tiles);

        Assert.False(result.Passed);
        Assert.Equal("level 7: blocked at z=4.5", result.Line);
        Assert.Contains("Tiles/t0", result.Detail);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(0, true)] // never drawn
    public void A_random_level_fails_when_any_draw_is_blocked(int blockedWeight, bool passable)
    {
        var (level, tiles) = Preset(Tile(10), Tile(10, Item(TileItemType.EndWall, 0, 5)));
        tiles["Tiles/t1"].weight = blockedWeight;
        level.presetLevel = false;
        level.tilesAmount = 3;
        level.generator = [false];
        level.basicTiles = level.specialTiles;
        level.specialTiles = [];

        var result = Check(level, tiles);

        Assert.Equal(passable, result.Passed);
        if (!passable) Assert.Equal("level 7: blocked at z=4.5", result.Line);
    }

    public sealed record Case(string Name, TileDesign[] Middle, bool Passable, float Side = Side)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("empty track", [Tile(10)], true),
        new("a split wall leaves both lanes", [Tile(20, Item(TileItemType.Wall, 0, 2, size: 16))], true),
        new("a split wall with each lane sawn shut", [Tile(20, Item(TileItemType.Wall, 0, 2, size: 16),
            Item(TileItemType.Saw, -1.1f, 10), Item(TileItemType.Saw, -0.5f, 10), Item(TileItemType.Saw, 0.5f, 10), Item(TileItemType.Saw, 1.1f, 10))], false),
        new("a split wall with a saw in one lane only", [Tile(20, Item(TileItemType.Wall, 0, 2, size: 16),
            Item(TileItemType.Saw, -1.1f, 10), Item(TileItemType.Saw, -0.5f, 10))], true),
        new("saws on both sides, the middle is free", [Tile(10, Item(TileItemType.Saw, -1, 5), Item(TileItemType.Saw, 1, 5))], true),
        new("saws closer together than the body is wide", [Tile(10, SawRow(5, -1.2f, -0.6f, 0f, 0.6f, 1.2f))], false),
        // Two rows, each closing all but one side, 0.6 apart once the body is counted: 0.8 across in that.
        new("a slalom the side speed can follow", [Slalom()], true),
        new("the same slalom too slow across", [Slalom()], false, Side: 2f),
        new("a block sliding wider than the corridor at some start delay",
            [Tile(10, Item(TileItemType.MovingBlock, -1.2f, 5, size: 2.2f, to: 1.2f, wait: 1f, moveTime: 0.9f))], false),
        new("a narrow block sliding past a free side", [Tile(10, Item(TileItemType.MovingBlock, -1.2f, 5, size: 0.4f, to: -0.4f))], true),
    };

    private static TileDesign Slalom() => Tile(10, [.. SawRow(2, -1.2f, -0.6f, 0f), .. SawRow(4, 0f, 0.6f, 1.2f)]);

    private static TileItem[] SawRow(float z, params float[] xs) => xs.Select(x => Item(TileItemType.Saw, x, z)).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_a_line_exactly_when_one_exists(Case c)
    {
        var (level, tiles) = Preset(c.Middle);

        var result = Check(level, tiles, c.Side);

        Assert.True(c.Passable == result.Passed, $"{c.Name}: {result.Line} ({result.Detail})");
    }
}
