/*
 * Checks the geometry and colour that an Image works out for drawing, without drawing anything:
 * the part of the rectangle a linear fill shows, the edge points of a radial fill, the rectangle
 * that keeps a sprite's aspect, and the combined colour. Fill results are fractions of the
 * rectangle with y running downwards from the top. The constructor makes one filled image of
 * 400×200 canvas units, and each test sets the properties it needs before asking for a result.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.UI;

public class ImageTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Image _image;

    public ImageTests()
    {
        var canvas = _t.Canvas();
        _image = UiTestExtensions.ImageAt(canvas.Transform, "bar", new Vector2(540, 960), new Vector2(400, 200));
        _image.type = ImageType.Filled;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The last four numbers are x, y, width and height. With y running downwards, a fill of 0.4
    /// from the bottom starts at y = 0.6, and one from the top at 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.LeftOrBottom, 0.35f, 0f, 0f, 0.35f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.RightOrTop, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.LeftOrBottom, 0.4f, 0f, 0.6f, 1f, 0.4f)]
    [InlineData(FillMethod.Vertical, FillOrigin.RightOrTop, 0.4f, 0f, 0f, 1f, 0.4f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.LeftOrBottom, 1.7f, 0f, 0f, 1f, 1f)] // clamped
    public void Linear_fill_shows_a_part_of_the_rectangle(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        _image.fillMethod = method;
        _image.fillOrigin = origin;
        _image.fillAmount = amount;
        var f = _image.GetFillFraction();
        Assert.Equal(x, f.X, 4);
        Assert.Equal(y, f.Y, 4);
        Assert.Equal(w, f.Width, 4);
        Assert.Equal(h, f.Height, 4);
    }

    /// <summary>
    /// The points run along the edge from the origin, through each corner and edge middle passed,
    /// to where the sweep ends. An amount of 0.1 is 36 degrees: clockwise from the right middle
    /// that ends at y = 0.5 + 0.5 · tan 36° ≈ 0.86. At 0.125 the sweep ends right on a corner,
    /// which is listed once.
    /// </summary>
    public static TheoryData<FillOrigin, bool, float, Vector2[]> RadialCases => new()
    {
        { FillOrigin.RadialTop, true, 0.25f, [new(0.5f, 0), new(1, 0), new(1, 0.5f)] },
        { FillOrigin.RadialTop, false, 0.125f, [new(0.5f, 0), new(0, 0)] },
        { FillOrigin.LeftOrBottom, true, 0.5f, [new(0.5f, 1), new(0, 1), new(0, 0.5f), new(0, 0), new(0.5f, 0)] },
        { FillOrigin.RightOrTop, true, 0.1f, [new(1, 0.5f), new(1, 0.5f + 0.5f * MathF.Tan(36f * MathF.PI / 180f))] },
        { FillOrigin.RadialTop, true, 0f, [] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fill_sweeps_the_rectangle_edge_from_its_origin(FillOrigin origin, bool clockwise, float amount, Vector2[] expected)
    {
        _image.fillMethod = FillMethod.Radial360;
        _image.fillOrigin = origin;
        _image.fillClockwise = clockwise;
        _image.fillAmount = amount;
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        int n = _image.GetRadialFan(points);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 4);
            Assert.Equal(expected[i].Y, points[i].Y, 4);
        }
    }

    [Fact]
    public void Full_radial_fill_closes_on_its_start()
    {
        _image.fillMethod = FillMethod.Radial360;
        _image.fillOrigin = FillOrigin.RadialTop;
        _image.fillAmount = 1f;
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        int n = _image.GetRadialFan(points);
        // Four corners and four edge middles make eight points, and the start is repeated as the
        // ninth to close the fan.
        Assert.Equal(9, n);
        Assert.Equal(points[0].X, points[n - 1].X, 4);
        Assert.Equal(points[0].Y, points[n - 1].Y, 4);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_at_the_pivot()
    {
        var tex = new Texture2D("skin", 100, 100);
        _image.type = ImageType.Simple;
        _image.sprite = new Sprite("skin", tex);
        var full = _image.rectTransform.ScreenRect; // 200×100 pixels
        Assert.Equal(full, _image.GetDrawRect());

        _image.preserveAspect = true;
        // The square sprite is limited by the height of 100 pixels, which leaves 100 of the 200 in
        // width. The pivot is in the middle, so 50 go to each side.
        Assert.Equal(new RectF(full.X + 50, full.Y, 100, 100), _image.GetDrawRect());
    }

    [Fact]
    public void Draw_colour_combines_colour_tint_and_group_alpha()
    {
        _image.color = new Color(1, 0.5f, 0, 0.8f);
        _image.CrossFadeColor(new Color(0.5f, 0.5f, 0.5f));
        _image.CrossFadeAlpha(0.5f);
        var c = _image.GetDrawColor(0.5f);
        // Each channel is a product: green is 0.5 · 0.5 = 0.25, and alpha is 0.8 · 0.5 from the
        // fade · 0.5 from the group = 0.2.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.2f), c);
        int version = _image.Version;
        _image.fillAmount = 0.3f;
        Assert.NotEqual(version, _image.Version);
    }
}
