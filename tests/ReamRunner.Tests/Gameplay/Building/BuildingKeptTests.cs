/*
 * Runs a PaperBuilding through repeated visits to a scene and compares each return with its first
 * state. Take spawns the building from the keeper pool with a stored progress, Build starts
 * throwing sheets, and Leave parks it and returns it to the pool. One test leaves at five
 * different stages and checks that nothing goes on while parked and nothing is left behind. The
 * other measures the memory that repeated visits allocate.
 */
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>
/// A building kept from one scene to the next, as game flow keeps it: parked in its pool when the
/// scene ends, however far it got, and taken back under the level for the next one, where it
/// stands as a new one would and builds again.
/// </summary>
public sealed class BuildingKeptTests : IDisposable
{
    private const int Parts = 4;
    private readonly BuildingRig _rig = new();
    private readonly Prefab _template;

    public BuildingKeptTests() => _template = _rig.BuildingTemplate(Parts);

    public void Dispose() => _rig.Dispose();

    private static SpawnPool Keeper => PoolManager.Pools[MGame.BuildingsPoolName];

    private PaperBuilding Take(int stored)
    {
        // The stored progress is set before the spawn, because the building shows that many parts
        // as soon as it is taken.
        _rig.Data.CurrentBuildingPartsCollected.Value = stored;
        var b = Keeper.Spawn(_template, BuildingRig.BuildingAt, Quaternion.Identity, _rig.Level).GetComponent<PaperBuilding>()!;
        _rig.Game.Building.Value = b;
        return b;
    }

    private static void Leave(PaperBuilding b)
    {
        // Park comes while the building is still in the level, and the pool takes it afterwards.
        b.Park();
        Keeper.Despawn(b.Transform);
    }

    private void Build(PaperBuilding b, int sheets)
    {
        _rig.Data.LevelPaperCollected.Value = sheets;
        _rig.Hold();
        b.StartBuilding();
    }

    private readonly record struct Part(bool Active, Vector3 LocalPosition, Material?[] Materials);

    private static Part[] PartsOf(PaperBuilding b) =>
        [.. b.gameObjects.Select(p => new Part(p.ActiveSelf, p.Transform.LocalPosition, p.GetComponent<MeshRenderer>()!.SharedMaterials))];

