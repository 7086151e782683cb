/*
 * Checks what the interface renderer may skip: laying out text again while only its scale changes,
 * laying out hidden labels more than once, allocating in a steady frame, and drawing graphics
 * under an opaque cover. The layout tests climb from the bare rule in LayoutReuse, through
 * LaidOutText, which applies it to a real label frame by frame, to UiRenderer working over a whole
 * world. Tests that build labels or images step the world by a frame before they ask for layouts
 * or read the draw order.
 */
using ReamRunner.Desktop.UI;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.UI;

/// <summary>What the interface renderer may skip: layouts it can keep, graphics it need not draw.</summary>
public class UiDrawingCachesTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    // A label laid out at scale 1, 100 x 40 of its own units, text version 1; then frames of (version, own width,
    // scale), whether each frame keeps the layout, and whether each saw the scale moving (a new face waits for rest).
    public static TheoryData<string, (int Version, float Width, float Scale)[], bool[], bool[]> ReuseCases => new()
    {
        { "nothing changes", [(1, 100f, 1f), (1, 100f, 1f)], [true, true], [false, false] },
        { "a pop-up's scale animates", [(1, 100f, 0.8f), (1, 100f, 0.9f), (1, 100f, 1f)], [true, true, true], [true, true, true] },
        { "the scale comes to rest elsewhere", [(1, 100f, 0.9f), (1, 100f, 0.9f)], [true, false], [true, false] },
        { "the text changes", [(2, 100f, 1f)], [false], [false] },
        { "the own size changes", [(1, 120f, 1f)], [false], [false] },
        { "float noise in the own size", [(1, 100.00001f, 1f)], [true], [false] },
        { "stretched beyond twice", [(1, 100f, 1.5f), (1, 100f, 2.5f)], [true, false], [true, true] },
        { "shrunk below half", [(1, 100f, 0.4f)], [false], [true] },
    };

    [Theory]
    [MemberData(nameof(ReuseCases))]
    public void A_layout_is_kept_while_only_its_scale_animates(string _, (int Version, float Width, float Scale)[] frames, bool[] kept, bool[] moving)
    {
        var reuse = new LayoutReuse();
        // Nothing has been laid out yet, so the first query must refuse. LaidOut then records the
        // version, size and scale that the frames are compared with.
        Assert.False(reuse.Keeps(1, 100f, 40f, 1f));
        reuse.LaidOut(1, 100f, 40f, 1f);

        var seen = new List<(bool Kept, bool Moving)>();
        // Keeps must run before Moving is read, because the query is what updates Moving. After a
        // layout at 1, scales 0.9 and 0.9 give a kept layout on the first call, as the scale has
        // just changed, and a refusal on the second, as it now rests away from 1.
        foreach (var f in frames) seen.Add((reuse.Keeps(f.Version, f.Width, 40f, f.Scale), reuse.Moving));

        Assert.Equal(kept.Zip(moving), seen);
    }

    [Fact]
    public void A_layout_made_anew_where_the_scale_rested_is_kept_there()
    {
        var reuse = new LayoutReuse();
        reuse.LaidOut(1, 100f, 40f, 1f);
        // The second LaidOut moves the reference scale to 0.9, so resting there now matches.
        // Asking twice shows that the answer also holds on later frames.
        reuse.LaidOut(1, 100f, 40f, 0.9f);

        Assert.True(reuse.Keeps(1, 100f, 40f, 0.9f));
        Assert.True(reuse.Keeps(1, 100f, 40f, 0.9f));
        Assert.Equal(0.9f, reuse.LayoutScale);
    }

    [Fact]
    public void A_label_drawn_with_its_outline_keeps_its_layout_while_its_scale_animates()
    {
        var canvas = _t.Canvas();
        var label = UIFactory.Create<Text>("label", canvas.Transform);
        label.text = "PLAY";
        label.rectTransform.sizeDelta = new Vector2(300f, 80f);
        _t.AdvanceFrames(1);
        using var fonts = new UiFonts(null, null);
        var laid = new LaidOutText();
        var rt = label.rectTransform;
        // The outline's copies and the label itself each ask for the layout in the same frame.
        void DrawFrame(long frame)
        {
            // The three requests share one frame number and must count as one step of the
            // animation. Were each compared with the request before it, the second would see an
            // unchanged scale, take it for rest and lay the text out again.
            for (int copy = 0; copy < 3; copy++) laid.Refresh(label, rt.ScreenRect, rt.ScreenScale.Y, fonts, frame);
        }

        DrawFrame(1);
        // Read back from the layout, so that the later checks are relative to it and do not depend
        // on the canvas's own scale.
        float atRest = laid.Reuse.LayoutScale;
        long frame = 1;
        foreach (float scale in (float[])[0.8f, 0.9f, 1.1f])
        {
            label.Transform.LocalScale = new Vector3(scale, scale, 1f);
            // Each scale differs from the frame before, so it counts as moving, and 0.8 to 1.1
            // stays within the half to double range in which an old layout may be stretched.
            DrawFrame(++frame);
            Assert.Equal(atRest, laid.Reuse.LayoutScale);
        }
        // Come to rest at the new scale, it is laid out there.
        DrawFrame(++frame);
        Assert.Equal(1.1f * atRest, laid.Reuse.LayoutScale, 3);
    }

    [Fact]
    public void The_warm_lays_out_a_hidden_windows_labels_once_and_again_only_when_the_labels_change()
    {
        var canvas = _t.Canvas();
        var window = UIFactory.CreateRect("window", canvas.Transform);
        window.GameObject.AddComponent<CanvasGroup>().alpha = 0f;
        Text Label(string name, string caption)
        {
            var label = UIFactory.Create<Text>(name, window);
            label.text = caption;
            label.rectTransform.sizeDelta = new Vector2(300f, 80f);
            return label;
        }
        var shown = Label("continue", "CONTINUE");
        var empty = Label("empty", "");
        _t.AdvanceFrames(1);
        // The fonts are created inline and have no other owner, so the renderer is told to own
        // them.
        using var ui = new UiRenderer(new UiFonts(null, null), ownsFonts: true);

        ui.WarmHidden(_t.World);
        Assert.True(ui.HasLayout(shown));
        Assert.False(ui.HasLayout(empty));
        // Zero bytes on the second warm shows that no layout was built again. The counter is per
        // thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.WarmHidden(_t.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var later = Label("no thanks", "NO THANKS");
        _t.AdvanceFrames(1);
        // Stepping the world alone makes no layout, so the one found afterwards must come from the
        // warm.
        Assert.False(ui.HasLayout(later));
        ui.WarmHidden(_t.World);
        Assert.True(ui.HasLayout(later));
    }

    [Fact]
    public void Frames_through_the_renderers_sweeps_allocate_nothing()
    {
        using var ui = new UiRenderer(new UiFonts(null, null), ownsFonts: true);
        _t.AdvanceFrames(1);
        // One draw before measuring keeps first-use allocations out of the count.
        ui.Draw(_t.World);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Past two sweeps, each every 600 frames.
        for (int i = 0; i < 1300; i++) ui.Draw(_t.World);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each case makes at most one kind of change to a black full-screen image and says whether it
    /// still hides what lies below. Only the unchanged image does.
    /// </summary>
    public static TheoryData<string, Action<Image>, bool> CoverCases => new()
    {
        { "a solid opaque picture", _ => { }, true },
        { "half transparent", i => i.color = new Color(0f, 0f, 0f, 0.5f), false },
        { "in a fading group", i => i.GameObject.AddComponent<CanvasGroup>().alpha = 0.9f, false },
        { "with a sprite (it may have holes)", i => i.sprite = new Sprite("dots", new Texture2D("dots", 2, 2)), false },
        { "switched off", i => i.Enabled = false, false },
        { "half filled", i => { i.type = ImageType.Filled; i.fillAmount = 0.5f; }, false },
        { "smaller than the screen", i => i.rectTransform.offsetMax = new Vector2(-10f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void Graphics_under_an_opaque_full_screen_picture_are_not_drawn(string _, Action<Image> make, bool covers)
    {
        var canvas = _t.Canvas();
        UiTestExtensions.ImageAt(canvas.Transform, "below", new Vector2(100, 100), new Vector2(50, 50));
        var cover = UiTestExtensions.FullScreenImage(canvas.Transform, "cover");
        cover.color = Color.Black;
        UiTestExtensions.ImageAt(canvas.Transform, "above", new Vector2(100, 100), new Vector2(50, 50));
        // Applied before the frame is stepped, so that the draw order read next already reflects
        // the change.
        make(cover);
        _t.AdvanceFrames(1);

        var order = _t.World.UiEvents.DrawOrder;
        // The result is an index into the draw order, and whatever comes before it can be skipped.
        // A valid cover is itself the first one drawn; otherwise drawing has to start at "below".
        int first = UiCover.FirstVisible(order, _t.World.Platform.ScreenWidth, _t.World.Platform.ScreenHeight);

        Assert.Equal(covers ? "cover" : "below", order[first].GameObject.Name);
    }
}
