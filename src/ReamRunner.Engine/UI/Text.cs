namespace ReamRunner.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>
/// A label. Sizes are in canvas units; the renderer lays the text out with the real font, at
/// the pixel size it is drawn at, and caches the layout until something here or the rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private int _fontSize = 40;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private FontStyle _fontStyle = FontStyle.Bold;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private float _lineSpacing = 1f;

    public string text { get => _text; set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; SetVerticesDirty(); } } }
    public int fontSize { get => _fontSize; set => SetInt(ref _fontSize, Math.Max(0, value)); }
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; SetVerticesDirty(); } } }

    /// <summary>Shrinks (or grows) the size between the minimum and maximum so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; SetVerticesDirty(); } } }
    public int resizeTextMinSize { get => _minSize; set => SetInt(ref _minSize, Math.Max(1, value)); }
    public int resizeTextMaxSize { get => _maxSize; set => SetInt(ref _maxSize, Math.Max(1, value)); }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; SetVerticesDirty(); } } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; SetVerticesDirty(); } } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SetVerticesDirty(); } } }

    public bool bold => _fontStyle == FontStyle.Bold;

    public Text()
    {
        // Labels rarely take touches; a button's own image does.
        raycastTarget = false;
    }

    private void SetInt(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        SetVerticesDirty();
    }
}
