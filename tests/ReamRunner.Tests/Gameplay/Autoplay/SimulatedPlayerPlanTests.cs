using ReamRunner.Content.Levels;
using ReamRunner.Engine.Physics;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Gameplay.Track;
using ReamRunner.Tests.Gameplay.Player;

namespace ReamRunner.Tests.Gameplay.Autoplay;

/// <summary>What a simulated player aims at, on a few pickups and barriers laid out by hand ahead of a roll at x 0, z 0.</summary>
public sealed class SimulatedPlayerPlanTests : IDisposable
{
    private const float Speed = 8f;
    private const float SideSpeed = 15f;
    private const float LaneWidth = 0.9f;

    private readonly PlayerRig _rig = new();
    private readonly TrackPerception _track = new();

    // The track's props take their materials from the track's textures; without this the tests
    // passed only after another test had loaded the content.
    public SimulatedPlayerPlanTests() => TrackTextures.Register();

    public void Dispose() => _rig.Dispose();

    private static PlayerModel Model(float reaction = 0f, float lookAhead = 2f, float aim = 0f, float chase = 0f) =>
        new() { name = "m", reactionSeconds = reaction, lookAheadSeconds = lookAhead, aimErrorLanes = aim, aimHoldSeconds = 0.5f, coinChaseChance = chase };

    private void Put(string name, int layer, string tag, float x, float z, Vector3 size)
    {
        var go = new GameObject(name, _rig.Level.Transform) { Layer = layer, Tag = tag };
        go.Transform.Position = new Vector3(x, 0.5f, z);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
        });
    }

    private void Sheets(float x, float fromZ, int count) { for (int i = 0; i < count; i++) Put("Sheet", LayerMask.Paper, "Untagged", x, fromZ + i, new Vector3(0.3f)); }
    private void Coins(float x, float fromZ, int count) { for (int i = 0; i < count; i++) Put("Coin", LayerMask.Coins, "Untagged", x, fromZ + i, new Vector3(0.3f)); }
    private void Saw(float x, float z) => Put("Saw", LayerMask.Default, TrackTags.Saw, x, z, new Vector3(1f, 1f, 0.3f));

    private float Aim(SimulatedPlayer player, float now, float x = 0f)
    {
        _track.Refresh(_rig.Level, _rig.Player, now);
        return player.Target(_track, new Vector3(x, 0f, 0f), Speed, SideSpeed, now);
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.15f)]
    public void The_hand_moves_to_the_sheets_only_a_reaction_time_after_they_were_seen(float reaction)
    {
        Assert.Contains(TrackTags.Saw, _rig.Player.barriersTagsMap.Keys);
        Sheets(1f, 3f, 6);
        var player = new SimulatedPlayer(Model(reaction), LaneWidth, seed: 1);

        Assert.Equal(0f, Aim(player, 0f));
        Assert.Equal(0f, Aim(player, reaction - 0.05f));
        Assert.True(Aim(player, reaction + 0.01f) > 0.2f, "the hand did not move once the reaction time had passed");
    }

    [Theory]
    [InlineData(1.5f, true)]   // 12 m of sight: the saw 5 m ahead is seen and avoided
    [InlineData(0.4f, false)]  // 3.2 m: not seen yet, the roll keeps its line
    public void A_saw_is_avoided_once_it_is_within_the_look_ahead(float lookAhead, bool avoided)
    {
        Saw(0f, 5f);
        var player = new SimulatedPlayer(Model(lookAhead: lookAhead), LaneWidth, seed: 1);

        float aim = Aim(player, 0f);

        Assert.Equal(avoided, MathF.Abs(aim) > 0.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_coin_chaser_runs_its_line_into_the_saw_on_it_a_careful_player_does_not(float chase, bool intoSaw)
    {
        // Coins straight ahead with a saw among them; nothing on either side.
        Coins(0f, 2f, 8);
        Saw(0f, 6f);
        var player = new SimulatedPlayer(Model(lookAhead: 1.5f, chase: chase), LaneWidth, seed: 3);

        float aim = Aim(player, 0f);

        Assert.Equal(intoSaw, MathF.Abs(aim) < 0.3f);
        Assert.Equal(intoSaw ? 1 : 0, player.CoinLinesChased);
    }

    [Theory]
    [InlineData(1.5f, 60f, true)]    // weighs the two saws' few sheets against the chest behind them
    [InlineData(1000f, 60f, false)]  // never touches a saw on purpose
    [InlineData(1.5f, 2f, false)]    // the chest is not worth the saws
    public void A_player_weighs_the_saws_on_one_side_of_a_wall_against_the_chest_behind_them(float sawAversion, float chestValue, bool takesChest)
    {
        // The chest tile: a wall down the middle, sheets on the left, two saws and a chest on the right.
        var t = _rig.Level.Transform;
        TrackProps.Wall(t, 0f, 2f, 16f);
        for (int i = 0; i < 16; i++) TrackProps.PaperSheet(t, -0.8f, 2f + i);
        TrackProps.Saw(t, 0.8f, 7f, 1f);
        TrackProps.Saw(t, 0.8f, 11.5f, 1f);
        TrackProps.ChestBooster(t, 0.8f, 16f);
        var model = Model(lookAhead: 3f);
        model.sawAversion = sawAversion;
        model.boosterValue = chestValue;
        // At the shipped tuning a saw takes 0.01 of size a frame and a sheet gives 0.05.
        var player = new SimulatedPlayer(model, LaneWidth, seed: 1) { SawSheetsPerMetre = 0.01f * 60f / Speed / 0.05f };

        _track.Refresh(_rig.Level, _rig.Player, 0f);
        float aim = player.Target(_track, new Vector3(0f, 0f, 1.5f), Speed, SideSpeed, 0f);

        Assert.Equal(takesChest, aim > 0.5f);
        Assert.True(MathF.Abs(aim) > 0.5f, $"the roll aims at {aim}, into the wall");
    }

    [Fact]
    public void The_aiming_error_has_the_spread_of_the_model_and_holds_between_drifts()
    {
        const float lanes = 0.33f;
        var aims = new List<float>();
        for (int seed = 0; seed < 400; seed++)
        {
            var player = new SimulatedPlayer(Model(aim: lanes), LaneWidth, seed);
            float first = Aim(player, 0f);
            // Held until the next drift.
            Assert.Equal(first, Aim(player, 0.4f));
            aims.Add(first);
        }
        double mean = aims.Average();
        double spread = Math.Sqrt(aims.Sum(a => (a - mean) * (a - mean)) / (aims.Count - 1));

        Assert.InRange(mean, -0.05, 0.05);
        Assert.InRange(spread, lanes * LaneWidth * 0.85, lanes * LaneWidth * 1.15);
        Assert.Equal(0f, Aim(new SimulatedPlayer(Model(aim: 0f), LaneWidth, seed: 5), 0f));
    }
}
