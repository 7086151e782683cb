using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Players;

/// <summary>The roll's own paper and the strip it unrolls, drawn once in code.</summary>
public static class PlayerTextures
{
    public const string PaperName = "Textures/PlayerPaper";
    public const string TrailName = "Textures/PlayerTrail";

    private static readonly Color Sheet = new(0.98f, 0.94f, 0.84f);
    private static readonly Color Rule = new(0.55f, 0.7f, 0.93f);
    private static readonly Color Margin = new(0.92f, 0.46f, 0.46f);
    private static readonly Color Shade = new(0.9f, 0.89f, 0.86f);

    /// <summary>Ruled lines running along the roll's axis, so its turning shows; a margin line on one.</summary>
    public static Texture2D Paper { get; } = DrawPaper();

    /// <summary>The same paper laid flat: rules across the strip, darker edges.</summary>
    public static Texture2D Trail { get; } = DrawTrail();

    private static Texture2D DrawPaper()
    {
        const int W = 128, H = 32, RuleSpacing = 16, RuleWidth = 3;
        var t = new Texture2D(PaperName, W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // u (x) runs round the roll, v (y) along its axis.
                var c = Sheet;
                if (x % RuleSpacing < RuleWidth) c = Rule;
                if (x is >= 40 and < 45) c = Margin;
                if (y == 0 || y == H - 1) c = Shade;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D DrawTrail()
    {
        const int S = 64, RuleSpacing = 8;
        var t = new Texture2D(TrailName, S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                var c = Sheet;
                if (y % RuleSpacing == 0) c = Rule;
                if (x is 10 or 11) c = Margin;
                if (x < 2 || x >= S - 2) c = Shade;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
