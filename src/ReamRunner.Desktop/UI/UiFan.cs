using System.Numerics;
using Raylib_cs;
using ReamRunner.Engine;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Image = ReamRunner.Engine.UI.Image;

namespace ReamRunner.Desktop.UI;

/// <summary>A radially filled image as a triangle fan through raylib's batch.</summary>
internal static class UiFan
{
    public static void DrawRadial(Image image, RectF r, RlTexture? tex, RectF src, RlColor color)
    {
        Span<Vector2> fan = stackalloc Vector2[Image.MaxRadialPoints];
        int n = image.GetRadialFan(fan);
        if (n < 2) return;

        RlTexture texture;
        RectF uv;
        if (tex is { } t)
        {
            texture = t;
            uv = new RectF(src.X / t.Width, src.Y / t.Height, src.Width / t.Width, src.Height / t.Height);
        }
        else
        {
            // Untextured: every vertex samples the middle of raylib's white shapes texel.
            texture = Raylib.GetShapesTexture();
            var rec = Raylib.GetShapesTextureRectangle();
            uv = new RectF((rec.X + rec.Width * 0.5f) / texture.Width, (rec.Y + rec.Height * 0.5f) / texture.Height, 0f, 0f);
        }

        // The fan winds either way with the fill direction: draw it without face culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit((n - 1) * 3);
        // After Begin: starting a draw of a new mode resets its texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < n - 1; i++)
        {
            Vertex(centre, r, uv);
            Vertex(fan[i], r, uv);
            Vertex(fan[i + 1], r, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector2 n, RectF r, RectF uv)
    {
        Rlgl.TexCoord2f(uv.X + n.X * uv.Width, uv.Y + n.Y * uv.Height);
        Rlgl.Vertex2f(r.X + n.X * r.Width, r.Y + n.Y * r.Height);
    }
}
