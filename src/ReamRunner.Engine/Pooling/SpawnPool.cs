using System.Numerics;

namespace ReamRunner.Engine.Pooling;

/// <summary>
/// A named pool of template instances. Spawning reuses an idle instance (reactivated where it is
/// asked for) or makes a new one; despawning deactivates it and keeps it under the pool's own
/// object, so it survives the level it was used in. A scene can carry a pool as a component with
/// <see cref="PoolName"/> set; it registers itself when it wakes.
/// </summary>
public sealed class SpawnPool : Component
{
    private readonly Dictionary<Prefab, Stack<PooledObject>> _idle = new();
    private readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, PooledObject> _instances = new();
    private readonly List<Transform> _woken = new();

    public string PoolName { get; set; } = "";

    /// <summary>
    /// Instances come back as they were built: the pool records each new instance's tree
    /// (<see cref="BuiltState"/>) and puts it back before the instance is activated again.
    /// For templates that play changes into their own objects, such as track tiles.
    /// </summary>
    public bool RestoresInstances { get; set; }

    /// <summary>The parent of idle instances and of instances spawned without a parent.</summary>
    public Transform Group => Transform;

    /// <summary>The templates this pool knows, by name.</summary>
    public IReadOnlyDictionary<string, Prefab> Prefabs => _prefabs;

    public int SpawnedCount
    {
        get
        {
            int n = 0;
            foreach (var m in _instances.Values) if (m.Spawned && !m.IsDestroyed) n++;
            return n;
        }
    }

    protected internal override void Awake()
    {
        if (PoolName.Length == 0) PoolName = GameObject.Name;
        PoolManager.Registry.Register(this);
    }

    protected internal override void OnDestroy() => PoolManager.Registry.Unregister(this);

