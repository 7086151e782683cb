namespace ReamRunner.Engine.Pooling;

/// <summary>The named pools of the running world: <c>PoolManager.Pools["Shared"]</c>.</summary>
public static class PoolManager
{
    private static readonly SpawnPoolsDict s_pools = new();

    /// <summary>The pools of the current world; a new world starts with none.</summary>
    public static SpawnPoolsDict Pools => s_pools.ForWorld(World.Current);

    /// <summary>The registry without binding it to the current world: pools register with their own world.</summary>
    internal static SpawnPoolsDict Registry => s_pools;
}

/// <summary>Pools by name. Indexing a name that has no pool yet creates one.</summary>
public sealed class SpawnPoolsDict
{
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);
    private World? _world;

    internal SpawnPoolsDict ForWorld(World world)
    {
        if (_world != world)
        {
            _pools.Clear();
            _world = world;
        }
        return this;
    }

    public int Count => _pools.Count;

    public SpawnPool this[string name] => TryGetValue(name, out var pool) ? pool : Create(name);

    public bool ContainsKey(string name) => TryGetValue(name, out _);

    public bool TryGetValue(string name, out SpawnPool pool)
    {
        if (_pools.TryGetValue(name, out pool!) && !pool.IsDestroyed) return true;
        pool = null!;
        return false;
    }

    /// <summary>Makes a pool: a scene object of that name whose children are the pool's idle instances.</summary>
    public SpawnPool Create(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ContainsKey(name)) throw new ArgumentException($"A pool named '{name}' already exists.", nameof(name));
        var pool = new GameObject(name).AddComponent<SpawnPool>(p => p.PoolName = name);
        Register(pool); // at once, even when built inside a construction scope that wakes it later
        return pool;
    }

    internal void Register(SpawnPool pool)
    {
        ForWorld(pool.GameObject.World);
        if (_pools.TryGetValue(pool.PoolName, out var existing) && existing != pool && !existing.IsDestroyed)
        {
            Debug.LogError($"[PoolManager] A pool named '{pool.PoolName}' already exists; the second one is not registered.");
            return;
        }
        _pools[pool.PoolName] = pool;
    }

    internal void Unregister(SpawnPool pool)
    {
        if (_world == pool.GameObject.World && _pools.TryGetValue(pool.PoolName, out var existing) && existing == pool)
            _pools.Remove(pool.PoolName);
    }
}
