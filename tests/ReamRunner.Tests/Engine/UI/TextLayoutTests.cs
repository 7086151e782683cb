/*
 * Checks how TextLayout breaks, aligns, sizes and truncates text, without using a real font. Each
 * test passes a Request and a box size to Build together with the Mono measurer, then reads the
 * resulting lines and size. Since Mono makes every character half the pixel size wide, the default
 * size 20 gives 10 pixels per character and expected values can be worked out by hand.
 */
using ReamRunner.Desktop.UI;

namespace ReamRunner.Tests.Engine.UI;

public class TextLayoutTests
{
    /// <summary>Every character is half the pixel size wide.</summary>
    private sealed class Mono : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * pixelSize * 0.5f;
    }

    private static TextRequest Request(string text, float size = 20, TextAnchor align = TextAnchor.UpperLeft,
        bool wrap = true, bool truncate = true, bool bestFit = false, float min = 10, float max = 40) =>
        new(text, size, true, align, wrap, truncate, bestFit, min, max, 1f);

    /// <summary>
    /// Lines hold only a start and length into the source, so the text must be the one given to
    /// Build. Spaces at a wrap belong to neither line.
    /// </summary>
    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();

    [Theory]
    [InlineData("LEVEL 12", 100, new[] { "LEVEL 12" })]
    [InlineData("the quick brown fox", 100, new[] { "the quick", "brown fox" })] // 10 letters per line
    [InlineData("SUPERCALIFRAGILISTIC", 100, new[] { "SUPERCALIF", "RAGILISTIC" })]
    [InlineData("one\n\ntwo", 100, new[] { "one", "", "two" })]
    [InlineData("a   b", 20, new[] { "a", "b" })]
    public void Words_wrap_at_the_width_and_long_words_break_between_letters(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(Request(text, truncate: false), width, 1000, new Mono());
        Assert.Equal(expected, Lines(layout, text));
    }

    [Fact]
    public void Without_wrapping_only_new_lines_break()
    {
        var layout = new TextLayout();
        const string text = "the quick brown fox";
        layout.Build(Request(text, wrap: false), 50, 1000, new Mono());
        Assert.Equal([text], Lines(layout, text));
        // 19 characters × 10 pixels = 190: the line keeps its full width although the box is only
        // 50 wide.
        Assert.Equal(190, layout.Lines[0].Width);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 30, 40)]
    [InlineData(TextAnchor.LowerRight, 60, 80)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        var layout = new TextLayout();
        // The free space is 60 across and 80 down; centring takes half of each and the lower right
        // corner all of it.
        layout.Build(Request("ABCD", align: align), 100, 100, new Mono()); // 40×20 pixels
        Assert.Equal(x, layout.Lines[0].X, 3);
        Assert.Equal(y, layout.Lines[0].Y, 3);
    }

    /// <summary>
    /// Sizes are whole pixels: 2.15 s ≤ 80 allows 37.2, hence 37. On one line the same 15
    /// characters would stop at 26, so wrapping wins.
    /// </summary>
    [Theory]
    [InlineData("PLAY", 200, 100, 40)]          // capped by the maximum
    [InlineData("COLLECTION", 200, 100, 40)]    // 10 letters × 20 = 200 wide
    [InlineData("SKIN COLLECTION", 200, 80, 37)] // two lines: s + 1.15 s ≤ 80
    [InlineData("A VERY LONG CAPTION INDEED THAT NEVER FITS ANY BOX", 40, 20, 10)] // the minimum when nothing fits
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height, float expected)
    {
        var layout = new TextLayout();
        layout.Build(Request(text, bestFit: true, min: 10, max: 40), width, height, new Mono());
        Assert.Equal(expected, layout.PixelSize);
        // The minimum is used even when the text does not fit, so widths are checked only for
        // larger results.
        foreach (var line in layout.Lines)
            if (expected > 10) Assert.True(line.Width <= width);
    }

    [Fact]
    public void Truncation_drops_lines_below_the_rectangle_but_keeps_the_first()
    {
        var layout = new TextLayout();
        const string text = "one two three four";
        // Lines step by 1.15 × 20 = 23 pixels, so two need 43 and a third would need 66.
        layout.Build(Request(text), 80, 50, new Mono()); // 8 letters per line, 2 lines fit in 50 px
        Assert.Equal(["one two", "three"], Lines(layout, text));
        // Building again on the same object replaces the earlier lines. Even the first is taller
        // than 5 pixels, yet it stays.
        layout.Build(Request(text), 80, 5, new Mono());
        Assert.Equal(["one two"], Lines(layout, text));
    }
}
