/*
 * Draws the track's textures pixel by pixel and publishes them as resources under the name
 * constants. Register draws and registers them all; Get then looks one up by name and throws if it
 * is absent. TrackMaterials.Register fetches its textures through Get, so Register here has to
 * come first.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Levels;

/// <summary>The track's textures, drawn in code: ruled paper, the floor, the trail.</summary>
public static class TrackTextures
{
    /// <summary>
    /// Each name serves both as the texture's own name and as its resource key.
    /// </summary>
    public const string SheetName = "Textures/PaperSheet";
    public const string FloorName = "Textures/TrackFloor";
    public const string TrailName = "Textures/Trail";
    public const string BonusTrailName = "Textures/BonusTrail";
    public const string ReamName = "Textures/Ream";

    /// <summary>
    /// Also the light colour of the normal trail, so a change here shows on both the sheet and the
    /// trail.
    /// </summary>
    private static readonly Color Paper = new(0.99f, 0.98f, 0.95f);
    private static readonly Color Rule = new(0.62f, 0.76f, 0.93f);
    private static readonly Color Margin = new(0.93f, 0.45f, 0.45f);

    /// <summary>A ruled sheet: blue lines and a red margin on off-white.</summary>
    public static Texture2D Sheet()
    {
        const int W = 64, H = 80;
        var t = new Texture2D(SheetName, W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = Paper;
                // The later tests overwrite the earlier ones: border over margin, margin over
                // rule, rule over paper. Rules fall on rows 16, 24 and so on to 72; row 8 stays
                // blank because of the y > 10 test.
                if (y > 10 && y % 8 == 0) c = Rule;
                if (x is 11 or 12) c = Margin;
                if (x == 0 || y == 0 || x == W - 1 || y == H - 1) c = new Color(0.85f, 0.85f, 0.82f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Squared exercise-book paper, light enough for the material colour to tint it.</summary>
    public static Texture2D Floor()
    {
        const int S = 128, Cell = 16;
        var t = new Texture2D(FloorName, S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Lines fall on 0, 16 and so on to 112, and 128 is a multiple of 16, so the
                // spacing stays even when the texture repeats.
                bool line = x % Cell == 0 || y % Cell == 0;
                bool edge = x < 3 || x >= S - 3;
                // The edge wins over the grid, leaving a plain darker band three pixels wide on
                // both sides.
                float v = edge ? 0.78f : line ? 0.86f : 1f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>Unrolled paper: soft cross stripes that show the roll's travel.</summary>
    public static Texture2D Trail(string name, Color light, Color dark)
    {
        const int S = 64;
        var t = new Texture2D(name, S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Two full cosine waves over 64 rows: darkest at rows 0 and 32, lightest at 16 and
                // 48. Whole waves make the stripes join when repeated along y. The float cast
                // matters, since integer division would give 0 for each row.
                float stripe = 0.5f + 0.5f * MathF.Cos(y / (float)S * MathF.Tau * 2f);
                var c = Color.Lerp(light, dark, stripe * 0.35f);
                if (x < 2 || x >= S - 2) c = dark;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The side of a ream of paper: many thin sheets stacked.</summary>
    public static Texture2D Ream()
    {
        const int S = 32;
        var t = new Texture2D(ReamName, S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Every third row is dark, 11 of the 32; blue is lowered slightly for a warmer
                // tone.
                float v = y % 3 == 0 ? 0.8f : 0.97f;
                t.SetPixel(x, y, new Color(v, v, v * 0.98f));
            }
        t.Apply();
        return t;
    }

    public static void Register()
    {
        Resources.RegisterAsset(SheetName, Sheet());
        Resources.RegisterAsset(FloorName, Floor());
        Resources.RegisterAsset(ReamName, Ream());
        Resources.RegisterAsset(TrailName, Trail(TrailName, Paper, new Color(0.8f, 0.83f, 0.9f)));
        Resources.RegisterAsset(BonusTrailName, Trail(BonusTrailName, new Color(1f, 0.9f, 0.45f), new Color(0.95f, 0.6f, 0.15f)));
    }

    /// <summary>
    /// Throwing here stops a missing registration at the lookup, before a material is built with a
    /// null texture.
    /// </summary>
    public static Texture2D Get(string name) =>
        Resources.Load<Texture2D>(name) ?? throw new InvalidOperationException($"Texture '{name}' is not registered.");
}
