using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Boosters;

namespace ReamRunner.Tests.Gameplay.Boosters;

public class CoinTests : IDisposable
{
    private readonly GameplayFixture _f = new();
    private readonly Prefab _sparkle = new("Sparkle", parent => new GameObject("Sparkle", parent));
    private readonly Camera _camera;

    public CoinTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 6f, -8f);
        _camera = cam.AddComponent<Camera>();
    }

    public void Dispose() => _f.Dispose();

    private Coin CoinAt(float z)
    {
        var go = new GameObject("Coin", _f.Level.Transform);
        go.Transform.Position = new Vector3(0f, 0.5f, z);
        return go.AddComponent<Coin>(c =>
        {
            c.coinfFX = _sparkle;
            c.RotateSpeed = 200f;
        });
    }

    private int Sparkles => _f.Pool.SpawnedCount;

    [Fact]
    public void A_coin_spins_only_once_gameplay_has_started()
    {
        var coin = CoinAt(20f);
        _f.World.AdvanceFrames(30);
        Assert.Equal(Quaternion.Identity, coin.Transform.Rotation);

        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceSeconds(0.45); // 90 degrees at 200 per second
        float yaw = coin.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 85f, 95f);
        Assert.Equal(0f, coin.Transform.EulerAngles.X, 3);

        _f.Game.StartGameplay.Execute(R3.Unit.Default); // a second start adds no second spin
        _f.World.AdvanceSeconds(0.45);
        Assert.InRange(coin.Transform.EulerAngles.Y, 175f, 185f);
    }

    [Fact]
    public void A_coin_left_behind_the_camera_goes_away_with_its_effect()
    {
        var coin = CoinAt(-5f);
        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceFrames(2);
        Assert.True(coin.IsAlive);

        _camera.Transform.Position = new Vector3(0f, 6f, -4.9f);
        _f.World.AdvanceFrames(2);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, Sparkles);
        // The rest of the pool's children are the idle bursts warmed at the start of play.
        var sparkle = Assert.Single(_f.Pool.Group.Children, c => c.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0.5f, -5f), sparkle.Position);
    }

    [Fact]
    public void A_coin_removed_with_its_level_still_leaves_its_effect_and_its_tick_ends()
    {
        var coin = CoinAt(20f);
        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceFrames(1);

        EngineObject.Destroy(_f.Level);
        _f.World.AdvanceFrames(1);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, Sparkles);
        Assert.Empty(coin.lifetimeDisposables);
    }
}
