/*
 * Draws one frame of a world: Draw orders the cameras by depth, runs queued blits before the first
 * and after each one it draws, and Present settles what the window shows. Camera renders the
 * shadow map if needed, clears, then draws opaque meshes, sky, transparent meshes and effects.
 * These steps share three facts: whether the off-screen image holds this frame's pixels, which
 * texture a blit asked to show (`_show`), and which texture's pixels currently live in the window
 * (`_inWindow`). Before such pixels are read or drawn over, ShowInImage and TakeBack move them.
 * SetPass must precede DrawMeshes, and EndMeshes must follow it before raylib's batch draws again.
 */
using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using EngineCamera = ReamRunner.Engine.Rendering.Camera;
using EngineMaterial = ReamRunner.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Shader = Raylib_cs.Shader;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// The pixels the <see cref="WorldRenderer"/> draws, written straight against raylib's GL layer
/// with the least bookkeeping a hand-written loop needs: the same shader sources, textures,
/// shadow map, off-screen image and its copy onto the window, trails, particles and world text,
/// in the same order, but each uniform set only when its value changes, textures bound only when
/// they change, matrices multiplied here instead of through raylib's material path. Of ours it
/// uses only what uploads (its own caches of the same meshes and textures, the text pictures) and
/// the smallest drawing helpers (a quad into raylib's batch, the camera's clear and the sky's
/// gradient, a particle's quad, a world text's corners, a copy from the window), never the
/// renderer's own passes. A benchmark divides our frame time by this one's: 1.0 would be the
/// same draws and nothing more.
/// </summary>
public sealed unsafe class LeanRenderer : IDisposable
{
    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Black = new(0, 0, 0, 255);

    /// <summary>One compiled variant and what was last set on it.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Mvp, Model, Normal, Diffuse, Uv, Receive, Color2, Dissolve, LightVP;
        public readonly int ViewPos, FogColor, FogParams, LightDir, LightColor, Ambient, PerPixel, ShadowOn, ShadowStrength, ShadowTexel;
        /// <summary>
        /// Starting values that no real value equals, so the first comparison sends the uniform.
        /// Diffuse lies in 0..1 and receive is 0 or 1, so -1 will do; a texture scale or offset may
        /// be any number, so that one uses NaN, which is unequal even to itself.
        /// </summary>
        public Vector4 LastDiffuse = new(-1f), LastUv = new(float.NaN);
        public float LastReceive = -1f;

