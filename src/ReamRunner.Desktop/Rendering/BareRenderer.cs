using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using EngineCamera = ReamRunner.Engine.Rendering.Camera;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// The meshes our renderer draws, through plain raylib: each camera that draws, by depth, straight
/// into the window, with the same layer mask and frustum culling as ours, in raylib's default
/// material and shader, in the materials' flat colours; no textures, lighting, fog, shadows,
/// transparency order, effects (trails, particles, world text) or off-screen image. A benchmark
/// divides the <see cref="WorldRenderer"/>'s frame time by this one's to see what our rendering costs.
/// </summary>
public sealed unsafe class BareRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private RlMaterial _material = Raylib.LoadMaterialDefault();
    private EngineCamera[] _order = new EngineCamera[8];

    public int LastDrawCalls { get; private set; }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        var rw = world.Rendering;
        LastDrawCalls = 0;
        if (screenWidth <= 0 || screenHeight <= 0) return;
        Raylib.ClearBackground(Space.ToRaylib(rw.Environment.SkyTopColor));
        int n = rw.Cameras.Count;
        if (_order.Length < n) _order = new EngineCamera[n];
        for (int i = 0; i < n; i++) _order[i] = rw.Cameras[i];
        Array.Sort(_order, 0, n, DepthOrder.Instance);
        float aspect = screenWidth / (float)screenHeight;
        for (int i = 0; i < n; i++)
        {
            var camera = _order[i];
            _order[i] = null!;
            if (camera.IsActiveAndEnabled && camera.CullingMask != 0) DrawCamera(rw, camera, aspect);
        }
        _meshes.EndFrame();
    }

    private void DrawCamera(RenderWorld rw, EngineCamera camera, float aspect)
    {
        var view = new CameraView(camera, aspect);
        var eye = view.Position;
        var c = new Camera3D(Space.ToRaylib(eye), Space.ToRaylib(eye + view.Forward), Space.ToRaylib(view.Up), camera.VerticalFieldOfView(aspect), CameraProjection.Perspective);
        Raylib.BeginMode3D(c);
        // The same clip planes as ours, so the same pixels are covered.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.VerticalFieldOfView(aspect) * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane));
        foreach (var r in rw.Port.MeshRenderers)
        {
            if (r.Mesh is not { } mesh || !view.SeesLayer(r.GameObject.Layer)) continue;
            r.GetWorldBounds(out var center, out float radius);
            if (!view.Frustum.Intersects(center, radius)) continue;
            var parts = _meshes.Get(mesh);
            var model = Space.ModelMatrix(r.Transform.LocalToWorldMatrix);
            for (int s = 0; s < parts.Length; s++)
            {
                if (parts[s].VertexCount == 0) continue;
                var material = RenderPort.MaterialOf(r, s);
                ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
                albedo.Color = material is null ? new RlColor(255, 0, 255, 255) : Space.ToRaylib(material.Color);
                Raylib.DrawMesh(parts[s], _material, model);
                LastDrawCalls++;
            }
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.MemFree(_material.Maps);
    }

    private sealed class DepthOrder : IComparer<EngineCamera>
    {
        public static readonly DepthOrder Instance = new();
        public int Compare(EngineCamera? a, EngineCamera? b) => a!.Depth.CompareTo(b!.Depth);
    }
}
