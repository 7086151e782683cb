using System.Runtime.CompilerServices;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Windows;

/// <summary>
/// White shapes with soft edges for the interface: each pixel's alpha is the share of its 3×3
/// samples inside the shape, so an image tints it with its colour.
/// </summary>
internal static class CoveragePainter
{
    private const int Samples = 3;

    // Painting happens once, at start-up, long before the tiered JIT would optimise anything: the
    // per-pixel code here and in the shape tests is compiled optimised at once, [MethodImpl] below,
    // which paints the interface about five times faster than first-tier code.

    /// <param name="inside">Whether a point, in pixels from the top left, is inside the shape; called from several threads.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Paint(string textureName, int width, int height, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(textureName, width, height);
        var pixels = texture.Pixels;
        // The shape at every pixel corner first. A pixel whose four corners agree is wholly in or
        // out (no stroke of these shapes is thinner than a pixel), so only the pixels an edge
        // crosses are sampled finely: a few per cent of them.
        int stride = width + 1;
        var corners = new bool[stride * (height + 1)];
        // Rows at once on every core: the windows wait for their pictures at start-up.
        Parallel.For(0, height + 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x <= width; x++) corners[y * stride + x] = inside(x, y);
        });
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < width; x++)
            {
                int c = y * stride + x;
                bool a = corners[c];
                float alpha;
                if (a == corners[c + 1] && a == corners[c + stride] && a == corners[c + stride + 1]) alpha = a ? 1f : 0f;
                else alpha = Coverage(inside, x, y);
                pixels[y * width + x] = Color.White.WithAlpha(alpha);
            }
        });
        texture.Apply();
        return texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Coverage(Func<float, float, bool> inside, int x, int y)
    {
        int hits = 0;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
        return hits / (float)(Samples * Samples);
    }
}
