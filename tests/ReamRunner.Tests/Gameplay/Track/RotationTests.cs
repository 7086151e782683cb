/*
 * Checks that Rotation stands still until StartGameplay fires, then turns its object about its own
 * right axis at 180 degrees per second, and stops when disabled. The angle is measured against the
 * rotation the object started with.
 */
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Track;

public class RotationTests : IDisposable
{
    private readonly TrackFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>How far the object has turned about its own right axis, 0 to 360, read from where its up axis points.</summary>
    private static float TurnAboutRight(Transform t, Quaternion start)
    {
        // The product applies the current rotation first and then undoes the starting one, leaving
        // only the turn about the right axis. A turn of 90 degrees takes up to (0, 0, 1), and
        // Atan2(1, 0) gives 90; at 270 degrees Atan2 gives -90, which is wrapped to 270.
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(start) * t.LocalRotation);
        float degrees = MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    [Fact]
    public void Once_gameplay_starts_it_turns_once_every_two_seconds_about_its_right_axis_for_ever()
    {
        var go = new GameObject("Rotor");
        // The yaw makes the object's right axis differ from the world's, so a turn about world X
        // would fail the axis check.
        go.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var start = go.Transform.LocalRotation;
        go.AddComponent<Rotation>();
        _f.World.AdvanceSeconds(1);
        Assert.Equal(start, go.Transform.LocalRotation);

        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceSeconds(0.5);
        Assert.InRange(TurnAboutRight(go.Transform, start), 85f, 95f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, go.Transform.LocalRotation), Vector3.Transform(Vector3.UnitX, start)) < 1e-3f,
            "the right axis itself stays put");

        // Two more seconds are one full turn, so the angle comes back to about 90.
        _f.World.AdvanceSeconds(2.0);
        Assert.InRange(TurnAboutRight(go.Transform, start), 85f, 95f);

        go.GetComponent<Rotation>()!.Enabled = false;
        var stopped = go.Transform.LocalRotation;
        _f.World.AdvanceSeconds(0.5);
        Assert.Equal(stopped, go.Transform.LocalRotation);
    }
}
