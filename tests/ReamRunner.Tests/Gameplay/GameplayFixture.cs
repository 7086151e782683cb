using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Pooling;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Vibrations;
using PlayerBody = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Tests.Gameplay;

/// <summary>
/// A level with a player far from everything, the game contracts the track systems await, a
/// systems root, the shared pool and an analytics sink. Things are touched by moving the player
/// onto them and stepping the loop.
/// </summary>
public sealed class GameplayFixture : IDisposable
{
    /// <summary>
    /// Far enough back that nothing near the origin is touched at the start: the magnet sphere of
    /// radius 3 reaches only to z = -97, while a default trigger at the origin begins at z = -0.5.
    /// </summary>
    public static readonly Vector3 Away = new(0f, 0.5f, -100f);

    /// <summary>
    /// Field initialisers run in order and before the constructor body, so the world already exists
    /// when the first GameObject is created on the next line.
    /// </summary>
    private readonly GameTestWorld _t = new();
    private readonly GameObject _contracts = new("Contracts");

    public GameplayFixture()
    {
        Core = new CoreConfig { FlyingPaperPrefab = new Prefab("FlyingPaper", parent => new GameObject("FlyingPaper", parent)) };
        Core.RegisterContract(_contracts);
        Game = Contract<CGame>.Get(_contracts);
        Data = Contract<CData>.Get(_contracts);
        Camera = new CCamera();
        Vibrations = Contract<CVibrationsManager>.Get(_contracts);
        App.Common.Register(Game);
        App.Common.Register(Data);
        App.Common.Register(Camera);
        Modules.All.Register(Vibrations);
        Camera.Shake.Subscribe(Shakes.Add);

        Pool = PoolManager.Pools.Create(ScenePools.Shared);
        Analytics = new InMemoryAnalyticsSink();
        EventAnalytics.Initialize(Analytics);

        Level = new GameObject("Level");
        var body = new GameObject("Player", Level.Transform) { Layer = LayerMask.Player };
        body.Transform.Position = Away;
        body.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
        var collect = body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f); c.IsTrigger = true; });
        var magnet = new GameObject("Magnet", body.Transform) { Layer = LayerMask.Magnet };
        var reach = magnet.AddComponent<SphereCollider>(c => { c.Radius = 3f; c.IsTrigger = true; });
        Player = body.AddComponent<PlayerBody>(p =>
        {
            p.collectCollider = collect;
            p.magnetCollider = reach;
            p.currentScale = 1f;
        });
        Game.Player.Value = Player;
        Systems = new GameObject("Systems");
    }

    public CoreConfig Core { get; }
    public CGame Game { get; }
    public CData Data { get; }
    public CCamera Camera { get; }
    public CVibrationsManager Vibrations { get; }
    public SpawnPool Pool { get; }
    public InMemoryAnalyticsSink Analytics { get; }
    public GameObject Level { get; }
    public PlayerBody Player { get; }
    public GameObject Systems { get; }
    public TestWorld World => _t;

    /// <summary>Every value <see cref="CCamera.Shake"/> was executed with.</summary>
    public List<bool> Shakes { get; } = new();

    public T AddSystem<T>(Action<T>? configure = null) where T : Component, new() =>
        new GameObject(typeof(T).Name, Systems.Transform).AddComponent(configure);

    /// <summary>A static trigger box on the track.</summary>
    public BoxCollider Trigger(string name, Vector3 position, string tag = "Untagged", int layer = LayerMask.Default, float size = 1f)
    {
        var go = new GameObject(name, Level.Transform) { Tag = tag, Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; });
    }

    /// <summary>Puts the player at <paramref name="position"/> and runs a frame, so the next physics step sees it there.</summary>
    public void MovePlayer(Vector3 position)
    {
        Player.Transform.Position = position;
        _t.AdvanceFrames(1);
    }

    public void Dispose()
    {
        // The constructor installed the sink statically, so it is reset here separately from the
        // world.
        EventAnalytics.ResetForTests();
        _t.Dispose();
    }
}
