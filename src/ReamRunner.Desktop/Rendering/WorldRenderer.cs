using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using EngineCamera = ReamRunner.Engine.Rendering.Camera;
using EngineMaterial = ReamRunner.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// Draws a world's cameras with raylib: each camera by increasing depth into its render texture
/// or into an off-screen image sized by the quality level (render scale times supersampling),
/// which is then filtered onto the window; a window-sized texture that is only copied onto the
/// window is drawn there directly instead. Meshes are lit by the sun with shadows (where the
/// quality has them), ambient light and fog; trails, particles and world text follow.
/// Call between BeginDrawing and EndDrawing, before the interface. Nothing is allocated per frame
/// once every mesh, texture and text has been seen.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{
    private const int MaxTargetSide = 4096;

    /// <summary>Pixel size of the font to give for world text: large enough for sharp multipliers up close.</summary>
    public const int TextFontSize = 96;
    private static readonly Vector4 DefaultUvTransform = new(1f, 1f, 0f, 0f);
    private static readonly RlColor Missing = new(255, 0, 255, 255);
    private static readonly RlColor Black = new(0, 0, 0, 255);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly MeshShader _lit, _unlit, _dissolve;
    private MeshShader? _litPerVertex;
    // The lit variants of the camera being drawn, for meshes with flat faces and for curved ones.
    private MeshShader _litFlat, _litCurved;
    private MeshShader[] _shaders;
    private readonly Shader _depthShader;
    private RlMaterial _depthMaterial;
    private readonly ShadowMap _shadow = new();
    private readonly EffectRenderer _effects;
    private RenderTexture2D _image;
    private int _imageWidth, _imageHeight;

    private EngineCamera[] _order = new EngineCamera[8];
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _cameras, _drawn, _culled, _drawCalls, _casters, _trailSegments, _particles, _texts;
    private bool _disposed;

    // What the off-screen image holds this frame. A full-screen copy into it is not made at once:
    // the copy's source is shown instead, unless something is drawn over it afterwards. On software
    // GL every pass over a full-size target costs as much as drawing the scene's meshes.
    private enum ImageState { Undefined, Drawn, Forwarded }
    private ImageState _imageState;
    private RlTexture _forwarded;
    private uint _forwardedTarget;
    private int _forwardedWidth, _forwardedHeight;

    // A render texture that was only shown whole, at the window's size, last frame (the main
    // camera's, copied to the display by the effects camera) is drawn straight into the window
    // this frame: the copy would cost a full-window pass. The window then holds what the texture
    // should; any other use of the texture copies the pixels back into it first.
    private uint _shownWholeLastFrame;
    private RenderTexture2D _inWindow;
    private bool _drewInWindow;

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
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _effects = new EffectRenderer(font ?? Raylib.GetFontDefault());
    }

    public RenderStats LastFrame { get; private set; }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var rw = world.Rendering;
        var quality = rw.Quality.Current;
        _cameras = _drawn = _culled = _drawCalls = _casters = _trailSegments = _particles = _texts = 0;

        EnsureImage(screenWidth, screenHeight, quality.PixelScale);
        _imageState = ImageState.Undefined;
        _forwardedTarget = 0;
        _drewInWindow = false;

        // Copies asked for outside drawing take what the textures hold from the last frame.
        RunBlits(rw);
        int count = SortCameras(rw.Cameras);
        for (int i = 0; i < count; i++)
        {
            var camera = _order[i];
            _order[i] = null!;
            if (!camera.IsActiveAndEnabled) continue;
            camera.RaisePreRender();
            if (camera.IsActiveAndEnabled)
            {
                if (camera.TargetTexture is { } rt)
                {
                    var target = _textures.GetTarget(rt);
                    RenderCamera(world, camera, target, rt.Width, rt.Height, quality, DrawsInWindow(camera, target, rt.Width, rt.Height, screenWidth, screenHeight));
                }
                else RenderCamera(world, camera, _image, _imageWidth, _imageHeight, quality, inWindow: false);
                _cameras++;
            }
            RunBlits(rw);
        }
        rw.ClearBlits();

        bool shownInWindow = _imageState == ImageState.Forwarded && _inWindow.Id != 0 && _forwardedTarget == _inWindow.Id;
        if (!shownInWindow) TakeBackFromWindow();
        _shownWholeLastFrame = _imageState == ImageState.Forwarded && _forwardedWidth == screenWidth && _forwardedHeight == screenHeight ? _forwardedTarget : 0;
        _inWindow = default;
        switch (_imageState)
        {
            case ImageState.Drawn:
                Copy(_image.Texture, _imageWidth, _imageHeight, screenWidth, screenHeight);
                break;
            case ImageState.Forwarded:
                if (!shownInWindow) Copy(_forwarded, _forwardedWidth, _forwardedHeight, screenWidth, screenHeight);
                break;
            default:
                Raylib.ClearBackground(Black);
                break;
        }

        _meshes.EndFrame();
        _textures.EndFrame();
        _effects.EndFrame();
        LastFrame = new RenderStats(_cameras, _drawn, _culled, _drawCalls, _casters, _trailSegments, _particles, _texts, _imageWidth, _imageHeight, _drewInWindow);
    }

    // ---- one camera --------------------------------------------------------------------------

    private void RenderCamera(World world, EngineCamera camera, RenderTexture2D target, int width, int height, QualityLevel quality, bool inWindow)
    {
        var rw = world.Rendering;
        var env = rw.Environment;
        float aspect = width / (float)height;
        var view = new CameraView(camera, aspect);
        var sun = rw.Sun;
        bool draws = camera.CullingMask != 0;
        bool intoImage = target.Id == _image.Id;
        // A camera that neither clears nor draws (the one that only presents a copy) leaves no mark.
        if (!draws && camera.ClearFlags == CameraClearFlags.Nothing) return;
        bool shadows = draws && quality.Shadows && quality.ShadowResolution > 0 && sun is { Shadows: true, Intensity: > 0f };

        var pass = new PassUniforms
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

        if (shadows)
        {
            RenderShadowMap(rw, view, sun!.Direction, MathF.Min(quality.ShadowDistance, camera.ViewDistance));
            pass.LightViewProjection = _shadow.ViewProjection;
        }

        if (!intoImage && target.Id == _forwardedTarget) MakeImage();
        if (inWindow)
        {
            _inWindow = target;
            _drewInWindow = true;
            // Binds the window with the same viewport and 2D projection a texture would get.
            Raylib.EndTextureMode();
        }
        else Raylib.BeginTextureMode(target);
        if (intoImage) PrepareImageForDrawing(camera.ClearFlags);
        bool skyBehind = Clear(camera, env, width, height, gradientBehindMeshes: draws);
        if (!draws)
        {
            Raylib.EndTextureMode();
            return;
        }
        Rlgl.DrawRenderBatchActive();

        var eye = view.Position;
        Rlgl.SetMatrixProjection(camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
            : Raymath.MatrixPerspective(camera.VerticalFieldOfView(aspect) * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(Space.ToRaylib(eye), Space.ToRaylib(eye + view.Forward), Space.ToRaylib(view.Up)));
        Rlgl.EnableDepthTest();

        // Unless shadows are looked up, light per vertex where it equals light per pixel: on flat
        // faces, whose corners share one normal (most of the scene), and everywhere when the
        // quality asks for no per-pixel light. On software GL that saves about a millisecond a frame.
        _litCurved = shadows || pass.PerPixel > 0f ? _lit : LitPerVertex();
        _litFlat = shadows ? _lit : LitPerVertex();
        var shadowTexture = shadows ? _shadow.DepthTexture : _textures.White;
        foreach (var shader in _shaders)
        {
            shader.SetPass(pass);
            shader.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        }

        int transparent = 0;
        foreach (var r in rw.MeshRenderers.AsSpan())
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
        if (skyBehind) DrawSkyBehind(Opaque(env.SkyTopColor), Opaque(env.SkyHorizonColor));

        if (transparent > 0)
        {
            // Farthest first, without writing depth, so nearer glass shows what is behind it.
            Array.Sort(_transparentKeys, _transparent, 0, transparent);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent; i++)
            {
                DrawRenderer(_transparent[i], _transparent[i].Mesh!);
                _transparent[i] = null!;
            }
            Rlgl.EnableDepthMask();
        }

        _effects.Draw(world, view, pass, _textures);
        _trailSegments += _effects.TrailSegments;
        _particles += _effects.Particles;
        _texts += _effects.Texts;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }


    /// <returns>Whether the sky's gradient is still to be drawn, behind the opaque meshes.</returns>
    private bool Clear(EngineCamera camera, RenderEnvironment env, int width, int height, bool gradientBehindMeshes)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(Opaque(env.SkyTopColor));
                if (env.Skybox?.MainTexture is { } skyTexture)
                {
                    var tex = _textures.Get(skyTexture);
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
    private static void DrawSkyBehind(RlColor top, RlColor horizon)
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
            if (r.MaterialForSubMesh(s) is { IsTransparent: true }) return true;
        return false;
    }

    private void DrawRenderer(MeshRenderer r, Engine.Rendering.Mesh mesh)
    {
        var parts = _meshes.Get(mesh, out var flat);
        var model = Space.ModelMatrix(r.Transform.LocalToWorldMatrix);
        for (int s = 0; s < parts.Length; s++)
        {
            if (parts[s].VertexCount == 0) continue;
            var material = r.MaterialForSubMesh(s);
            var shader = ShaderFor(material, flat[s]);
            var uv = material is null ? DefaultUvTransform : new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
            shader.SetObject(uv, r.ReceiveShadows);
            bool holed = false;
            if (shader == _dissolve)
            {
                float amount = material!.GetFloat(EngineMaterial.DissolveAmountProperty);
                shader.SetDissolve(Space.Rgba(material.GetColor(EngineMaterial.SecondColorProperty)), amount);
                // Through the holes the inner side of the far walls shows.
                holed = amount > 0f;
            }
            ref var map = ref shader.Material.Maps[(int)MaterialMapIndex.Albedo];
            map.Texture = material is null ? _textures.White : _textures.Get(material.EffectiveTexture);
            map.Color = material is null ? Missing : Space.ToRaylib(material.Color);
            if (holed) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(parts[s], shader.Material, model);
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
        _shadow.EnsureResolution(QualityResolution(rw));
        _shadow.Fit(view.Position, view.Forward, lightDirection, distance);
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(_shadow.Projection);
        Rlgl.SetMatrixModelView(_shadow.View);
        Rlgl.EnableDepthTest();
        foreach (var r in rw.MeshRenderers.AsSpan())
        {
            var mesh = r.Mesh;
            if (mesh is null || !r.CastShadows || !view.SeesLayer(r.GameObject.Layer)) continue;
            r.GetWorldBounds(out var center, out float radius);
            if (!_shadow.Contains(center, radius)) continue;
            var parts = _meshes.Get(mesh);
            var model = Space.ModelMatrix(r.Transform.LocalToWorldMatrix);
            bool cast = false;
            for (int s = 0; s < parts.Length; s++)
            {
                var material = r.MaterialForSubMesh(s);
                // Glass and burning parts would cast solid shadows; they cast none instead.
                if (parts[s].VertexCount == 0 || material is { IsTransparent: true } || material?.GetFloat(EngineMaterial.DissolveAmountProperty) > 0f) continue;
                Raylib.DrawMesh(parts[s], _depthMaterial, model);
                _drawCalls++;
                cast = true;
            }
            if (cast) _casters++;
        }
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    private static int QualityResolution(RenderWorld rw) => Math.Clamp(rw.Quality.Current.ShadowResolution, 256, MaxTargetSide);

    // ---- images ------------------------------------------------------------------------------------

    private void EnsureImage(int screenWidth, int screenHeight, float scale)
    {
        scale = MathF.Min(scale, MathF.Min(MaxTargetSide / (float)screenWidth, MaxTargetSide / (float)screenHeight));
        int w = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        if (w == _imageWidth && h == _imageHeight && _image.Id != 0) return;
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        _image = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_image.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_image.Texture, TextureWrap.Clamp);
        _imageWidth = w;
        _imageHeight = h;
    }

    private bool DrawsInWindow(EngineCamera camera, RenderTexture2D target, int width, int height, int screenWidth, int screenHeight)
    {
        if (_inWindow.Id != 0) return target.Id == _inWindow.Id;
        // Only a camera that replaces every pixel: the window's own are last frame's.
        return target.Id == _shownWholeLastFrame && _imageState == ImageState.Undefined
            && camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
            && width == screenWidth && height == screenHeight
            && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
    }

    /// <summary>Copies the pixels the window holds for a render texture into it, before it is read or the window is drawn over.</summary>
    private void TakeBackFromWindow()
    {
        if (_inWindow.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        uint bound = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _inWindow.Id);
        int w = _inWindow.Texture.Width, h = _inWindow.Texture.Height;
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, bound);
        _inWindow = default;
    }

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Raylib-cs binds rlBlitFramebuffer without its arguments.
    [System.Runtime.InteropServices.LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void RunBlits(RenderWorld rw)
    {
        int n = rw.PendingBlitCount;
        for (int i = 0; i < n; i++)
        {
            var blit = rw.TakeBlit(i);
            var source = _textures.GetTarget(blit.Source);
            if (blit.Destination is { } destination)
            {
                var target = _textures.GetTarget(destination);
                if (source.Id == _inWindow.Id) TakeBackFromWindow();
                // Replaced whole: what the window held for it is stale.
                else if (target.Id == _inWindow.Id) _inWindow = default;
                if (target.Id == _forwardedTarget) MakeImage();
                Raylib.BeginTextureMode(target);
                Copy(source.Texture, blit.Source.Width, blit.Source.Height, destination.Width, destination.Height);
                Raylib.EndTextureMode();
            }
            else
            {
                // The whole image would be replaced: remember the source and show it at the end.
                _imageState = ImageState.Forwarded;
                _forwarded = source.Texture;
                _forwardedTarget = source.Id;
                _forwardedWidth = blit.Source.Width;
                _forwardedHeight = blit.Source.Height;
            }
        }
        rw.ClearBlits();
    }

    /// <summary>Called with the image bound, before a camera draws into it: it gets the pixels it is to draw over.</summary>
    private void PrepareImageForDrawing(CameraClearFlags clear)
    {
        bool keepsPixels = clear is CameraClearFlags.Depth or CameraClearFlags.Nothing;
        if (_imageState == ImageState.Forwarded && _forwardedTarget == _inWindow.Id) TakeBackFromWindow();
        if (_imageState == ImageState.Forwarded && keepsPixels) Copy(_forwarded, _forwardedWidth, _forwardedHeight, _imageWidth, _imageHeight);
        else if (_imageState == ImageState.Undefined && keepsPixels) Raylib.ClearBackground(Black);
        _imageState = ImageState.Drawn;
        _forwardedTarget = 0;
    }

    /// <summary>Turns a remembered copy into real pixels of the image, before its source is drawn over.</summary>
    private void MakeImage()
    {
        Raylib.BeginTextureMode(_image);
        PrepareImageForDrawing(CameraClearFlags.Nothing);
        Raylib.EndTextureMode();
    }

    /// <summary>Replaces the current target's pixels with a render texture's, flipped upright and filtered to size.</summary>
    private static void Copy(RlTexture source, int sourceWidth, int sourceHeight, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sourceWidth, -sourceHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
        Raylib.MemFree(_depthMaterial.Maps);
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        _meshes.Dispose();
        _textures.Dispose();
    }
}
