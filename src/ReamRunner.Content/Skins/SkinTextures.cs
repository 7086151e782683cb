using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Skins;

/// <summary>
/// Draws a skin's three pictures from its pattern: the roll's texture, a lighter texture for its
/// trail, and the preview of the collection screens (a roll of that paper lying on its side).
/// </summary>
internal static class SkinTextures
{
    public const int PlayerSize = 128;
    public const int TrailSize = 64;
    public const int PreviewSize = 192;

    private const float TrailLightening = 0.35f;
    private const int Supersample = 2;

    // The roll in the preview, in its pixels: a cylinder along x with the right end towards the viewer.
    private const float RollLeft = 44f, RollRight = 140f, RollCentreY = 92f, RollRadius = 50f, CapRadiusX = 22f;
    private const float ShadowY = 150f, ShadowRadiusX = 74f, ShadowRadiusY = 11f;
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.2f);
    private static readonly Color CapPaper = Color.FromHex("#F7F1E3");
    private static readonly Color CapRing = Color.FromHex("#DCD2BC");
    private static readonly Color Core = Color.FromHex("#8A7A62");

    public static Texture2D Tile(string name, int size, SkinPatterns.Pattern pattern, float lighten = 0f)
    {
        var texture = new Texture2D(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = pattern((x + 0.5f) / size, (y + 0.5f) / size);
                texture.SetPixel(x, y, lighten > 0f ? Color.Lerp(c, Color.White, lighten) : c);
            }
        texture.Apply();
        return texture;
    }

    public static Texture2D Trail(string name, SkinPatterns.Pattern pattern) => Tile(name, TrailSize, pattern, TrailLightening);

    public static Texture2D Preview(string name, SkinPatterns.Pattern pattern, Color rim)
    {
        var texture = new Texture2D(name, PreviewSize, PreviewSize);
        const float Step = 1f / Supersample;
        const float Weight = 1f / (Supersample * Supersample);
        for (int y = 0; y < PreviewSize; y++)
            for (int x = 0; x < PreviewSize; x++)
            {
                // Inside one part of the picture a single sample does; only edges are smoothed.
                var part = PartAt(x + 0.5f * Step, y + 0.5f * Step);
                bool edge = false;
                for (int s = 1; s < Supersample * Supersample && !edge; s++)
                    edge = PartAt(x + (s % Supersample + 0.5f) * Step, y + (s / Supersample + 0.5f) * Step) != part;
                if (!edge)
                {
                    texture.SetPixel(x, y, RollPoint(x + 0.5f, y + 0.5f, pattern, rim));
                    continue;
                }
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var c = RollPoint(x + (sx + 0.5f) * Step, y + (sy + 0.5f) * Step, pattern, rim);
                        // Premultiplied, so transparent samples do not darken the edge.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                texture.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a * Weight) : Color.Clear);
            }
        texture.Apply();
        return texture;
    }

    private enum Part { None, Shadow, Side, Cap }

    private static Part PartAt(float x, float y)
    {
        float ny = (y - RollCentreY) / RollRadius;
        float capX = (x - RollRight) / CapRadiusX;
        if (capX * capX + ny * ny <= 1f) return Part.Cap;
        float leftX = (x - RollLeft) / CapRadiusX;
        if (MathF.Abs(ny) <= 1f && (x >= RollLeft && x <= RollRight || leftX * leftX + ny * ny <= 1f)) return Part.Side;
        float sx = (x - (RollLeft + RollRight) * 0.5f) / ShadowRadiusX, sy = (y - ShadowY) / ShadowRadiusY;
        return sx * sx + sy * sy <= 1f ? Part.Shadow : Part.None;
    }

    private static Color RollPoint(float x, float y, SkinPatterns.Pattern pattern, Color rim)
    {
        float ny = (y - RollCentreY) / RollRadius;
        float capX = (x - RollRight) / CapRadiusX;
        float capR2 = capX * capX + ny * ny;

        // The end facing the viewer: rolled paper around a cardboard core, the outer sheet at the rim.
        if (capR2 <= 1f)
        {
            float rr = MathF.Sqrt(capR2);
            if (rr < 0.24f) return rr < 0.17f ? Color.Lerp(Core, Color.Black, 0.35f) : Core;
            if (rr > 0.9f) return Color.Lerp(rim, Color.Black, 0.15f);
            float ring = rr * 8f - MathF.Floor(rr * 8f);
            return ring < 0.14f ? CapRing : CapPaper;
        }

        // The side: the pattern wrapped round, lit from above.
        float leftX = (x - RollLeft) / CapRadiusX;
        bool inSide = MathF.Abs(ny) <= 1f && (x >= RollLeft && x <= RollRight || leftX * leftX + ny * ny <= 1f);
        if (inSide)
        {
            float u = (x - RollLeft + CapRadiusX) / (RollRadius * 2f);
            float v = (MathF.Asin(Math.Clamp(ny, -1f, 1f)) / MathF.PI) + 0.5f;
            var c = pattern(u - MathF.Floor(u), v - MathF.Floor(v));
            float light = 0.7f + 0.3f * MathF.Sqrt(MathF.Max(0f, 1f - ny * ny)) - 0.08f * ny;
            return new Color(c.R * light, c.G * light, c.B * light, 1f);
        }

        float sx = (x - (RollLeft + RollRight) * 0.5f) / ShadowRadiusX, sy = (y - ShadowY) / ShadowRadiusY;
        return sx * sx + sy * sy <= 1f ? Shadow : Color.Clear;
    }
}
