/*
 * Checks two interface helpers on a canvas in a test world: the click throttle on a real button,
 * and the conversion of one element's position into another's anchored position.
 */
namespace ReamRunner.Tests.Framework.Common;

public class UiHelpersTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly Canvas _canvas;

    public UiHelpersTests() => _canvas = _t.Canvas();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_double_tap_on_a_button_counts_once()
    {
        // The taps at 270, 100 hit this centre at half scale, as they are given in screen pixels
        // and not in canvas units.
        var button = UiTestExtensions.ImageAt(_canvas.Transform, "ok", new Vector2(540, 200), new Vector2(200, 100))
            .GameObject.AddComponent<Button>();
        int clicks = 0;
        using var subscription = button.OnThrottledClickAsObservable().Subscribe(_ => clicks++);

        _t.TapAt(270, 100);
        _t.AdvanceSeconds(0.2);
        _t.TapAt(270, 100);
        Assert.Equal(1, clicks);

        // The second tap fell inside the half-second window opened by the first. This wait puts
        // the third one past it.
        _t.AdvanceSeconds(0.5);
        _t.TapAt(270, 100);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Both anchors share one point, so sizeDelta is the element's actual size and anchoredPosition
    /// is the offset of its pivot from that anchor.
    /// </summary>
    private RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, float scale)
    {
        var rt = UIFactory.CreateRect(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = new Vector2(120, 80);
        rt.LocalScale = new Vector3(scale, scale, 1);
        return rt;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.75f, 3f)]
    public void SwitchToRectTransform_puts_the_pivot_of_one_element_on_the_pivot_of_another(float fromScale, float toScale)
    {
        var left = Rect(_canvas.Transform, "left", new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 300), fromScale);
        var from = Rect(left, "from", new Vector2(1, 1), new Vector2(0.2f, 0.7f), new Vector2(-30, 45), 1f);
        var right = Rect(_canvas.Transform, "right", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, 120), toScale);
        var to = Rect(right, "to", new Vector2(0.5f, 0.5f), new Vector2(0.8f, 0.1f), new Vector2(10, -10), 1.5f);

        // The value is expressed relative to the anchor of "to" in its own parent, so it can be
        // assigned directly. The two branches differ in anchors, pivots and scales, so a
        // conversion that ignored one of these would miss.
        to.anchoredPosition = Utils.UI.SwitchToRectTransform(from, to);

        // Screen space is common to both branches. The tolerance absorbs float error from the
        // nested scales.
        Assert.True(to.ScreenPosition.ApproxEq(from.ScreenPosition, 1e-3f), $"{to.ScreenPosition} vs {from.ScreenPosition}");
    }
}
