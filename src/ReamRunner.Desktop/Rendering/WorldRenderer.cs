using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using EngineCamera = ReamRunner.Engine.Rendering.Camera;
using EngineMaterial = ReamRunner.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// Draws a world's cameras with raylib: each camera by increasing depth into its render texture
/// or into an off-screen image sized by the quality level (render scale times supersampling),
/// which is then filtered onto the window (<see cref="FrameImage"/> keeps what the image and the
/// window hold). Meshes are lit by the sun with shadows (where the quality has them), ambient
/// light and fog; trails, particles and world text follow.
/// Call between BeginDrawing and EndDrawing, before the interface. Nothing is allocated per frame
/// once every mesh, texture and text has been seen.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{

    /// <summary>Pixel size of the font to give for world text: large enough for sharp multipliers up close.</summary>
    public const int TextFontSize = 96;
    private static readonly Vector4 DefaultUvTransform = new(1f, 1f, 0f, 0f);
    private static readonly RlColor Missing = new(255, 0, 255, 255);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly MeshShader _lit, _unlit, _dissolve;
    private MeshShader? _litPerVertex;
    // The lit variants of the camera being drawn, for meshes with flat faces and for curved ones.
    private MeshShader _litFlat, _litCurved;
    private MeshShader[] _shaders;
    private readonly Shader _depthShader;
    private readonly int _depthMvp;
    private readonly ShadowMap _shadow = new();
    private readonly EffectRenderer _effects;
    private readonly FrameImage _frame = new();

    private EngineCamera[] _order = new EngineCamera[8];
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _cameras, _drawn, _culled, _drawCalls, _casters, _trailSegments, _particles, _texts;
    // The camera being drawn: its view-projection in raylib's layout, and what is bound for its meshes.
    private Matrix4x4 _viewProjection;
    private MeshShader? _bound;
    private uint _boundTexture;
    private bool _disposed;

    /// <param name="font">Font of world text; raylib's built-in one when none.</param>
    public WorldRenderer(Font? font = null)
    {
        _textures.Initialize();
        _lit = new MeshShader("");
        _unlit = new MeshShader("#define UNLIT\n");
        _dissolve = new MeshShader("#define DISSOLVE\n");
        _shaders = [_lit, _unlit, _dissolve];
        _litFlat = _litCurved = _lit;
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthMvp = Raylib.GetShaderLocation(_depthShader, "mvp");
        _effects = new EffectRenderer(font ?? Raylib.GetFontDefault());
        // The runtime makes its sorter for these key and item types on the first sort of two or
        // more: made here, so the first frame with two panes of glass in sight allocates nothing.
        Array.Sort(_transparentKeys, _transparent, 0, 2);
    }

    public RenderStats LastFrame { get; private set; }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var rw = world.Rendering;
        var quality = rw.Quality.Current;
        _cameras = _drawn = _culled = _drawCalls = _casters = _trailSegments = _particles = _texts = 0;

        _frame.BeginFrame(screenWidth, screenHeight, quality.PixelScale);

        // Copies asked for outside drawing take what the textures hold from the last frame.
        RunBlits(rw);
        int count = SortCameras(rw.Cameras);
        for (int i = 0; i < count; i++)
        {
            var camera = _order[i];
            _order[i] = null!;
            if (!camera.IsActiveAndEnabled) continue;
            RenderPort.RaisePreRender(camera);
            if (camera.IsActiveAndEnabled)
            {
                if (camera.TargetTexture is { } rt)
                {
                    var target = _textures.GetTarget(rt);
                    RenderCamera(world, camera, target, rt.Width, rt.Height, quality, _frame.DrawsInWindow(camera, target, rt.Width, rt.Height, screenWidth, screenHeight));
                }
                else RenderCamera(world, camera, _frame.Target, _frame.Width, _frame.Height, quality, inWindow: false);
                _cameras++;
            }
            RunBlits(rw);
        }
        rw.Port.ClearBlits();

        _frame.Present(screenWidth, screenHeight);

        _meshes.EndFrame();
        _textures.EndFrame();
        _effects.EndFrame();
        LastFrame = new RenderStats(_cameras, _drawn, _culled, _drawCalls, _casters, _trailSegments, _particles, _texts, _frame.Width, _frame.Height, _frame.DrewInWindow);
    }

    // ---- one camera --------------------------------------------------------------------------

    private void RenderCamera(World world, EngineCamera camera, RenderTexture2D target, int width, int height, QualityLevel quality, bool inWindow)
    {
        var rw = world.Rendering;
        float aspect = width / (float)height;
        var view = new CameraView(camera, aspect);
        bool draws = camera.CullingMask != 0;
        // A camera that neither clears nor draws (the one that only presents a copy) leaves no mark.
        if (!draws && camera.ClearFlags == CameraClearFlags.Nothing) return;
        var sun = rw.Sun;
        bool shadows = draws && quality.Shadows && quality.ShadowResolution > 0 && sun is { Shadows: true, Intensity: > 0f };
        var pass = PassFor(rw, view, quality, shadows);
        if (shadows)
        {
            RenderShadowMap(rw, view, sun!.Direction, MathF.Min(quality.ShadowDistance, camera.ViewDistance));
            pass.LightViewProjection = _shadow.ViewProjection;
        }

        _frame.BindForCamera(target, inWindow, camera.ClearFlags);
        bool skyBehind = Clear(camera, rw.Environment, _textures, width, height, gradientBehindMeshes: draws);
        if (draws)
        {
            SetCameraMatrices(camera, view, aspect);
            UseShaders(pass, shadows);
            int transparent = DrawOpaque(rw, view);
            EndMeshes();
            if (skyBehind) DrawSkyBehind(Opaque(rw.Environment.SkyTopColor), Opaque(rw.Environment.SkyHorizonColor));
            DrawTransparent(transparent);
            DrawEffects(world, view, pass);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            // The shadow map is drawn into next frame: no unit may still read it.
            Rlgl.ActiveTextureSlot(MeshShader.ShadowUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(MeshShader.SurfaceUnit);
        }
        Raylib.EndTextureMode();
    }

    /// <summary>The values every mesh of a camera's pass shares: eye, fog, sun, ambient, shadows.</summary>
    private static PassUniforms PassFor(RenderWorld rw, in CameraView view, QualityLevel quality, bool shadows)
    {
        var env = rw.Environment;
        var sun = rw.Sun;
        return new PassUniforms
        {
            ViewPos = Space.ToRaylib(view.Position),
            FogColor = Space.Rgba(env.FogColor),
            FogParams = new Vector4(env.FogStartDistance, env.FogEndDistance, env.FogDensity, !env.Fog ? 0f : env.FogMode switch
            {
                FogMode.Linear => 1f,
                FogMode.Exponential => 2f,
                _ => 3f,
            }),
            LightDir = Space.ToRaylib(sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction)),
            LightColor = sun is null ? Vector3.Zero : Space.Rgb(sun.Color) * sun.Intensity,
            Ambient = Space.Rgb(env.AmbientLight),
            PerPixel = quality.PixelLightCount > 0 ? 1f : 0f,
            ShadowOn = shadows ? 1f : 0f,
            ShadowStrength = sun?.ShadowStrength ?? 0f,
            ShadowTexel = quality.ShadowResolution > 0 ? 1f / quality.ShadowResolution : 0f,
            LightViewProjection = Matrix4x4.Identity,
        };
    }

    private void SetCameraMatrices(EngineCamera camera, in CameraView view, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        var eye = view.Position;
        var projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
            : Raymath.MatrixPerspective(camera.VerticalFieldOfView(aspect) * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane);
        var lookAt = Raymath.MatrixLookAt(Space.ToRaylib(eye), Space.ToRaylib(eye + view.Forward), Space.ToRaylib(view.Up));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(lookAt);
        // Raylib's layout is the transpose of System.Numerics', so its product runs the other way.
        _viewProjection = projection * lookAt;
        Rlgl.EnableDepthTest();
    }

    /// <summary>Picks the lit variants for the pass and gives every shader its values and the shadow map.</summary>
    private void UseShaders(in PassUniforms pass, bool shadows)
    {
        // Unless shadows are looked up, light per vertex where it equals light per pixel: on flat
        // faces, whose corners share one normal (most of the scene), and everywhere when the
        // quality asks for no per-pixel light. On software GL that saves about a millisecond a frame.
        _litCurved = shadows || pass.PerPixel > 0f ? _lit : LitPerVertex();
        _litFlat = shadows ? _lit : LitPerVertex();
        foreach (var shader in _shaders) shader.SetPass(pass);
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(MeshShader.ShadowUnit);
        Rlgl.EnableTexture(shadows ? _shadow.DepthTexture.Id : _textures.White.Id);
        Rlgl.ActiveTextureSlot(MeshShader.SurfaceUnit);
        _bound = null;
        _boundTexture = 0;
    }

    /// <summary>Unbinds what the mesh draws left bound, before raylib's own batch draws again.</summary>
    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = null;
        _boundTexture = 0;
    }

    /// <summary>Draws the visible opaque meshes; returns how many transparent ones it set aside, with their depths.</summary>
    private int DrawOpaque(RenderWorld rw, in CameraView view)
    {
        int transparent = 0;
        foreach (var r in rw.Port.MeshRenderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || !view.SeesLayer(r.GameObject.Layer)) continue;
            r.GetWorldBounds(out var center, out float radius);
            if (!view.Frustum.Intersects(center, radius))
            {
                _culled++;
                continue;
            }
            if (IsTransparent(r, mesh))
            {
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }
                _transparent[transparent] = r;
                _transparentKeys[transparent] = -view.Frustum.DepthOf(center);
                transparent++;
                continue;
            }
            DrawRenderer(r, mesh);
        }
        return transparent;
    }

    private void DrawTransparent(int count)
    {
        if (count == 0) return;
        // Farthest first, without writing depth, so nearer glass shows what is behind it.
        Array.Sort(_transparentKeys, _transparent, 0, count);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            DrawRenderer(_transparent[i], _transparent[i].Mesh!);
            _transparent[i] = null!;
        }
        EndMeshes();
        Rlgl.EnableDepthMask();
    }

    private void DrawEffects(World world, in CameraView view, in PassUniforms pass)
    {
        _effects.Draw(world, view, pass, _textures);
        _trailSegments += _effects.TrailSegments;
        _particles += _effects.Particles;
        _texts += _effects.Texts;
    }

    /// <returns>Whether the sky's gradient is still to be drawn, behind the opaque meshes.</returns>
    internal static bool Clear(EngineCamera camera, RenderEnvironment env, GpuTextureCache textures, int width, int height, bool gradientBehindMeshes)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(Opaque(env.SkyTopColor));
                if (env.Skybox?.MainTexture is { } skyTexture)
                {
                    var tex = textures.Get(skyTexture);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
                }
                else if (env.SkyHorizonColor != env.SkyTopColor)
                {
                    if (gradientBehindMeshes) return true;
                    Raylib.DrawRectangleGradientV(0, 0, width, height, Opaque(env.SkyTopColor), Opaque(env.SkyHorizonColor));
                }
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Space.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        return false;
    }

    // Just in front of the far plane: behind every mesh that is drawn at all.
    private const float SkyDepth = 1f - 1f / (1 << 20);

    /// <summary>
    /// The sky's gradient over the whole image, drawn after the opaque meshes at the far plane, so
    /// the depth test spares every pixel they cover: on a software rasteriser a full-image
    /// gradient costs more than a millisecond, most of it under the track.
    /// </summary>
    internal static void DrawSkyBehind(RlColor top, RlColor horizon)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static RlColor Opaque(Engine.Color c) => Space.ToRaylib(c with { A = 1f });

    private static bool IsTransparent(MeshRenderer r, Engine.Rendering.Mesh mesh)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (RenderPort.MaterialOf(r, s) is { IsTransparent: true }) return true;
        return false;
    }

    private void DrawRenderer(MeshRenderer r, Engine.Rendering.Mesh mesh)
    {
        var parts = _meshes.Get(mesh, out var flat);
        var model = Space.ModelMatrix(r.Transform.LocalToWorldMatrix);
        Matrix4x4 mvp = default, normal = default;
        bool computed = false;
        MeshShader? given = null;
        for (int s = 0; s < parts.Length; s++)
        {
            if (parts[s].VertexCount == 0) continue;
            var material = RenderPort.MaterialOf(r, s);
            var shader = ShaderFor(material, flat[s]);
            if (shader != _bound)
            {
                shader.Use();
                _bound = shader;
            }
            // Each part of an object may use another variant; each variant gets its matrices once.
            if (shader != given)
            {
                if (!computed)
                {
                    mvp = _viewProjection * model;
                    Matrix4x4.Invert(model, out var inverse);
                    normal = Matrix4x4.Transpose(inverse);
                    computed = true;
                }
                shader.SetMatrices(mvp, model, normal);
                given = shader;
            }
            var uv = material is null ? DefaultUvTransform : new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
            var color = material is null ? Missing : Space.ToRaylib(material.Color);
            shader.SetObject(uv, r.ReceiveShadows, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f));
            bool holed = false;
            if (shader == _dissolve)
            {
                float amount = material!.GetFloat(EngineMaterial.DissolveAmountProperty);
                shader.SetDissolve(Space.Rgba(material.GetColor(EngineMaterial.SecondColorProperty)), amount);
                // Through the holes the inner side of the far walls shows.
                holed = amount > 0f;
            }
            uint texture = (material is null ? _textures.White : _textures.Get(material.EffectiveTexture)).Id;
            if (texture != _boundTexture)
            {
                Rlgl.EnableTexture(texture);
                _boundTexture = texture;
            }
            if (holed) Rlgl.DisableBackfaceCulling();
            MeshShader.DrawPart(parts[s]);
            if (holed) Rlgl.EnableBackfaceCulling();
            _drawCalls++;
        }
        _drawn++;
    }

    private MeshShader ShaderFor(EngineMaterial? material, bool flat)
    {
        if (material is null) return _unlit;
        var name = material.Shader;
        if (string.Equals(name, EngineMaterial.DissolveShader, StringComparison.Ordinal)) return _dissolve;
        if (string.Equals(name, EngineMaterial.UnlitShader, StringComparison.Ordinal) || string.Equals(name, EngineMaterial.SkyShader, StringComparison.Ordinal)) return _unlit;
        return flat ? _litFlat : _litCurved;
    }

    /// <summary>Compiled the first time a quality level asks for it, so no other start pays for it.</summary>
    private MeshShader LitPerVertex()
    {
        if (_litPerVertex is null)
        {
            _litPerVertex = new MeshShader("#define VERTEX_LIGHT\n");
            _shaders = [.. _shaders, _litPerVertex];
        }
        return _litPerVertex;
    }

    // ---- shadows ---------------------------------------------------------------------------------

    private void RenderShadowMap(RenderWorld rw, in CameraView view, Vector3 lightDirection, float distance)
    {
        _shadow.EnsureResolution(ShadowMap.Side(rw.Quality.Current.ShadowResolution));
        _shadow.Fit(view.Position, view.Forward, lightDirection, distance);
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(_shadow.Projection);
        Rlgl.SetMatrixModelView(_shadow.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(_depthShader.Id);
        foreach (var r in rw.Port.MeshRenderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || !r.CastShadows || !view.SeesLayer(r.GameObject.Layer)) continue;
            r.GetWorldBounds(out var center, out float radius);
            if (!_shadow.Contains(center, radius)) continue;
            var parts = _meshes.Get(mesh);
            bool cast = false;
            for (int s = 0; s < parts.Length; s++)
            {
                var material = RenderPort.MaterialOf(r, s);
                // Glass and burning parts would cast solid shadows; they cast none instead.
                if (parts[s].VertexCount == 0 || material is { IsTransparent: true } || material?.GetFloat(EngineMaterial.DissolveAmountProperty) > 0f) continue;
                if (!cast) Rlgl.SetUniformMatrix(_depthMvp, _shadow.ViewProjection * Space.ModelMatrix(r.Transform.LocalToWorldMatrix));
                MeshShader.DrawPart(parts[s]);
                _drawCalls++;
                cast = true;
            }
            if (cast) _casters++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    // ---- copies -------------------------------------------------------------------------------------

    private void RunBlits(RenderWorld rw)
    {
        var port = rw.Port;
        int n = port.PendingBlitCount;
        for (int i = 0; i < n; i++)
        {
            var blit = port.Blit(i);
            var destination = blit.Destination is { } d ? _textures.GetTarget(d) : default;
            _frame.Blit(_textures.GetTarget(blit.Source), blit.Source, destination, blit.Destination);
        }
        port.ClearBlits();
    }

    private int SortCameras(IReadOnlyList<EngineCamera> cameras)
    {
        int n = cameras.Count;
        if (_order.Length < n) _order = new EngineCamera[Math.Max(n, _order.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            // Insertion keeps cameras of equal depth in the order they were enabled.
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && _order[j].Depth > c.Depth)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = c;
        }
        return n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _effects.Dispose();
        _shadow.Dispose();
        _lit.Dispose();
        _litPerVertex?.Dispose();
        _unlit.Dispose();
        _dissolve.Dispose();
        Raylib.UnloadShader(_depthShader);
        _frame.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }
}