    public static TheoryData<string> Exits => new() { "sheets flying", "match waiting", "match flying", "burning", "chest" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void A_building_left_at_any_point_comes_back_as_a_new_one_and_builds_again(string exit)
    {
        // For the first exit nothing is stored and four sheets are thrown, so some are still
        // flying after 0.35 s. For the others three of four parts are stored, so a single sheet
        // completes the building and 2.6 s bring it to the waiting match.
        var b = Take(stored: exit == "sheets flying" ? 0 : Parts - 1);
        var authored = PartsOf(b);
        Build(b, sheets: exit == "sheets flying" ? Parts : 1);
        _rig.T.AdvanceSeconds(exit == "sheets flying" ? 0.35 : 2.6);
        if (exit is not ("sheets flying" or "match waiting")) b.LaunchMatch();
        _rig.T.AdvanceSeconds(exit switch { "match flying" => 1, "burning" => 3 + 2.5 + 2.5 + 1, "chest" => 14, _ => 0 });
        if (exit == "sheets flying") Assert.True(_rig.Pool.SpawnedCount > 0, "no sheet in the air");
        // Confirms that the times above reached the stage named by exit, so a changed duration
        // fails here and does not quietly test another stage.
        Assert.Equal(exit is "burning" or "chest", b.IsBurning || _rig.FinishedBurning > 0);
        int finishedBuilding = _rig.FinishedBuilding.Count, finishedBurning = _rig.FinishedBurning;

        Leave(b);
        _rig.Lift();
        // Parked, nothing of the scene goes on: no sheet lands, no routine reaches its end.
        _rig.T.AdvanceSeconds(15);
        Assert.Equal((finishedBuilding, finishedBurning), (_rig.FinishedBuilding.Count, _rig.FinishedBurning));
        Assert.Equal(0, _rig.Pool.SpawnedCount);
        // With the player as the level's one child, no sheet, match or chest was left in the
        // scene.
        Assert.Equal([_rig.Player.Transform], _rig.Level.Children);

        var again = Take(stored: 1);
        Assert.Same(b, again);
        Assert.Equal(BuildingRig.BuildingAt, again.Transform.Position);
        // Positions and materials must match the first visit, but the active flags follow the
        // stored progress, so with 1 stored just the first part shows.
        Assert.Equal(authored.Select((p, i) => p with { Active = i < 1 }), PartsOf(again), PartComparer.Instance);
        Assert.Equal(Parts, again.gameObjects.Length);
        Assert.Equal((1, 1), (again.PartsCollected, again.PartsActivated));
        Assert.False(again.IsBurning || again.IsBuilding);
        Assert.Equal((null, null, null), (again.match, again.fireFX, again.chestGO));
        // A match, fire or chest left under the building would make this count larger than the
        // number of parts.
        Assert.Equal(Parts, again.Transform.Children.Count);
        Assert.Equal(0f, again.bm!.GetFloat(Material.DissolveAmountProperty));
        Assert.Equal(BuildingRig.BurnGlow, again.bm.GetColor(Material.SecondColorProperty));

        Build(again, sheets: Parts);
        // Sheets leave 0.1 s apart and fly for 2 s, so four need about 2.4 s. Three parts are
        // missing and four sheets come, yet the progress stops at 4.
        _rig.T.AdvanceSeconds(0.1 * Parts + 2.2);
        Assert.True(_rig.FinishedBuilding.Skip(finishedBuilding).Single());
        Assert.Equal(authored.Select(p => p with { Active = true }), PartsOf(again), PartComparer.Instance);
        Assert.Equal(Parts, _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(0, _rig.Pool.SpawnedCount);
        Assert.NotNull(again.match);
    }

    [Fact]
    public void Taken_again_the_building_rolls_in_and_throws_without_allocating()
    {
        long Visit()
        {
            using var hold = NoCollection.Hold();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var b = Take(stored: 0);
            // One sheet short of complete, so the visit measures rolling in and throwing without
            // the finale.
            Build(b, sheets: Parts - 1);
            _rig.T.AdvanceSeconds(0.35);
            // Read before the assertion, whose message string is built even when it passes and
            // would count as an allocation.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(b.PartsCollected >= 3, $"only {b.PartsCollected} sheets thrown");
            Leave(b);
            _rig.Lift();
            _rig.T.AdvanceSeconds(3);
            return bytes;
        }

        long first = Visit();
        // Also guards the next limit: if nothing were measured here, first / 32 would be zero.
        Assert.True(first > 0, "the first visit built nothing");
        // In this rig the second visit still makes about 1 KB once, at the start of the building routine's
        // first throw; the building's own objects (routine, flights, tween) are the first visit's.
        long second = Visit();
        // For about 1 KB to pass, the first visit must have allocated at least 32 KB.
        Assert.InRange(second, 0, first / 32);
        Assert.Equal((0L, 0L), (Visit(), Visit()));
    }

    /// <summary>
    /// The record's own equality would compare the material arrays by reference and the positions
    /// exactly. This one compares the arrays item by item and allows a small distance.
    /// </summary>
    private sealed class PartComparer : IEqualityComparer<Part>
    {
        public static readonly PartComparer Instance = new();
        public bool Equals(Part a, Part b) => a.Active == b.Active && Vector3.Distance(a.LocalPosition, b.LocalPosition) < 1e-5f && a.Materials.SequenceEqual(b.Materials);
        /// <summary>
        /// Position is left out of the hash, because two parts that count as equal may differ
        /// slightly there and must still hash alike.
        /// </summary>
        public int GetHashCode(Part p) => p.Active.GetHashCode();
    }
}
