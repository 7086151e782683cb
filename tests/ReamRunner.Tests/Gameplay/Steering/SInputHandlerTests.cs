using ReamRunner.Engine.Physics;
using ReamRunner.Gameplay.Steering;

namespace ReamRunner.Tests.Gameplay.Steering;

public class SInputHandlerTests
{
    /// <summary>
    /// Maps the yaw to a signed angle so that left and right turns compare around zero: 350 becomes
    /// -10, while 20 stays 20.
    /// </summary>
    private static float Yaw(Transform t) => Transform.ToEuler(t.Rotation).Y is var y && y > 180f ? y - 360f : y;

    [Fact]
    public void Gameplay_starts_held_and_the_lifting_play_tap_ends_that_hold()
    {
        using var s = new SteeringRig();
        // The higher sorting order puts the button above the rig's full-screen input image, so the
        // press goes to the button.
        var play = UiTestExtensions.ImageAt(s.T.Canvas(sortingOrder: 10).Transform, "Play", new Vector2(540, 1700), new Vector2(400, 160));
        play.GameObject.AddComponent<Button>().onClick.Subscribe(_ => s.Start());
        var c = play.rectTransform.ScreenRect.Center;

        s.T.PressAt(c.X, c.Y);
        s.T.Release(); // the click starts gameplay in the frame the finger lifts
        // The hold that gameplay starts with hides the tutorial, and the lifting finger shows it
        // again, both within the release.
        Assert.Equal([false, true], s.Tutor);
        Assert.Equal(new Vector3(0, 0, s.Player.speed), s.Player.rb!.Velocity);
        Assert.Equal(new Vector3(0, 0, s.Player.speed), s.Handler.desiredVel);

        // Later holds come from the input image.
        s.T.PressAt(270, 500);
        Assert.Equal([false, true, false], s.Tutor);
        s.T.Release();
        Assert.Equal([false, true, false, true], s.Tutor);
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 500)]
    public void The_play_tap_lifting_in_a_frame_without_a_physics_step_still_ends_the_first_hold(double frameSeconds)
    {
        using var s = new SteeringRig();
        int steps = 0;
        Observable.EveryUpdate(s.T.World.FixedFrameProvider).Subscribe(_ => steps++);
        // The finger is on a button over the input image, which never sees it.
        var play = UiTestExtensions.ImageAt(s.T.Canvas(sortingOrder: 10).Transform, "Play", new Vector2(540, 1700), new Vector2(400, 160))
            .rectTransform.ScreenRect.Center;
        s.T.PressAt(play);
        s.Start();
        s.T.AdvanceFrames();
        // Run to a frame that held a step, so the next short frame holds none.
        for (int before = steps; steps == before;) s.T.Loop.RunFrame(frameSeconds);

        int atRelease = steps;
        s.T.Input.PointerUp();
        s.T.Loop.RunFrame(frameSeconds);
        Assert.Equal(atRelease, steps);
        Assert.Equal([false, true], s.Tutor);

        // With the hold over, a pointer moving without a press does not steer.
        for (int i = 1; i <= 30; i++)
        {
            s.T.Input.PointerMove(play + new Vector2(10 * i, 0));
            s.T.Loop.RunFrame(frameSeconds);
        }
        Assert.True(steps > atRelease);
        Assert.Equal(0f, s.X, 5);
    }

    // The turn is the step's share of the largest step times the visual angle (4).
    [Theory]
    [InlineData(0f, 10f, 0.1f, 4f / 3f)]  // 10 px at 100 px per unit
    [InlineData(0f, 400f, 0.3f, 4f)]      // a big swipe: at most the largest side step
    [InlineData(0f, -400f, -0.3f, -4f)]
    [InlineData(1.3f, 30f, 1.35f, 4f)]    // the target is clamped to the corridor
    [InlineData(1.4f, 30f, 1.35f, 0f)]    // beyond it, pushing further out is no step at all
    [InlineData(1.4f, -30f, 1.1f, -4f)]   // moving back in is
    [InlineData(-1.4f, -30f, -1.35f, 0f)]
    [InlineData(-1.4f, 30f, -1.1f, 4f)]
    public void One_physics_step_moves_sideways_by_the_finger_within_the_corridor(float startX, float pixels, float expectedX, float turn)
    {
        using var s = new SteeringRig();
        s.StartCruising();
        s.T.PressAt(200, 500);
        s.PlaceAt(startX);
        float z = s.Player.Transform.Position.Z;

        s.T.Input.PointerMove(new Vector2(200 + pixels, 500));
        s.Step();

        Assert.Equal(expectedX, s.X, 4);
        // The turn follows the wanted step, not the distance covered. From 1.3, 30 px asks for
        // 0.3, a full step, so the turn is 4 although only 0.05 is left before the edge at 1.35.
        Assert.Equal(turn, s.Handler.desiredVel.X, 4);
        Assert.Equal(z + s.Player.speed * 0.02f, s.Player.Transform.Position.Z, 3);
        // Sideways movement is applied to the position, so the body's velocity has no sideways
        // part that could carry on after the step.
        Assert.Equal(0f, s.Player.rb!.Velocity.X);
    }

    [Fact]
    public void A_still_finger_runs_straight_and_the_heading_turns_back_ahead()
    {
        using var s = new SteeringRig();
        s.StartCruising();
        s.T.PressAt(200, 500);
        // Full steer to the right for a while: the heading turns towards atan(4 / 8).
        for (int i = 0; i < 60; i++)
        {
            // Each move adds 40 px, or 0.4 units, which is more than the largest step of 0.3, so
            // every step steers fully.
            s.T.Input.PointerMove(new Vector2(200 + 40 * (i + 1), 500));
            s.Step();
            // Going back to the middle before the edge at 1.35 keeps the steer going; at the edge
            // the wanted step would drop to nothing and the heading would turn back.
            if (s.X >= 1.3f) s.PlaceAt(0f);
        }
        float expected = MathF.Atan2(4f, 8f) * 180f / MathF.PI;
        Assert.Equal(expected, Yaw(s.Player.Transform), 0);

        float x = s.X;
        // The finger is still down but no longer moves. Holding alone must not drift the roll, and
        // the heading, about 27 degrees before, must return to zero.
        s.T.AdvanceSeconds(2);
        Assert.Equal(x, s.X, 5);
        Assert.Equal(0f, Yaw(s.Player.Transform), 1);
        Assert.Equal(s.Player.speed, s.Player.rb!.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0.15f, true)]
    [InlineData(SInputHandler.MiddleProbeHeight, 0.15f, true)]
    [InlineData(SInputHandler.TopProbeHeight, 0.15f, true)]
    [InlineData(0.6f, 0.15f, false)]  // between the probes
    [InlineData(0f, 0.5f, false)]     // farther than this step reaches
    public void An_obstacle_at_a_probe_height_within_the_step_blocks_the_sideways_move_only(float height, float distance, bool blocked)
    {
        using var s = new SteeringRig();
        s.StartCruising();
        var p = s.Player.Transform.Position;
        // A trigger, so only the probes meet it and the body is not pushed by it.
        var wall = new GameObject("Wall") { Layer = LayerMask.NameToLayer(SInputHandler.ObstacleLayer) };
        // The wall is 0.2 high, so it covers 0.1 above and below the given height. At 0.6 it spans
        // 0.5 to 0.7 and meets no probe.
        wall.Transform.Position = new Vector3(p.X + distance, p.Y + height, p.Z + 0.3f);
        wall.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.05f, 0.2f, 4f); });

        s.T.PressAt(200, 500);
        float z = s.Player.Transform.Position.Z;
        s.T.Input.PointerMove(new Vector2(230, 500));
        s.Step();

        // The 30 px ask for a step of 0.3. A wall at 0.15 cancels the whole step and does not
        // shorten it, while one at 0.5 is out of reach. Forward movement goes on in both cases.
        Assert.Equal(blocked ? p.X : p.X + 0.3f, s.X, 4);
        Assert.True(s.Player.Transform.Position.Z > z);
    }

    [Fact]
    public void Probes_see_only_the_obstacle_layer()
    {
        using var s = new SteeringRig();
        s.StartCruising();
        var p = s.Player.Transform.Position;
        // Same place and shape as a blocking wall, so the layer alone decides that the full 0.3 is
        // covered.
        var crate = new GameObject("Crate") { Layer = LayerMask.Default };
        crate.Transform.Position = new Vector3(p.X + 0.15f, p.Y, p.Z + 0.3f);
        crate.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.05f, 0.2f, 4f); });

        s.T.PressAt(200, 500);
        s.T.Input.PointerMove(new Vector2(230, 500));
        s.Step();
        Assert.Equal(p.X + 0.3f, s.X, 4);
    }

    [Fact]
    public void Cruising_never_runs_slower_than_the_base_speed_and_a_dead_roll_keeps_its_heading()
    {
        using var s = new SteeringRig();
        s.StartCruising();
        var v = s.Player.rb!.Velocity;
        s.Player.rb.Velocity = new Vector3(v.X, v.Y, 2f);
        s.Step();
        Assert.Equal(s.Rig.Core.playerSpeed, s.Player.rb.Velocity.Z, 4);

        s.Player.Transform.Rotation = Transform.FromEuler(new Vector3(0, 20, 0));
        // A true size of zero makes the roll dead, and the heading is then left at 20 degrees and
        // not eased back to straight ahead.
        s.Player.currentScale = 0f;
        s.T.AdvanceFrames(30);
        Assert.Equal(20f, Yaw(s.Player.Transform), 2);
    }

    [Fact]
    public void With_the_systems_off_a_hold_no_longer_steers_the_old_player()
    {
        using var s = new SteeringRig();
        s.StartCruising();
        s.Systems.SetActive(false);
        float x = s.X;
        s.T.PressAt(200, 500);
        s.T.MoveTo(260, 500);
        s.T.MoveTo(320, 500);
        s.T.Release();

        Assert.Equal(x, s.X, 5);
        // StartCruising cleared the list, so any entry here would mean that the press or release
        // still reached the handler.
        Assert.Empty(s.Tutor);
    }

    [Fact]
    public void A_side_speed_tuned_down_to_zero_leaves_the_roll_going_straight()
    {
        using var s = new SteeringRig();
        s.StartCruising();
        // With no largest step, the step's share of it would be zero divided by zero. The NaN
        // check makes sure that no such result reaches the rotation.
        s.Rig.Core.playerMaxSideSpeed = 0f;
        s.T.PressAt(200, 500);
        s.T.Input.PointerMove(new Vector2(300, 500));
        s.Step();

        Assert.Equal(0f, s.X, 5);
        Assert.False(float.IsNaN(s.Player.Transform.Rotation.W));
        // Y is compared with itself, so only a sideways part of zero and the forward speed are
        // really tested.
        Assert.Equal(new Vector3(0, s.Handler.desiredVel.Y, s.Player.speed), s.Handler.desiredVel);
    }
}

