/*
 * Paints a failure message over the whole window and supplies the word wrapping for it. Draw keeps
 * the wrapped title, message and hint in static fields and rebuilds them only when the message or
 * the usable width changes. DrawLines then stacks the three blocks, each call returning the y
 * where the next may start. Wrap measures through a delegate and does not touch raylib itself;
 * DevContent uses it for its banner too.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ReamRunner.Desktop.Host;

/// <summary>A failure that stopped the game, as plain text the player can read and report.</summary>
internal static class ErrorScreen
{
    public const string Title = "Ream Runner had to stop";
    public const string Hint = "Close the window to quit. The log file in the data folder has the details.";

    private const int TitleSize = 30;
    private const int TextSize = 20;
    private const int Margin = 24;
    private const int LineGap = 6;

    private static readonly RColor s_background = new(28, 30, 38, 255);
    private static readonly RColor s_titleColour = new(255, 140, 120, 255);
    private static readonly RColor s_text = new(235, 235, 240, 255);
    private static readonly RColor s_hintColour = new(160, 165, 180, 255);

    private static string? s_wrappedFor;
    private static int s_wrappedWidth;
    private static List<string> s_title = new(), s_lines = new(), s_hint = new();

    public static void Draw(string message, int width, int height)
    {
        Raylib.ClearBackground(s_background);
        // The floor keeps the width positive in a tiny window: at 40 pixels the margins alone
        // would leave -8.
        int maxWidth = Math.Max(TextSize, width - 2 * Margin);
        // Comparing references is cheap on each frame; an equal text in a new string merely costs
        // one more wrap.
        if (!ReferenceEquals(s_wrappedFor, message) || s_wrappedWidth != maxWidth)
        {
            // Wrapped once per message and width, not every frame.
            s_title = Wrap(Title, maxWidth, static t => Raylib.MeasureText(t, TitleSize));
            s_lines = Wrap(message, maxWidth, static t => Raylib.MeasureText(t, TextSize));
            s_hint = Wrap(Hint, maxWidth, static t => Raylib.MeasureText(t, TextSize));
            s_wrappedFor = message;
            s_wrappedWidth = maxWidth;
        }

        int y = Margin;
        y = DrawLines(s_title, y, TitleSize, s_titleColour);
        // The returned y is already past the last line's gap. A one-line title ends at 24 + 36 =
        // 60, so the message starts at 80.
        y = DrawLines(s_lines, y + TextSize, TextSize, s_text);
        DrawLines(s_hint, y + TextSize, TextSize, s_hintColour);
    }

    private static int DrawLines(List<string> lines, int y, int size, RColor colour)
    {
        foreach (var line in lines)
        {
            Raylib.DrawText(line, Margin, y, size, colour);
            y += size + LineGap;
        }
        return y;
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/>: at spaces, inside a word only when it alone is too wide.</summary>
    public static List<string> Wrap(string text, int maxWidth, Func<string, int> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            string line = "";
            // Dropping empty entries collapses runs of spaces into one.
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                // The line is empty when a paragraph opens with a word that is too wide; no blank
                // line is added then.
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    // Starts at 1 so that each pass removes at least one character and the loop
                    // ends, even if a single character is too wide. With one unit per character
                    // and a width of 4, "abcdefghij" gives "abcd" and "efgh", and "ij" stays open
                    // for the next word.
                    int fit = 1;
                    while (fit < line.Length && measure(line[..(fit + 1)]) <= maxWidth) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            // Also runs for an empty paragraph, so blank lines in the message are kept.
            lines.Add(line);
        }
        return lines;
    }
}
