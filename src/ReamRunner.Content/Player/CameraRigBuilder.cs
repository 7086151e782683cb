using EngineCamera = ReamRunner.Engine.Rendering.Camera;
using Rig = ReamRunner.Gameplay.CameraRig.Camera;

namespace ReamRunner.Content.Players;

/// <summary>
/// The camera rig and its two poses. The rig moves along z with the player and is tilted down;
/// the camera hangs behind it on the tilted axis, aimed a little below the roll, so the roll
/// shows just above the middle of a portrait screen, clear of the lobby's buttons.
/// The poses are their own objects: only their height, side and tilt matter, z follows the player.
/// </summary>
public static class CameraRigBuilder
{
    public const string Name = "CameraRig";

    public static readonly Vector3 TrackPose = new(0f, -0.25f, 0f);
    public static readonly Vector3 TrackAngles = new(32f, 0f, 0f);
    // With the roll's building place, puts the camera 4.9 m up and 6.8 m short of the building.
    public static readonly Vector3 BuildingPose = new(0f, 2.77f, 0f);
    public static readonly Vector3 BuildingAngles = new(18f, 0f, 0f);
    public static readonly Vector3 CameraOffset = new(0f, 0f, -7f);

    /// <summary>
    /// Wide enough, at the roll's distance, for the floor's full width: a roll steered against
    /// either side stays whole on a portrait window.
    /// </summary>
    public const float MinHorizontalFieldOfView = 44f;

    public static Rig Build()
    {
        var defaultPos = Pose("Camera DefaultPos", TrackPose, TrackAngles);
        var buildingPos = Pose("Camera BuildingPos", BuildingPose, BuildingAngles);

        var rig = new GameObject(Name);
        rig.Transform.Position = TrackPose;
        rig.Transform.EulerAngles = TrackAngles;
        var camObject = new GameObject("Main Camera", rig.Transform) { Tag = EngineCamera.MainCameraTag };
        camObject.Transform.LocalPosition = CameraOffset;
        var cam = camObject.AddComponent<EngineCamera>(c =>
        {
            c.FieldOfView = 60f;
            c.MinHorizontalFieldOfView = MinHorizontalFieldOfView;
        });

        return rig.AddComponent<Rig>(r =>
        {
            r.cam = cam;
            r.defaultPos = defaultPos;
            r.buildingPos = buildingPos;
        });
    }

    private static Transform Pose(string name, Vector3 position, Vector3 angles)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        t.EulerAngles = angles;
        return t;
    }
}