    /// <summary>Makes the template known by name, with <paramref name="preload"/> idle instances ready.</summary>
    public void AddPrefab(Prefab prefab, int preload = 0)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Know(prefab);
        var idle = IdleOf(prefab);
        for (int i = 0; i < preload; i++)
        {
            PooledObject member;
            using (GameObject.World.BeginConstruction())
            {
                // Deactivated before the scope ends, so the instance wakes only when first spawned.
                var go = prefab.Instantiate(Group);
                go.SetActive(false);
                member = Track(go, prefab);
            }
            idle.Push(member);
        }
    }

    /// <summary>
    /// Makes sure <paramref name="count"/> instances are idle and have woken once, so the first
    /// spawns in play build nothing. The instances are spawned (under <paramref name="parent"/>,
    /// so its list of children has room for them too) and taken back before any frame runs them.
    /// </summary>
    public void Prewarm(Prefab prefab, int count, Transform? parent = null)
    {
        // Kept between calls: a scene that prewarms at every visit makes no list each time.
        var woken = _woken;
        woken.Clear();
        for (int i = 0; i < count; i++) woken.Add(Spawn(prefab, parent));
        for (int i = count - 1; i >= 0; i--) Despawn(woken[i]);
        woken.Clear();
    }

    public Transform Spawn(Prefab prefab, Transform? parent = null) => Spawn(prefab, Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Spawns the template at a world position and rotation, under <paramref name="parent"/> (the pool when null).</summary>
    public Transform Spawn(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (IsDestroyed) throw new InvalidOperationException($"The pool '{PoolName}' was destroyed.");
        Know(prefab);
        var idle = IdleOf(prefab);
        while (idle.TryPop(out var member))
        {
            if (member.IsDestroyed || !_instances.ContainsKey(member.Transform)) continue;
            var t = member.Transform;
            t.SetParent(parent ?? Group, worldPositionStays: false);
            t.Position = position;
            t.Rotation = rotation;
            member.Spawned = true;
            member.Generation++;
            member.Built?.Restore();
            t.GameObject.SetActive(true);
            return t;
        }

        using (GameObject.World.BeginConstruction())
        {
            var go = prefab.Instantiate(parent ?? Group);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            var member = Track(go, prefab);
            member.Spawned = true;
            return go.Transform;
        }
    }

    /// <summary>Spawns a template this pool knows by name.</summary>
    public Transform Spawn(string prefabName, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _prefabs.TryGetValue(prefabName, out var prefab)
            ? Spawn(prefab, position, rotation, parent)
            : throw new KeyNotFoundException($"The pool '{PoolName}' has no template named '{prefabName}'.");

    /// <summary>
    /// True when <paramref name="go"/> is, or lies inside, an instance of a pool that
    /// <see cref="RestoresInstances"/>: hiding it is enough, the pool shows it again when the
    /// instance is next spawned.
    /// </summary>
    public static bool IsInRestoredInstance(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<PooledObject>() is { Built: not null, IsDestroyed: false }) return true;
        return false;
    }

    public bool IsSpawned(Transform? instance) =>
        instance is not null && _instances.TryGetValue(instance, out var m) && m.Spawned && !m.IsDestroyed;

    /// <summary>Deactivates the instance and takes it back under the pool. Not one of ours: a warning, nothing else.</summary>
    public void Despawn(Transform instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_instances.TryGetValue(instance, out var member) || !member.Spawned || member.IsDestroyed)
        {
            Debug.LogWarning($"[SpawnPool {PoolName}] {instance.Name} is not spawned by this pool; left as it is.");
            return;
        }
        if (IsDestroyed)
        {
            // The pool went away with its scene; an instance still out has nowhere to return to.
            EngineObject.Destroy(instance.GameObject);
            return;
        }
        member.Spawned = false;
        if (_prefabs.GetValueOrDefault(member.Prefab.Name) != member.Prefab)
        {
            // Its template was replaced meanwhile: nothing will ask for this one again.
            EngineObject.Destroy(instance.GameObject);
            return;
        }
        instance.GameObject.SetActive(false);
        instance.SetParent(Group, worldPositionStays: false);
        IdleOf(member.Prefab).Push(member);
    }

    /// <summary>Despawns after <paramref name="delay"/> seconds of game time, unless it was despawned (and maybe spawned again) meanwhile.</summary>
    public void Despawn(Transform instance, float delay)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (delay <= 0f || !_instances.TryGetValue(instance, out var member) || !member.Spawned)
        {
            Despawn(instance);
            return;
        }
        int generation = member.Generation;
        GameObject.World.WaitSeconds(delay, realtime: false, DestroyToken, () =>
        {
            if (!IsDestroyed && member.Spawned && member.Generation == generation && !member.IsDestroyed) Despawn(instance);
        });
    }

    public void DespawnAll()
    {
        var spawned = new List<Transform>();
        foreach (var (t, m) in _instances) if (m.Spawned && !m.IsDestroyed) spawned.Add(t);
        foreach (var t in spawned) Despawn(t);
    }

    // A template registered again under its name (the level files reloaded) retires the one it
    // replaces: its idle instances go now, those still out when they come back.
    private void Know(Prefab prefab)
    {
        if (_prefabs.TryGetValue(prefab.Name, out var known))
        {
            if (known == prefab) return;
            if (_idle.Remove(known, out var stale))
                foreach (var member in stale)
                    if (!member.IsDestroyed) EngineObject.Destroy(member.GameObject);
        }
        _prefabs[prefab.Name] = prefab;
    }

        internal void Forget(PooledObject member) => _instances.Remove(member.Transform);

    private PooledObject Track(GameObject go, Prefab prefab)
    {
        var member = go.AddComponent<PooledObject>(m => { m.Pool = this; m.Prefab = prefab; });
        if (RestoresInstances) member.Built = BuiltState.Capture(go);
        _instances[go.Transform] = member;
        return member;
    }

    private Stack<PooledObject> IdleOf(Prefab prefab)
    {
        if (!_idle.TryGetValue(prefab, out var idle)) _idle[prefab] = idle = new Stack<PooledObject>();
        return idle;
    }
}

/// <summary>Marks a pool's instance, so the pool forgets it when something else destroys it.</summary>
internal sealed class PooledObject : Component
{
    internal SpawnPool Pool = null!;
    internal Prefab Prefab = null!;
    internal bool Spawned;
    internal int Generation;
    internal BuiltState? Built;

    protected internal override void OnDestroy() => Pool.Forget(this);
}
