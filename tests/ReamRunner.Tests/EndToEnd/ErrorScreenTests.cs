/*
 * Checks how an error message is wrapped into lines, with a simple measuring function in place of
 * a real font.
 */
using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

public sealed class ErrorScreenTests
{
    // Ten pixels a character, so widths read as character counts.
    private static int Measure(string s) => s.Length * 10;

    /// <summary>
    /// A width of 50 holds five characters, so the 16-letter word becomes 5 + 5 + 5 + 1. An empty
    /// message still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("content/core.json: field 'paperAdd' is missing", 200, new[] { "content/core.json:", "field 'paperAdd' is", "missing" })]
    [InlineData("short", 200, new[] { "short" })]
    [InlineData("abcdefghijklmnop", 50, new[] { "abcde", "fghij", "klmno", "p" })]
    [InlineData("first line\nsecond", 200, new[] { "first line", "second" })]
    [InlineData("", 200, new[] { "" })]
    public void Messages_wrap_at_spaces_and_break_only_words_too_long_for_a_line(string message, int width, string[] expected)
    {
        var lines = ErrorScreen.Wrap(message, width, Measure);

        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"'{l}' is wider than {width}"));
    }
}
