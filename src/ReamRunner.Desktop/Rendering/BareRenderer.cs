using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// The same meshes through plain raylib: one camera, raylib's default material and shader, no
/// culling, lighting, fog, shadows, effects or off-screen image; in the materials' colours, and
/// with their textures when <c>textured</c> (filtered as ours are, but not tiled: raylib's default
/// shader has no texture transform). A benchmark divides the <see cref="WorldRenderer"/>'s frame
/// time by this one's to see what our rendering costs.
/// </summary>
public sealed unsafe class BareRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache? _textures;
    private RlMaterial _material;

    public BareRenderer(bool textured = false)
    {
        _material = Raylib.LoadMaterialDefault();
        if (!textured) return;
        _textures = new GpuTextureCache();
        _textures.Initialize();
    }

    public int LastDrawCalls { get; private set; }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        var rw = world.Rendering;
        var camera = rw.MainCamera;
        LastDrawCalls = 0;
        if (camera is null || screenWidth <= 0 || screenHeight <= 0) return;
        var t = camera.Transform;
        var c = new Camera3D(Space.ToRaylib(t.Position), Space.ToRaylib(t.Position + t.Forward), Space.ToRaylib(t.Up), camera.VerticalFieldOfView(screenWidth / (float)screenHeight), CameraProjection.Perspective);

        Raylib.ClearBackground(Space.ToRaylib(rw.Environment.SkyTopColor));
        Raylib.BeginMode3D(c);
        int calls = 0;
        foreach (var r in rw.MeshRenderers.AsSpan())
        {
            if (r.Mesh is not { } mesh) continue;
            var parts = _meshes.Get(mesh);
            var model = Space.ModelMatrix(r.Transform.LocalToWorldMatrix);
            for (int s = 0; s < parts.Length; s++)
            {
                if (parts[s].VertexCount == 0) continue;
                var material = r.MaterialForSubMesh(s);
                ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
                albedo.Color = material is null ? new RlColor(255, 0, 255, 255) : Space.ToRaylib(material.Color);
                if (_textures is not null) albedo.Texture = _textures.Get(material?.EffectiveTexture);
                Raylib.DrawMesh(parts[s], _material, model);
                calls++;
            }
        }
        Raylib.EndMode3D();
        _meshes.EndFrame();
        _textures?.EndFrame();
        LastDrawCalls = calls;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures?.Dispose();
        Raylib.MemFree(_material.Maps);
    }
}
