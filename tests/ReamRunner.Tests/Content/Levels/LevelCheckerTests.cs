using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;

namespace ReamRunner.Tests.Content.Levels;

public class LevelCheckerTests : IDisposable
{
    // The shipped tuning: 8 units a second forward, 0.3 per physics step (15 a second) across, a roll
    // starting at scale 0.4 and growing to 1.5. The roll is 1.1 wide; a saw of size 1 is 0.9 across, 0.3 deep.
    private const float Forward = 8f;
    private const float Side = 15f;
    private const float Scale = 0.4f;
    private const float BigScale = 1.5f;

    public LevelCheckerTests() => GameContent.RegisterTemplates();

    /// <summary>
    /// Resources is static, while xUnit builds a new instance of the class for each test; the
    /// constructor registers the templates again after this clears them.
    /// </summary>
    public void Dispose() => Resources.Clear();

    [Fact]
    public void Every_shipped_level_has_a_clean_line_to_the_finish()
    {
        var results = LevelChecker.CheckAll(ContentLoader.Load());

        Assert.NotEmpty(results);
        Assert.All(results, r => Assert.True(r.Passed, $"{r.Level}: {r.Line} ({r.Detail})"));
        // The printed level number starts at 1 although the result index starts at 0.
        Assert.Equal("level 1: ok", results[0].Line);
    }

    [Fact]
    public void The_level_check_also_stops_a_level_whose_walls_trap_the_largest_roll()
    {
        var content = ContentLoader.Load();
        var (level, tiles) = Preset(Lane());
        string first = content.Core.levels[0].Name;
        var crafted = content with { Levels = new LevelSet(tiles, new Dictionary<string, LevelDesign> { [first] = level }) };

        var result = LevelChecker.CheckAll(crafted)[0];

        // The walls begin at z 2; the capsule of a roll of scale 1.5 reaches 0.75 ahead of its middle.
        Assert.Equal("level 1: blocked at z=1.3", result.Line);
        Assert.Equal("Tiles/t0 walls in a roll grown to scale 1.5 on every line", result.Detail);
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

        var result = new LevelChecker(Forward, Side, Scale, maxSteps: 1_000_000).Check(7, "Levels/crafted", level, tiles);

        Assert.False(result.Passed);
        Assert.True(result.TooBig);
        Assert.Equal("level 7: not checked: content/levels/crafted.json is too long or too varied to prove passable (more than 1000000 sweep steps)", result.Line);
    }

    private static TileDesign Tile(int length, params TileItem[] items) => new() { length = length, items = items.ToList() };

    /// <summary>
    /// The z is measured from the start of the item's own tile. The cases here set to, wait and
    /// moveTime only for moving blocks.
    /// </summary>
    private static TileItem Item(TileItemType type, float x, float z, float size = 1f, float to = 0f, float wait = 1.5f, float moveTime = 0.6f) =>
        new() { type = type, x = x, z = z, size = size, to = to, wait = wait, moveTime = moveTime };

    /// <summary>
    /// Start and Finish are shared by all tests of the class, so a test must not change them; the
    /// middle tiles are made afresh and may be changed.
    /// </summary>
    private static readonly TileDesign Start = Tile(10);
    private static readonly TileDesign Finish = Tile(20, Item(TileItemType.FinishZone, 0, 3, size: 4), Item(TileItemType.EndWall, 0, 16));

