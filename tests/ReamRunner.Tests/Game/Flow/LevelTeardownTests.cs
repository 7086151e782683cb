using System.Runtime.CompilerServices;
using ReamRunner.Content.Services;
using ReamRunner.Engine.Pooling;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Tests.Content;

namespace ReamRunner.Tests.Game.Flow;

/// <summary>
/// Level after level, nothing of a finished level stays: the objects, the subscriptions, the
/// registrations with the loop, physics, drawing and the containers are back where they
/// were at the same moment of the level before, and a finished level's player and track are
/// collected. Every level is the same design, so every level's own share is the same. The buildings
/// are the exception by design: each one is kept, parked, from its first scene on, once.
/// </summary>
public sealed class LevelTeardownTests : WholeGameTest
{
    // Within the first building: the next one brings other parts to the level's scenery.
    private const int Levels = 10;
    private const int Warm = 3;
    private const int MaxFramesPerLevel = 120 * 60;
    // The next level laid out, its lobby faded in: the moment each level is measured.
    private const int SettleFrames = 5;

    private readonly GameTestWorld _t = new();
    private readonly ContentFolder _content = new();
    private readonly bool _trackingWas = ObservableTracker.EnableTracking;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public LevelTeardownTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        _t.World.Replayable = true;
        ObservableTracker.EnableTracking = true;
        _content.Edit("core.json", core =>
        {
            core["levels"] = new System.Text.Json.Nodes.JsonArray([.. Enumerable.Repeat("Levels/level01", 3).Select(n => (System.Text.Json.Nodes.JsonNode)n)]);
            core["cyclingLevel"] = 0;
            // One decoration, so that every track is the same down to its scenery.
            core["environmentPrefabs"] = new System.Text.Json.Nodes.JsonArray("Environment/Windmill");
        });
    }

    private static bool IsOrdinaryLevel(ReamRunner.Gameplay.Track.Level? level, ReamRunner.Gameplay.Track.Level? before) =>
        level is not null && !ReferenceEquals(level, before) && level.GameObject.Name.StartsWith("Levels/level", StringComparison.Ordinal);

    public override void Dispose()
    {
        ObservableTracker.EnableTracking = _trackingWas;
        _t.Dispose();
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>What the world holds; a level that leaves something behind makes one of these grow.</summary>
    /// <remarks>The objects of the parked buildings are not among <see cref="Objects"/>; the test counts those on their own.</remarks>
    private readonly record struct Footprint(
        int Objects, int Subscriptions, int FrameCallbacks, int PhysicsCallbacks, int Colliders, int MeshRenderers,
        int Contracts, int ModuleContracts, int Windows)
    {
        public static Footprint Of(World world)
        {
            int subscriptions = 0;
            ObservableTracker.ForEachActiveTask(_ => subscriptions++);
            return new Footprint(
                EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Count - KeptBuildingObjects(),
                subscriptions,
                world.FrameProvider.RegisteredCount,
                world.FixedFrameProvider.RegisteredCount,
                world.Physics.ColliderCount,
                world.Rendering.MeshRendererCount,
                App.Common.Count,
                Modules.All.Count,
                UIManagerX.Windows.Count);
        }
    }

    private static List<Transform> KeptBuildings() =>
        PoolManager.Pools.TryGetValue(MGame.BuildingsPoolName, out var pool) ? [.. pool.Transform.Children] : [];

    private static int KeptBuildingObjects() =>
        KeptBuildings().Sum(b => b.GetComponentsInChildren<Transform>(includeInactive: true).Count);

    [Fact]
    public void Each_level_leaves_the_world_as_the_level_before_left_it()
    {
        Boot(_t, _content.Directory);
        var game = App.Common.Resolve<CGame>()!;
        int ended = 0, won = 0;
        using var counting = game.OnLevelCompleted.Subscribe(w => (ended, won) = (ended + 1, won + (w ? 1 : 0)));
        var visited = new HashSet<string>();
        using var buildings = game.Building.Subscribe(b => { if (b is not null) visited.Add(b.GameObject.Name); });
        new GameObject("Autoplay").AddComponent<AutoplayBot>();

        var footprints = new List<Footprint>();
        var firstLevel = CurrentLevelWeakly(game);
        var firstPlayer = new WeakReference(null);
        for (int level = 0; level < Levels; level++)
        {
            PlayToTheNextLevel(game, level, () => ended, level == 0 ? firstPlayer : null);
            footprints.Add(Footprint.Of(_t.World));
        }
        _output.WriteLine(string.Join("\n", footprints));

        Assert.Equal(Levels, won);
        // The first few levels fill the pools (floating texts, flying sheets) that every later one reuses.
        var early = footprints.Skip(Warm).Take(3).ToList();
        var late = footprints.TakeLast(3).ToList();
        Assert.All(late, f => Assert.Equal(early[0] with { Subscriptions = 0, FrameCallbacks = 0, PhysicsCallbacks = 0 },
            f with { Subscriptions = 0, FrameCallbacks = 0, PhysicsCallbacks = 0 }));
        // These come and go with the screens and their timers (the collection window opens
        // every few levels): at the same moment of a level they stay within what they were early on.
        Assert.InRange(late.Max(f => f.Subscriptions), 0, early.Max(f => f.Subscriptions));
        Assert.InRange(late.Max(f => f.FrameCallbacks + f.PhysicsCallbacks), 0, early.Max(f => f.FrameCallbacks + f.PhysicsCallbacks) + 1);
        // One of each building the levels reached waits for its next scene, and none twice.
        var kept = KeptBuildings();
        Assert.True(visited.Count > 1, $"the levels reached only {string.Join(", ", visited)}");
        Assert.Equal(visited.Order(), kept.Select(b => b.Name).Order());
        Assert.All(kept, b => Assert.False(b.GameObject.ActiveSelf, $"{b.Name} is left active"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstPlayer.IsAlive, "the first level's player is still referenced");
        Assert.False(firstLevel.IsAlive, "the first level's track is still referenced");
    }

    /// <summary>
    /// Through the level, its end and the building scene, to the next ordinary level, laid out and
    /// settled. Out of line, so no local of the test keeps a level's objects alive (a Debug build
    /// keeps every local to the end of its method).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlayToTheNextLevel(CGame game, int level, Func<int> ended, WeakReference? player)
    {
        var current = game.CurrentLevel.Value;
        for (int frame = 0; frame < MaxFramesPerLevel && !(ended() > level && IsOrdinaryLevel(game.CurrentLevel.Value, current)); frame++)
        {
            _t.AdvanceFrames();
            if (player is { Target: null } && game.Player.Value is { } live) player.Target = live;
        }
        Assert.True(ended() > level && IsOrdinaryLevel(game.CurrentLevel.Value, current), $"no level followed level {level + 1}");
        _t.AdvanceFrames(SettleFrames);
    }

    // Out of line too: even the temporary that carries the level to the weak reference is a root in a Debug build.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CurrentLevelWeakly(CGame game) => new(game.CurrentLevel.Value);
}
