using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Windows;

/// <summary>
/// White shapes with soft edges for the interface: each pixel's alpha is the share of its 3×3
/// samples inside the shape, so an image tints it with its colour.
/// </summary>
internal static class CoveragePainter
{
    private const int Samples = 3;

    /// <param name="inside">Whether a point, in pixels from the top left, is inside the shape; called from several threads.</param>
    public static Texture2D Paint(string textureName, int width, int height, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(textureName, width, height);
        var pixels = texture.Pixels;
        // Rows at once on every core: the windows wait for their pictures at start-up.
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
                pixels[y * width + x] = Color.White.WithAlpha(hits / (float)(Samples * Samples));
            }
        });
        texture.Apply();
        return texture;
    }
}