    /// <summary>A preset level of the start tile, the given middle tiles in order and the finish.</summary>
    private static (LevelDesign Level, Dictionary<string, TileDesign> Tiles) Preset(params TileDesign[] middle)
    {
        var tiles = new Dictionary<string, TileDesign> { ["Tiles/start"] = Start, ["Tiles/finish"] = Finish };
        // The names given here must match those in specialTiles below: two middle tiles become
        // Tiles/t0 and Tiles/t1 in both places.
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

    /// <summary>
    /// The factory makes only an empty object; the shape of a tile comes from the dictionary,
    /// looked up under this name.
    /// </summary>
    private static Prefab Named(string name) => new(name, p => new GameObject(name, p));

    private static LevelCheckResult Check(LevelDesign level, Dictionary<string, TileDesign> tiles, float side = Side, float scale = Scale, bool barriers = true) =>
        new LevelChecker(Forward, side, scale, barriers).Check(7, "Levels/crafted", level, tiles);

    [Fact]
    public void A_wall_across_the_track_blocks_every_line_and_is_named()
    {
        // Start tile 0..10 behind the player's start; the wall tile begins at z 0, its wall at 5.03 ± 0.25,
        // which the front of the roll (0.2 ahead of its middle) meets at 4.58: the sweep's next step is 4.6.
        var (level, tiles) = Preset(Tile(10, Item(TileItemType.EndWall, 0, 5.03f)));

        var result = Check(level, tiles);

        Assert.False(result.Passed);
        Assert.Equal("level 7: blocked at z=4.6", result.Line);
        Assert.Contains("Tiles/t0", result.Detail);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(0, true)] // never drawn
    public void A_random_level_fails_when_any_draw_is_blocked(int blockedWeight, bool passable)
    {
        var (level, tiles) = Preset(Tile(10), Tile(10, Item(TileItemType.EndWall, 0, 5.03f)));
        tiles["Tiles/t1"].weight = blockedWeight;
        level.presetLevel = false;
        level.tilesAmount = 3;
        level.generator = [false];
        level.basicTiles = level.specialTiles;
        level.specialTiles = [];

        var result = Check(level, tiles);

        Assert.Equal(passable, result.Passed);
        if (!passable) Assert.Equal("level 7: blocked at z=4.6", result.Line);
    }

    public sealed record Case(string Name, TileDesign[] Middle, bool Passable, float Side = Side, float Scale = Scale, bool Barriers = true)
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
        new("saws on both sides, the middle is free", [Tile(10, SawRow(5, -1.2f, 1.2f))], true),
        new("saws closer together than the body is wide", [Tile(10, SawRow(5, -1.2f, -0.6f, 0f, 0.6f, 1.2f))], false),
        // The saws' boxes leave 1.22 between them for the 1.1 roll; 0.07 closer each and it is 1.08.
        new("a gap between saws just wider than the roll", [Tile(10, SawRow(5, -1.06f, 1.06f))], true),
        new("a gap between saws just narrower than the roll", [Tile(10, SawRow(5, -0.99f, 0.99f))], false),
        // Walls 1.3 apart between their faces: the thin roll's capsule is 1.1 wide, a roll of scale 1.5 is 1.5.
        new("walls leave the middle to a thin roll", [Lane()], true),
        new("the same walls stop a roll grown fat", [Lane()], false, Scale: BigScale),
        new("the same walls stop a fat roll that may brush barriers", [Lane()], false, Scale: BigScale, Barriers: false),
        new("a fat roll that may brush barriers pays its way through saws", [Tile(10, SawRow(5, -1.2f, -0.6f, 0f, 0.6f, 1.2f))], true,
            Scale: BigScale, Barriers: false),
        // Two rows, each closing all but one side: the body must cross 2 units in the 1.3 between them.
        new("a slalom the side speed can follow", [Slalom()], true),
        new("the same slalom too slow across", [Slalom()], false, Side: 2f),
        // A fat roll is as deep as it is thick, which leaves it no room to cross between the rows.
        new("the same slalom for a fat roll", [Slalom()], false, Scale: BigScale),
        new("a block sliding wider than the corridor at some start delay",
            [Tile(10, Item(TileItemType.MovingBlock, -1.2f, 5, size: 2.2f, to: 1.2f, wait: 1f, moveTime: 0.9f))], false),
        new("a narrow block sliding past a free side", [Tile(10, Item(TileItemType.MovingBlock, -1.2f, 5, size: 0.4f, to: -0.4f))], true),
    };

    private static TileDesign Lane() => Tile(20, Item(TileItemType.Wall, -0.76f, 2, size: 16), Item(TileItemType.Wall, 0.76f, 2, size: 16));

    /// <summary>
    /// The first row leaves only the right side free and the second only the left. Crossing the 0.6
    /// between them takes 0.075 s at 8 forward, which allows 1.125 across at a side speed of 15 but
    /// only 0.15 at 2, against the 0.8 needed.
    /// </summary>
    private static TileDesign Slalom() => Tile(10, [.. SawRow(2, -1.2f, -0.6f, 0f), .. SawRow(4, 0f, 0.6f, 1.2f)]);

    private static TileItem[] SawRow(float z, params float[] xs) => xs.Select(x => Item(TileItemType.Saw, x, z)).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_a_line_exactly_when_one_exists(Case c)
    {
        var (level, tiles) = Preset(c.Middle);

        var result = Check(level, tiles, c.Side, c.Scale, c.Barriers);

        Assert.True(c.Passable == result.Passed, $"{c.Name}: {result.Line} ({result.Detail})");
    }
}
