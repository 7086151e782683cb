/*
 * Builds the levels of the shipped content in a test world and checks their layout, the layers and
 * tags on their colliders, and the memory used by a running level. The constructor registers the
 * templates, loads the content and registers the contracts, which a Level needs before it can lay
 * out its track. Tests then instantiate a prefab through Build and inspect the resulting tiles and
 * components.
 */
using ReamRunner.Content.Config;
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Barriers;
using ReamRunner.Gameplay.Boosters;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Track;

/// <summary>The shipped level templates, built as game flow builds them.</summary>
public class ShippedLevelsTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly TuningSet _content;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ShippedLevelsTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        GameContent.RegisterTemplates();
        _content = ContentLoader.Load();
        var owner = new GameObject("Contracts");
        _content.Core.RegisterContract(owner, _content.Colors);
        App.Common.Register(Contract<CGame>.Get(owner));
    }

    public void Dispose()
    {
        // The world goes first, while the static resources its objects came from still exist.
        _t.Dispose();
        Resources.Clear();
    }

    /// <summary>
    /// Indices into Core.levels; a level beyond index 14 would need this range extended to be
    /// covered by the layout test.
    /// </summary>
    public static TheoryData<int> LevelIndices => new(Enumerable.Range(0, 15));

    private Level Build(Prefab template) => template.Instantiate<Level>();

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Each_level_lays_out_its_tiles_end_to_end_and_ends_in_climbing_finish_zones(int index)
    {
        var level = Build(_content.Core.levels[index]);
        var design = _content.Levels.Levels[_content.Core.levels[index].Name];

        // The design counts middle tiles only; start and finish make up the other two.
        Assert.Equal(design.tilesAmount + 2, level.tiles.Count);
        // Carries the far edge of the previous tile, so a gap, an overlap or a wrong centre fails
        // at the tile where it occurs. The comparison is exact.
        float end = Level.FirstSpawnPos;
        foreach (var tile in level.tiles)
        {
            Assert.Equal(end + tile.Length * 0.5f, tile.Transform.LocalPosition.Z);
            end += tile.Length;
            // Prefab names are paths while the instance carries only the last part, hence the
            // match on the ending after a slash.
            Assert.Single(tile.Transform.Children, c => _content.Core.environmentPrefabs.Any(p => p.Name.EndsWith("/" + c.Name)));
        }

        var finish = level.tiles.Last!.Value;
        var zones = finish.GetComponentsInChildren<Collider>()
            .Where(c => c.CompareTag(TrackTags.Finish))
            .Select(c => c.GetComponentInParent<FinishZone>()!)
            .OrderBy(z => z.Transform.Position.Z)
            .ToList();
        Assert.True(zones.Count >= 5);
        // Pairs a zone with the next one along z. The rise must be strict, so two equal neighbours
        // fail, as would one zone found twice through two tagged colliders.
        Assert.All(zones.Zip(zones.Skip(1)), pair => Assert.True(pair.Second.zoneCoef > pair.First.zoneCoef));
        // The label shows at most one decimal and drops a zero: 1.5 reads x1.5 and 2 reads x2.
        Assert.All(zones, z => Assert.Equal($"x{z.zoneCoef:0.#}", z.GetComponentInChildren<TextMesh>()!.Text));
    }

    [Fact]
    public void Track_things_carry_the_layers_and_tags_the_player_and_systems_react_to()
    {
        // ToList builds the levels once; left lazy, the queries below would each instantiate them
        // all again. Inactive colliders are included so that hidden objects are checked too.
        var all = _content.Core.levels.Select(Build).SelectMany(l => l.GetComponentsInChildren<Collider>(includeInactive: true)).ToList();

        var sheets = all.Where(c => c.GameObject.Layer == LayerMask.Paper).ToList();
        // The NotEmpty checks matter because Assert.All passes on an empty list, so a layer that
        // nothing uses would go unnoticed.
        Assert.NotEmpty(sheets);
        Assert.All(sheets, c => Assert.True(c.IsTrigger && c.CompareTag(TrackTags.Paper)));

        var coins = all.Where(c => c.GameObject.Layer == LayerMask.Coins).ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.NotNull(c.GetComponent<Coin>()));

        var saws = all.Where(c => c.CompareTag(TrackTags.Saw)).ToList();
        Assert.NotEmpty(saws);
        Assert.All(saws, c => Assert.True(c.IsTrigger && c.GameObject.Layer == LayerMask.Obstacle && c.GetComponentInChildren<Saw>() is not null));

        Assert.Contains(all, c => c.CompareTag(TrackTags.Barrier) && c.GetComponentInParent<MovingObstacle>() is not null);
        Assert.Contains(all, c => !c.IsTrigger && c.GameObject.Layer == LayerMask.Obstacle); // lane walls
        Assert.Contains(all, c => c.CompareTag(TrackTags.MagnetBoost));
        Assert.Contains(all, c => c.CompareTag(TrackTags.SpeedBoost) && c.GetComponent<SpeedBonus>() is not null);
        Assert.Contains(all, c => c.CompareTag(TrackTags.ChestBoost) && c.GetComponentInChildren<Animator>()!.HasState(SBoostersHandler.ChestOpenTrigger));
        Assert.All(all.Where(c => c.GameObject.Layer is LayerMask.Paper or LayerMask.Coins), c => Assert.True(c.IsTrigger));
    }

    [Fact]
    public void A_level_in_play_allocates_nothing_per_frame()
    {
        var template = _content.Core.levels[2]; // saws, coins, sheets, decorations
        Build(_content.Core.levels[0]); // warm the builders up once
        var largest = Timed(_content.Core.levels[^1]);
        // Removed at once so that this level, built only for its timing, does not take part in the
        // measured frames.
        EngineObject.DestroyImmediate(largest.GameObject);
        var level = Timed(template);
        App.Common.Resolve<CGame>()!.StartGameplay.Execute(R3.Unit.Default);
        // Lets gameplay get going first, so that one-time allocations of the opening frames are
        // not counted.
        _t.AdvanceFrames(120);

        var saw = level.GetComponentsInChildren<Saw>().First().Transform;
        var turned = saw.LocalRotation;
        using var noCollection = NoCollection.Hold();
        // Read after the saw lookup, whose LINQ calls allocate. The counter covers this thread
        // only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.AdvanceFrames(300);
        // Taken before WriteLine, because formatting its text allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        _output.WriteLine($"allocated: {allocated} bytes over 300 frames");
        // Shows that the level was really running: a frozen level would also allocate nothing.
        Assert.NotEqual(turned, saw.LocalRotation);
        Assert.Equal(0, allocated);
    }

    private Level Timed(Prefab template)
    {
        // The time is only written to the test output; no limit is checked.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var level = Build(template);
        _output.WriteLine($"{template.Name} laid out in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        return level;
    }

    [Fact]
    public void The_building_level_is_a_bare_platform()
    {
        var level = Build(_content.Core.buildingLevel!);

        var platform = Assert.Single(level.tiles);
        Assert.Empty(platform.GetComponentsInChildren<Collider>());
        Assert.NotNull(platform.Transform.Find("Floor"));
    }
}
