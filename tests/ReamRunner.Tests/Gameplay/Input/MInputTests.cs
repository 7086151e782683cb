/*
 * Drives MInput through an InputRig with presses, moves and releases and checks the taps, swipes,
 * drags and joystick values its contract gives out. Expected numbers are worked out for the rig's
 * 540×960 screen and its 0.25 joystick scale. Each test builds its own rig and most set their
 * sensitivities or joystick options through the configure callback. Pointer calls run the world's
 * loop, so the order and number of moves and frames are part of what is tested.
 */
using ReamRunner.Gameplay.Input;

namespace ReamRunner.Tests.Gameplay.Input;

public class MInputTests
{
    [Theory]
    [InlineData(269f, "left-tap")]
    [InlineData(270f, "left-tap")] // the exact middle column counts as left
    [InlineData(271f, "right-tap")]
    public void A_press_holds_then_taps_on_its_half_of_the_screen(float x, string side)
    {
        using var rig = new InputRig();
        rig.PressAt(x, 500);

        // All four entries come from the press alone, before any release, and in this order: the
        // hold, the general tap, the tap with its position, then the half of the screen.
        Assert.Equal(["hold", "tap", $"tap@{x}", side], rig.Log);
        Assert.True(rig.Input.IsPressed.Value);
        Assert.Same(rig.Input, Modules.All.Resolve<CInput>());
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void Release_carries_the_seconds_held_in_game_time(float timeScale, float expected)
    {
        using var rig = new InputRig();
        // Set before the press so the whole hold runs on the scaled clock: half a second of frames
        // counts as 0.25 s at scale 0.5 and as nothing at scale 0.
        Time.TimeScale = timeScale;
        rig.PressAt(100, 500);
        // The pointer helpers account for the thirtieth frame: 30 / 60 = 0.5 s at normal speed.
        rig.T.AdvanceFrames(29);
        rig.Release();

        Assert.Equal(expected, Assert.Single(rig.Released), 3);
        Assert.False(rig.Input.IsPressed.Value);
    }

    [Fact]
    public void A_touch_that_starts_on_a_button_above_the_image_produces_no_input()
    {
        using var rig = new InputRig();
        var buttonImage = UiTestExtensions.ImageAt(rig.Canvas.Transform, "Play", new Vector2(540, 1600), new Vector2(400, 200));
        var button = buttonImage.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.Subscribe(_ => clicks++);
        // Latches any press, however brief, which a look at IsPressed after the last move would
        // miss.
        bool everPressed = false;
        rig.Input.IsPressed.Subscribe(p => everPressed |= p);

        var center = buttonImage.rectTransform.ScreenRect.Center;
        rig.PressAt(center.X, center.Y);
        // The held pointer leaves the button and travels over the input image. The image must
        // still ignore it, because the touch began on the button.
        rig.MoveTo(center.X + 300, center.Y - 300);
        rig.MoveTo(center.X - 200, center.Y);
        rig.T.Click(buttonImage.rectTransform);

        Assert.Empty(rig.Log);
        Assert.Empty(rig.Released);
        Assert.False(everPressed);
        Assert.Equal(1, clicks);
    }

    // Sensitivities 0.5 and 0.8 on a 540-pixel-wide screen: a first swipe needs 270 pixels, a follow-up 108.
    private static InputRig SwipeRig(float secondVertical = 0f) => new(m =>
    {
        m._horizontalSwipeSensitivity = 0.5f;
        // A higher sensitivity shortens the swipe: 540 × (1 − 0.8) = 108 pixels, against 540 × (1
        // − 0.5) = 270.
        m._secondHorizontalSwipeSensitivity = 0.8f;
        m._verticalSwipeSensitivity = 0.5f;
        // Left at 0, this makes a follow-up vertical swipe need the full screen height.
        m._secondVerticalSwipeSensitivity = secondVertical;
    });

    [Theory]
    [InlineData(270f, 800f, 270f, 530f, "swipe-up")] // towards the top of the screen
    [InlineData(270f, 100f, 270f, 370f, "swipe-down")]
    [InlineData(20f, 500f, 290f, 500f, "swipe-right")]
    [InlineData(500f, 500f, 230f, 500f, "swipe-left")]
    public void A_first_swipe_needs_its_fraction_of_the_screen_width(float x0, float y0, float x1, float y1, string expected)
    {
        using var rig = SwipeRig();
        // Just the signs of this step are used, to stop one pixel early on the axis that moves.
        // From y 800 to 530 the step is (0, -27), so the first move ends at 531, after 269 pixels;
        // the sign of 0 leaves x alone.
        var step = new Vector2(x1 - x0, y1 - y0) / 10f;
        rig.PressAt(x0, y0);
        // One pixel short of the threshold: nothing yet.
        rig.MoveTo(x1 - Math.Sign(step.X), y1 - Math.Sign(step.Y));
        Assert.Empty(rig.Swipes);

        // The last pixel completes exactly 270, so reaching the threshold is enough; it need not
        // be passed.
        rig.MoveTo(x1, y1);
        Assert.Equal([expected], rig.Swipes);
    }

    [Fact]
    public void A_long_drag_swipes_once_per_threshold_crossed_measured_from_the_last_swipe()
    {
        using var rig = SwipeRig();
        rig.PressAt(20, 500);
        var swipedAt = new List<float>();
        // Steps of 54 divide both thresholds, five to a first swipe and two to a follow-up, so
        // each crossing falls exactly on a move. The final step to 560 is only 54 past the last
        // swipe and adds none.
        for (float x = 74; x <= 560; x += 54)
        {
            int before = rig.Swipes.Count();
            rig.MoveTo(x, 500);
            if (rig.Swipes.Count() > before) swipedAt.Add(x);
        }
        // 270 to the first, then 108 each: 290, 398, 506.
        Assert.Equal([290f, 398f, 506f], swipedAt);

        // One event crossing several thresholds yields one swipe.
        rig.MoveTo(2000, 500);
        // From 506 to 2000 is 1494 pixels, more than thirteen follow-up distances, yet the total
        // rises only from 3 to 4.
        Assert.Equal(4, rig.Swipes.Count());
    }

    [Fact]
    public void Reversing_mid_drag_measures_the_next_swipe_as_a_first_one_from_the_turning_point()
    {
        using var rig = SwipeRig();
        rig.PressAt(20, 500);
        rig.MoveTo(290, 500); // first swipe right; a follow-up would need only 108
        rig.MoveTo(350, 500); // the turning point
        // 100 back is short of even the follow-up distance, so this move reverses the drag without
        // a swipe.
        rig.MoveTo(250, 500);
        rig.MoveTo(200, 500); // 150 back from the turn: enough for a follow-up, not for a first swipe
        Assert.Equal(["swipe-right"], rig.Swipes);

        // Measured from the first swipe at 290 this would be only 210 back and too short, so the
        // swipe proves that distance counts from the turn at 350.
        rig.MoveTo(80, 500); // 270 back from the turn
        Assert.Equal(["swipe-right", "swipe-left"], rig.Swipes);
    }

    [Theory]
    [InlineData(0f, 960f)]  // no second sensitivity: the screen height
    [InlineData(0.5f, 270f)] // otherwise a fraction of the width
    public void A_follow_up_vertical_swipe_needs_the_second_threshold(float secondVertical, float needed)
    {
        using var rig = SwipeRig(secondVertical);
        rig.PressAt(270, 950);
        // 950 to 680 is the 270 pixels of a first swipe; the follow-up is then measured from 680.
        rig.MoveTo(270, 680);
        Assert.Equal(["swipe-up"], rig.Swipes);

        // One pixel short of the second threshold. With the full height needed, the pointer goes
        // to y -279, so the measurement must carry on beyond the screen edge.
        rig.MoveTo(270, 680 - needed + 1);
        Assert.Single(rig.Swipes);
        rig.MoveTo(270, 680 - needed);
        Assert.Equal(["swipe-up", "swipe-up"], rig.Swipes);
    }

    [Theory]
    [InlineData(0, true)]   // straight on: a follow-up swipe
    [InlineData(36, false)] // rested 0.6 s, longer than the look-back window: the count is back to 0
    public void A_resting_finger_resets_the_swipe_count(int restFrames, bool followUpSwipes)
    {
        using var rig = SwipeRig();
        rig.PressAt(20, 500);
        rig.MoveTo(290, 500);
        // The finger stays down in both cases and zero frames add no rest, so the pause is the
        // sole difference between them.
        rig.T.AdvanceFrames(restFrames);
        rig.MoveTo(420, 500); // 130: a follow-up distance, short of a first swipe

        // After the rest, 130 pixels are judged against 270 instead of 108 and give nothing, which
        // leaves just the first swipe.
        Assert.Equal(followUpSwipes ? 2 : 1, rig.Swipes.Count());
    }

    [Fact]
    public void Pointer_movement_is_the_last_drag_step_and_drops_to_zero_once_the_finger_stops()
    {
        using var rig = new InputRig();
        rig.PressAt(100, 500);
        rig.MoveTo(130, 500);
        Assert.Equal(new Vector2(30, 0), rig.Input.CurrentPointerMovement.Value);
        rig.MoveTo(150, 490);
        // The step is taken from the previous position, not from the press, which would give (50,
        // -10).
        Assert.Equal(new Vector2(20, -10), rig.Input.CurrentPointerMovement.Value);

        rig.T.AdvanceFrames(); // still held, not moving: 10 ms later it is zero
        Assert.True(rig.Input.IsPressed.Value);
        Assert.Equal(Vector2.Zero, rig.Input.CurrentPointerMovement.Value);

        rig.MoveTo(170, 490);
        rig.Release();
        // The move just before left a step of (20, 0); the release has to clear it without waiting
        // for an idle frame.
        Assert.Equal(Vector2.Zero, rig.Input.CurrentPointerMovement.Value);
    }

    // Scaled dead zone 40 × 0.25 = 10 px, full output at 200 × 0.25 = 50 px.
    [Theory]
    [InlineData(8f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 0.5f, 0f)]
    [InlineData(0f, -30f, 0f, -0.5f)]
    [InlineData(100f, 0f, 1f, 0f)]
    public void The_static_joystick_anchors_at_the_touch_and_ramps_past_its_dead_zone(float dx, float dy, float ox, float oy)
    {
        using var rig = new InputRig();
        rig.PressAt(200, 500);
        Assert.Equal(new Vector2(200, 500), rig.Input.StaticJoystickInputStartPoint.Value);
        // Pressing sets the anchor, but the stick becomes active only with the first move.
        Assert.False(rig.Input.StaticJoystickInputActive.Value);

        rig.MoveTo(200 + dx, 500 + dy);
        Assert.True(rig.Input.StaticJoystickInputActive.Value);
        // 30 pixels give (30 - 10) / (50 - 10) = 0.5, and 100 pixels are capped at 1. At 8 pixels
        // the stick is active although its output is zero, so activity does not mean there is
        // output.
        AssertNear(new Vector2(ox, oy), rig.Input.CurrentStaticJoystickInput.Value);

        rig.Release();
        Assert.False(rig.Input.StaticJoystickInputActive.Value);
        AssertNear(new Vector2(ox, oy), rig.Input.CurrentStaticJoystickInput.Value); // kept after release
    }

    [Theory]
    [InlineData(40f, 200f, 30f, 0f)]    // inside the dead zone
    [InlineData(40f, 200f, 120f, 0.5f)]
    [InlineData(40f, 200f, 400f, 1f)]
    [InlineData(40f, 40f, 50f, 1f)]     // no ramp at all: full output past the dead zone
    [InlineData(100f, 50f, 120f, 0f)]   // a maximum inside the dead zone clamps the ramp to nothing
    [InlineData(100f, 50f, 300f, 0f)]
    public void The_joystick_output_ramps_from_the_dead_zone_to_the_maximum(float min, float max, float distance, float length)
    {
        // The anchor comes first and the pointer second, and an anchor away from the origin shows
        // that only their difference counts. 120 pixels with a ramp from 40 to 200 give (120 - 40)
        // / 160 = 0.5.
        var output = MInput.JoystickOutput(new Vector2(10, 10), new Vector2(10, 10 + distance), min, max);
        AssertNear(new Vector2(0, length), output);
    }

    [Theory]
    [InlineData(40f, 200f, 30f, 0.5f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)] // a maximum that scales to 0 is used as 1 pixel
    public void The_static_joystick_with_a_preset_anchor_reads_the_press_itself(float min, float max, float offset, float output)
    {
        RectTransform anchor = null!;
        using var rig = new InputRig(m =>
        {
            m._usePresetAnchorPosition = true;
            m._sJoystickMinInputDistanceFromAnchor = min;
            m._sJoystickMaxInputDistanceFromAnchor = max;
        });
        // The anchor needs the rig's canvas, which exists only once the constructor is done. The
        // manager is therefore switched off, handed the anchor and switched on again, and enabling
        // publishes the anchor as the start point before any touch.
        rig.Manager.Enabled = false;
        var anchorImage = UiTestExtensions.ImageAt(rig.Canvas.Transform, "Anchor", new Vector2(540, 1400), new Vector2(100, 100));
        anchorImage.raycastTarget = false; // drawn over the input image, touches pass through
        anchor = anchorImage.rectTransform;
        rig.Manager._presetAnchor = anchor;
        rig.Manager.Enabled = true;

        var a = anchor.ScreenPosition;
        Assert.Equal(a, rig.Input.StaticJoystickInputStartPoint.Value);
        // No move follows: with a preset anchor the press alone activates the stick. The limits 40
        // and 200 scale to 10 and 50, so an offset of 30 gives 0.5; with both limits at 0, half a
        // pixel of the 1 pixel maximum gives 0.5 too.
        rig.PressAt(a.X + offset, a.Y);
        Assert.True(rig.Input.StaticJoystickInputActive.Value);
        AssertNear(new Vector2(output, 0), rig.Input.CurrentStaticJoystickInput.Value);

        rig.Release();
        Assert.False(rig.Input.StaticJoystickInputActive.Value);
    }

    [Fact]
    public void The_dynamic_joystick_anchor_jumps_to_half_the_maximum_distance_behind_the_pointer()
    {
        // Scaled: anchor distance 25, dead zone 10, full output at 50.
        using var rig = new InputRig();
        rig.PressAt(100, 500);
        Assert.Equal(new Vector2(100, 500), rig.Input.DynamicJoystickInputStartPoint.Value);

        // 40 pixels exceed the allowed 25, so the anchor lands 12.5 behind the pointer, at 127.5.
        // The output is then measured from the new anchor, which leaves just 2.5 pixels past the
        // dead zone.
        rig.MoveTo(140, 500);
        Assert.True(rig.Input.DynamicJoystickInputActive.Value);
        AssertNear(new Vector2(127.5f, 500), rig.Input.DynamicJoystickInputStartPoint.Value);
        AssertNear(new Vector2((12.5f - 10f) / 40f, 0), rig.Input.CurrentDynamicJoystickInput.Value);

        rig.MoveTo(150, 500); // 22.5 from the anchor: inside the allowed distance, no jump
        AssertNear(new Vector2(127.5f, 500), rig.Input.DynamicJoystickInputStartPoint.Value);
        AssertNear(new Vector2((22.5f - 10f) / 40f, 0), rig.Input.CurrentDynamicJoystickInput.Value);

        rig.MoveTo(132, 500); // inside the dead zone
        Assert.Equal(Vector2.Zero, rig.Input.CurrentDynamicJoystickInput.Value);

        // 42.5 from the anchor makes it jump again and gives an output above zero, so the zero
        // after the release is a real reset. The static stick keeps its last value instead.
        rig.MoveTo(170, 500);
        rig.Release();
        Assert.False(rig.Input.DynamicJoystickInputActive.Value);
        Assert.Equal(Vector2.Zero, rig.Input.CurrentDynamicJoystickInput.Value);
    }

    [Fact]
    public void The_smooth_dynamic_anchor_creeps_towards_a_far_pointer_every_frame()
    {
        // Scaled step 3 × 0.25 = 0.75 px per frame while farther than 25 px.
        using var rig = new InputRig(m => m._useSmoothAnchorMovement = true);
        rig.PressAt(100, 500);
        rig.MoveTo(200, 500);
        float afterDrag = rig.Input.DynamicJoystickInputStartPoint.Value.X;
        // A range, because the move may already include one creep step; later checks build on the
        // value read here.
        Assert.InRange(afterDrag, 100f, 101f); // no jump, at most one creep step

        rig.T.AdvanceFrames(10);
        // Ten frames at 0.75 pixels make 7.5. The pointer is still over 90 pixels away, far past
        // the 50 for full output.
        Assert.Equal(afterDrag + 7.5f, rig.Input.DynamicJoystickInputStartPoint.Value.X, 3);
        AssertNear(new Vector2(1, 0), rig.Input.CurrentDynamicJoystickInput.Value);

        // Stops once within the allowed distance.
        rig.MoveTo(afterDrag + 7.5f + 20f, 500);
        var settled = rig.Input.DynamicJoystickInputStartPoint.Value;
        rig.T.AdvanceFrames(5);
        Assert.Equal(settled, rig.Input.DynamicJoystickInputStartPoint.Value);
    }

    [Fact]
    public void Drags_are_published_and_a_disabled_manager_keeps_its_contract_and_goes_quiet()
    {
        using var rig = new InputRig();
        var dragged = new List<float>();
        rig.Input.OnDrag.Subscribe(p => dragged.Add(p.X));
        rig.PressAt(100, 500);
        rig.MoveTo(103, 500); // under the toolkit's drag threshold
        rig.MoveTo(120, 500);
        rig.MoveTo(140, 500);
        rig.Release();
        // The move to 103 is missing: dragging begins at 120, the first position past the
        // threshold, and that position is published as a drag as well.
        Assert.Equal([120f, 140f], dragged);
        Assert.Contains("drag-begin@120", rig.Log);
        Assert.Equal("drag-end@140", rig.Log[^1]);

        rig.Log.Clear();
        rig.Manager.Enabled = false;
        rig.T.Drag(new Vector2(100, 500), new Vector2(400, 200));
        Assert.Empty(rig.Log);
        Assert.Same(rig.Input, Modules.All.Resolve<CInput>());

        rig.Manager.Enabled = true; // enabling again neither registers twice nor scales twice
        rig.PressAt(200, 500);
        rig.MoveTo(230, 500);
        // 30 pixels give (30 - 10) / 40 = 0.5. Scaling the limits a second time would shrink them
        // to 2.5 and 12.5 pixels and give full output.
        AssertNear(new Vector2(0.5f, 0), rig.Input.CurrentStaticJoystickInput.Value);
    }

    /// <summary>
    /// Compares by distance, so rounding in the scaled joystick maths does not fail a test.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
