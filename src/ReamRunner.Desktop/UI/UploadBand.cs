namespace ReamRunner.Desktop.UI;

/// <summary>How many rows of a texture go up at a time through a staging buffer of a fixed size.</summary>
internal static class UploadBand
{
    /// <summary>256 KB of RGBA: a 512-wide picture goes up 128 rows at a time.</summary>
    public const int StagingPixels = 64 * 1024;

    /// <summary>Whole rows that fit in <paramref name="bufferPixels"/>, at most the texture's height; 0 when there is nothing to send or one row does not fit.</summary>
    public static int Rows(int width, int height, int bufferPixels) =>
        width <= 0 || height <= 0 ? 0 : Math.Min(height, bufferPixels / width);
}
