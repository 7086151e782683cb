using System.Numerics;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Engine.UI;

public enum ImageType
{
    Simple = 0,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}

/// <summary>Where a fill starts, read with the fill method: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public enum FillOrigin
{
    LeftOrBottom = 0,
    RightOrTop = 1,
    /// <summary>Radial only.</summary>
    RadialTop = 2,
    /// <summary>Radial only.</summary>
    RadialLeft = 3,
}

/// <summary>A rectangle of colour or a sprite, optionally shown in part by a fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>Perimeter points of a radial fill at most: the start, eight octant corners, the end.</summary>
    public const int MaxRadialPoints = 10;

    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private FillOrigin _fillOrigin;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _preserveAspect;

    public Sprite? sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } } }
    public ImageType type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }
    public FillOrigin fillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }

    /// <summary>The shown part of a filled image, from 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_fillAmount != value) { _fillAmount = value; SetVerticesDirty(); }
        }
    }

    /// <summary>The drawn rectangle in pixels: the element's, fitted to the sprite's aspect when asked.</summary>
    public RectF GetDrawRect()
    {
        var r = rectTransform.ScreenRect;
        if (!_preserveAspect || _sprite is null || _sprite.Rect.Width <= 0f || _sprite.Rect.Height <= 0f || r.Width <= 0f || r.Height <= 0f)
            return r;
        float spriteAspect = _sprite.Rect.Width / _sprite.Rect.Height;
        float w = r.Width, h = r.Height;
        if (w / h > spriteAspect) w = h * spriteAspect;
        else h = w / spriteAspect;
        var pivot = rectTransform.pivot;
        return new RectF(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
    }

    /// <summary>
    /// For a horizontal or vertical fill (or no fill), the shown part of the rectangle in
    /// normalised coordinates (0 to 1, y down); the same fractions cut the sprite.
    /// </summary>
    public RectF GetFillFraction()
    {
        if (_type != ImageType.Filled) return new RectF(0, 0, 1, 1);
        float a = _fillAmount;
        return _fillMethod switch
        {
            FillMethod.Horizontal => _fillOrigin == FillOrigin.RightOrTop ? new RectF(1 - a, 0, a, 1) : new RectF(0, 0, a, 1),
            FillMethod.Vertical => _fillOrigin == FillOrigin.RightOrTop ? new RectF(0, 0, 1, a) : new RectF(0, 1 - a, 1, a),
            _ => new RectF(0, 0, 1, 1),
        };
    }

    public bool IsRadialFill => _type == ImageType.Filled && _fillMethod == FillMethod.Radial360;

    /// <summary>
    /// The outline of a radial fill as a fan around the centre (0.5, 0.5), in normalised
    /// coordinates (y down): the points along the rectangle's edge from the origin, sweeping
    /// <see cref="fillAmount"/> of a full turn. Returns how many points were written (0 when empty).
    /// </summary>
    public int GetRadialFan(Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"Needs room for {MaxRadialPoints} points.", nameof(points));
        float amount = _fillAmount;
        if (amount <= 0f) return 0;
        // Screen angle of the origin direction: y grows downwards, so "bottom" is +90°.
        float start = _fillOrigin switch
        {
            FillOrigin.LeftOrBottom => 90f,
            FillOrigin.RightOrTop => 0f,
            FillOrigin.RadialTop => 270f,
            _ => 180f,
        };
        // Clockwise on screen means increasing angle when y points down.
        float dir = _fillClockwise ? 1f : -1f;
        float sweep = amount * 360f;
        int n = 0;
        points[n++] = EdgePoint(start);
        // Octant boundaries (corners at 45° + k·90°, edge midpoints at k·90°) keep the fan on the rectangle.
        float next = NextOctant(start, dir);
        float travelled = MathF.Abs(next - start);
        while (travelled < sweep && n < MaxRadialPoints - 1)
        {
            points[n++] = EdgePoint(next);
            next += 45f * dir;
            travelled += 45f;
        }
        points[n++] = EdgePoint(start + dir * sweep);
        return n;
    }

    private static float NextOctant(float angle, float dir)
    {
        float k = angle / 45f;
        float step = dir > 0 ? MathF.Floor(k + 1e-4f) + 1f : MathF.Ceiling(k - 1e-4f) - 1f;
        return step * 45f;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + 0.5f * dx / m, 0.5f + 0.5f * dy / m);
    }
}
