using Raylib_cs;
using ReamRunner.Engine.UI;
using EngineColor = ReamRunner.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = ReamRunner.Engine.UI.Image;

namespace ReamRunner.Desktop.UI;

/// <summary>
/// The interface our <see cref="UiRenderer"/> draws, through raylib's own calls: every visible
/// image as a rectangle (its sprite's texture where it has one) and every label as one
/// <c>DrawTextEx</c> at its rectangle's corner, at the size ours draws it. No wrapping, alignment,
/// fills, shadows, outlines or masks; the textures and fonts are the ones ours has uploaded.
/// </summary>
public sealed class BareUiRenderer(UiRenderer ours)
{
    public void Draw(World world)
    {
        var order = world.UiEvents.DrawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var g = order[i];
            if (!g.IsActiveAndEnabled) continue;
            float alpha = CanvasGroup.Evaluate(g.GameObject).Alpha;
            if (alpha <= 0f) continue;
            var color = g.GetDrawColor(alpha);
            if (color.A <= 0f) continue;
            if (g is Image image) DrawImage(image, ToRl(color));
            else if (g is Text text && text.text.Length > 0) DrawText(text, ToRl(color));
        }
    }

    private void DrawImage(Image image, RlColor color)
    {
        var r = image.GetDrawRect();
        if (r.Width <= 0f || r.Height <= 0f) return;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (image.sprite is { } sprite)
        {
            var s = sprite.Rect;
            Raylib.DrawTexturePro(ours.TextureOf(sprite.Texture), new Rectangle(s.X, s.Y, s.Width, s.Height), dest, Vector2.Zero, 0f, color);
        }
        else Raylib.DrawRectangleRec(dest, color);
    }

    private void DrawText(Text text, RlColor color)
    {
        var rt = text.rectTransform;
        var r = rt.ScreenRect;
        float size = UiFonts.Quantize(text.fontSize * rt.ScreenScale.Y);
        var font = ours.Fonts.Get(size, text.bold);
        Raylib.DrawTextEx(font.Font, text.text, new Vector2(r.X, r.Y), size, font.Spacing(size), color);
    }

    private static RlColor ToRl(EngineColor c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));
}
