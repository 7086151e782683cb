namespace ReamRunner.Desktop.UI;

/// <summary>
/// When a label's layout, made at one scale, still serves it. The layout is kept in the label's
/// own units: while the label's scale animates (it changed since the last frame) the layout is
/// drawn scaled, within a factor of <see cref="MaxStretch"/>; once the scale rests somewhere
/// new the label is laid out again there, so text at rest is drawn at its own pixel size. A new
/// text or a new own size always lays out again.
/// </summary>
internal struct LayoutReuse
{
    public const float MaxStretch = 2f;
    // Own sizes are rectangle sizes divided by the scale: float noise, not a change.
    private const float SizeTolerance = 1e-3f;

    private bool _valid;
    private int _version;
    private float _ownWidth, _ownHeight, _lastScale;

    /// <summary>The scale the layout was made at.</summary>
    public float LayoutScale { get; private set; }

    /// <summary>Whether the scale seen by the last <see cref="Keeps"/> had changed since the frame before.</summary>
    public bool Moving { get; private set; }

    /// <summary>Whether the layout can be drawn for this frame's label; notes the scale seen either way.</summary>
    public bool Keeps(int version, float ownWidth, float ownHeight, float scale)
    {
        bool moving = scale != _lastScale;
        Moving = moving;
        _lastScale = scale;
        if (!_valid || version != _version || !Near(ownWidth, _ownWidth) || !Near(ownHeight, _ownHeight)) return false;
        if (scale == LayoutScale) return true;
        float stretch = LayoutScale > 0f ? scale / LayoutScale : float.PositiveInfinity;
        return moving && stretch <= MaxStretch && stretch >= 1f / MaxStretch;
    }

    public void LaidOut(int version, float ownWidth, float ownHeight, float scale)
    {
        _valid = true;
        _version = version;
        _ownWidth = ownWidth;
        _ownHeight = ownHeight;
        LayoutScale = scale;
        _lastScale = scale;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= SizeTolerance * MathF.Max(1f, MathF.Abs(b));
}
