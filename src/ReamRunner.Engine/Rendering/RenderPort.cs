using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>
/// What a renderer reads of a world to draw a frame, and the two things it hands back: the
/// cameras' pre-render hooks and the consumed copy queue. The world's components keep the data;
/// this is the one door to it, read-only, allocating nothing. The interface tree is read through
/// the event system's draw order and the objects' public components.
/// </summary>
public sealed class RenderPort
{
    private readonly RenderWorld _world;

    internal RenderPort(RenderWorld world) => _world = world;

    /// <summary>Enabled mesh renderers, in no meaningful order.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => _world.MeshRenderers.AsSpan();

    public ReadOnlySpan<TrailRenderer> Trails => _world.Trails.AsSpan();

    public ReadOnlySpan<ParticleSystem> ParticleSystems => _world.ParticleSystems.AsSpan();

    /// <summary>World-space texts.</summary>
    public ReadOnlySpan<TextMesh> Texts => _world.Texts.AsSpan();

    // ---- full-screen copies ----------------------------------------------------------------

    /// <summary>Copies queued this frame, in order.</summary>
    public int PendingBlitCount => _world.PendingBlitCount;

    public BlitCommand Blit(int index) => _world.TakeBlit(index);

    /// <summary>The renderer has run the queue.</summary>
    public void ClearBlits() => _world.ClearBlits();

    // ---- per camera and per mesh --------------------------------------------------------------

    /// <summary>Runs the camera's pre-render listeners; one that throws is logged and the others still run.</summary>
    public static void RaisePreRender(Camera camera) => camera.RaisePreRender();

    /// <summary>The material a sub-mesh is drawn with: the renderer's material at that slot, or its last one.</summary>
    public static Material? MaterialOf(MeshRenderer renderer, int subMesh) => renderer.MaterialForSubMesh(subMesh);

    public static ReadOnlySpan<Vector3> Vertices(Mesh mesh) => mesh.VertexSpan;

    public static ReadOnlySpan<Vector3> Normals(Mesh mesh) => mesh.NormalSpan;

    public static ReadOnlySpan<Vector2> Uvs(Mesh mesh) => mesh.UvSpan;

    public static ReadOnlySpan<int> Triangles(Mesh mesh, int subMesh) => mesh.TriangleSpan(subMesh);

}

/// <summary>A queued copy of <see cref="Source"/> onto <see cref="Destination"/> (the display when none).</summary>
public readonly record struct BlitCommand(RenderTexture Source, RenderTexture? Destination);
