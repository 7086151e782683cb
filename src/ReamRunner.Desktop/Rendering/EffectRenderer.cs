/*
 * Draws trails, particles and world text for one camera view by writing quads and triangles into
 * raylib's shared vertex batch under a single fog shader. Draw resets the counters, flushes the
 * batch, switches shader, culling and depth writes, runs the three passes, then flushes again
 * before it puts the state back. World-space corners are worked out on the CPU from the
 * CameraView, and vertices reach rlgl through Vertex, which also mirrors Z. Text pictures live in
 * a dictionary keyed by component: ImageOf fills or refreshes an entry when a text is drawn,
 * EndFrame frees those of destroyed texts, and Dispose frees the rest.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// Trails, particles and world text, streamed through raylib's vertex batch with a fogged,
/// unlit shader: no per-object GPU buffers, nothing allocated per frame. Text images are
/// drawn once per text change and kept per text component.
/// </summary>
internal sealed unsafe class EffectRenderer : IDisposable
{
    private const int SoftDotSize = 64;
    private const float TextSpacing = 2f;
    private const int SweepEveryFrames = 600;

    // Room for the world's texts (a few floating labels), so a new one does not grow the table.
    private const int TextCapacity = 32;

    /// <summary>
    /// A cached picture with the version and clamped font size it was made from; ImageOf compares
    /// both to decide whether to draw it again. A default value has texture id 0, which means
    /// nothing has been uploaded yet.
    /// </summary>
    private struct TextImage
    {
        public RlTexture Texture;
        public int Version;
        public int FontSize;
    }

    private readonly Shader _shader;
    private readonly int _viewPos, _fogColor, _fogParams;
    private readonly RlTexture _softDot;
    private readonly Font _font;
    /// <summary>
    /// Staging memory for UploadText; it only grows, so it can be longer than the picture being
    /// uploaded.
    /// </summary>
    private byte[] _textPixels = [];
    // A trail's points, newest first, each worked out once per frame.
    private Vector3[] _points = new Vector3[TrailRenderer.DefaultCapacity + 1];
    /// <summary>
    /// Parallel to _points: entry k of both describes the same point, so the two arrays must be
    /// resized together.
    /// </summary>
    private float[] _ages = new float[TrailRenderer.DefaultCapacity + 1];
    // Entries are values: a text shown for the first time makes no object.
    private readonly Dictionary<TextMesh, TextImage> _texts = new(TextCapacity, ReferenceEqualityComparer.Instance);
    private long _frame;

    public EffectRenderer(Font font)
    {
        _font = font;
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.EffectVertex, ShaderSources.EffectFragment);
        // raylib can answer a failed compile with its default shader instead of id 0, so both ids
        // count as failure.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The effect shader did not compile; see the raylib log.");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _softDot = MakeSoftDot();
    }

    /// <summary>
    /// The three counters are reset by each Draw, so after several views they hold the last view's
    /// numbers only. A segment is the strip between two neighbouring points: six points give five.
    /// </summary>
    public int TrailSegments { get; private set; }
    public int Particles { get; private set; }
    public int Texts { get; private set; }

    public void Draw(World world, in CameraView view, in PassUniforms pass, GpuTextureCache textures)
    {
        TrailSegments = Particles = Texts = 0;
        var rw = world.Rendering;
        // Comes after the reset, so an empty world reports zeros, and before the flush, so it
        // costs no state change.
        if (rw.Port.Trails.IsEmpty && rw.Port.ParticleSystems.IsEmpty && rw.Port.Texts.IsEmpty) return;

        // The batch is drawn with whatever state is set when it is flushed, so geometry queued
        // earlier has to go out before the shader, culling and depth mask change.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _viewPos, pass.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, pass.FogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _fogParams, pass.FogParams, ShaderUniformDataType.Vec4);
        // Ribbons and texts lying in their own plane can be seen from behind, so both faces are
        // drawn. With depth writes off, overlapping see-through quads do not cut holes in each
        // other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        DrawTrails(world, view, textures);
        DrawParticles(rw, view, textures);
        DrawTexts(rw, view);

        // Flush first: the queued effects still need this shader and these switches, which are
        // undone just below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Call once per frame, not once per view. Only destroyed texts lose their picture, at every
    /// 600th call; a living text that is out of sight keeps its own.
    /// </summary>
    public void EndFrame()
    {
        if (++_frame % SweepEveryFrames != 0) return;
        // Removed while walked (a dictionary allows it), so a sweep needs no list of the dead.
        foreach (var (text, image) in _texts)
        {
            if (!text.IsDestroyed) continue;
            Raylib.UnloadTexture(image.Texture);
            _texts.Remove(text);
        }
    }

    // ---- trails --------------------------------------------------------------------------

    private void DrawTrails(World world, in CameraView view, GpuTextureCache textures)
    {
        var trails = world.Rendering.Port.Trails;
        float now = world.Clock.GameTime;
        foreach (var trail in trails)
        {
            if (!view.SeesLayer(trail.GameObject.Layer)) continue;
            int recorded = trail.PositionCount;
            var headPos = trail.Transform.Position;
            // The live position is an extra point only if it is more than 1e-4 units (the root of
            // 1e-8) from the last recorded one; closer, it would add a segment with no usable
            // direction.
            bool head = trail.Emitting && (recorded == 0 || Vector3.DistanceSquared(headPos, trail.GetPosition(recorded - 1)) > 1e-8f);
            int count = recorded + (head ? 1 : 0);
            // One point has no segment, and count - 1 is a divisor further down.
            if (count < 2) continue;

            if (_points.Length < count)
            {
                // Old contents are dropped, not copied, because the loop below fills the first
                // count entries of both arrays.
                _points = new Vector3[Math.Max(count, _points.Length * 2)];
                _ages = new float[_points.Length];
            }
            for (int k = 0; k < count; k++) _points[k] = Point(trail, k, head, headPos, now, out _ages[k]);

            var material = trail.SharedMaterial;
            var tint = material?.Color ?? Engine.Color.White;
            Rlgl.SetTexture(textures.Get(material?.EffectiveTexture).Id);

            // Walk from the newest point (u = 0) to the oldest.
            Vector3 prevLeft = default, prevRight = default;
            RlColor prevColor = default;
            float prevU = 0f, travelled = 0f;
            var prevPoint = _points[0];
            for (int k = 0; k < count; k++)
            {
                var p = _points[k];
                float age = _ages[k];
                // The direction at a point runs from its older neighbour to its newer one, clamped
                // at the ends. With four points, k = 0 uses p0 - p1, k = 1 uses p0 - p2 and k = 3
                // uses p2 - p3.
                var tangent = _points[Math.Max(k - 1, 0)] - _points[Math.Min(k + 1, count - 1)];
                if (tangent.LengthSquared() < 1e-12f) tangent = view.Forward;
                // Flat ribbons widen horizontally, at right angles to their path; others widen
                // across both the path and the line to the eye, so their breadth faces the camera.
                Vector3 side = trail.Alignment == TrailAlignment.Flat
                    ? Vector3.Cross(Vector3.UnitY, tangent)
                    : Vector3.Cross(tangent, view.Position - p);
                // The cross product vanishes when a flat trail goes straight up or another points
                // at the eye; normalizing it would give NaN corners, so the camera's right is
                // used.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
                float halfWidth = trail.WidthAt(age) * 0.5f;
                var left = p + side * halfWidth;
                var right = p - side * halfWidth;
                var c = trail.ColorAt(age);
                var color = Space.ToRaylib(new Engine.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                travelled += Vector3.Distance(p, prevPoint);
                prevPoint = p;
                // Tiled, the texture repeats every StartWidth units: width 0.5 after 2 units of
                // travel gives u = 4, and the floor of 1e-3 prevents division by zero. Otherwise
                // it stretches once over the trail: five points get 0, 0.25, 0.5, 0.75 and 1.
                float u = trail.TextureMode == TrailTextureMode.Tile
                    ? travelled / MathF.Max(trail.StartWidth, 1e-3f)
                    : k / (float)(count - 1);
                if (k > 0)
                {
                    // Makes room before Begin, so a full batch is flushed between segments and
                    // never inside one.
                    Rlgl.CheckRenderBatchLimit(6);
                    Rlgl.Begin((int)DrawMode.Triangles);
                    Vertex(prevLeft, prevU, 0f, prevColor);
                    Vertex(prevRight, prevU, 1f, prevColor);
                    Vertex(left, u, 0f, color);
                    Vertex(prevRight, prevU, 1f, prevColor);
                    Vertex(right, u, 1f, color);
                    Vertex(left, u, 0f, color);
                    Rlgl.End();
                    TrailSegments++;
                }
                prevLeft = left;
                prevRight = right;
                prevColor = color;
                prevU = u;
            }
        }
    }

    /// <summary>Point k counted from the newest; the live head (the object itself) comes first when emitting.</summary>
    private static Vector3 Point(TrailRenderer trail, int k, bool head, Vector3 headPos, float now, out float age)
    {
        if (head)
        {
            if (k == 0)
            {
                age = 0f;
                return headPos;
            }
            // With a live head, k is one ahead of the recorded points. For three recorded points,
            // k = 1 becomes 0 and reads index 2, the newest; k = 3 reads index 0, the oldest.
            k--;
        }
        int index = trail.PositionCount - 1 - k;
        age = now - trail.GetPointTime(index);
        return trail.GetPosition(index);
    }

    // ---- particles ---------------------------------------------------------------------------

    private void DrawParticles(RenderWorld rw, in CameraView view, GpuTextureCache textures)
    {
        var systems = rw.Port.ParticleSystems;
        foreach (var system in systems)
        {
            if (system.ParticleCount == 0 || !view.SeesLayer(system.GameObject.Layer)) continue;
            var material = system.SharedMaterial;
            var texture = material?.EffectiveTexture is { } t ? textures.Get(t) : _softDot;
            var tint = material?.Color ?? Engine.Color.White;
            // One texture serves the whole system, so its particles can share a draw call.
            Rlgl.SetTexture(texture.Id);
            foreach (ref readonly var p in system.Particles)
            {
                if (Particle(system, p, tint, view)) Particles++;
            }
        }
    }

    // ---- world text ----------------------------------------------------------------------------

    private void DrawTexts(RenderWorld rw, in CameraView view)
    {
        var texts = rw.Port.Texts;
        foreach (var text in texts)
        {
            if (text.Text.Length == 0 || !view.SeesLayer(text.GameObject.Layer)) continue;
            var texture = ImageOf(text);
            // TextCorners divides by the picture's height, so a picture without one must stop
            // here.
            if (texture.Id == 0 || texture.Height == 0) continue;
            TextCorners(text, texture, view, out var tl, out var bl, out var br, out var tr);
            // Tests the sphere around the quad: centre at the middle of a diagonal, radius half
            // its length. A 4 by 3 picture gets radius 2.5.
            if (!view.Frustum.Intersects((tl + br) * 0.5f, Vector3.Distance(tl, br) * 0.5f)) continue;
            Rlgl.SetTexture(texture.Id);
            Quad(tl, bl, br, tr, Space.ToRaylib(text.Color));
            Texts++;
        }
    }

    private RlTexture ImageOf(TextMesh text)
    {
        // The reference points into the dictionary's own storage, so nothing may add or remove
        // entries until this method is done with it. A new entry starts as default and has no
        // texture to unload.
        ref var image = ref CollectionsMarshal.GetValueRefOrAddDefault(_texts, text, out bool known);
        // The clamped size is the one compared, so going from 300 to 400 alone redraws nothing:
        // both are 256.
        int fontSize = Math.Clamp(text.FontSize, 8, 256);
        if (known && image.Version == text.Version && image.FontSize == fontSize) return image.Texture;
        if (image.Texture.Id != 0) Raylib.UnloadTexture(image.Texture);
        image.Texture = UploadText(_font, text.Text, fontSize, ref _textPixels);
        image.Version = text.Version;
        image.FontSize = fontSize;
        return image.Texture;
    }

    /// <summary>A text's picture in white, with mipmaps, as a texture; <paramref name="pixels"/> is a kept staging buffer.</summary>
    internal static RlTexture UploadText(Font font, string text, int fontSize, ref byte[] pixels)
    {
        var img = Raylib.ImageTextEx(font, text, fontSize, TextSpacing, new RlColor(255, 255, 255, 255));
        // Four bytes per pixel are what the copy length below and the mip chain count on.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int bytes = MipChain.Bytes(img.Width, img.Height);
        if (pixels.Length < bytes) pixels = new byte[bytes];
        new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(pixels);
        MipChain.Build(pixels, img.Width, img.Height);
        // Only the first bytes of the buffer belong to this picture; a longer earlier text may
        // have left more behind. The caller owns the returned texture.
        var texture = MipChain.Upload(pixels.AsSpan(0, bytes), img.Width, img.Height, TextureWrap.Clamp);
        Raylib.UnloadImage(img);
        return texture;
    }

    // ---- batch helpers ------------------------------------------------------------------------

    /// <summary>
    /// One particle as a quad turned to the camera and by its own rotation, tinted by its material;
    /// false when it has no size or is out of sight.
    /// </summary>
    internal static bool Particle(ParticleSystem system, in Particle p, Engine.Color tint, in CameraView view)
    {
        var center = system.WorldPosition(p);
        system.Evaluate(p, out float size, out var c);
        float half = size * 0.5f;
        if (half <= 0f || !view.Frustum.Intersects(center, half)) return false;
        float angle = p.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Turns the camera's axes by the angle: at 90 degrees r points along the camera's up and u
        // along its left, a counter-clockwise turn on screen.
        var r = (view.Right * cos + view.Up * sin) * half;
        var u = (view.Up * cos - view.Right * sin) * half;
        var color = Space.ToRaylib(new Engine.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        Quad(center - r + u, center - r - u, center + r - u, center + r + u, color);
        return true;
    }

    /// <summary>
    /// The corners of a world text's picture: its line height tall, as wide as the picture's aspect,
    /// turned to the camera or laid in the text's own plane.
    /// </summary>
    internal static void TextCorners(TextMesh text, RlTexture picture, in CameraView view,
        out Vector3 tl, out Vector3 bl, out Vector3 br, out Vector3 tr)
    {
        float h = text.LineHeight * 0.5f;
        // Both are half extents. A line height of 1 with a 200 by 50 picture gives h = 0.5 and w =
        // 2, a quad 4 wide and 1 tall.
        float w = h * picture.Width / picture.Height;
        var t = text.Transform;
        if (text.FaceCamera)
        {
            // Only position and scale are taken from the transform here; its rotation is replaced
            // by the camera's axes.
            var scale = t.LossyScale;
            var center = t.Position;
            var r = view.Right * (w * scale.X);
            var u = view.Up * (h * scale.Y);
            tl = center - r + u; bl = center - r - u; br = center + r - u; tr = center + r + u;
        }
        else
        {
            var m = t.LocalToWorldMatrix;
            tl = Vector3.Transform(new Vector3(-w, h, 0f), m);
            bl = Vector3.Transform(new Vector3(-w, -h, 0f), m);
            br = Vector3.Transform(new Vector3(w, -h, 0f), m);
            tr = Vector3.Transform(new Vector3(w, h, 0f), m);
        }
    }

    /// <summary>
    /// Corners go top left, bottom left, bottom right, top right, with v = 0 at the top to match
    /// the picture's first row. The caller sets the texture beforehand.
    /// </summary>
    internal static void Quad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, RlColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Vertex(tl, 0f, 0f, color);
        Vertex(bl, 0f, 1f, color);
        Vertex(br, 1f, 1f, color);
        Vertex(tr, 1f, 0f, color);
        Rlgl.End();
    }

    /// <summary>
    /// Colour and texture coordinate must precede the position, since rlgl stores the current ones
    /// with each vertex it receives. Negating Z takes engine space to raylib's opposite handedness.
    /// </summary>
    internal static void Vertex(Vector3 enginePosition, float u, float v, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(enginePosition.X, enginePosition.Y, -enginePosition.Z);
    }

    internal static RlTexture MakeSoftDot()
    {
        var img = Raylib.GenImageColor(SoftDotSize, SoftDotSize, new RlColor(0, 0, 0, 0));
        float r = SoftDotSize * 0.5f;
        for (int y = 0; y < SoftDotSize; y++)
        {
            for (int x = 0; x < SoftDotSize; x++)
            {
                // Distance from the pixel's centre to the dot's, in radii. Halfway out, d = 0.5
                // gives alpha 180; the corners lie beyond 1 and are clamped to clear. All pixels
                // are white, even clear ones, so filtering does not darken the rim.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor(255, 255, 255, (int)(MathF.Sqrt(a) * 255f)));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// Needs the graphics context still open. The font came from the caller and is left loaded.
    /// </summary>
    public void Dispose()
    {
        foreach (var image in _texts.Values)
            if (image.Texture.Id != 0) Raylib.UnloadTexture(image.Texture);
        _texts.Clear();
        Raylib.UnloadTexture(_softDot);
        Raylib.UnloadShader(_shader);
    }
}