        /// <summary>
        /// Looks the uniforms up once, by name. A name the variant does not have gives location -1,
        /// which the setters below skip, so one list of names serves every variant.
        /// </summary>
        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            int L(string name) => Raylib.GetShaderLocation(Shader, name);
            Mvp = L("mvp"); Model = L("matModel"); Normal = L("matNormal"); Diffuse = L("colDiffuse");
            Uv = L("uvTransform"); Receive = L("receiveShadows"); Color2 = L("color2"); Dissolve = L("dissolve"); LightVP = L("lightVP");
            ViewPos = L("viewPos"); FogColor = L("fogColor"); FogParams = L("fogParams"); LightDir = L("lightDir"); LightColor = L("lightColor");
            Ambient = L("ambient"); PerPixel = L("perPixel"); ShadowOn = L("shadowOn"); ShadowStrength = L("shadowStrength"); ShadowTexel = L("shadowTexel");
            // The samplers read fixed units: the surface's texture on 0, the shadow map on 1.
            Rlgl.EnableShader(Shader.Id);
            int unit = 0;
            // A uniform goes to the program in use, which is why the shader is enabled around
            // these two calls. The units never change afterwards, so they are set here and not per
            // pass.
            SetInt(L("texture0"), unit);
            unit = 1;
            SetInt(L("shadowMap"), unit);
            Rlgl.DisableShader();
        }

        /// <summary>
        /// Puts the starting values back, so that the next draw with this program sends all three
        /// uniforms again.
        /// </summary>
        public void Forget()
        {
            LastDiffuse = new Vector4(-1f);
            LastUv = new Vector4(float.NaN);
            LastReceive = -1f;
        }
    }

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Program _lit, _unlit, _dissolve, _vertexLit, _depth;
    /// <summary>
    /// The programs that take the camera, fog and light uniforms in SetPass. The depth program is
    /// left out because it needs one matrix only, and so it is also unloaded separately.
    /// </summary>
    private readonly Program[] _meshPrograms;
    private readonly Shader _effect;
    private readonly int _effectViewPos, _effectFogColor, _effectFogParams;
    private readonly RlTexture _softDot;
    private readonly Font _font;
    /// <summary>
    /// Keyed by object identity. An entry is good as long as both the text's version and the
    /// clamped font size match.
    /// </summary>
    private readonly Dictionary<TextMesh, (RlTexture Texture, int Version, int FontSize)> _texts = new(ReferenceEqualityComparer.Instance);
    private byte[] _textPixels = [];
    private Vector3[] _trailPoints = new Vector3[64];
    private float[] _trailAges = new float[64];

    /// <summary>
    /// Scratch arrays kept between frames and grown on demand. Slots holding objects are set to
    /// null once used, so a camera or renderer that is gone is not kept alive from here.
    /// </summary>
    private EngineCamera[] _order = new EngineCamera[8];
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];

    // The shadow map's depth target and the sun's box: resources and a little maths once a frame.
    private readonly ShadowMap _shadow = new();

    // The off-screen image, and what the window is to show at the end of the frame.
    private RenderTexture2D _image;
    /// <summary>
    /// False from BeginImage until something is drawn into the image this frame; until then it may
    /// still hold the previous frame.
    /// </summary>
    private bool _imageDrawn;
    /// <summary>
    /// Id 0 means that no blit has named a picture to show. A camera drawing into the image resets
    /// it, since the image is then the newer result.
    /// </summary>
    private RenderTexture2D _show;
    private int _showWidth, _showHeight;
    /// <summary>
    /// Both are ids of render textures, 0 for none. While `_inWindow` is set, that texture's own
    /// storage is out of date: its current pixels are in the window until TakeBack copies them
    /// home.
    /// </summary>
    private uint _inWindow, _shownLastFrame;
    private int _inWindowWidth, _inWindowHeight;

    // The camera being drawn.
    private Matrix4x4 _viewProjection;
    /// <summary>
    /// Which lit variant the current pass uses for flat and for curved mesh parts; SetPass chooses
    /// both.
    /// </summary>
    private Program _litFlat, _litCurved;
    private uint _boundTexture;
    private Program? _current;

    /// <summary>
    /// Needs an open raylib window, since it compiles shaders and makes textures. The texture cache
    /// comes first because its white texture does not exist before Initialize.
    /// </summary>
    public LeanRenderer(Font? font = null)
    {
        _textures.Initialize();
        string F(string defines) => ShaderSources.MeshFragment(defines);
        _lit = new Program(ShaderSources.MeshVertex, F(""));
        _unlit = new Program(ShaderSources.MeshVertex, F("#define UNLIT\n"));
        _dissolve = new Program(ShaderSources.MeshVertex, F("#define DISSOLVE\n"));
        _vertexLit = new Program(ShaderSources.MeshVertex, F("#define VERTEX_LIGHT\n"));
        _depth = new Program(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _meshPrograms = [_lit, _unlit, _dissolve, _vertexLit];
        _litFlat = _litCurved = _lit;
        _effect = Raylib.LoadShaderFromMemory(ShaderSources.EffectVertex, ShaderSources.EffectFragment);
        _effectViewPos = Raylib.GetShaderLocation(_effect, "viewPos");
        _effectFogColor = Raylib.GetShaderLocation(_effect, "fogColor");
        _effectFogParams = Raylib.GetShaderLocation(_effect, "fogParams");
        _softDot = EffectRenderer.MakeSoftDot();
        // Dispose does not unload the font, so a font passed in stays the caller's to free.
        _font = font ?? Raylib.GetFontDefault();
    }

    /// <summary>Mesh draw calls of the last frame, the shadow map's included.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Call it between raylib's BeginDrawing and EndDrawing: it draws to the window but neither
    /// begins nor ends the frame. With an empty window it returns at once and LastDrawCalls keeps
    /// its old value.
    /// </summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var rw = world.Rendering;
        var quality = rw.Quality.Current;
        LastDrawCalls = 0;
        BeginImage(screenWidth, screenHeight, quality.PixelScale);

        // Blits queued before this frame's cameras run first, so that cameras draw on top of their
        // results.
        RunBlits(rw);
        int n = rw.Cameras.Count;
        if (_order.Length < n) _order = new EngineCamera[n];
        // An insertion sort into a copy of the list. The strict comparison keeps cameras of equal
        // depth in list order: depths 0, -1, 0 come out as -1, first 0, second 0. The copy also
        // means that changes to the list while cameras draw do not disturb this loop.
        for (int i = 0; i < n; i++)
        {
            var c = rw.Cameras[i];
            int j = i - 1;
            for (; j >= 0 && _order[j].Depth > c.Depth; j--) _order[j + 1] = _order[j];
            _order[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var camera = _order[i];
            _order[i] = null!;
            if (!camera.IsActiveAndEnabled) continue;
            RenderPort.RaisePreRender(camera);
            // Asked again because RaisePreRender ran in between, and a camera switched off there
            // must not draw.
            if (!camera.IsActiveAndEnabled) continue;
            if (camera.TargetTexture is { } rt)
            {
                var target = _textures.GetTarget(rt);
                // A texture shown last frame will probably be shown again, so its camera draws
                // straight into the window and the final copy is saved. The first such camera must
                // clear the colour, as the window's old pixels mean nothing, and the sizes must
                // match in real window pixels too, which differ from screen units on a scaled
                // display. Once a texture lives in the window, later cameras with the same target
                // join it there, whatever their clear flags.
                bool inWindow = _inWindow != 0 ? target.Id == _inWindow : target.Id == _shownLastFrame && !_imageDrawn && _show.Id == 0
                    && camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
                    && rt.Width == screenWidth && rt.Height == screenHeight
                    && Raylib.GetRenderWidth() == rt.Width && Raylib.GetRenderHeight() == rt.Height;
                Camera(world, camera, target, rt.Width, rt.Height, quality, inWindow);
            }
            else Camera(world, camera, _image, _image.Texture.Width, _image.Texture.Height, quality, inWindow: false);
            // Run after each camera, so that a blit sees the picture as it stands now and the next
            // camera can use the result.
            RunBlits(rw);
        }
        // A camera that switches itself off before drawing skips RunBlits. If it was the last one,
        // its blits are still queued, and they are dropped here so they do not run next frame.
        rw.Port.ClearBlits();
        Present(screenWidth, screenHeight);
        // The caches end their frame after Present, because the texture cache frees released
        // render textures in EndFrame and Present may still copy from one.
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    private void Camera(World world, EngineCamera camera, RenderTexture2D target, int width, int height, QualityLevel quality, bool inWindow)
    {
        var rw = world.Rendering;
        // An empty culling mask draws no meshes or effects but still clears the target. With
        // nothing to clear either, the camera is skipped.
        bool draws = camera.CullingMask != 0;
        if (!draws && camera.ClearFlags == CameraClearFlags.Nothing) return;
        float aspect = width / (float)height;
        var view = new CameraView(camera, aspect);
        var sun = rw.Sun;
        bool shadows = draws && quality.Shadows && quality.ShadowResolution > 0 && sun is { Shadows: true, Intensity: > 0f };
        // Must come before the camera's target is bound: the shadow pass binds a target of its own
        // and leaves the window bound when it ends. The map reaches no farther than the camera
        // sees.
        if (shadows) ShadowPass(rw, view, sun!.Direction, MathF.Min(quality.ShadowDistance, camera.ViewDistance), ShadowMap.Side(quality.ShadowResolution));

        // The target: the window itself, a camera's texture, or the image with what it is to draw over.
        if (target.Id == _show.Id && target.Id != _image.Id) ShowInImage();
        // Ending texture mode makes the window the current target with its full viewport. The size
        // is kept because TakeBack needs it later.
        if (inWindow)
        {
            _inWindow = target.Id;
            _inWindowWidth = width;
            _inWindowHeight = height;
            Raylib.EndTextureMode();
        }
        else Raylib.BeginTextureMode(target);
        var env = rw.Environment;
        bool keepsPixels = camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing;
        if (target.Id == _image.Id)
        {
            // The picture to show is the background for this camera, so its pixels must be back in
            // its own texture before Copy can sample them.
            if (_show.Id == _inWindow && _show.Id != 0) TakeBack();
            // A camera that clears only depth, or nothing, draws over the shown picture, so that
            // goes into the image first. With no such picture and nothing drawn yet, black
            // replaces what the previous frame left. A camera that clears colour needs neither.
            if (_show.Id != 0 && keepsPixels) Copy(_show.Texture, _showWidth, _showHeight, width, height);
            else if (!_imageDrawn && keepsPixels) Raylib.ClearBackground(Black);
            _imageDrawn = true;
            _show = default;
        }

        bool skyBehind = WorldRenderer.Clear(camera, env, _textures, width, height, gradientBehindMeshes: draws);
        if (draws)
        {
            // Sends out what the clear queued in raylib's batch. The batch draws with the matrices
            // in force when it is flushed, so this has to happen before the camera's are set.
            Rlgl.DrawRenderBatchActive();
            var eye = view.Position;
            var projection = camera.Orthographic
                ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
                : Raymath.MatrixPerspective(camera.VerticalFieldOfView(aspect) * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane);
            var lookAt = Raymath.MatrixLookAt(Space.ToRaylib(eye), Space.ToRaylib(eye + view.Forward), Space.ToRaylib(view.Up));
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(lookAt);
            // Multiplied right to left, so a point is taken through the view first and then the
            // projection. That is the reverse of System.Numerics' usual row-vector order, and the
            // model matrix goes on the right in the same way.
            _viewProjection = projection * lookAt;
            Rlgl.EnableDepthTest();
            SetPass(rw, view, quality, shadows);

            int transparent = 0;
            foreach (var r in rw.Port.MeshRenderers)
            {
                var mesh = r.Mesh;
                if (mesh is null || !view.SeesLayer(r.GameObject.Layer)) continue;
                r.GetWorldBounds(out var center, out float radius);
                if (!view.Frustum.Intersects(center, radius)) continue;
                bool glass = false;
                // One transparent part moves the whole renderer, its opaque parts included, to the
                // sorted pass.
                for (int s = 0; s < mesh.SubMeshCount && !glass; s++) glass = RenderPort.MaterialOf(r, s) is { IsTransparent: true };
                if (!glass)
                {
                    DrawMeshes(r, mesh);
                    continue;
                }
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }
                _transparent[transparent] = r;
                // Negated, so an ascending sort puts the farthest first: depths 3 and 10 give keys
                // -3 and -10, and the one at 10 is drawn first.
                _transparentKeys[transparent++] = -view.Frustum.DepthOf(center);
            }
            EndMeshes();
            // Comes after the opaque meshes and before the transparent ones, which need the sky
            // beneath them to blend with.
            if (skyBehind) WorldRenderer.DrawSkyBehind(Opaque(env.SkyTopColor), Opaque(env.SkyHorizonColor));
            if (transparent > 0)
            {
                Array.Sort(_transparentKeys, _transparent, 0, transparent);
                // Transparent meshes are still hidden by opaque ones, but they write no depth, so
                // they do not cut holes in what is blended later.
                Rlgl.DisableDepthMask();
                for (int i = 0; i < transparent; i++)
                {
                    DrawMeshes(_transparent[i], _transparent[i].Mesh!);
                    _transparent[i] = null!;
                }
                EndMeshes();
                Rlgl.EnableDepthMask();
            }
            Effects(world, view);
            // Whatever the effects left queued must go out while the depth test is still on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            // Takes the shadow map, or the white texture in its place, off unit 1 and makes unit 0
            // active again, the unit that later texture binds expect.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndTextureMode();
    }

    // ---- meshes -------------------------------------------------------------------------------------

    private void SetPass(RenderWorld rw, in CameraView view, QualityLevel quality, bool shadows)
    {
        var env = rw.Environment;
        var sun = rw.Sun;
        var viewPos = Space.ToRaylib(view.Position);
        var fogColor = Space.Rgba(env.FogColor);
        // The last component tells the shader the fog mode: 0 off, 1 linear, 2 exponential, 3 for
        // any other mode.
        var fogParams = new Vector4(env.FogStartDistance, env.FogEndDistance, env.FogDensity,
            !env.Fog ? 0f : env.FogMode == FogMode.Linear ? 1f : env.FogMode == FogMode.Exponential ? 2f : 3f);
        // Without a sun the direction points straight down, just so that it is a valid unit
        // vector; the colour below is zero, so it adds no light.
        var lightDir = Space.ToRaylib(sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction));
        var lightColor = sun is null ? Vector3.Zero : Space.Rgb(sun.Color) * sun.Intensity;
        var ambient = Space.Rgb(env.AmbientLight);
        float perPixel = quality.PixelLightCount > 0 ? 1f : 0f;
        // Shadows need the full variant for all lit parts. Without them, flat parts use the
        // cheaper vertex-lit one, since the sun meets a flat surface at one angle throughout, and
        // curved parts do so only when the quality level allows no pixel lights.
        _litCurved = shadows || perPixel > 0f ? _lit : _vertexLit;
        _litFlat = shadows ? _lit : _vertexLit;
        float shadowOn = shadows ? 1f : 0f, strength = sun?.ShadowStrength ?? 0f;
        float texel = quality.ShadowResolution > 0 ? 1f / quality.ShadowResolution : 0f;
        foreach (var p in _meshPrograms)
        {
            Rlgl.EnableShader(p.Shader.Id);
            SetVec(p.ViewPos, viewPos);
            SetVec(p.FogColor, fogColor);
            SetVec(p.FogParams, fogParams);
            SetVec(p.LightDir, lightDir);
            SetVec(p.LightColor, lightColor);
            SetVec(p.Ambient, ambient);
            SetFloat(p.PerPixel, perPixel);
            SetFloat(p.ShadowOn, shadowOn);
            SetFloat(p.ShadowStrength, strength);
            SetFloat(p.ShadowTexel, texel);
            if (p.LightVP >= 0) Rlgl.SetUniformMatrix(p.LightVP, shadows ? _shadow.ViewProjection : Matrix4x4.Identity);
        }
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        // Bound once for the whole pass. With shadows off the white texture takes the unit, so the
        // sampler still has something valid to read.
        Rlgl.EnableTexture(shadows ? _shadow.DepthTexture.Id : _textures.White.Id);
        Rlgl.ActiveTextureSlot(0);
        _boundTexture = 0;
        _current = null;
    }

    private void DrawMeshes(MeshRenderer r, Engine.Rendering.Mesh mesh)
    {
        // One GPU mesh per submesh, with a matching flag for each that says whether the part is
        // flat.
        var parts = _meshes.Get(mesh, out var flat);
        var model = Space.ModelMatrix(r.Transform.LocalToWorldMatrix);
        // Two flags, because the matrices are worked out once per renderer but uniforms belong to
        // a program. Parts using lit, lit, unlit compute them once and send them twice, the second
        // time after the switch to unlit.
        bool matricesSet = false, computed = false;
        Matrix4x4 mvp = default, normal = default;
        for (int s = 0; s < parts.Length; s++)
        {
            if (parts[s].VertexCount == 0) continue;
            var material = RenderPort.MaterialOf(r, s);
            Program p;
            // A part without a material is drawn unlit, in magenta with the white texture and
            // untouched coordinates, so that it stands out.
            if (material is null) p = _unlit;
            else if (material.Shader == EngineMaterial.DissolveShader) p = _dissolve;
            else if (material.Shader == EngineMaterial.UnlitShader || material.Shader == EngineMaterial.SkyShader) p = _unlit;
            else p = flat[s] ? _litFlat : _litCurved;
            if (p != _current)
            {
                Rlgl.EnableShader(p.Shader.Id);
                _current = p;
                matricesSet = false;
            }
            if (!matricesSet)
            {
                if (!computed)
                {
                    computed = true;
                    mvp = _viewProjection * model;
                    Matrix4x4.Invert(model, out var inverse);
                    // The inverse transpose keeps normals perpendicular to their surface when the
                    // model is scaled unevenly.
                    normal = Matrix4x4.Transpose(inverse);
                }
                Rlgl.SetUniformMatrix(p.Mvp, mvp);
                Rlgl.SetUniformMatrix(p.Model, model);
                Rlgl.SetUniformMatrix(p.Normal, normal);
                matricesSet = true;
            }
            var uv = material is null ? new Vector4(1f, 1f, 0f, 0f) : new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
            if (uv != p.LastUv) { SetVec(p.Uv, uv); p.LastUv = uv; }
            float receive = r.ReceiveShadows ? 1f : 0f;
            if (receive != p.LastReceive) { SetFloat(p.Receive, receive); p.LastReceive = receive; }
            var color = material is null ? new RlColor(255, 0, 255, 255) : Space.ToRaylib(material.Color);
            // The colour has been through bytes, so each channel is one of 256 steps: 128 becomes
            // about 0.502. Two colours that round to the same bytes count as unchanged.
            var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            if (diffuse != p.LastDiffuse) { SetVec(p.Diffuse, diffuse); p.LastDiffuse = diffuse; }
            bool holed = false;
            if (p == _dissolve)
            {
                // The material cannot be null here, as the dissolve program is only chosen from a
                // material's shader. These two uniforms are not remembered but sent for each part.
                float amount = material!.GetFloat(EngineMaterial.DissolveAmountProperty);
                SetVec(p.Color2, Space.Rgba(material.GetColor(EngineMaterial.SecondColorProperty)));
                SetFloat(p.Dissolve, amount);
                holed = amount > 0f;
            }
            // The cache answers with its white texture when the material has none, so the diffuse
            // colour shows as it is.
            uint texture = material is null ? _textures.White.Id : _textures.Get(material.EffectiveTexture).Id;
            if (texture != _boundTexture)
            {
                Rlgl.EnableTexture(texture);
                _boundTexture = texture;
            }
            // Through the holes of a partly dissolved surface its inner side can be seen, so back
            // faces are drawn for this part only.
            if (holed) Rlgl.DisableBackfaceCulling();
            DrawPart(parts[s]);
            if (holed) Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawPart(in RlMesh part)
    {
        Rlgl.EnableVertexArray(part.VaoId);
        // The null pointer means that indices are read from the start of the buffer attached to
        // the vertex array, three per triangle.
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        LastDrawCalls++;
    }

    /// <summary>
    /// Raylib's batch binds shaders and textures of its own, so nothing remembered about them holds
    /// after this point. Everything tracked is reset and the next mesh run sets it again.
    /// </summary>
    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundTexture = 0;
        _current = null;
        foreach (var p in _meshPrograms) p.Forget();
    }

    /// <summary>
    /// Draws the casters' depth as the sun sees them, into the shadow map's own target. It leaves
    /// the depth test off and the window bound, and SetPass later reads the matrix that Fit worked
    /// out here.
    /// </summary>
    private void ShadowPass(RenderWorld rw, in CameraView view, Vector3 lightDirection, float distance, int side)
    {
        _shadow.EnsureResolution(side);
        _shadow.Fit(view.Position, view.Forward, lightDirection, distance);
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(_depth.Shader.Id);
        foreach (var r in rw.Port.MeshRenderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || !r.CastShadows || !view.SeesLayer(r.GameObject.Layer)) continue;
            r.GetWorldBounds(out var center, out float radius);
            // Tested against the sun's box and not the camera's view, because something out of
            // sight can still throw a shadow into it.
            if (!_shadow.Contains(center, radius)) continue;
            var parts = _meshes.Get(mesh);
            bool set = false;
            for (int s = 0; s < parts.Length; s++)
            {
                var material = RenderPort.MaterialOf(r, s);
                // Transparent parts and parts that have begun to dissolve cast no shadow. A part
                // without a material does: the comparison with null is false.
                if (parts[s].VertexCount == 0 || material is { IsTransparent: true } || material?.GetFloat(EngineMaterial.DissolveAmountProperty) > 0f) continue;
                if (!set)
                {
                    // Set at the first part that really casts, so a renderer with none costs no
                    // upload.
                    Rlgl.SetUniformMatrix(_depth.Mvp, _shadow.ViewProjection * Space.ModelMatrix(r.Transform.LocalToWorldMatrix));
                    set = true;
                }
                DrawPart(parts[s]);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    // ---- trails, particles, world text --------------------------------------------------------------

    private void Effects(World world, in CameraView view)
    {
        var port = world.Rendering.Port;
        if (port.Trails.IsEmpty && port.ParticleSystems.IsEmpty && port.Texts.IsEmpty) return;
        var env = world.Rendering.Environment;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_effect);
        // BeginShaderMode only picks the shader for later batch draws. The uniforms go to the
        // program in use, so it has to be enabled explicitly before they are set.
        Rlgl.EnableShader(_effect.Id);
        SetVec(_effectViewPos, Space.ToRaylib(view.Position));
        SetVec(_effectFogColor, Space.Rgba(env.FogColor));
        SetVec(_effectFogParams, new Vector4(env.FogStartDistance, env.FogEndDistance, env.FogDensity,
            !env.Fog ? 0f : env.FogMode == FogMode.Linear ? 1f : env.FogMode == FogMode.Exponential ? 2f : 3f));
        // Ribbons and quads are seen from both sides, and because they blend they must not write
        // depth over each other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        float now = world.Clock.GameTime;
        foreach (var trail in port.Trails)
        {
            if (!view.SeesLayer(trail.GameObject.Layer)) continue;
            Trail(trail, view, now);
        }
        foreach (var system in port.ParticleSystems)
        {
            if (system.ParticleCount == 0 || !view.SeesLayer(system.GameObject.Layer)) continue;
            var material = system.SharedMaterial;
            // Particles without a texture fall back to the soft dot, unlike trails, which fall
            // back to plain white.
            Rlgl.SetTexture((material?.EffectiveTexture is { } t ? _textures.Get(t) : _softDot).Id);
            var tint = material?.Color ?? Engine.Color.White;
            foreach (ref readonly var p in system.Particles)
            {
                EffectRenderer.Particle(system, p, tint, view);
            }
        }
        foreach (var text in port.Texts)
        {
            if (text.Text.Length == 0 || !view.SeesLayer(text.GameObject.Layer)) continue;
            var texture = TextTexture(text);
            if (texture.Id == 0 || texture.Height == 0) continue;
            EffectRenderer.TextCorners(text, texture, view, out var tl, out var bl, out var br, out var tr);
            // The visibility test uses a sphere around the text's quad: its centre is the middle
            // of the diagonal, its radius half of it. It needs the corners, and those need the
            // texture, so the texture is made even for text out of view.
            if (!view.Frustum.Intersects((tl + br) * 0.5f, Vector3.Distance(tl, br) * 0.5f)) continue;
            Rlgl.SetTexture(texture.Id);
            EffectRenderer.Quad(tl, bl, br, tr, Space.ToRaylib(text.Color));
        }

        // The batch is drawn late, so it must be flushed before the shader, depth writes and
        // culling go back to normal.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A ribbon from the newest point to the oldest, each point worked out once.</summary>
    private void Trail(TrailRenderer trail, in CameraView view, float now)
    {
        int recorded = trail.PositionCount;
        var headPos = trail.Transform.Position;
        // While the trail emits, the object's present position is added as an extra newest point,
        // so the ribbon reaches it between recordings. It is left out within about 0.0001 units of
        // the last recorded point, where it would give a segment without length.
        bool head = trail.Emitting && (recorded == 0 || Vector3.DistanceSquared(headPos, trail.GetPosition(recorded - 1)) > 1e-8f);
        int count = recorded + (head ? 1 : 0);
        if (count < 2) return;
        if (_trailPoints.Length < count)
        {
            // At least doubled, so that a growing trail does not allocate each frame. The old
            // contents are not copied, since both arrays are filled anew below.
            _trailPoints = new Vector3[Math.Max(count, _trailPoints.Length * 2)];
            _trailAges = new float[_trailPoints.Length];
        }
        for (int k = 0; k < count; k++)
        {
            if (head && k == 0)
            {
                _trailPoints[0] = headPos;
                _trailAges[0] = 0f;
                continue;
            }
            // Recorded points run from oldest to newest and are read backwards here. With 3
            // recorded and a head, k = 1, 2, 3 reads 2, 1, 0; without a head, k = 0, 1, 2 does.
            int index = recorded - 1 - (head ? k - 1 : k);
            _trailPoints[k] = trail.GetPosition(index);
            _trailAges[k] = now - trail.GetPointTime(index);
        }
        var material = trail.SharedMaterial;
        var tint = material?.Color ?? Engine.Color.White;
        Rlgl.SetTexture(_textures.Get(material?.EffectiveTexture).Id);
        Vector3 prevLeft = default, prevRight = default, prevPoint = _trailPoints[0];
        RlColor prevColor = default;
        float prevU = 0f, travelled = 0f;
        for (int k = 0; k < count; k++)
        {
            var p = _trailPoints[k];
            // Runs from the next older point to the next newer one. At the two ends the clamped
            // index takes the point itself, which leaves a one-sided direction.
            var tangent = _trailPoints[Math.Max(k - 1, 0)] - _trailPoints[Math.Min(k + 1, count - 1)];
            if (tangent.LengthSquared() < 1e-12f) tangent = view.Forward;
            // A flat ribbon lies level and the others turn their face to the camera. If the cross
            // product vanishes, as when a trail runs straight at the viewer, the camera's right is
            // used so that Normalize is not given a zero vector.
            var side = trail.Alignment == TrailAlignment.Flat ? Vector3.Cross(Vector3.UnitY, tangent) : Vector3.Cross(tangent, view.Position - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            float age = _trailAges[k];
            var half = side * (trail.WidthAt(age) * 0.5f);
            var left = p + half;
            var right = p - half;
            var c = trail.ColorAt(age);
            var color = Space.ToRaylib(new Engine.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            travelled += Vector3.Distance(p, prevPoint);
            prevPoint = p;
            // Tiled, the picture repeats once per start width of distance: 2 units travelled at
            // width 0.5 gives 4. Otherwise it stretches from 0 at the newest point to 1 at the
            // oldest; count is at least 2, so the division is sound.
            float u = trail.TextureMode == TrailTextureMode.Tile ? travelled / MathF.Max(trail.StartWidth, 1e-3f) : k / (float)(count - 1);
            if (k > 0)
            {
                // Asks for room for the segment's two triangles first, so a full batch is flushed
                // between segments and not inside one. The first point has no segment and only
                // provides an edge.
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin((int)DrawMode.Triangles);
                EffectRenderer.Vertex(prevLeft, prevU, 0f, prevColor);
                EffectRenderer.Vertex(prevRight, prevU, 1f, prevColor);
                EffectRenderer.Vertex(left, u, 0f, color);
                EffectRenderer.Vertex(prevRight, prevU, 1f, prevColor);
                EffectRenderer.Vertex(right, u, 1f, color);
                EffectRenderer.Vertex(left, u, 0f, color);
                Rlgl.End();
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
            prevU = u;
        }
    }

    /// <summary>
    /// Returns the cached picture, or makes a new one when the text's version or font size has
    /// changed. Sizes are held to 8..256, so changing 300 to 400 draws nothing new.
    /// </summary>
    private RlTexture TextTexture(TextMesh text)
    {
        int fontSize = Math.Clamp(text.FontSize, 8, 256);
        if (_texts.TryGetValue(text, out var e) && e.Version == text.Version && e.FontSize == fontSize) return e.Texture;
        // When the lookup fails the entry is all defaults with id 0, so only a picture really
        // being replaced is unloaded.
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        var texture = EffectRenderer.UploadText(_font, text.Text, fontSize, ref _textPixels);
        _texts[text] = (texture, text.Version, fontSize);
        return texture;
    }

    // ---- the image and the window -----------------------------------------------------------------------

    private void BeginImage(int screenWidth, int screenHeight, float scale)
    {
        var (w, h) = FrameImage.TargetSize(screenWidth, screenHeight, scale);
        FrameImage.Resize(ref _image, w, h);
        _imageDrawn = false;
        // Dropped each frame, so a picture is shown only if a blit asks for it again.
        _show = default;
    }

    private void RunBlits(RenderWorld rw)
    {
        var port = rw.Port;
        for (int i = 0, n = port.PendingBlitCount; i < n; i++)
        {
            var blit = port.Blit(i);
            var source = _textures.GetTarget(blit.Source);
            if (blit.Destination is { } d)
            {
                var destination = _textures.GetTarget(d);
                // A source living in the window must be copied home before it can be read. A
                // destination living there is about to be covered completely, so its window pixels
                // are simply given up.
                if (source.Id == _inWindow) TakeBack();
                else if (destination.Id == _inWindow) _inWindow = 0;
                if (destination.Id == _show.Id) ShowInImage();
                Raylib.BeginTextureMode(destination);
                Copy(source.Texture, blit.Source.Width, blit.Source.Height, d.Width, d.Height);
                Raylib.EndTextureMode();
            }
            else
            {
                // A blit without a destination copies nothing yet. It only names the picture, and
                // a later one replaces it, so just the final choice is copied to the window.
                _show = source;
                _showWidth = blit.Source.Width;
                _showHeight = blit.Source.Height;
            }
        }
        port.ClearBlits();
    }

    /// <summary>The picture to show is about to be drawn over: the image takes it first.</summary>
    private void ShowInImage()
    {
        Raylib.BeginTextureMode(_image);
        if (_show.Id == _inWindow) TakeBack();
        Copy(_show.Texture, _showWidth, _showHeight, _image.Texture.Width, _image.Texture.Height);
        Raylib.EndTextureMode();
        _imageDrawn = true;
        _show = default;
    }

    private void Present(int screenWidth, int screenHeight)
    {
        bool shownInWindow = _show.Id != 0 && _show.Id == _inWindow;
        // Anything else living in the window goes back to its texture first, because the copy or
        // clear below would wipe it out. If the shown picture is already there, nothing is left to
        // do.
        if (!shownInWindow) TakeBack();
        // Remembered only at the window's exact size, since a picture that needs scaling cannot be
        // drawn straight into the window.
        _shownLastFrame = _show.Id != 0 && _showWidth == screenWidth && _showHeight == screenHeight ? _show.Id : 0;
        _inWindow = 0;
        if (_show.Id != 0)
        {
            if (!shownInWindow) Copy(_show.Texture, _showWidth, _showHeight, screenWidth, screenHeight);
        }
        else if (_imageDrawn) Copy(_image.Texture, _image.Texture.Width, _image.Texture.Height, screenWidth, screenHeight);
        else Raylib.ClearBackground(Black);
    }

    /// <summary>
    /// Copies the window's pixels into the texture they belong to, after which that texture can be
    /// read as usual. Does nothing when no texture lives in the window.
    /// </summary>
    private void TakeBack()
    {
        if (_inWindow == 0) return;
        FramebufferCopy.FromWindow(_inWindow, _inWindowWidth, _inWindowHeight);
        _inWindow = 0;
    }

    /// <summary>
    /// Fills the current target with the source, scaled to fit. Blending is off so that the
    /// source's alpha is copied instead of mixed, and the batch is flushed on both sides of the
    /// switch so that it affects this quad alone.
    /// </summary>
    private static void Copy(RlTexture source, int sourceWidth, int sourceHeight, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The negative height flips the picture, because render textures are stored bottom row
        // first.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sourceWidth, -sourceHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ---- uniforms -------------------------------------------------------------------------------------

    private static void SetInt(int loc, int value)
    {
        // Location -1 means that the variant lacks this uniform. The setters skip it, so callers
        // need not check.
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetFloat(int loc, float value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec(int loc, Vector3 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec(int loc, Vector4 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static RlColor Opaque(Engine.Color c) => Space.ToRaylib(c with { A = 1f });

    /// <summary>
    /// Call it while the raylib window is still open, as these are GPU resources. The image has id
    /// 0 if no frame was ever drawn, and is then skipped.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _meshPrograms) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_depth.Shader);
        Raylib.UnloadShader(_effect);
        foreach (var e in _texts.Values) Raylib.UnloadTexture(e.Texture);
        Raylib.UnloadTexture(_softDot);
        _shadow.Dispose();
        if (_image.Id != 0) Raylib.UnloadRenderTexture(_image);
        _meshes.Dispose();
        _textures.Dispose();
    }
}
