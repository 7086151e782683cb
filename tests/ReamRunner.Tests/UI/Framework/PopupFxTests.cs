/*
 * Checks the pop-in animation of window elements and the pop-in, stay and pop-out of a label.
 * Elements are built with a chosen resting scale, the effect is started by StartFx or, for the
 * label, by activating its object, and the test world's clock is advanced to the moments that
 * matter. Every pop starts at 0.3 of the resting scale, so a resting scale other than 1 shows
 * whether it is remembered properly.
 */
namespace ReamRunner.Tests.UI.Framework;

public class PopupFxTests : IDisposable
{
    /// <summary>
    /// The length of one simulated frame, used as the unit of tolerance for event times.
    /// </summary>
    private const float Frame = (float)TestWorld.FrameSeconds;
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static Transform Element(string name, Transform parent, float scale = 1f)
    {
        var rect = UIFactory.CreateRect(name, parent);
        rect.LocalScale = new Vector3(scale);
        return rect;
    }

    [Fact]
    public void Each_active_element_settles_one_delay_after_the_previous_and_inactive_ones_add_none()
    {
        var root = UIFactory.CreateObject("Window");
        var elements = new[] { Element("e0", root.Transform), Element("off", root.Transform), Element("e1", root.Transform, 2f), Element("e2", root.Transform) };
        elements[1].GameObject.SetActive(false);
        var fx = root.AddComponent<UIWindowPopupFx>(f => f.elements = [.. elements]);
        var ended = new List<float>();
        fx.EffectEnded += () => ended.Add(Time.GameTime);
        float start = Time.GameTime;

        fx.StartFx();

        Assert.Equal(new Vector3(0.3f), elements[0].LocalScale);
        // 0.3 of the resting scale 2. The later elements are shrunk at once too, even though their
        // own pop has yet to begin.
        Assert.Equal(new Vector3(0.6f), elements[2].LocalScale);
        _t.AdvanceSeconds(1.2);
        Assert.Equal(3, ended.Count);
        // A pop lasts 0.5 s and each active element starts 0.2 s after the one before. The
        // inactive element sits between e0 and e1; if it took a turn, e1 would end at 0.9 s
        // instead of 0.7 s.
        float[] expected = [0.5f, 0.7f, 0.9f];
        // An end is noticed only on a frame, so it may come up to a frame and a half late.
        for (int k = 0; k < 3; k++) Assert.InRange(ended[k] - start, expected[k] - Frame / 2, expected[k] + Frame * 1.5f);
        Assert.Equal(Vector3.One, elements[1].LocalScale);
        Assert.Equal(new Vector3(2f), elements[2].LocalScale);
    }

    [Fact]
    public void The_pop_overshoots_before_it_settles()
    {
        var root = UIFactory.CreateObject("Window");
        var element = Element("e0", root.Transform);
        var fx = root.AddComponent<UIWindowPopupFx>(f => f.elements = [element]);
        float largest = 0f;

        fx.StartFx();
        // Sampled frame by frame because the peak lies somewhere inside the pop; the frames must
        // outlast its 0.5 s.
        for (int i = 0; i < 40; i++)
        {
            _t.AdvanceFrames(1);
            largest = MathF.Max(largest, element.LocalScale.X);
        }

        Assert.True(largest > 1.05f, $"largest scale {largest}");
        Assert.Equal(Vector3.One, element.LocalScale);
    }

    [Fact]
    public void Starting_again_midway_finishes_the_running_pop_first_so_sizes_do_not_shrink()
    {
        var root = UIFactory.CreateObject("Window");
        var element = Element("e0", root.Transform, 2f);
        var fx = root.AddComponent<UIWindowPopupFx>(f => f.elements = [element]);
        int ended = 0;
        fx.EffectEnded += () => ended++;

        fx.StartFx();
        _t.AdvanceSeconds(0.1);
        fx.StartFx();
        // The second start completes the first pop on the spot, which raises its end event and
        // restores scale 2. The new pop then begins at 0.6. Had it taken the half-grown scale as
        // the resting one, the element would end up too small.
        Assert.Equal(1, ended);
        Assert.Equal(new Vector3(0.6f), element.LocalScale);
        _t.AdvanceSeconds(1);

        Assert.Equal(new Vector3(2f), element.LocalScale);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void A_label_pops_in_stays_pops_out_and_switches_itself_off()
    {
        var label = UIFactory.CreateObject("Label");
        label.SetActive(false);
        // Added while the object is inactive, so the effect begins with the activation below.
        label.AddComponent<LabelPopupFx>();

        label.SetActive(true);
        Assert.Equal(new Vector3(0.3f), label.Transform.LocalScale);
        _t.AdvanceSeconds(0.55);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        _t.AdvanceSeconds(0.9); // 1.45 s: still on show
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.True(label.ActiveSelf);
        _t.AdvanceSeconds(0.6); // 2.05 s: gone
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
        Assert.False(label.ActiveSelf);

        // Shown again, it starts over.
        label.SetActive(true);
        Assert.Equal(new Vector3(0.3f), label.Transform.LocalScale);
        // The first run ended at scale zero, so starting again at 0.3 shows that the resting scale
        // survived it.
        _t.AdvanceSeconds(2.1);
        Assert.False(label.ActiveSelf);
    }
}