public class CorridorTests
{
    /// <summary>A solid wall across the track ahead, its end reaching just past the roll's near cap, so the roll meets its corner.</summary>
    private static void WallEndAhead(SteeringRig s, float side)
    {
        var p = s.Player.Transform.Position;
        var wall = new GameObject("Wall") { Layer = LayerMask.NameToLayer(SInputHandler.ObstacleLayer) };
        wall.Transform.Position = new Vector3(p.X + side * 1.75f, p.Y, p.Z + 1f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.6f, 3f, 0.5f));
    }

    // pixels: the finger's sideways move per step while held (null: no finger). The wall's end is at
    // 0.45 from the middle, so a roll 1.1 wide just clear of it stands at 0.1 on the other side.
    [Theory]
    [InlineData(-1f, null, 1.35f)]   // the corner's push carries a free roll out to the edge, no farther
    [InlineData(1f, null, -1.35f)]
    [InlineData(-1f, 0f, 0.1f)]      // a still finger keeps no sideways speed: just clear of the wall
    [InlineData(-1f, 40f, 1.35f)]    // steering outwards all along
    [InlineData(1f, -40f, -1.35f)]
    public void A_roll_meeting_a_wall_end_stays_in_the_corridor_whatever_the_finger(float side, float? pixels, float endX)
    {
        using var s = new SteeringRig();
        s.StartCruising();
        WallEndAhead(s, side);
        float wallZ = s.Player.Transform.Position.Z + 1f;
        if (pixels is not null) s.T.PressAt(270, 500);

        float most = 0f;
        for (int i = 0; i < 100; i++)
        {
            if (pixels is { } px) s.T.Input.PointerMove(new Vector2(270 + px * (i + 1), 500));
            s.Step();
            most = MathF.Max(most, MathF.Abs(s.X));
        }

        Assert.True(s.Player.Transform.Position.Z > wallZ + 1f, $"the roll did not get past the wall (z {s.Player.Transform.Position.Z})");
        Assert.True(most <= SInputHandler.CorridorHalfWidth + 1e-4f, $"the roll reached x {most}");
        Assert.Equal(endX, s.X, 3);
        Assert.Equal(0f, s.Player.rb!.Velocity.X, 4);
    }
}
