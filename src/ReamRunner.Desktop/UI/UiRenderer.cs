using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.UI;
using EngineTexture = ReamRunner.Engine.Rendering.Texture2D;
using EngineColor = ReamRunner.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Image = ReamRunner.Engine.UI.Image;

namespace ReamRunner.Desktop.UI;

/// <summary>
/// Draws every canvas of a world over the 3D frame, in the event system's order: images (colour,
/// sprite, fills), texts with the system face at the size they are drawn, shadows and outlines,
/// canvas-group alpha, and masks as scissor rectangles. Textures upload when their version
/// changes and labels lay out when they or their rectangle change; otherwise a frame allocates nothing.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Textures not used for this many frames are let go; so are the layouts of destroyed labels.</summary>
    private const int SweepFrames = 600;
    // Room for the interface's pictures (a few dozen), so a screen's first showing does not grow the table.
    private const int TextureCapacity = 64;

    private readonly UiFonts _fonts;
    private readonly bool _ownsFonts;
    // Entries are values: a picture uploaded again after a sweep makes no object.
    private readonly Dictionary<EngineTexture, Uploaded> _textures = new(TextureCapacity);
    private readonly Dictionary<Text, LaidOutText> _texts = new();
    /// <summary>Pixels go up through this in bands of rows, so a new picture of any size allocates no buffer.</summary>
    private byte[] _pixels = new byte[UploadBand.StagingPixels * 4];
    private long _frame;
    // The draw order last warmed; -1 until a first warm.
    private int _warmedOrder = -1;
    private bool _scissorOn;
    private RectF _scissor;

    public UiRenderer(UiFonts fonts, bool ownsFonts = false)
    {
        _fonts = fonts;
        _ownsFonts = ownsFonts;
    }

    /// <summary>With the system faces, owned by the renderer. Call after the window is open.</summary>
    public UiRenderer() : this(new UiFonts(), ownsFonts: true) { }

    public UiFonts Fonts => _fonts;

    /// <summary>Call between BeginDrawing and EndDrawing, after the 3D scene.</summary>
    public void Draw(World world)
    {
        _frame++;
        var order = world.UiEvents.DrawOrder;
        for (int i = UiCover.FirstVisible(order, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); i < order.Length; i++) DrawGraphic(order[i]);
        SetScissor(false, default);
        if (_frame % SweepFrames == 0) Sweep();
    }

    private void DrawGraphic(Graphic g)
    {
        if (!g.IsActiveAndEnabled) return;
        var go = g.GameObject;
        if (go.GetComponent<Mask>() is { showMaskGraphic: false, IsActiveAndEnabled: true }) return;
        var group = CanvasGroup.Evaluate(go);
        if (group.Alpha <= 0f) return;
        if (!Mask.TryGetClipRect(go, out var clip, out bool clipped)) return;
        var color = g.GetDrawColor(group.Alpha);
        SetScissor(clipped, clip);

        var comps = go.Components;
        Span<Vector2> offsets = stackalloc Vector2[Shadow.MaxOffsets];
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow shadow || !shadow.IsActiveAndEnabled) continue;
            var ec = shadow.effectColor;
            float a = ec.A * (shadow.useGraphicAlpha ? color.A : group.Alpha);
            if (a <= 0f) continue;
            int n = shadow.GetOffsets(offsets);
            var scale = g.rectTransform.ScreenScale;
            for (int k = 0; k < n; k++) DrawBody(g, ec with { A = a }, offsets[k] * scale);
        }
        if (color.A > 0f) DrawBody(g, color, Vector2.Zero);
    }

    private void DrawBody(Graphic g, EngineColor color, Vector2 offset)
    {
        if (g is Image image) DrawImage(image, ToRl(color), offset);
        else if (g is Text text) DrawText(text, ToRl(color), offset);
    }

    // ---- images --------------------------------------------------------------------------------------

    private void DrawImage(Image image, RlColor color, Vector2 offset)
    {
        var r = image.GetDrawRect();
        if (r.Width <= 0f || r.Height <= 0f) return;
        r = r with { X = r.X + offset.X, Y = r.Y + offset.Y };
        var sprite = image.sprite;
        RlTexture? tex = sprite is null ? null : Upload(sprite.Texture);
        DrawFilled(image, r, tex, sprite?.Rect ?? default, color);
    }

    /// <summary>
    /// An image's filled part in <paramref name="r"/>: a radial fan, or the fill fraction's share of
    /// the rectangle and of the sprite's source, or a plain rectangle without a texture.
    /// </summary>
    internal static void DrawFilled(Image image, RectF r, RlTexture? tex, RectF src, RlColor color)
    {
        if (image.IsRadialFill)
        {
            UiFan.DrawRadial(image, r, tex, src, color);
            return;
        }
        var f = image.GetFillFraction();
        if (f.Width <= 0f || f.Height <= 0f) return;
        var dest = new Rectangle(r.X + f.X * r.Width, r.Y + f.Y * r.Height, f.Width * r.Width, f.Height * r.Height);
        if (tex is { } t)
        {
            var source = new Rectangle(src.X + f.X * src.Width, src.Y + f.Y * src.Height, f.Width * src.Width, f.Height * src.Height);
            Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
        }
    }

    /// <summary>The texture as uploaded for drawing (uploaded now if it is new or has changed).</summary>
    internal RlTexture TextureOf(EngineTexture t) => Upload(t);

    private RlTexture Upload(EngineTexture t)
    {
        ref var u = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, t, out bool known);
        if (known && u.Version == t.Version)
        {
            u.LastUsed = _frame;
            return u.Texture;
        }
        if (!known || u.Texture.Width != t.Width || u.Texture.Height != t.Height)
        {
            if (known) Raylib.UnloadTexture(u.Texture);
            // Storage only: the pixels follow in bands through the kept staging buffer.
            uint id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            u.Texture = tex;
        }
        // Only a row wider than the staging buffer makes it grow.
        if (t.Width * 4 > _pixels.Length) _pixels = new byte[t.Width * 4];
        int bandRows = UploadBand.Rows(t.Width, t.Height, _pixels.Length / 4);
        var px = t.Pixels;
        fixed (byte* data = _pixels)
        {
            for (int y = 0; bandRows > 0 && y < t.Height; y += bandRows)
            {
                int rows = Math.Min(bandRows, t.Height - y);
                int first = y * t.Width, count = rows * t.Width;
                for (int i = 0, b = 0; i < count; i++, b += 4)
                {
                    var c = ToRl(px[first + i]);
                    _pixels[b] = c.R; _pixels[b + 1] = c.G; _pixels[b + 2] = c.B; _pixels[b + 3] = c.A;
                }
                Raylib.UpdateTextureRec(u.Texture, new Rectangle(0, y, t.Width, rows), data);
            }
        }
        u.Version = t.Version;
        u.LastUsed = _frame;
        return u.Texture;
    }

    // ---- text ----------------------------------------------------------------------------------------

    private void DrawText(Text text, RlColor color, Vector2 offset)
    {
        if (text.text.Length == 0) return;
        var rt = text.rectTransform;
        var r = rt.ScreenRect;
        var cache = Layout(text, r, rt.ScreenScale.Y);
        // A layout made at another scale (the label's scale is animating) is drawn stretched.
        float k = cache.Reuse.LayoutScale > 0f ? rt.ScreenScale.Y / cache.Reuse.LayoutScale : 1f;
        var font = cache.Face(_fonts, text.bold);
        float size = cache.Layout.PixelSize * k;
        float spacing = font.Spacing(size);
        var lines = cache.Layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(r.X + lines[i].X * k + offset.X), MathF.Round(r.Y + lines[i].Y * k + offset.Y));
            fixed (byte* p = cache.Utf8[i]) Raylib.DrawTextEx(font.Font, (sbyte*)p, pos, size, spacing, color);
        }
    }

    private LaidOutText Layout(Text text, RectF r, float scale)
    {
        if (!_texts.TryGetValue(text, out var cache))
        {
            cache = new LaidOutText();
            _texts[text] = cache;
        }
        cache.Refresh(text, r, scale, _fonts, _frame);
        return cache;
    }

    /// <summary>
    /// Lays out the labels not drawn yet (those of windows not on screen) and loads the face each one
    /// rests at, one face per call, so a screen's first showing loads and lays out nothing. Call once a
    /// frame after drawing, from when the lobby is up; it does nothing until the labels change.
    /// </summary>
    public void WarmHidden(World world)
    {
        var events = world.UiEvents;
        var order = events.DrawOrder;
        if (events.OrderRebuilds == _warmedOrder) return;
        for (int i = 0; i < order.Length; i++)
        {
            if (order[i] is not Text text || text.text.Length == 0) continue;
            bool known = _texts.TryGetValue(text, out var cache);
            // A label drawn this frame loads its own face once its scale rests.
            if (known && cache!.LastUsed == _frame) continue;
            var rt = text.rectTransform;
            if (!known) cache = Layout(text, rt.ScreenRect, rt.ScreenScale.Y);
            // A face takes milliseconds to load: one a frame.
            if (!_fonts.IsLoaded(cache!.Layout.PixelSize, text.bold))
            {
                _fonts.Get(cache.Layout.PixelSize, text.bold);
                return;
            }
        }
        _warmedOrder = events.OrderRebuilds;
    }

    /// <summary>Whether the label has a layout kept for it.</summary>
    internal bool HasLayout(Text text) => _texts.ContainsKey(text);

    // ---- state ---------------------------------------------------------------------------------------

    private void SetScissor(bool on, RectF rect)
    {
        // While clipping is off the rectangle is irrelevant. Skipping repeats also matters for
        // speed, as raylib flushes its batch at every scissor change.
        if (on == _scissorOn && (!on || rect == _scissor)) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = rect;
        if (on)
        {
            // Rounds outwards so partly covered edge pixels stay visible: X 10.4 to XMax 20.2
            // gives x 10 and width 11.
            int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(rect.XMax) - x, (int)MathF.Ceiling(rect.YMax) - y);
        }
    }

    private void Sweep()
    {
        long old = _frame - SweepFrames;
        // Removed while walked (a dictionary allows it), so a world let go, with all its labels, needs no list.
        // A live label keeps its layout: screens come back level after level.
        // The pairs, not Keys: the key collection is an object made on first use.
        foreach (var (text, _) in _texts)
            if (text.IsDestroyed) _texts.Remove(text);
        foreach (var (tex, u) in _textures)
        {
            if (u.LastUsed >= old) continue;
            Raylib.UnloadTexture(u.Texture);
            _textures.Remove(tex);
        }
    }

    private static RlColor ToRl(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var u in _textures.Values) Raylib.UnloadTexture(u.Texture);
        _textures.Clear();
        _texts.Clear();
        if (_ownsFonts) _fonts.Dispose();
    }

    private struct Uploaded
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }
}
