/*
 * Checks how anchors, pivots, offsets, scales and the canvas scaler turn into rectangles on
 * screen. The tests size the window through TestWorld, build RectTransforms under a canvas, and
 * compare ScreenRect in pixels with values worked out by hand. The y axis points down: anchor and
 * pivot (0, 0) mean the top left corner. Rectangles are read straight after a change, with no
 * frame run in between, so a value cached before the change must not be returned.
 */
namespace ReamRunner.Tests.Engine.UI;

public class RectTransformLayoutTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The factor is the smaller of width / 1080 and height / 1920. For 1920×1080 that is the
    /// smaller of 1.78 and 0.5625, and for 2160×1920 the smaller of 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.5625f)] // height limits: the portrait layout still fits
    [InlineData(1080, 1080, 0.5625f)]
    [InlineData(2160, 1920, 1f)]
    public void Scaler_fits_the_portrait_reference_into_the_window(int w, int h, float expected)
    {
        _t.SetScreen(w, h);
        var canvas = _t.Canvas();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        var r = canvas.rectTransform.ScreenRect;
        // The canvas covers the whole window even where the reference frame does not, so elements
        // anchored to an edge reach the window's edge.
        Assert.Equal(new RectF(0, 0, w, h), r);
        // The reference frame never overflows the window.
        Assert.True(1080 * canvas.scaleFactor <= w + 1e-3 && 1920 * canvas.scaleFactor <= h + 1e-3);
    }

    [Fact]
    public void Constant_pixel_size_uses_its_factor()
    {
        var canvas = _t.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
        // Comes to exactly 1, whereas fitting the reference into the 540×960 window would give
        // 0.5, so the assertion tells the two modes apart.
        scaler.scaleFactor = 540f / 1080f * 2f;
        Assert.Equal(1f, canvas.scaleFactor);
    }

    public record Layout(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    /// <summary>
    /// Each row holds window size, a key of s_layouts and the expected pixels. For "bottom-right"
    /// at 1920×1080 the right edge is 1920 − 20 × 0.5625 = 1908.75 and the width 100 × 0.5625 =
    /// 56.25, which puts x at 1852.5.
    /// </summary>
    public static TheoryData<int, int, string, RectF> Cases => new()
    {
        // 540×960: one canvas unit is half a pixel, the canvas is 1080×1920 units.
        { 540, 960, "stretch", new RectF(0, 0, 540, 960) },
        { 540, 960, "centred-reference", new RectF(0, 0, 540, 960) },
        { 540, 960, "top-left", new RectF(50, 25, 100, 50) },
        { 540, 960, "bottom-right", new RectF(480, 900, 50, 50) },
        { 540, 960, "top-strip", new RectF(5, 0, 530, 100) },
        // 1920×1080: 0.5625 px per unit, the canvas is 3413⅓×1920 units; edges follow the anchors.
        { 1920, 1080, "stretch", new RectF(0, 0, 1920, 1080) },
        { 1920, 1080, "centred-reference", new RectF(656.25f, 0, 607.5f, 1080) },
        { 1920, 1080, "top-left", new RectF(56.25f, 28.125f, 112.5f, 56.25f) },
        { 1920, 1080, "bottom-right", new RectF(1852.5f, 1012.5f, 56.25f, 56.25f) },
        { 1920, 1080, "top-strip", new RectF(5.625f, 0, 1908.75f, 112.5f) },
    };

    /// <summary>
    /// Cases refers to these entries by name, so a key renamed in one place only makes the lookup
    /// throw. "centred-reference" sets nothing but the size and so relies on new rectangles having
    /// centred anchors and pivot.
    /// </summary>
    private static readonly Dictionary<string, Action<RectTransform>> s_layouts = new()
    {
        ["stretch"] = rt => rt.StretchToParent(),
        ["centred-reference"] = rt => rt.sizeDelta = new Vector2(1080, 1920),
        ["top-left"] = rt =>
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(100, 50);
            rt.sizeDelta = new Vector2(200, 100);
        },
        ["bottom-right"] = rt =>
        {
            rt.anchorMin = rt.anchorMax = Vector2.One;
            rt.pivot = Vector2.One;
            rt.anchoredPosition = new Vector2(-20, -20);
            rt.sizeDelta = new Vector2(100, 100);
        },
        ["top-strip"] = rt =>
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0);
            // With anchors on the left and right of the top edge, the offsets are margins across
            // and a height down: 10 units in from each side, 200 units tall.
            rt.offsetMin = new Vector2(10, 0);
            rt.offsetMax = new Vector2(-10, 200);
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_element(int w, int h, string layout, RectF expected)
    {
        _t.SetScreen(w, h);
        var canvas = _t.Canvas();
        var rt = UIFactory.CreateRect(layout, canvas.Transform);
        s_layouts[layout](rt);
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void Offsets_and_size_describe_the_same_rectangle()
    {
        var canvas = _t.Canvas();
        var rt = UIFactory.CreateRect("panel", canvas.Transform);
        rt.anchorMin = new Vector2(0.25f, 0.5f);
        rt.anchorMax = new Vector2(0.75f, 0.5f);
        rt.pivot = new Vector2(0.2f, 0.7f);
        rt.offsetMin = new Vector2(-30, -100);
        rt.offsetMax = new Vector2(30, 50);
        // sizeDelta is offsetMax − offsetMin, the size added to the span between the anchors. The
        // anchors lie 540 units apart across and 0 down, so the full size is 600×150.
        Assert.Equal(new Vector2(60, 150), rt.sizeDelta);
        Assert.Equal(new Vector2(-30, -100), rt.offsetMin);
        Assert.Equal(new Vector2(30, 50), rt.offsetMax);
        // 540 + 60 units wide, 150 high, in canvas units at scale 0.5.
        AssertRect(new RectF((270 - 30) * 0.5f, (960 - 100) * 0.5f, 600 * 0.5f, 150 * 0.5f), rt.ScreenRect);
        // rect is measured from the pivot, so its corner is at −pivot × size: (−120, −105).
        Assert.Equal(new RectF(-0.2f * 600, -0.7f * 150, 600, 150), rt.rect);

        // The argument is the full width and not the delta, so with the anchors 540 apart only 160
        // units are added.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 700);
        Assert.Equal(700, rt.rect.Width, 3);
    }

    [Fact]
    public void Scale_shrinks_about_the_pivot_and_carries_to_children()
    {
        var canvas = _t.Canvas();
        var panel = UIFactory.CreateRect("panel", canvas.Transform);
        panel.sizeDelta = new Vector2(400, 200); // centred: units 340..740 × 860..1060, pixels at 0.5
        var child = UIFactory.CreateRect("child", panel);
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;
        child.sizeDelta = new Vector2(100, 100);

        // The pivot is the centre, unit (540, 960), so the panel shrinks to units 440 to 640 by
        // 910 to 1010, which gives pixel corner (220, 455).
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        AssertRect(new RectF(220, 455, 100, 50), panel.ScreenRect);
        AssertRect(new RectF(220, 455, 25, 25), child.ScreenRect);
        // Canvas scale 0.5 times panel scale 0.5. ScreenToLocal divides by it: (230 − 220) / 0.25
        // = 40 and (460 − 455) / 0.25 = 20, counted from the child's pivot at its top left.
        Assert.Equal(new Vector2(0.25f, 0.25f), child.ScreenScale);
        Assert.Equal(new Vector2(40, 20), child.ScreenToLocal(new Vector2(230, 460)));
    }

    [Fact]
    public void Cached_rectangles_follow_window_resizes_and_reparenting()
    {
        var canvas = _t.Canvas();
        var a = UIFactory.CreateRect("a", canvas.Transform);
        a.StretchToParent();
        var leaf = UIFactory.CreateRect("leaf", a);
        leaf.StretchToParent();
        // Reading the rectangle here lets it be cached before the window changes, so the next
        // assertion would catch a stale value.
        Assert.Equal(new RectF(0, 0, 540, 960), leaf.ScreenRect);

        _t.SetScreen(1920, 1080);
        Assert.Equal(new RectF(0, 0, 1920, 1080), leaf.ScreenRect);

        var half = UIFactory.CreateRect("half", canvas.Transform);
        half.anchorMin = Vector2.Zero;
        half.anchorMax = new Vector2(0.5f, 1);
        half.sizeDelta = Vector2.Zero;
        leaf.SetParent(half, worldPositionStays: false);
        Assert.Equal(new RectF(0, 0, 960, 1080), leaf.ScreenRect);

        // The leaf has left this branch, so doubling its old parent must not affect it. Moving the
        // new parent must: 100 units × 0.5625 = 56.25 pixels.
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        half.anchoredPosition = new Vector2(100, 0);
        Assert.Equal(new RectF(56.25f, 0, 960, 1080), leaf.ScreenRect);
    }

    [Fact]
    public void Objects_outside_a_canvas_lay_out_against_the_window_in_pixels()
    {
        var rt = UIFactory.CreateRect("loose");
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(10, 20);
        // No canvas means no 0.5 factor: 10×20 units stay 10×20 pixels.
        Assert.Equal(new RectF(0, 0, 10, 20), rt.ScreenRect);
    }

    [Fact]
    public void Interface_components_need_a_rect_transform()
    {
        var plain = new GameObject("plain");
        var img = plain.AddComponent<Image>();
        // Adding the component to a plain object succeeds; the error comes only on reading
        // rectTransform, and names the object.
        var e = Assert.Throws<InvalidOperationException>(() => img.rectTransform);
        Assert.Contains("plain", e.Message);
    }

    /// <summary>
    /// Compares to three decimals, because values such as the canvas width of 3413⅓ units have no
    /// exact float form.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
