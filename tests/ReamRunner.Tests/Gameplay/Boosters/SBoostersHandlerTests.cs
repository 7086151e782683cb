/*
 * Checks what SBoostersHandler does when the player touches a speed pad, a magnet, a chest or a
 * coin in reach. The constructor sets the magnet duration and chest reward and adds the system,
 * and Touch then places the player on a trigger and runs two frames. Boosters are told apart by
 * tag, while coins are drawn in by layer. Timed effects are checked just before and just after
 * they should end, and payments through the game's reward and the stored money.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Boosters;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Boosters;

public class SBoostersHandlerTests : IDisposable
{
    private readonly GameplayFixture _f = new();
    private readonly Prefab _magnetFx = new("MagnetFx", parent => new GameObject("MagnetFx", parent));

    public SBoostersHandlerTests()
    {
        _f.Core.magnetBoosterDuration = 3f;
        _f.Core.chestBoosterCoins = 50;
        _f.AddSystem<SBoostersHandler>(s => s.collectMagnetFX = _magnetFx);
        _f.World.AdvanceFrames(1);
    }

    public void Dispose() => _f.Dispose();

    private void Touch(Vector3 position)
    {
        _f.Player.Transform.Position = position;
        _f.World.AdvanceFrames(2);
    }

    private BoxCollider SpeedPad(Vector3 at, float boost, float seconds)
    {
        var pad = _f.Trigger("SpeedPad", at, TrackTags.SpeedBoost);
        // The boost and its duration sit on the pad itself, so two pads in one test can differ,
        // unlike the magnet duration, which is shared by all magnets through Core.
        pad.GameObject.AddComponent<SpeedBonus>(b =>
        {
            b._speedBooster = boost;
            b._speedBoosterDuration = seconds;
        });
        return pad;
    }

    [Fact]
    public void A_speed_booster_adds_its_speed_for_its_duration_and_stays_visible()
    {
        var pad = SpeedPad(new Vector3(0f, 0.5f, 10f), boost: 2.5f, seconds: 2f);

        Touch(new Vector3(0f, 0.5f, 10f));
        Assert.Equal(2.5f, _f.Player.speedBooster.Value);
        // The collider is switched off but the object stays, so the pad remains in view and cannot
        // be picked up twice.
        Assert.False(pad.Enabled);
        Assert.True(pad.GameObject.ActiveInHierarchy);

        _f.World.AdvanceSeconds(1.9);
        Assert.Equal(2.5f, _f.Player.speedBooster.Value);
        _f.World.AdvanceSeconds(0.2);
        Assert.Equal(0f, _f.Player.speedBooster.Value);
    }

    [Fact]
    public void A_second_speed_booster_replaces_the_value_and_restarts_the_duration()
    {
        SpeedPad(new Vector3(0f, 0.5f, 10f), boost: 2f, seconds: 2f);
        SpeedPad(new Vector3(0f, 0.5f, 20f), boost: 4f, seconds: 2f);

        Touch(new Vector3(0f, 0.5f, 10f));
        _f.World.AdvanceSeconds(1.5);
        Touch(new Vector3(0f, 0.5f, 20f));
        Assert.Equal(4f, _f.Player.speedBooster.Value);

        // This is 2.5 s after the first pad, whose 2 s are over, but just 1 s into the second. The
        // next 1.1 s take the second past its own 2 s.
        _f.World.AdvanceSeconds(1.0); // the first timer would have fired by now
        Assert.Equal(4f, _f.Player.speedBooster.Value);
        _f.World.AdvanceSeconds(1.1);
        Assert.Equal(0f, _f.Player.speedBooster.Value);
    }

    [Fact]
    public void A_magnet_booster_goes_away_switches_the_magnet_on_and_shows_its_effect_where_it_was()
    {
        var booster = _f.Trigger("Magnet", new Vector3(1f, 0.6f, 10f), TrackTags.MagnetBoost);

        Touch(new Vector3(1f, 0.5f, 10f));

        Assert.True(booster.GameObject.IsDestroyed);
        Assert.True(_f.Player.magnetBooster.Value);
        // The booster is destroyed on pickup, so its effect stands at the scene root and is found
        // by name.
        var fx = EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "MagnetFx");
        Assert.Equal(new Vector3(1f, 0.6f, 10f), fx.Position);
        Assert.Null(fx.Parent);
        Assert.Equal(Quaternion.Identity, fx.Rotation);

        _f.World.AdvanceSeconds(2.9);
        Assert.True(_f.Player.magnetBooster.Value);
        _f.World.AdvanceSeconds(0.2);
        Assert.False(_f.Player.magnetBooster.Value);
    }

    [Fact]
    public void A_second_magnet_does_not_extend_the_first_one_timer()
    {
        _f.Trigger("First", new Vector3(0f, 0.6f, 10f), TrackTags.MagnetBoost);
        _f.Trigger("Second", new Vector3(0f, 0.6f, 20f), TrackTags.MagnetBoost);

        Touch(new Vector3(0f, 0.5f, 10f));
        _f.World.AdvanceSeconds(2.0);
        Touch(new Vector3(0f, 0.5f, 20f));
        // The first timer is due at 3 s and this is 3.1 s, although the second magnet was taken at
        // 2 s. Each pickup keeps its own timer, and whichever fires switches the magnet off.
        _f.World.AdvanceSeconds(1.1);
        Assert.False(_f.Player.magnetBooster.Value); // the first timer fired, one second after the second pickup

        // Switched on by hand so that the second timer, due at about 5 s, has something to switch
        // off.
        _f.Player.magnetBooster.Value = true;
        _f.World.AdvanceSeconds(2.0);
        Assert.False(_f.Player.magnetBooster.Value); // and the second timer fires in its turn
    }

    [Fact]
    public void A_chest_opens_and_pays_its_coins_to_the_reward_and_the_money_at_once()
    {
        _f.Game.CurrentReward.Value = 7;
        _f.Data.Money.Value = 100;
        var chest = _f.Trigger("Chest", new Vector3(0f, 0.5f, 10f), TrackTags.ChestBoost);
        var lid = new GameObject("Lid", chest.Transform);
        // The animator sits on a child of the chest, so the handler has to look below the object
        // it touched.
        var animator = lid.AddComponent<Animator>(a => a.AddState("open", 0.5f, (_, _) => { }));

        Touch(new Vector3(0f, 0.5f, 10f));

        // The 50 coins go to both totals: 7 + 50 = 57 for this run's reward and 100 + 50 = 150 for
        // the money.
        Assert.Equal(57, _f.Game.CurrentReward.Value);
        Assert.Equal(150, _f.Data.Money.Value);
        Assert.Equal("open", animator.CurrentStateName);
        Assert.True(chest.Enabled);
        Assert.True(chest.GameObject.IsAlive);
    }

    [Fact]
    public void Other_tags_are_left_alone()
    {
        var sheet = _f.Trigger("Sheet", new Vector3(0f, 0.5f, 10f), TrackTags.Paper, LayerMask.Paper);

        Touch(new Vector3(0f, 0.5f, 10f));

        Assert.True(sheet.GameObject.IsAlive);
        Assert.Equal(0f, _f.Player.speedBooster.Value);
        Assert.False(_f.Player.magnetBooster.Value);
        Assert.Equal(0, _f.Data.Money.Value);
    }

    [Fact]
    public void The_magnet_pulls_a_coin_to_where_the_player_was_and_pays_one_coin()
    {
        _f.Data.Money.Value = 10;
        // The coin gets no booster tag and no magnet is picked up first: lying near the player on
        // the Coins layer is enough to start the pull.
        var coin = _f.Trigger("Coin", new Vector3(2f, 0.5f, 12f), layer: LayerMask.Coins, size: 0.4f);
        var entry = new Vector3(0f, 0.5f, 10f);

        Touch(entry);
        Assert.True(coin.GameObject.IsAlive);
        _f.Player.Transform.Position = new Vector3(0f, 0.5f, 13f); // the player runs on meanwhile
        _f.World.AdvanceFrames(15);
        // The coin nears the spot where the player stood when the pull began. Had it followed the
        // player to z = 13, it would be about three units away from that spot.
        Assert.True(Vector3.Distance(coin.Transform.Position, entry) < 0.5f);

        _f.World.AdvanceSeconds(0.3);
        Assert.True(coin.GameObject.IsDestroyed);
        Assert.Equal(11, _f.Data.Money.Value);
        Assert.Equal(1, _f.Game.CurrentReward.Value);
    }

    [Fact]
    public void The_magnet_ignores_obstacles()
    {
        // Same place and size as the coin in the test above, so the layer is what makes the
        // difference.
        var wall = _f.Trigger("Wall", new Vector3(2f, 0.5f, 12f), layer: LayerMask.Obstacle, size: 0.4f);

        Touch(new Vector3(0f, 0.5f, 10f));
        _f.World.AdvanceSeconds(0.5);

        Assert.True(wall.GameObject.IsAlive);
        Assert.Equal(new Vector3(2f, 0.5f, 12f), wall.Transform.Position);
        Assert.Equal(0, _f.Data.Money.Value);
    }

    [Fact]
    public void A_pull_begun_before_a_restart_neither_moves_nor_pays_the_coin_lying_in_the_next_level()
    {
        var track = ReamRunner.Engine.Pooling.PoolManager.Pools.Create("Track");
        track.RestoresInstances = true;
        var tileTemplate = new Prefab("Tile", parent =>
        {
            var tile = new GameObject("Tile", parent);
            var coin = new GameObject("Coin", tile.Transform) { Layer = LayerMask.Coins };
            coin.Transform.LocalPosition = new Vector3(2f, 0.5f, 12f);
            coin.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f); c.IsTrigger = true; });
            return tile;
        });
        var tile = track.Spawn(tileTemplate, _f.Level.Transform);
        var coin = tile.Find("Coin")!;
        // The level is set before the pull begins, so the change of CurrentLevel below is a real
        // change for a pull under way.
        _f.Game.CurrentLevel.Value = _f.Level.AddComponent<Level>();
        Touch(new Vector3(0f, 0.5f, 10f));
        Assert.NotEqual(new Vector3(2f, 0.5f, 12f), coin.LocalPosition); // on its way

        // Restarted: the tile goes back and lies in the new level at once, the player far away.
        _f.Player.Transform.Position = GameplayFixture.Away;
        track.Despawn(tile);
        _f.Game.CurrentLevel.Value = new GameObject("Next").AddComponent<Level>();
        // The same tile returns without a frame in between, so the coin the old pull was moving is
        // alive and active again. Checking that the coin still exists would not be enough to stop
        // that pull.
        Assert.Same(tile, track.Spawn(tileTemplate, _f.Level.Transform));
        _f.World.AdvanceSeconds(0.5);

        Assert.True(coin.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(2f, 0.5f, 12f), coin.LocalPosition);
        Assert.Equal(0, _f.Data.Money.Value);
        Assert.Equal(0, _f.Game.CurrentReward.Value);
    }
}
