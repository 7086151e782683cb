using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Gameplay.Boosters;

/// <summary>
/// A coin on the track: spins once gameplay has started, goes away once it is behind the main
/// camera, and leaves an effect wherever and however it goes — taken, passed, or gone with its
/// level, whether destroyed or hidden on a tile kept for the next level (where it waits for that
/// level's start of play to spin again).
/// </summary>
public class Coin : Component
{
    /// <summary>Effect spawned from the shared pool where the coin goes away.</summary>
    public Prefab? coinfFX;

    /// <summary>Degrees per second about the coin's own up axis.</summary>
    public float RotateSpeed = 200f;

    public string poolName = ScenePools.Shared;

    public readonly CompositeDisposable lifetimeDisposables = new();

    private SpawnPool? _pool;
    private Camera? _camera;
    private bool _spinning;

    protected override void Awake() => Run(Initialise());

    private async Task Initialise()
    {
        _pool = PoolManager.Pools.TryGetValue(poolName, out var pool) ? pool : null;
        _camera = Camera.Main;
        var game = await App.Common.ResolveAsync<CGame>();
        if (!IsAlive) return;
        // For the coin's whole life: a coin kept for a later level starts spinning with that level's play.
        game.StartGameplay.Subscribe(this, static (_, coin) => coin.OnGameplayStarted()).AddTo(lifetimeDisposables);
    }

    private void OnGameplayStarted()
    {
        if (_spinning || !IsActiveAndEnabled) return;
        _spinning = true;
        WarmBursts();
    }

    // Coins in a row and a magnet's pull end several bursts close together, and the coins left behind end theirs as
    // they pass the camera; the first coin of a run builds them.
    private const int BurstWarmCount = 16;

    private void WarmBursts()
    {
        if (_pool is { IsDestroyed: false } pool && coinfFX is not null) WarmBursts(pool, coinfFX);
    }

    /// <summary>Builds the bursts a run ends close together, once per pool: the lobby may have made them already.</summary>
    public static void WarmBursts(SpawnPool pool, Prefab burst)
    {
        if (!pool.Prefabs.ContainsKey(burst.Name)) pool.Prewarm(burst, BurstWarmCount);
    }

    protected override void Update()
    {
        if (!_spinning) return;
        Transform.Rotate(new Vector3(0f, Time.DeltaTime * RotateSpeed, 0f));
        _camera ??= Camera.Main;
        if (_camera is not null && Transform.Position.Z < _camera.Transform.Position.Z) TrackItems.Take(GameObject);
    }

    // Every way a coin goes passes here: taken or passed (hidden or destroyed), or with its level.
    protected override void OnDisable()
    {
        _spinning = false;
        if (_pool is { IsDestroyed: false } pool && coinfFX is not null)
            pool.Spawn(coinfFX, Transform.Position, Quaternion.Identity);
    }

    protected override void OnDestroy() => lifetimeDisposables.Clear();
}
