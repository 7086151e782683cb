/*
 * Checks where the camera rig stands while it follows a player and when the game moves to the
 * building scene or the next level. CameraScene builds the rig, its child camera and two pose
 * markers on top of a player rig, and disposing it disposes that world. The tests set the player's
 * position or execute the game's commands, then read the rig's transform. Following takes effect
 * on a frame, so those checks advance one first, while the poses are applied as the command
 * executes.
 */
using ReamRunner.Tests.Gameplay.Player;
using Rig = ReamRunner.Gameplay.CameraRig.Camera;
using EngineCamera = ReamRunner.Engine.Rendering.Camera;

namespace ReamRunner.Tests.Gameplay.CameraRig;

public class CameraRigTests
{
    private sealed class CameraScene : IDisposable
    {
        public CameraScene()
        {
            // No player yet, so that a test can pose the rig with nobody to follow.
            P = new PlayerRig(spawnPlayer: false);
            var rigObject = new GameObject("CameraRig");
            rigObject.Transform.Position = new Vector3(0.5f, 7f, -9f);
            DefaultPose = new GameObject("DefaultPos").Transform;
            DefaultPose.Position = new Vector3(0.5f, 7f, -9f);
            DefaultPose.EulerAngles = new Vector3(30f, 0f, 0f);
            BuildingPose = new GameObject("BuildingPos").Transform;
            BuildingPose.Position = new Vector3(4f, 12f, 40f);
            // Turned on two axes and far from the default pose, so a missed position or rotation
            // shows.
            BuildingPose.EulerAngles = new Vector3(45f, 20f, 0f);
            var camObject = new GameObject("Main Camera", rigObject.Transform);
            // The offset from the rig lets a test tell the camera being carried along from it
            // being placed on the pose itself.
            camObject.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
            Cam = camObject.AddComponent<EngineCamera>();
            Rig = rigObject.AddComponent<Rig>(r =>
            {
                r.cam = Cam;
                r.defaultPos = DefaultPose;
                r.buildingPos = BuildingPose;
            });
        }

        public PlayerRig P { get; }
        public Rig Rig { get; }
        public EngineCamera Cam { get; }
        public Transform DefaultPose { get; }
        public Transform BuildingPose { get; }

        public void Dispose() => P.Dispose();
    }

    [Fact]
    public void The_rig_follows_the_player_forward_only()
    {
        using var c = new CameraScene();
        var player = c.P.SpawnPlayer();
        // Differs from the rig on all three axes, yet only z, 25, may carry over; x stays 0.5 and
        // y stays 7.
        player.Transform.Position = new Vector3(1.2f, 0.8f, 25f);
        c.P.T.AdvanceFrames();

        Assert.Equal(new Vector3(0.5f, 7f, 25f), c.Rig.Transform.Position);
    }

    [Fact]
    public void A_new_levels_player_takes_over_and_the_old_tick_ends_with_the_old_player()
    {
        using var c = new CameraScene();
        var first = c.P.SpawnPlayer();
        first.Transform.Position = new Vector3(0f, 0f, 10f);
        c.P.T.AdvanceFrames();
        // Counted while the first player is being followed, to compare once its level is gone.
        int ticks = c.P.T.World.FrameProvider.RegisteredCount;

        EngineObject.Destroy(c.P.Level);
        c.P.Game.Player.Value = null; // empty values are skipped
        c.P.T.AdvanceFrames(2);
        Assert.True(c.P.T.World.FrameProvider.RegisteredCount < ticks);
        // With no player to follow, the rig stays at the last z it reached.
        Assert.Equal(10f, c.Rig.Transform.Position.Z);

        var level = new GameObject("Level 2");
        var second = Resources.GetPrefab(ReamRunner.Content.Players.PlayerTemplate.Name).Instantiate<ReamRunner.Gameplay.Player.Player>(level.Transform);
        c.P.Game.Player.Value = second;
        second.Transform.Position = new Vector3(0f, 0f, 3f);
        c.P.T.AdvanceFrames();
        // Going from 10 back to 3 shows that the rig takes the new player's z even when it lies
        // behind.
        Assert.Equal(3f, c.Rig.Transform.Position.Z);
    }

    [Fact]
    public void The_building_scene_and_the_next_level_pose_the_rig_and_the_camera_it_carries()
    {
        using var c = new CameraScene();
        c.P.Game.StartBuilding.Execute(Unit.Default);
        Assert.Equal(c.BuildingPose.Position, c.Rig.Transform.Position);
        AssertSameRotation(c.BuildingPose.Rotation, c.Cam.Transform.Rotation);
        // The camera's local offset of 6 units back, turned by the pose and added to its position,
        // gives the expected world position.
        var behind = c.BuildingPose.Position + Vector3.Transform(new Vector3(0f, 0f, -6f), c.BuildingPose.Rotation);
        Assert.True(Vector3.Distance(behind, c.Cam.Transform.Position) < 1e-4f);

        c.P.Game.LoadNextLevel.Execute(Unit.Default);
        Assert.Equal(c.DefaultPose.Position, c.Rig.Transform.Position);
        AssertSameRotation(c.DefaultPose.Rotation, c.Cam.Transform.Rotation);

        // Along z the pose gives way to the player.
        var player = c.P.SpawnPlayer();
        // Spawned after the pose was applied: z goes from -9 to 12, while x, y and the rotation
        // stay as posed.
        player.Transform.Position = new Vector3(0f, 0f, 12f);
        c.P.T.AdvanceFrames();
        Assert.Equal(new Vector3(0.5f, 7f, 12f), c.Rig.Transform.Position);
        AssertSameRotation(c.DefaultPose.Rotation, c.Cam.Transform.Rotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. Above 0.9999 the two differ by less than about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
