using ReamRunner.Engine.Pooling;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Flow;

namespace ReamRunner.Gameplay.Track;

/// <summary>
/// The level object: when enabled it lays out its track along local z — the start tile, a row of
/// middle tiles (chosen by weight following <see cref="generator"/>, or in order for a preset
/// level) and the finish tile, each with one random decoration. Tiles and decorations come from
/// the track pool and go back to it with <see cref="ReleaseTrack"/>: a level lives half a minute,
/// and building its track afresh each time made the collector promote a level to die a generation up.
/// </summary>
public class Level : Component
{
    public const string TilesObjectName = "Tiles";

    /// <summary>The pool that keeps tiles and decorations between levels, restored as built when taken again.</summary>
    public const string TrackPoolName = "Track";

    /// <summary>Where the start tile begins: the player starts a little way into it.</summary>
    public const float FirstSpawnPos = -10f;

    public int tilesAmount;
    public TileTemplate? startTile;
    public TileTemplate? finishTile;
    public bool presetLevel;

    /// <summary>Repeating pattern of the middle tiles: true takes a special tile, false a basic one.</summary>
    public bool[] generator = [];

    public TileTemplate?[] basicTiles = [];

    /// <summary>Pool of the pattern's true entries; the tiles in order for a preset level.</summary>
    public TileTemplate?[] specialTiles = [];

    private CGame? _game;
    private CConfig? _config;

    /// <summary>Local z where the next tile begins.</summary>
    public float currentSpawnPos;

    public Transform? tilesParent;

    /// <summary>The spawned tiles in track order.</summary>
    public LinkedList<Tile> tiles = new();

    private SpawnPool? _pool;

    // Tiles and their decorations as taken from the pool, each decoration after its tile.
    private readonly List<Transform> _taken = new();

    protected override void OnEnable()
    {
        // Laid out once: the track stays as it is for the whole life of the level.
        if (tilesParent is not null) return;
        Run(LayOutTrack());
    }

    private async Task LayOutTrack()
    {
        _game = await App.Common.ResolveAsync<CGame>();
        _config = await App.Common.ResolveAsync<CConfig>();
        if (IsDestroyed || tilesParent is not null) return;

        tilesParent = new GameObject(TilesObjectName, Transform).Transform;
        var pattern = ExpandPattern(generator, tilesAmount);
        tiles = new LinkedList<Tile>();
        currentSpawnPos = FirstSpawnPos;

        SpawnTile(startTile);
        for (int i = 0; i < tilesAmount; i++)
        {
            if (presetLevel)
                SpawnTile(specialTiles.Length > 0 ? specialTiles[i % specialTiles.Length] : null);
            else
                SpawnTile(ChooseWeighted(pattern[i] ? specialTiles : basicTiles));
        }
        SpawnTile(finishTile);
    }

    /// <summary>Entry j of the result is pattern[j mod its length]; an empty pattern asks for basic tiles only.</summary>
    public static bool[] ExpandPattern(bool[] pattern, int count)
    {
        var expanded = new bool[Math.Max(0, count)];
        if (pattern.Length == 0) return expanded;
        for (int j = 0; j < expanded.Length; j++) expanded[j] = pattern[j % pattern.Length];
        return expanded;
    }

    /// <summary>Places one tile template at the end of the track; a missing one is skipped.</summary>
    public void SpawnTile(TileTemplate? newTile)
    {
        if (newTile is null || tilesParent is null) return;

        var pool = _pool ??= TrackPool();
        var instance = Place(pool.Spawn(newTile.Prefab, tilesParent)).GameObject;
        var tile = instance.GetComponent<Tile>();
        if (tile is null)
        {
            Debug.LogError($"[Level] Template '{newTile.Name}' has no Tile; it is left out of the track.");
            Destroy(instance);
            return;
        }
        tiles.AddLast(tile);
        _taken.Add(instance.Transform);
        instance.Transform.LocalPosition = new Vector3(0f, 0f, currentSpawnPos + tile.Length * 0.5f);

        var decorations = _config?.Core.environmentPrefabs;
        if (decorations is { Count: > 0 }) _taken.Add(Place(pool.Spawn(decorations.RandomElement(), instance.Transform)));

        currentSpawnPos += tile.Length;
    }

    /// <summary>
    /// Hands the tiles and decorations back to the track pool before the level is destroyed; the
    /// next level takes them as they were built. A level destroyed without it takes its track along.
    /// </summary>
    public void ReleaseTrack()
    {
        if (_pool is { IsDestroyed: false } pool)
        {
            // Decorations first: each goes back on its own, not inside its tile.
            for (int i = _taken.Count - 1; i >= 0; i--)
                if (pool.IsSpawned(_taken[i])) pool.Despawn(_taken[i]);
        }
        _taken.Clear();
        tiles.Clear();
    }

    private static SpawnPool TrackPool()
    {
        var pools = PoolManager.Pools;
        if (pools.TryGetValue(TrackPoolName, out var pool)) return pool;
        pool = pools.Create(TrackPoolName);
        pool.RestoresInstances = true;
        return pool;
    }

    // A pool places what it spawns in the world; a template's placement is local to its parent.
    private static Transform Place(Transform spawned)
    {
        spawned.LocalPosition = Vector3.Zero;
        spawned.LocalRotation = Quaternion.Identity;
        return spawned;
    }

    private static TileTemplate? ChooseWeighted(TileTemplate?[] pool) =>
        pool.Where(static t => t is not null).Select(static t => t!).GetRandomWeight();
}
