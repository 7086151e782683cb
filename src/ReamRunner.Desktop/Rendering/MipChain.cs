using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// Mipmapped textures with the levels filtered on the CPU. Software GL builds a shader for
/// glGenerateMipmap on first use, which costs about a tenth of a second per texture; the few
/// small textures this game has take well under a millisecond to filter here.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels down to one texel on the longer side, as the driver would make them.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of RGBA8 texels in all levels, each right behind the one before.</summary>
    public static int Bytes(int width, int height)
    {
        int bytes = 0;
        for (int l = Levels(width, height); l > 0; l--)
        {
            bytes += width * height * 4;
            width = Math.Max(1, width >> 1);
            height = Math.Max(1, height >> 1);
        }
        return bytes;
    }

    /// <summary>
    /// Fills the levels after the first (RGBA8 at the start of <paramref name="pixels"/>), each
    /// texel the mean of the 2×2 above it; an odd last row or column is left out, as drivers do.
    /// </summary>
    public static void Build(Span<byte> pixels, int width, int height)
    {
        int source = 0;
        for (int l = Levels(width, height); l > 1; l--)
        {
            int w = Math.Max(1, width >> 1), h = Math.Max(1, height >> 1);
            int target = source + width * height * 4;
            for (int y = 0; y < h; y++)
            {
                int row0 = source + Math.Min(y * 2, height - 1) * width * 4;
                int row1 = source + Math.Min(y * 2 + 1, height - 1) * width * 4;
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(x * 2, width - 1) * 4, x1 = Math.Min(x * 2 + 1, width - 1) * 4;
                    int o = target + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++)
                        pixels[o + k] = (byte)((pixels[row0 + x0 + k] + pixels[row0 + x1 + k] + pixels[row1 + x0 + k] + pixels[row1 + x1 + k] + 2) >> 2);
                }
            }
            source = target;
            width = w;
            height = h;
        }
    }

    /// <summary>Uploads a chain built by <see cref="Build"/> as a trilinear-filtered texture.</summary>
    public static RlTexture Upload(ReadOnlySpan<byte> chain, int width, int height, TextureWrap wrap)
    {
        int levels = Levels(width, height);
        uint id;
        fixed (byte* data = chain) id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        var texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, wrap);
        return texture;
    }
}
