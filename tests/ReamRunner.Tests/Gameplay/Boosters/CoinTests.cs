/*
 * Checks the life of a Coin: it waits for the start of gameplay, spins, and leaves a sparkle when
 * it falls behind the camera or goes away with its level. The constructor sets up a main camera,
 * and tests move that camera past a coin instead of moving the coin. How a coin goes depends on
 * its owner: one placed directly in the level is destroyed, while one on a tile from a restoring
 * pool is hidden and comes back with the tile. Sparkles are counted through the fixture's pool.
 */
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
        // From z = -8 a coin at z = -5 is three units ahead, and moving the camera to -4.9 leaves
        // it just behind.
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
        // Half a second has passed without a start, so any rotation here would mean that the coin
        // spins too early.
        Assert.Equal(Quaternion.Identity, coin.Transform.Rotation);

        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceSeconds(0.45); // 90 degrees at 200 per second
        float yaw = coin.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 85f, 95f);
        Assert.Equal(0f, coin.Transform.EulerAngles.X, 3);

        _f.Game.StartGameplay.Execute(R3.Unit.Default); // a second start adds no second spin
        _f.World.AdvanceSeconds(0.45);
        // One spin adds another 90 degrees and reaches 180. A second subscription would turn the
        // coin twice as fast and reach about 270.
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

        // The coin lies under the level, so it is destroyed as a child while still far ahead of
        // the camera. Its effect must therefore come from the removal, not from the camera check.
        EngineObject.Destroy(_f.Level);
        _f.World.AdvanceFrames(1);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, Sparkles);
        Assert.Empty(coin.lifetimeDisposables);
    }

    [Fact]
    public void A_coin_on_a_kept_tile_is_hidden_with_its_effect_and_spins_again_only_with_the_next_start_of_play()
    {
        var track = ReamRunner.Engine.Pooling.PoolManager.Pools.Create("Track");
        // A restoring pool hands out the same tile again with its children as built, so a coin on
        // it must be hidden and not destroyed, or the tile would return without it.
        track.RestoresInstances = true;
        var tileTemplate = new Prefab("Tile", parent =>
        {
            var tile = new GameObject("Tile", parent);
            var go = new GameObject("Coin", tile.Transform);
            go.Transform.LocalPosition = new Vector3(0f, 0.5f, -5f);
            // RotateSpeed is left at the component's own default, and the 85 to 95 degrees
            // expected after 0.45 s at the end of this test depend on it being about 200.
            go.AddComponent<Coin>(c => c.coinfFX = _sparkle);
            return tile;
        });
        var tile = track.Spawn(tileTemplate, _f.Level.Transform);
        var coin = tile.GetComponentInChildren<Coin>()!;
        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceFrames(2);

        _camera.Transform.Position = new Vector3(0f, 6f, -4.9f);
        _f.World.AdvanceFrames(2);
        Assert.False(coin.IsDestroyed);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(1, Sparkles);

        // The next level takes the tile again: the coin lies where it was built, still until play starts.
        track.Despawn(tile);
        // The camera goes back before the tile is taken again, since the coin returns to z = -5
        // and would otherwise be behind the camera at once.
        _camera.Transform.Position = new Vector3(0f, 6f, -8f);
        Assert.Same(tile, track.Spawn(tileTemplate, _f.Level.Transform));
        Assert.True(coin.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 0.5f, -5f), coin.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, coin.Transform.LocalRotation);
        _f.World.AdvanceFrames(30);
        // The gameplay start of the previous level must not carry over: 30 frames pass and the
        // coin has not turned.
        Assert.Equal(Quaternion.Identity, coin.Transform.LocalRotation);
        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceSeconds(0.45);
        Assert.InRange(coin.Transform.EulerAngles.Y, 85f, 95f);

        // Gone with its level: the tile goes back, the coin leaves its effect once.
        int before = Sparkles;
        track.Despawn(tile);
        Assert.Equal(before + 1, Sparkles);
    }
}
