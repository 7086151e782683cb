using System.Numerics;
using EngineColor = ReamRunner.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (+z forward), raylib right-handed. Mirroring z maps one onto the
/// other; camera and world are mirrored together, so the picture is the same and a front face
/// stays clockwise on screen. OpenGL's fronts are counter-clockwise, hence the mesh cache
/// reverses every triangle on upload.
/// </summary>
internal static class Space
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix as raylib's model matrix (its own layout is the transpose of System.Numerics').</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
