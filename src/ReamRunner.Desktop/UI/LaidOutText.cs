using System.Text;
using ReamRunner.Engine;
using ReamRunner.Engine.UI;

namespace ReamRunner.Desktop.UI;

/// <summary>
/// A label's lines as last laid out, with each line's bytes ready for raylib, laid out again only
/// when the label, its own size or (at rest) its scale changes.
/// </summary>
internal sealed class LaidOutText
{
    public readonly TextLayout Layout = new();
    /// <summary>Each line's bytes, NUL-terminated, in buffers kept and grown, never shrunk.</summary>
    public byte[][] Utf8 = [];
    public LayoutReuse Reuse;
    public long LastUsed;
    /// <summary>Laid out with the face of its own size (else with the nearest one loaded, while it settles).</summary>
    public bool ExactFace;

    /// <summary>The face the lines are drawn with.</summary>
    public UiFont Face(UiFonts fonts, bool bold) => ExactFace ? fonts.Get(Layout.PixelSize, bold) : fonts.Nearest(Layout.PixelSize, bold);

    /// <summary>
    /// Lays the label out again if this frame's rectangle <paramref name="r"/> and <paramref name="scale"/>
    /// ask for it. Once per <paramref name="frame"/>: a label drawn again for its shadow or outline
    /// must not look like one whose scale came to rest.
    /// </summary>
    public void Refresh(Text text, RectF r, float scale, UiFonts fonts, long frame)
    {
        if (frame == LastUsed) return;
        bool fresh = LastUsed == 0;
        LastUsed = frame;
        var s = text.rectTransform.ScreenScale;
        float ownWidth = s.X != 0f ? r.Width / s.X : 0f, ownHeight = s.Y != 0f ? r.Height / s.Y : 0f;
        bool kept = Reuse.Keeps(text.Version, ownWidth, ownHeight, scale);
        // A label new on screen or whose scale is animating takes a face already loaded; its own
        // size loads once it rests, so a pop-in loads no face at every size it passes through.
        bool settling = fresh || Reuse.Moving;
        if (kept && (ExactFace || settling)) return;
        Reuse.LaidOut(text.Version, ownWidth, ownHeight, scale);

        var request = new TextRequest(text.text, UiFonts.Quantize(text.fontSize * scale), text.bold, text.alignment,
            text.horizontalOverflow == HorizontalWrapMode.Wrap, text.verticalOverflow == VerticalWrapMode.Truncate,
            text.resizeTextForBestFit, text.resizeTextMinSize * scale, text.resizeTextMaxSize * scale, text.lineSpacing);
        if (request.BestFit)
        {
            // Pick the size with the reference face, then wrap again with the face it is drawn in.
            Layout.Build(request, r.Width, r.Height, fonts);
            request = request with { BestFit = false, PixelSize = Layout.PixelSize };
        }
        ExactFace = !settling || fonts.IsLoaded(request.PixelSize, request.Bold);
        if (ExactFace) fonts.Get(request.PixelSize, request.Bold);
        Layout.Build(request, r.Width, r.Height, fonts);

        var lines = Layout.Lines;
        if (Utf8.Length < lines.Count) Array.Resize(ref Utf8, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var span = text.text.AsSpan(lines[i].Start, lines[i].Length);
            int n = Encoding.UTF8.GetByteCount(span);
            if (Utf8[i] is null || Utf8[i].Length < n + 1) Utf8[i] = new byte[Math.Max(n + 1, 16)];
            Encoding.UTF8.GetBytes(span, Utf8[i]);
            Utf8[i][n] = 0;
        }
    }
}
