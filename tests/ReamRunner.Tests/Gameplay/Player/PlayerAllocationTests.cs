using ReamRunner.Tests.Gameplay.Steering;
using Rig = ReamRunner.Gameplay.CameraRig.Camera;

namespace ReamRunner.Tests.Gameplay.Player;

public class PlayerAllocationTests
{
    [Fact]
    public void Steady_play_with_a_steering_finger_allocates_nothing_per_frame()
    {
        using var s = new SteeringRig();
        new GameObject("CameraRig").AddComponent<Rig>();
        s.Rig.Data.CurrentTimeDamage.Value = 0f; // a long run without dying
        s.StartCruising();
        s.T.Input.PointerDown(new Vector2(270, 500));

        // The finger sweeps left and right; the frame loop, the player, the steering, the rig and the input all run.
        int frame = 0;
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                float x = 270 + 150 * MathF.Sin(frame * 0.1f);
                s.T.MoveTo(x, 500);
            }
        }
        Sweep(600);

        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;

        Assert.True(s.Player.Transform.Position.Z > 50f);
        Assert.Equal(0, perFrame);
    }
}
