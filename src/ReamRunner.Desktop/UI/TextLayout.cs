using ReamRunner.Engine;
using ReamRunner.Engine.UI;

namespace ReamRunner.Desktop.UI;

/// <summary>Widths and line heights of a font at a pixel size.</summary>
public interface ITextMeasurer
{
    float Width(ReadOnlySpan<char> text, float pixelSize, bool bold);
}

/// <summary>What a label asks of its layout, in pixels.</summary>
public readonly record struct TextRequest(
    string Text,
    float PixelSize,
    bool Bold,
    TextAnchor Alignment,
    bool Wrap,
    bool Truncate,
    bool BestFit,
    float MinPixelSize,
    float MaxPixelSize,
    float LineSpacing);

public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// Breaks a label into lines inside its rectangle: words wrap (a word wider than the rectangle
/// breaks between letters), best fit picks the largest whole pixel size that fits, and lines are
/// placed by the alignment. Done once per change of the label or its rectangle.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance between baselines, in font sizes, before the label's own line spacing.</summary>
    public const float LineAdvance = 1.15f;

    private readonly List<TextLine> _lines = new();

    public float PixelSize { get; private set; }
    public IReadOnlyList<TextLine> Lines => _lines;

    public static float LineHeight(float pixelSize, float lineSpacing) => pixelSize * LineAdvance * lineSpacing;

    public void Build(in TextRequest request, float width, float height, ITextMeasurer measurer)
    {
        float size = request.PixelSize;
        if (request.BestFit)
        {
            int lo = (int)MathF.Floor(Math.Min(request.MinPixelSize, request.MaxPixelSize));
            int hi = (int)MathF.Floor(Math.Max(request.MinPixelSize, request.MaxPixelSize));
            lo = Math.Max(1, lo);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(request, mid, width, height, measurer)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        PixelSize = size;
        Wrap(request, size, width, measurer, _lines);
        Place(request, size, width, height, measurer);
    }

    private bool Fits(in TextRequest request, float size, float width, float height, ITextMeasurer measurer)
    {
        Wrap(request, size, width, measurer, _lines);
        if (BlockHeight(_lines.Count, size, request.LineSpacing) > height + 0.5f) return false;
        foreach (var line in _lines)
            if (line.Width > width + 0.5f) return false;
        return true;
    }

    private static float BlockHeight(int lines, float size, float spacing) =>
        lines == 0 ? 0f : size + (lines - 1) * LineHeight(size, spacing);

    private static void Wrap(in TextRequest request, float size, float width, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        var text = request.Text.AsSpan();
        int paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            int nl = text[paragraphStart..].IndexOf('\n');
            int end = nl < 0 ? text.Length : paragraphStart + nl;
            if (request.Wrap) WrapParagraph(request, size, width, m, lines, paragraphStart, end);
            else lines.Add(Line(request, size, m, paragraphStart, end));
            if (nl < 0) break;
            paragraphStart = end + 1;
        }
    }

    private static void WrapParagraph(in TextRequest request, float size, float width, ITextMeasurer m, List<TextLine> lines, int start, int end)
    {
        var text = request.Text.AsSpan();
        int lineStart = start;
        int first = lines.Count;
        while (true)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end)
            {
                // An empty paragraph still takes a line.
                if (lines.Count == first) lines.Add(new TextLine(start, 0, 0, 0, 0));
                return;
            }
            if (m.Width(text[lineStart..end], size, request.Bold) <= width)
            {
                lines.Add(Line(request, size, m, lineStart, end));
                return;
            }
            // Longest run of whole words that fits; else as many letters as fit (at least one).
            int breakAt = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ' || text[i - 1] == ' ') continue;
                if (m.Width(text[lineStart..i], size, request.Bold) <= width) breakAt = i;
                else break;
            }
            if (breakAt < 0)
            {
                breakAt = lineStart + 1;
                while (breakAt < end && text[breakAt] != ' ' && m.Width(text[lineStart..(breakAt + 1)], size, request.Bold) <= width) breakAt++;
            }
            lines.Add(Line(request, size, m, lineStart, breakAt));
            lineStart = breakAt;
        }
    }

    private static TextLine Line(in TextRequest request, float size, ITextMeasurer m, int start, int end)
    {
        while (end > start && request.Text[end - 1] == ' ') end--;
        return new TextLine(start, end - start, 0, 0, m.Width(request.Text.AsSpan(start, end - start), size, request.Bold));
    }

    private void Place(in TextRequest request, float size, float width, float height, ITextMeasurer m)
    {
        float lineHeight = LineHeight(size, request.LineSpacing);
        if (request.Truncate)
        {
            // Lines that do not fit are dropped, but a label never loses its first line.
            int keep = _lines.Count;
            while (keep > 1 && BlockHeight(keep, size, request.LineSpacing) > height + 0.5f) keep--;
            _lines.RemoveRange(keep, _lines.Count - keep);
        }
        float block = BlockHeight(_lines.Count, size, request.LineSpacing);
        int column = (int)request.Alignment % 3;
        int row = (int)request.Alignment / 3;
        float y0 = row switch { 0 => 0f, 1 => (height - block) * 0.5f, _ => height - block };
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            float x = column switch { 0 => 0f, 1 => (width - l.Width) * 0.5f, _ => width - l.Width };
            _lines[i] = l with { X = x, Y = y0 + i * lineHeight };
        }
    }
}
