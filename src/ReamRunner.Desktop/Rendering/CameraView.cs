/*
 * Reads a camera's position, axes, frustum and mask once, in the constructor, so a pass tests
 * everything against the same values.
 */
using System.Numerics;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Desktop.Rendering;

/// <summary>One camera as a pass sees it: its basis in engine space, its frustum and layer mask.</summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera, float aspect)
    {
        var rot = camera.Transform.Rotation;
        Position = camera.Transform.Position;
        Right = Vector3.Transform(Vector3.UnitX, rot);
        Up = Vector3.Transform(Vector3.UnitY, rot);
        Forward = Vector3.Transform(Vector3.UnitZ, rot);
        Frustum = camera.GetFrustum(aspect);
        CullingMask = camera.CullingMask;
    }

    public Vector3 Position { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Vector3 Forward { get; }
    public ViewFrustum Frustum { get; }
    public int CullingMask { get; }

    /// <summary>
    /// The unsigned cast turns negative layers into huge numbers, so one test rejects both ends;
    /// unchecked, C# would wrap the shift and layer 33 would test bit 1.
    /// </summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;
}
