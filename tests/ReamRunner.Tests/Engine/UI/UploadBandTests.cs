using ReamRunner.Desktop.UI;

namespace ReamRunner.Tests.Engine.UI;

/// <summary>A picture goes up in bands of whole rows that each fit the staging buffer and together cover it once.</summary>
public class UploadBandTests
{
    [Theory]
    [InlineData(540, 960, UploadBand.StagingPixels)] // a screen-sized picture: many bands, the last one short
    [InlineData(354, 353, UploadBand.StagingPixels)] // not a divisor of the buffer
    [InlineData(512, 128, UploadBand.StagingPixels)] // exactly one full buffer
    [InlineData(64, 64, UploadBand.StagingPixels)]   // smaller than one band: all at once
    [InlineData(7, 5, 7)]                            // a buffer of one row
    public void Bands_cover_every_row_once_within_the_buffer(int width, int height, int bufferPixels)
    {
        int rows = UploadBand.Rows(width, height, bufferPixels);
        Assert.InRange(rows, 1, height);
        Assert.True(rows * width <= bufferPixels, $"a band of {rows} rows of {width} overflows {bufferPixels} pixels");

        int covered = 0, bands = 0;
        for (int y = 0; y < height; y += rows, bands++) covered += Math.Min(rows, height - y);
        Assert.Equal(height, covered);
        Assert.Equal((height + rows - 1) / rows, bands);
    }

    [Theory]
    [InlineData(9, 4, 8)] // one row wider than the buffer
    [InlineData(0, 4, 8)]
    [InlineData(4, 0, 8)]
    public void Nothing_goes_up_when_a_row_does_not_fit_or_the_picture_is_empty(int width, int height, int bufferPixels) =>
        Assert.Equal(0, UploadBand.Rows(width, height, bufferPixels));
}
