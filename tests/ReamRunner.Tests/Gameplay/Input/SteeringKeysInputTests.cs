/*
 * Checks that SteeringKeysInput turns keys and the gamepad stick into a simulated sliding finger
 * that the normal input and steering react to. Rig wraps the world's test input in it, installs it
 * as the input source and starts the run. The tests then set keys or the stick, step frames and
 * read the player's position, the press state and the hold count.
 */
using ReamRunner.Gameplay.Input;
using ReamRunner.Tests.Gameplay.Steering;

namespace ReamRunner.Tests.Gameplay.Input;

public class SteeringKeysInputTests
{
    private static (SteeringRig Rig, SteeringKeysInput Keys) Rig()
    {
        var s = new SteeringRig();
        var keys = new SteeringKeysInput(s.T.Input);
        // Installed before cruising starts, so the run reads its input through the wrapper from
        // the beginning.
        s.T.World.InputSource = keys;
        s.StartCruising();
        return (s, keys);
    }

    // 12 frames: a press, then 11 sixtieths of a second at 480 px/s × axis, 100 px per world unit.
    [Theory]
    [InlineData(KeyCode.D, 0f, 1f)]
    [InlineData(KeyCode.Right, 0f, 1f)]
    [InlineData(KeyCode.A, 0f, -1f)]
    [InlineData(KeyCode.Left, 0f, -1f)]
    [InlineData(KeyCode.None, 0.5f, 0.5f)]
    [InlineData(KeyCode.None, -1f, -1f)]
    public void Keys_and_the_stick_steer_as_a_finger_sliding_at_a_steady_rate(KeyCode key, float stick, float axis)
    {
        var (s, keys) = Rig();
        using var _ = s;
        if (key != KeyCode.None) s.T.Input.SetKey(key, true);
        s.T.Input.State.GamepadX = stick;
        s.T.AdvanceFrames(12);

        Assert.True(keys.Simulating);
        Assert.True(s.Input.Contract.IsPressed.Value);
        // The first frame only presses, leaving 11 of 12 to move: 11 / 60 × 480 / 100 = 0.88 units
        // at full axis.
        float expected = 11f / 60f * SteeringKeysInput.PixelsPerSecond / 100f * axis;
        Assert.InRange(s.X, expected - 0.1f, expected + 0.1f);

        s.T.Input.SetKey(key, false);
        s.T.Input.State.GamepadX = 0f;
        s.T.AdvanceFrames(2);
        Assert.False(keys.Simulating);
        Assert.False(s.Input.Contract.IsPressed.Value);
        Assert.True(s.Tutor[^1]); // released: the hint is back
    }

    [Fact]
    public void A_real_press_takes_over_from_the_keys_as_a_fresh_touch()
    {
        var (s, keys) = Rig();
        using var _ = s;
        int holds = 0;
        s.Input.Contract.OnHoldStarted.Subscribe(_ => holds++);
        s.T.Input.SetKey(KeyCode.D, true);
        s.T.AdvanceFrames(5);
        Assert.Equal(1, holds);

        // The hand-over takes two frames: no finger is down after the first, and the second starts
        // a new hold. Without that gap both would merge into one touch.
        s.T.PressAt(100, 300); // the simulated finger lifts
        Assert.False(keys.Simulating);
        Assert.False(s.Input.Contract.IsPressed.Value);
        s.T.AdvanceFrames(); // the real one comes down
        Assert.True(s.Input.Contract.IsPressed.Value);
        Assert.Equal(2, holds);

        float x = s.X;
        s.T.AdvanceFrames(10); // keys held meanwhile change nothing
        Assert.Equal(x, s.X, 4);
    }
}
