/*
 * Walks the graphics in draw order, starting at the last one that covers the whole screen
 * opaquely. For each one, Draw settles visibility, clip rectangle and colour, refreshes a label's
 * layout, then draws the shadow copies before the graphic itself, through Picture or Label.
 * Layouts persist between frames in a dictionary keyed by label, and two fields mirror raylib's
 * scissor state so that it is switched only when the clip changes.
 */
using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using ReamRunner.Engine.UI;
using EngineColor = ReamRunner.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = ReamRunner.Engine.UI.Image;

namespace ReamRunner.Desktop.UI;

/// <summary>
/// The pixels our <see cref="UiRenderer"/> draws, in one straight loop over the visible graphics:
/// the same covered graphics skipped, images with their fills, labels line by line as laid out
/// (kept per label like ours), their shadows and outlines, canvas-group alpha and mask scissors.
/// It shares the uploaded textures and the loaded faces with ours and keeps its own layouts.
/// </summary>
public sealed unsafe class LeanUiRenderer(UiRenderer ours)
{
    private readonly Dictionary<Text, LaidOutText> _texts = new();
    private bool _scissorOn;
    private long _frame;
    private RectF _scissor;

    public void Draw(World world)
    {
        // Must advance before any label is refreshed: LaidOutText skips a frame number it has
        // already seen and takes 0 as never laid out, so the first frame is 1.
        _frame++;
        var order = world.UiEvents.DrawOrder;
        var fonts = ours.Fonts;
        Span<Vector2> offsets = stackalloc Vector2[Shadow.MaxOffsets];
        for (int i = UiCover.FirstVisible(order, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); i < order.Length; i++)
        {
            var g = order[i];
            if (!g.IsActiveAndEnabled) continue;
            var go = g.GameObject;
            if (go.GetComponent<Mask>() is { showMaskGraphic: false, IsActiveAndEnabled: true }) continue;
            float alpha = CanvasGroup.Evaluate(go).Alpha;
            if (alpha <= 0f || !Mask.TryGetClipRect(go, out var clip, out bool clipped)) continue;
            if (clipped != _scissorOn || (clipped && clip != _scissor)) Scissor(clipped, clip);
            var color = g.GetDrawColor(alpha);
            var image = g as Image;
            var text = g as Text;
            if (text is { text.Length: 0 }) continue;
            LaidOutText? laid = null;
            if (text is not null)
            {
                if (!_texts.TryGetValue(text, out laid)) _texts[text] = laid = new LaidOutText();
                // Has to precede the shadow loop, since Label reads the lines, bytes and layout
                // scale this leaves behind for every copy it draws.
                laid.Refresh(text, text.rectTransform.ScreenRect, text.rectTransform.ScreenScale.Y, fonts, _frame);
            }
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Shadow shadow || !shadow.IsActiveAndEnabled) continue;
                // With effect alpha 0.5, a graphic alpha of 0.4 gives a shade of 0.2; without
                // useGraphicAlpha only the canvas group's alpha fades it.
                float a = shadow.effectColor.A * (shadow.useGraphicAlpha ? color.A : alpha);
                if (a <= 0f) continue;
                int n = shadow.GetOffsets(offsets);
                var scale = g.rectTransform.ScreenScale;
                var shade = Rl(shadow.effectColor with { A = a });
                for (int k = 0; k < n; k++)
                {
                    if (image is not null) Picture(image, shade, offsets[k] * scale);
                    else if (text is not null) Label(text, laid!, shade, offsets[k] * scale);
                }
            }
            // Tested only after the shadows, because one that ignores the graphic's alpha still
            // shows under a fully transparent graphic.
            if (color.A <= 0f) continue;
            if (image is not null) Picture(image, Rl(color), Vector2.Zero);
            else if (text is not null) Label(text, laid!, Rl(color), Vector2.Zero);
        }
        // A scissor left on would clip whatever is drawn next.
        if (_scissorOn) Scissor(false, default);
    }

    private void Picture(Image image, RlColor color, Vector2 offset)
    {
        var r = image.GetDrawRect();
        if (r.Width <= 0f || r.Height <= 0f) return;
        r = r with { X = r.X + offset.X, Y = r.Y + offset.Y };
        var sprite = image.sprite;
        Raylib_cs.Texture2D? tex = sprite is null ? null : ours.TextureOf(sprite.Texture);
        UiRenderer.DrawFilled(image, r, tex, sprite?.Rect ?? default, color);
    }

    private void Label(Text text, LaidOutText laid, RlColor color, Vector2 offset)
    {
        var rt = text.rectTransform;
        var r = rt.ScreenRect;
        // Stretches a layout kept while the scale animates: made at scale 1 and drawn at 1.5, a 20
        // px label comes out at 30 px with its line positions multiplied by 1.5.
        float k = laid.Reuse.LayoutScale > 0f ? rt.ScreenScale.Y / laid.Reuse.LayoutScale : 1f;
        var font = laid.Face(ours.Fonts, text.bold);
        float size = laid.Layout.PixelSize * k;
        float spacing = font.Spacing(size);
        var lines = laid.Layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var pos = new Vector2(MathF.Round(r.X + line.X * k + offset.X), MathF.Round(r.Y + line.Y * k + offset.Y));
            // The buffer can be longer than the line, so raylib stops at the NUL that Refresh
            // wrote; pinning holds the array still during the call.
            fixed (byte* p = laid.Utf8[i]) Raylib.DrawTextEx(font.Font, (sbyte*)p, pos, size, spacing, color);
        }
    }

    private void Scissor(bool on, RectF rect)
    {
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = rect;
        if (!on) return;
        // Rounds outwards so partly covered pixels stay inside: edges 10.4 and 20.2 give x 10 and
        // width 11.
        int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(rect.XMax) - x, (int)MathF.Ceiling(rect.YMax) - y);
    }

    private static RlColor Rl(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Adding 0.5 rounds to nearest where the cast alone truncates: 0.5 becomes 128, and 1 gives
    /// 255.5, which still casts to 255.
    /// </summary>
    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
