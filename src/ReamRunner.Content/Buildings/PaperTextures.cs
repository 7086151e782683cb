using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Buildings;

/// <summary>
/// The paper of the buildings, drawn in code: near-white patterns that a material colour tints,
/// so one texture serves every colour of card.
/// </summary>
internal static class PaperTextures
{
    private const int Size = 64;

    private static readonly Lazy<Texture2D> s_card = new(() => Draw("Buildings/Card", CardShade));
    private static readonly Lazy<Texture2D> s_bricks = new(() => Draw("Buildings/Bricks", BrickShade));
    private static readonly Lazy<Texture2D> s_shingles = new(() => Draw("Buildings/Shingles", ShingleShade));
    private static readonly Lazy<Texture2D> s_planks = new(() => Draw("Buildings/Planks", PlankShade));
    private static readonly Lazy<Texture2D> s_window = new(() => Draw("Buildings/Window", WindowShade));
    private static readonly Lazy<Texture2D> s_lined = new(() => Draw("Buildings/Lined", LinedShade));

    /// <summary>Plain card with soft fibres and a folded border.</summary>
    public static Texture2D Card => s_card.Value;

    /// <summary>Card with pencilled courses of bricks.</summary>
    public static Texture2D Bricks => s_bricks.Value;

    /// <summary>Rows of rounded paper shingles.</summary>
    public static Texture2D Shingles => s_shingles.Value;

    /// <summary>Upright planks for doors and the chest.</summary>
    public static Texture2D Planks => s_planks.Value;

    /// <summary>Four panes in a white frame.</summary>
    public static Texture2D Window => s_window.Value;

    /// <summary>A ruled exercise-book sheet, for the flying sheets.</summary>
    public static Texture2D Lined => s_lined.Value;

    private static Texture2D Draw(string name, Func<int, int, float> shade)
    {
        var t = new Texture2D(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = Math.Clamp(shade(x, y) - Fibre(x, y), 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v * 0.985f));
            }
        t.Apply();
        return t;
    }

    // A light speckle of fibres so flat card does not look like plastic.
    private static float Fibre(int x, int y) => Hash(x, y) * 0.05f + Hash(x / 3, y / 3 + 91) * 0.04f;

    private static float Border(int x, int y) => x < 2 || y < 2 || x >= Size - 2 || y >= Size - 2 ? 0.12f : 0f;

    private static float CardShade(int x, int y) => 1f - Border(x, y);

    private static float BrickShade(int x, int y)
    {
        const int Course = 8, Brick = 16;
        int row = y / Course;
        int shifted = x + (row % 2) * (Brick / 2);
        bool mortar = y % Course == 0 || shifted % Brick == 0;
        return mortar ? 0.72f : 0.97f - Hash(shifted / Brick, row) * 0.06f;
    }

    private static float ShingleShade(int x, int y)
    {
        const int Row = 10, Width = 12;
        int row = y / Row;
        float cx = (x + (row % 2) * Width / 2f) % Width - Width / 2f;
        float dy = y % Row;
        // A scalloped lower edge: darker where each shingle's curve meets the next row.
        float edge = dy - (Row - 1) + cx * cx / (Width * 1.5f);
        return edge > 0f ? 0.7f : 0.98f - dy * 0.012f;
    }

    private static float PlankShade(int x, int y)
    {
        const int Plank = 16;
        if (x % Plank == 0) return 0.65f;
        float grain = 0.5f + 0.5f * MathF.Sin((y + Hash(x / Plank, 7) * 40f) * 0.35f + x * 0.15f);
        return 0.9f - grain * 0.07f - Border(x, y);
    }

    private static float WindowShade(int x, int y)
    {
        const int Frame = 5;
        int mid = Size / 2;
        bool frame = x < Frame || y < Frame || x >= Size - Frame || y >= Size - Frame || Math.Abs(x - mid) < 2 || Math.Abs(y - mid) < 2;
        if (frame) return 1f;
        // A pale glint across each pane.
        return (x + y) % 32 < 5 ? 0.95f : 0.8f;
    }

    private static float LinedShade(int x, int y)
    {
        if (x is 9 or 10) return 0.8f;
        return y > 8 && y % 7 == 0 ? 0.78f : 1f;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
