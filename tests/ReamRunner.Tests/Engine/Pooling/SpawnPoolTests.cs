/*
 * Checks that SpawnPool hands out, takes back and reuses instances, and that PoolManager keeps the
 * pools by name for the current world. The test class is built anew for each test, with its own
 * TestWorld and a sheet prefab whose Lifecycle component writes awake, enable and disable to _log,
 * so the order of pool actions can be read afterwards. Debug messages other than plain logs gather
 * in _errors. Destroying takes effect when a frame ends, so tests advance a frame before they look
 * for its result. Later tests use a tile template to check pools that restore their instances.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Pooling;

namespace ReamRunner.Tests.Engine.Pooling;

public class SpawnPoolTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Prefab _sheet;
    private readonly List<string> _log = new();
    private readonly List<string> _errors = new();

    public SpawnPoolTests()
    {
        _sheet = new Prefab("FlyingPaper", parent =>
        {
            var go = new GameObject("FlyingPaper", parent);
            // The delegate must set the list before Awake runs, because Awake already writes to
            // it.
            go.AddComponent<Lifecycle>(c => c.Log = _log);
            return go;
        });
        Debug.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static and would go on calling this finished test, so the handler has to be
        // removed.
        Debug.MessageReceived -= OnLog;
        _t.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        // Warnings, errors and exceptions all count, so an empty _errors means that none of them
        // was logged.
        if (type != LogType.Log) _errors.Add(message);
    }

    private sealed class Lifecycle : Component
    {
        public List<string> Log = null!;
        protected internal override void Awake() => Log.Add("awake");
        /// <summary>
        /// The position is read at the moment of enabling, which shows whether the pool placed the
        /// instance before it switched it on.
        /// </summary>
        protected internal override void OnEnable() => Log.Add("enable at " + Transform.Position.Z);
        protected internal override void OnDisable() => Log.Add("disable");
    }

    [Fact]
    public void A_despawned_instance_is_deactivated_kept_under_the_pool_and_reused_by_the_next_spawn()
    {
        // Asking for a name that is not there yet creates the pool, whereas Create throws if the
        // name is taken.
        var pool = PoolManager.Pools["Shared"];
        var level = new GameObject("level").Transform;

        var first = pool.Spawn(_sheet, new Vector3(0, 0, 5), Quaternion.Identity, level);
        Assert.True(pool.IsSpawned(first));
        Assert.Same(level, first.Parent);
        Assert.Equal(["awake", "enable at 5"], _log);

        pool.Despawn(first);
        Assert.False(pool.IsSpawned(first));
        Assert.False(first.GameObject.ActiveSelf);
        // Moving back under the pool's group is what saves the idle instance when the level that
        // held it is destroyed below.
        Assert.Same(pool.Group, first.Parent);

        // The level goes away; the idle sheet lives on under the pool and comes back on demand.
        EngineObject.Destroy(level.GameObject);
        _t.AdvanceFrames(1);
        var again = pool.Spawn(_sheet, new Vector3(0, 0, 9), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        // A spawn without a parent leaves the instance under the pool's group, so its parent does
        // not tell whether it is idle or in use.
        Assert.Same(pool.Group, again.Parent);
        // There is one awake for two spawns. Code in Awake runs once per instance, so whatever
        // must be reset for each use belongs in OnEnable.
        Assert.Equal(["awake", "enable at 5", "disable", "enable at 9"], _log);

        // The first instance is still out, so the pool has nothing idle and must build another.
        var second = pool.Spawn(_sheet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.SpawnedCount);
    }

    [Fact]
    public void Preloaded_instances_wake_only_when_spawned_and_templates_are_found_by_name()
    {
        var pool = PoolManager.Pools.Create("GuiPool");
        // Preloading builds the instances without activating them. Awake waits for the first
        // spawn, unlike with Prewarm further down.
        pool.AddPrefab(_sheet, preload: 2);
        Assert.Empty(_log);
        Assert.Equal(2, pool.Group.ChildCount);
        Assert.True(pool.Prefabs.ContainsKey("FlyingPaper"));

        var t = pool.Spawn("FlyingPaper", new Vector3(0, 0, 1), Quaternion.Identity);
        Assert.Equal(["awake", "enable at 1"], _log);
        Assert.Equal(2, pool.Group.ChildCount); // taken from the preloaded ones
        Assert.True(pool.IsSpawned(t));
        // A lookup by name cannot build anything from an unknown name, so it throws instead of
        // returning null.
        Assert.Throws<KeyNotFoundException>(() => pool.Spawn("Modal", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_delayed_despawn_waits_game_time_and_does_not_hit_a_later_spawn_of_the_same_instance()
    {
        var pool = PoolManager.Pools["Shared"];
        var t = pool.Spawn(_sheet, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(t, 0.5f);
        // At 0.4 s the 0.5 s delay is still running; the next 0.2 s bring it to 0.6 s and past its
        // end.
        _t.AdvanceSeconds(0.4);
        Assert.True(pool.IsSpawned(t));
        _t.AdvanceSeconds(0.2);
        Assert.False(pool.IsSpawned(t));

        var u = pool.Spawn(_sheet, Vector3.Zero, Quaternion.Identity);
        Assert.Same(t, u);
        // This delay would end 0.5 s from now, within the second advanced below. It belongs to the
        // spawn it was asked for, so the direct despawn and the new spawn of the same instance
        // must leave it without effect.
        pool.Despawn(u, 0.5f);
        pool.Despawn(u);
        var w = pool.Spawn(_sheet, Vector3.Zero, Quaternion.Identity); // same instance, spawned anew
        _t.AdvanceSeconds(1);
        Assert.True(pool.IsSpawned(w));
    }

    [Fact]
    public void Instances_destroyed_elsewhere_are_forgotten_and_foreign_objects_are_left_alone()
    {
        var pool = PoolManager.Pools["Shared"];
        var t = pool.Spawn(_sheet, Vector3.Zero, Quaternion.Identity);
        // The object is destroyed behind the pool's back. The pool must neither count it as
        // spawned nor hand it out again.
        EngineObject.Destroy(t.GameObject);
        _t.AdvanceFrames(1);
        Assert.False(pool.IsSpawned(t));
        Assert.NotSame(t, pool.Spawn(_sheet, Vector3.Zero, Quaternion.Identity));

        var stranger = new GameObject("stranger").Transform;
        // An object the pool did not spawn is not switched off or taken in; the pool logs one
        // message with its name and goes on.
        pool.Despawn(stranger);
        Assert.True(stranger.GameObject.ActiveSelf);
        Assert.Single(_errors);
        Assert.Contains("stranger", _errors[0]);
        Assert.False(pool.IsSpawned(null));
    }

    [Fact]
    public void Pools_are_named_once_per_world_and_a_new_world_starts_without_them()
    {
        var shared = PoolManager.Pools["Shared"];
        Assert.Same(shared, PoolManager.Pools["Shared"]);
        Assert.Throws<ArgumentException>(() => PoolManager.Pools.Create("Shared"));

        // A pool the scene carries registers itself under its name.
        var authored = new GameObject("FxPool").AddComponent<SpawnPool>();
        Assert.True(PoolManager.Pools.TryGetValue("FxPool", out var found));
        Assert.Same(authored, found);

        EngineObject.Destroy(authored.GameObject);
        _t.AdvanceFrames(1);
        // Destroying the pool's object also frees its name in the register.
        Assert.False(PoolManager.Pools.ContainsKey("FxPool"));

        // The newer world becomes the current one, and PoolManager answers for it while the first
        // still exists. It is disposed when this method ends, before Dispose gets to _t.
        using var next = new TestWorld();
        Assert.False(PoolManager.Pools.ContainsKey("Shared"));
        Assert.NotSame(shared, PoolManager.Pools["Shared"]);
    }

    [Fact]
    public void Prewarmed_instances_are_built_and_woken_before_play_so_spawning_them_builds_nothing()
    {
        var pool = PoolManager.Pools.Create("Shared");
        var holder = new GameObject("Holder").Transform;
        int built = 0;
        // Counts the builds and passes the work to the sheet prefab, so the instances still log
        // their awake.
        var fx = new Prefab("Fx", parent => { built++; return _sheet.Instantiate(parent); });

        pool.Prewarm(fx, 3, holder);

        Assert.Equal(3, built);
        // Only the awake lines are compared, so enable or disable lines written while warming do
        // not matter.
        Assert.Equal(["awake", "awake", "awake"], _log.Where(l => l == "awake"));
        Assert.Equal(0, pool.SpawnedCount);
        // The holder is left empty: after warming, the instances are parked inactive under the
        // pool's group.
        Assert.Empty(holder.Children);
        Assert.Equal(3, pool.Group.ChildCount);
        Assert.All(pool.Group.Children, c => Assert.False(c.GameObject.ActiveSelf));

        // ToList makes the three spawns happen here. Select alone is lazy and would run nothing
        // before the checks.
        var spawned = Enumerable.Range(0, 3).Select(_ => pool.Spawn(fx, holder)).ToList();
        Assert.Equal(3, built);
        Assert.Equal(3, _log.Count(l => l == "awake"));
        Assert.Equal(3, holder.ChildCount);
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.Empty(_errors);
    }

    // A tile: a floor, a sheet that is taken, a mover that slides, a pad whose box is switched off.
    private static Prefab TileTemplate() => new("Tile", parent =>
    {
        // Sheet, Block and Gold start with values other than the defaults, so a restore that
        // merely reset to defaults would be noticed.
        var tile = new GameObject("Tile", parent);
        new GameObject("Sheet", tile.Transform).Transform.LocalPosition = new Vector3(1, 0, 2);
        var mover = new GameObject("Mover", tile.Transform);
        new GameObject("Block", mover.Transform).Transform.LocalScale = new Vector3(2);
        var gold = new GameObject("Gold", tile.Transform);
        gold.SetActive(false);
        new GameObject("Pad", tile.Transform).AddComponent<BoxCollider>();
        return tile;
    });

    [Fact]
    public void A_restoring_pool_gives_back_an_instance_as_it_was_built_whatever_was_done_to_it()
    {
        var pool = PoolManager.Pools.Create("Track");
        pool.RestoresInstances = true;
        var template = TileTemplate();
        var level = new GameObject("Level").Transform;
        var tile = pool.Spawn(template, level);
        // Taken straight after the first spawn, this text is the reference for the state as built.
        string built = Describe(tile);

        // Each change touches something a restore must undo: the active flag in both directions,
        // position, rotation, scale and a component's Enabled.
        tile.Find("Sheet")!.GameObject.SetActive(false);
        tile.Find("Mover")!.LocalPosition = new Vector3(3, 0, 0);
        tile.Find("Mover/Block")!.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        tile.Find("Mover/Block")!.LocalScale = Vector3.One;
        tile.Find("Gold")!.GameObject.SetActive(true);
        tile.Find("Pad")!.GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        // This child was not there when the tile was built, so the pool has no state to return it
        // to and leaves it in place, active and at zero.
        var added = new GameObject("Added", tile).Transform;
        pool.Despawn(tile);

        var again = pool.Spawn(template, new Vector3(0, 0, 40), Quaternion.Identity, level);
        Assert.Same(tile, again);
        Assert.Equal(new Vector3(0, 0, 40), again.Position); // the root is placed by the spawn
        Assert.Equal(built + "Added:1:<0, 0, 0>\n", Describe(again)); // what was added since is left as it is

        // Without the option a pool hands an instance back as it was left.
        var plain = PoolManager.Pools.Create("Plain");
        var other = plain.Spawn(template, level);
        other.Find("Sheet")!.GameObject.SetActive(false);
        plain.Despawn(other);
        Assert.False(plain.Spawn(template, level).Find("Sheet")!.GameObject.ActiveSelf);
        // The answer is true for an object at any tested depth inside a tile from a restoring
        // pool, and false inside a plain pool's tile or for the level above the tile.
        Assert.False(SpawnPool.IsInRestoredInstance(other.Find("Sheet")!.GameObject));
        Assert.True(SpawnPool.IsInRestoredInstance(again.Find("Mover/Block")!.GameObject));
        Assert.False(SpawnPool.IsInRestoredInstance(level.GameObject));
        Assert.NotNull(added);
    }

    /// <summary>
    /// Writes one line per descendant, with name, active flag and local position; rotation and
    /// scale follow only if either differs from the default. Sheet gives "Sheet:1:&lt;1, 0, 2&gt;"
    /// and Pad gives "Pad:1:&lt;0, 0, 0&gt;:BoxCollider=True". Local values keep the text the same
    /// wherever the tile stands.
    /// </summary>
    private static string Describe(Transform root)
    {
        var text = new System.Text.StringBuilder();
        // Inactive objects must be included, or Gold and a hidden Sheet would drop out of the text
        // instead of showing 0.
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            // The root is left out because each spawn places it anew.
            if (t == root) continue;
            text.Append($"{t.Name}:{(t.GameObject.ActiveSelf ? 1 : 0)}:{t.LocalPosition}");
            if (t.LocalRotation != Quaternion.Identity || t.LocalScale != Vector3.One) text.Append($":{t.LocalRotation}:{t.LocalScale}");
            foreach (var c in t.GameObject.Components)
                if (c is not Transform) text.Append($":{c.GetType().Name}={c.Enabled}");
            text.Append('\n');
        }
        return text.ToString();
    }

    [Fact]
    public void A_hide_at_the_end_of_the_frame_leaves_the_frame_as_it_is_and_a_restore_before_it_cancels_it()
    {
        var pool = PoolManager.Pools.Create("Track");
        pool.RestoresInstances = true;
        var template = TileTemplate();
        var tile = pool.Spawn(template);
        var sheet = tile.Find("Sheet")!.GameObject;

        // The hide is only noted here. The object stays active for the rest of the frame and is
        // switched off when the frame ends.
        sheet.HideAtEndOfFrame();
        Assert.True(sheet.ActiveInHierarchy);
        Assert.True(sheet.IsHidePending);
        _t.AdvanceFrames(1);
        Assert.False(sheet.ActiveSelf);
        Assert.False(sheet.IsHidePending);

        // Taken, then its tile goes back and comes out again in the same frame: it lies there again.
        var mover = tile.Find("Mover")!.GameObject;
        mover.HideAtEndOfFrame();
        // Despawn and spawn happen within one frame, with the hide still waiting. If the restore
        // did not cancel it, the mover of the new spawn would vanish when the frame ends.
        pool.Despawn(tile);
        Assert.Same(tile, pool.Spawn(template));
        _t.AdvanceFrames(1);
        Assert.True(mover.ActiveSelf);
        // The sheet had really been hidden a frame earlier, so here the restore had to switch it
        // on again.
        Assert.True(sheet.ActiveSelf);
    }

    [Fact]
    public void A_template_registered_again_under_its_name_retires_the_instances_of_the_one_it_replaces()
    {
        var pool = PoolManager.Pools.Create("Track");
        var old = TileTemplate();
        var idle = pool.Spawn(old);
        var stillOut = pool.Spawn(old);
        pool.Despawn(idle);

        // The level files reloaded: a new template of the same name.
        var reloaded = TileTemplate();
        // Both templates are called "Tile" but are different objects. Spawning the new one
        // replaces the old under that name, so the idle old tile is destroyed rather than handed
        // out.
        var fresh = pool.Spawn(reloaded);
        _t.AdvanceFrames(1);
        Assert.NotSame(idle, fresh);
        Assert.True(idle.IsDestroyed);

        // A tile in use is not pulled away when its template is replaced. It is destroyed when it
        // comes back, instead of being kept for reuse.
        pool.Despawn(stillOut);
        _t.AdvanceFrames(1);
        Assert.True(stillOut.IsDestroyed);
        pool.Despawn(fresh);
        Assert.Same(fresh, pool.Spawn(reloaded));
        Assert.Same(reloaded, pool.Prefabs["Tile"]);
        Assert.Empty(_errors);
    }
}
