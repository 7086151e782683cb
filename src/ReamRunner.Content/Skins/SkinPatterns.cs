namespace ReamRunner.Content.Skins;

/// <summary>
/// The paper patterns of the skins, as functions of a point of the unit tile (u right, v down,
/// both in [0, 1)) that repeat seamlessly. Each takes its paper and ink colours.
/// </summary>
internal static class SkinPatterns
{
    public delegate Color Pattern(float u, float v);

    private const float Tau = MathF.PI * 2f;

    /// <summary>Ruled notebook paper: blue lines and a red margin.</summary>
    public static Pattern Notebook(Color paper, Color line, Color margin) => (u, v) =>
    {
        if (MathF.Abs(u - 0.16f) < 0.012f) return margin;
        float row = Frac(v * 6f);
        return row < 0.06f ? line : paper;
    };

    /// <summary>Broad horizontal bands of two colours with a thin light line between them.</summary>
    public static Pattern Stripes(Color a, Color b) => (u, v) =>
    {
        float f = Frac(v * 4f);
        if (f < 0.04f || MathF.Abs(f - 0.5f) < 0.02f) return Color.Lerp(a, Color.White, 0.6f);
        return f < 0.5f ? a : b;
    };

    /// <summary>Polka dots on a staggered grid.</summary>
    public static Pattern Dots(Color paper, Color dot) => (u, v) =>
    {
        const float Cells = 4f, Radius = 0.22f;
        float cu = u * Cells, cv = v * Cells;
        float shift = MathF.Floor(cv) % 2f * 0.5f;
        float du = Frac(cu + shift) - 0.5f, dv = Frac(cv) - 0.5f;
        return Color.Lerp(paper, dot, Smooth(Radius - MathF.Sqrt(du * du + dv * dv), 0.03f));
    };

    /// <summary>Gingham checks: bands that overlap darker.</summary>
    public static Pattern Checks(Color paper, Color ink) => (u, v) =>
    {
        bool cu = Frac(u * 4f) < 0.5f, cv = Frac(v * 4f) < 0.5f;
        float k = (cu ? 0.5f : 0f) + (cv ? 0.5f : 0f);
        return Color.Lerp(paper, ink, k);
    };

    /// <summary>Rows of waves, alternating two inks.</summary>
    public static Pattern Waves(Color paper, Color a, Color b) => (u, v) =>
    {
        float y = v * 5f + 0.12f * MathF.Sin(u * Tau * 2f);
        float f = Frac(y);
        int row = (int)MathF.Floor(y);
        if (f < 0.28f) return (row & 1) == 0 ? a : b;
        return paper;
    };

    /// <summary>Five-pointed stars on a staggered grid.</summary>
    public static Pattern Stars(Color paper, Color star) => (u, v) =>
    {
        const float Cells = 3f;
        float cu = u * Cells, cv = v * Cells;
        float shift = MathF.Floor(cv) % 2f * 0.5f;
        float du = Frac(cu + shift) - 0.5f, dv = Frac(cv) - 0.5f;
        float r = MathF.Sqrt(du * du + dv * dv);
        float a = MathF.Atan2(dv, du) + MathF.PI / 2f;
        // The star's edge runs between an outer and an inner radius five times around.
        float spike = MathF.Abs(Frac(a / Tau * 5f) - 0.5f) * 2f;
        float edge = 0.14f + 0.2f * spike * spike;
        return Color.Lerp(paper, star, Smooth(edge - r, 0.025f));
    };

    /// <summary>Graph paper: a fine grid with a stronger line every fifth.</summary>
    public static Pattern Grid(Color paper, Color line) => (u, v) =>
    {
        float fu = Frac(u * 10f), fv = Frac(v * 10f);
        bool major = u < 0.02f || v < 0.02f || MathF.Abs(u - 0.5f) < 0.01f || MathF.Abs(v - 0.5f) < 0.01f;
        if (major) return line;
        if (fu < 0.05f || fv < 0.05f) return Color.Lerp(paper, line, 0.45f);
        return paper;
    };

    /// <summary>Chevron zigzags in three colours.</summary>
    public static Pattern Zigzag(Color a, Color b, Color c) => (u, v) =>
    {
        float tri = MathF.Abs(Frac(u * 4f) - 0.5f);
        float y = Frac(v * 3f + tri * 0.7f) * 3f;
        return y < 1f ? a : y < 2f ? b : c;
    };

    /// <summary>Little hearts on a staggered grid.</summary>
    public static Pattern Hearts(Color paper, Color heart) => (u, v) =>
    {
        const float Cells = 4f;
        float cu = u * Cells, cv = v * Cells;
        float shift = MathF.Floor(cv) % 2f * 0.5f;
        float x = (Frac(cu + shift) - 0.5f) * 3.2f, y = (0.45f - Frac(cv)) * 3.2f;
        // The classic heart curve: (x² + y² − 1)³ − x²y³ ≤ 0.
        float q = x * x + y * y - 1f;
        float f = q * q * q - x * x * y * y * y;
        return f <= 0f ? heart : paper;
    };

    /// <summary>Scattered bits of coloured paper on white, the same on every tile.</summary>
    public static Pattern Confetti(Color paper, Color[] inks) => (u, v) =>
    {
        const float Cells = 6f;
        float cu = u * Cells, cv = v * Cells;
        int ix = (int)MathF.Floor(cu), iy = (int)MathF.Floor(cv);
        uint h = Hash((uint)(ix % (int)Cells), (uint)(iy % (int)Cells));
        float px = 0.25f + (h & 0xFF) / 255f * 0.5f, py = 0.25f + ((h >> 8) & 0xFF) / 255f * 0.5f;
        float du = Frac(cu) - px, dv = Frac(cv) - py;
        bool tall = ((h >> 16) & 1) == 0;
        float hw = tall ? 0.08f : 0.2f, hh = tall ? 0.2f : 0.08f;
        if (MathF.Abs(du) < hw && MathF.Abs(dv) < hh) return inks[(h >> 20) % (uint)inks.Length];
        return paper;
    };

    /// <summary>Tartan: crossing bands of two inks over the paper, with a thin light thread.</summary>
    public static Pattern Plaid(Color paper, Color a, Color b) => (u, v) =>
    {
        static float Band(float t)
        {
            float f = Frac(t * 2f);
            if (f < 0.35f) return 1f;
            return f > 0.6f && f < 0.68f ? 0.5f : 0f;
        }
        float bu = Band(u), bv = Band(v);
        var c = Color.Lerp(paper, a, bu * 0.75f);
        c = Color.Lerp(c, b, bv * 0.6f);
        if (MathF.Abs(Frac(u * 2f) - 0.8f) < 0.015f || MathF.Abs(Frac(v * 2f) - 0.8f) < 0.015f) c = Color.Lerp(c, Color.White, 0.7f);
        return c;
    };

    /// <summary>Rainbow bands running diagonally.</summary>
    public static Pattern Rainbow(Color[] bands) => (u, v) =>
    {
        float t = Frac(u + v) * bands.Length;
        int i = (int)t % bands.Length;
        return Color.Lerp(bands[i], bands[(i + 1) % bands.Length], Smooth(Frac(t) - 0.85f, 0.15f));
    };

    private static float Frac(float x) => x - MathF.Floor(x);

    // 0 outside, 1 inside, a soft edge of the given width in between.
    private static float Smooth(float distanceInside, float width) => Math.Clamp(distanceInside / width + 0.5f, 0f, 1f);

    private static uint Hash(uint x, uint y)
    {
        uint h = x * 374761393u + y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }
}
