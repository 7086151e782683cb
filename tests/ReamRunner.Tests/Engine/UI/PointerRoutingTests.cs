/*
 * Checks which object receives a touch and which events follow, by driving a TestWorld with
 * presses, moves and releases given in window pixels. PointerRecorder components write to one
 * static log, so the assertions compare the order of events between objects as well as their
 * presence. The test constructor empties that log and creates the canvas, and a test that needs a
 * fresh log for its next touch clears it again. Elements are placed in canvas units but touched in
 * pixels, so a box centred at (540, 960) is hit at (270, 480).
 */
namespace ReamRunner.Tests.Engine.UI;

/// <summary>Logs every pointer event it receives as "name:event".</summary>
public sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// One list for all recorders keeps the order of events between objects. Being static, it
    /// outlives a test and has to be emptied before the next one reads it.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>
    /// Kept per instance, unlike the log, so a test reads the movements of just the object it asks
    /// about.
    /// </summary>
    public readonly List<Vector2> Deltas = new();

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) { Log.Add($"{Name}:drag"); Deltas.Add(e.delta); }
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
}

// 540×960 window, canvas scale 0.5: canvas units are twice the pixels.
public class PointerRoutingTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Canvas _canvas;
    private static List<string> Log => PointerRecorder.Log;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the clear runs ahead of each one;
    /// without it, entries from the previous case would still be in the static log.
    /// </summary>
    public PointerRoutingTests()
    {
        Log.Clear();
        _canvas = _t.Canvas();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Centre and size are canvas units, measured from the parent's top left corner. The default
    /// 200 units make a box of 100×100 pixels: a centre at x = 300 spans pixels 100 to 200.
    /// </summary>
    private static Image Box(Transform parent, string name, float cx, float cy, float size = 200)
    {
        var img = UiTestExtensions.ImageAt(parent, name, new Vector2(cx, cy), new Vector2(size, size));
        img.GameObject.AddComponent<PointerRecorder>();
        return img;
    }

    /// <summary>
    /// The button is added after the full-screen image under the same canvas, so it lies on top. It
    /// carries no recorder: an entry in the log therefore means that the touch got through to the
    /// steering image, while button clicks appear only in the returned list.
    /// </summary>
    private (Image steering, Button button, List<string> clicks) SteeringWithButton()
    {
        var steering = UiTestExtensions.FullScreenImage(_canvas.Transform, "steering");
        // Full transparency does not stop the image from catching touches; the steering entries
        // expected below depend on that.
        steering.color = Color.Clear;
        steering.GameObject.AddComponent<PointerRecorder>();
        var img = UiTestExtensions.ImageAt(_canvas.Transform, "restart", new Vector2(540, 200), new Vector2(200, 100));
        var button = img.GameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.Subscribe(_ => clicks.Add("restart"));
        return (steering, button, clicks);
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_steering_image_beneath()
    {
        var (_, _, clicks) = SteeringWithButton();

        _t.PressAt(270, 100); // the button's centre in pixels
        // The button covers pixels 220 to 320 by 75 to 125, so the finger moves about 32 pixels
        // but stays on it and the release still counts as a click.
        _t.MoveTo(300, 110);  // a wobble past the drag threshold
        _t.Release();

        Assert.Empty(Log);
        Assert.Equal(["restart"], clicks);

        // Each of the four steps covers 32.5 pixels, so the first one already begins the drag and
        // four drag entries follow. The release is still over the full-screen image, which is why
        // a click comes between up and end.
        _t.Drag(new Vector2(270, 600), new Vector2(400, 600), steps: 4);
        Assert.Equal(["steering:down", "steering:begin", "steering:drag", "steering:drag", "steering:drag", "steering:drag", "steering:up", "steering:click", "steering:end"], Log);
        Assert.Single(clicks);
    }

    [Fact]
    public void Later_sibling_is_on_top_and_takes_the_touch()
    {
        Box(_canvas.Transform, "first", 500, 500);
        var second = Box(_canvas.Transform, "second", 560, 560);

        // Pixel (265, 265) is unit (530, 530), inside both boxes: they span 400 to 600 and 460 to
        // 660 units on each axis.
        _t.TapAt(265, 265);
        Assert.Equal(["second:down", "second:up", "second:click"], Log);

        Log.Clear();
        second.Transform.SetAsFirstSibling();
        _t.TapAt(265, 265);
        Assert.Equal(["first:down", "first:up", "first:click"], Log);
    }

    [Theory]
    [InlineData(5, 0, "a")]
    [InlineData(0, 5, "b")]
    [InlineData(0, 0, "b")] // equal order: the canvas later in the hierarchy
    [InlineData(-1, -1, "b")]
    public void Higher_canvas_sort_order_wins_then_hierarchy(int orderA, int orderB, string winner)
    {
        var a = _t.Canvas(orderA, "canvas-a");
        var b = _t.Canvas(orderB, "canvas-b");
        // The two boxes coincide, so only the order of their canvases can decide the winner.
        Box(a.Transform, "a", 540, 960);
        Box(b.Transform, "b", 540, 960);

        _t.PressAt(270, 480);
        Assert.Equal([$"{winner}:down"], Log);
    }

    [Fact]
    public void Nested_canvas_overriding_the_sort_order_draws_and_takes_touches_above_later_canvases()
    {
        var dialog = UIFactory.CreateObject("dialog", _canvas.Transform).AddComponent<Canvas>();
        dialog.rectTransform.StretchToParent();
        dialog.overrideSorting = true;
        dialog.sortingOrder = 10;
        Box(dialog.Transform, "dialog-box", 540, 960);
        // Created after the dialog and outside its parent canvas, this one would cover the dialog
        // by hierarchy alone; only the dialog's own order, 10 against 5, puts the dialog above it.
        var later = _t.Canvas(5, "later");
        Box(later.Transform, "later-box", 540, 960);

        _t.PressAt(270, 480);
        Assert.Equal(["dialog-box:down"], Log);
        // Draw order runs from back to front, so the last name is the object that takes the touch.
        var order = _t.World.UiEvents.DrawOrder.ToArray().Select(g => g.Name);
        Assert.Equal(["later-box", "dialog-box"], order);
    }

    [Fact]
    public void A_touch_bubbles_from_a_label_to_the_button_that_holds_it()
    {
        var (_, button, clicks) = SteeringWithButton();
        // The label is made a raycast target so that it, not the button's image, is what the touch
        // hits. It handles no pointer events itself, so they go up to the button.
        var label = UIFactory.Create<Text>("label", button.Transform, t => t.raycastTarget = true);
        label.rectTransform.StretchToParent();

        _t.Click(label.rectTransform);
        Assert.Equal(["restart"], clicks);
        Assert.Empty(Log);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_touches_through_and_one_not_interactable_swallows_them()
    {
        var (_, button, clicks) = SteeringWithButton();
        var group = button.GameObject.AddComponent<CanvasGroup>();

        // A group that does not block is skipped by the raycast, so the touch falls through to the
        // steering image.
        group.blocksRaycasts = false;
        _t.Click(button.rectTransform);
        Assert.Empty(clicks);
        Assert.Equal(["steering:down", "steering:up", "steering:click"], Log);

        Log.Clear();
        group.blocksRaycasts = true;
        // Here the button still stops the touch but ignores it: neither a click nor a steering
        // entry may appear.
        group.interactable = false;
        _t.Click(button.rectTransform);
        Assert.Empty(clicks);
        Assert.Empty(Log);

        Log.Clear();
        group.interactable = true;
        // The button's own flag must behave like the group's, swallowing the touch instead of
        // passing it down.
        button.interactable = false;
        _t.Click(button.rectTransform);
        Assert.Empty(clicks);
        Assert.Empty(Log);
    }

    [Fact]
    public void Parent_group_rules_reach_children_unless_a_group_ignores_its_parents()
    {
        var window = UIFactory.CreateRect("window", _canvas.Transform);
        window.StretchToParent();
        var windowGroup = window.GameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0.5f; g.blocksRaycasts = false; });
        var box = Box(window, "box", 540, 960);
        var inner = box.GameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);

        // The state holds alpha, interactable and blocksRaycasts in that order. Alphas multiply,
        // 0.5 × 0.5 = 0.25, while one group that does not block is enough to turn blocking off for
        // the child.
        Assert.Equal(new CanvasGroupState(0.25f, true, false), CanvasGroup.Evaluate(box.GameObject));
        _t.PressAt(270, 480);
        _t.Release();
        Assert.Empty(Log);

        // Cutting off the parents leaves only the inner group's values, alpha 0.5 and blocking on,
        // although the window's group is unchanged.
        inner.ignoreParentGroups = true;
        Assert.Equal(new CanvasGroupState(0.5f, true, true), CanvasGroup.Evaluate(box.GameObject));
        _t.TapAt(270, 480);
        Assert.Equal(["box:down", "box:up", "box:click"], Log);
        Assert.False(windowGroup.blocksRaycasts);
    }

    [Fact]
    public void Click_needs_the_release_on_the_pressed_object()
    {
        Box(_canvas.Transform, "a", 300, 960);
        Box(_canvas.Transform, "b", 780, 960);

        _t.PressAt(150, 480);
        _t.MoveTo(152, 481); // within the threshold: still a tap
        _t.Release();
        Assert.Equal(["a:down", "a:up", "a:click"], Log);

        Log.Clear();
        _t.PressAt(150, 480);
        // The finger goes from the centre of a to the centre of b, whose box spans pixels 340 to
        // 440. b must log nothing, neither the drag nor the release.
        _t.MoveTo(390, 480);
        _t.Release();
        // The whole touch stays with a, and ends away from it without a click.
        Assert.Equal(["a:down", "a:begin", "a:drag", "a:up", "a:end"], Log);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_reports_movement_since_the_last_event()
    {
        var steering = UiTestExtensions.FullScreenImage(_canvas.Transform, "steering");
        var rec = steering.GameObject.AddComponent<PointerRecorder>();

        _t.PressAt(100, 500);
        // Three pixels from the press is too little to begin a drag, so no entry is added, yet
        // this position becomes the base for the next delta.
        _t.MoveTo(103, 500);
        Assert.Equal(["steering:down"], Log);
        _t.AdvanceFrames(2); // resting finger: nothing new
        _t.MoveTo(110, 500);
        _t.MoveTo(130, 490);
        _t.Release();

        Assert.Equal(["steering:down", "steering:begin", "steering:drag", "steering:drag", "steering:up", "steering:click", "steering:end"], Log);
        // Deltas are in pixels and count from the previous position, not from the press: 110 − 103
        // = 7, although the finger is by then 10 pixels from where it went down.
        Assert.Equal([new Vector2(7, 0), new Vector2(20, -10)], rec.Deltas);
        var e = _t.World.UiEvents.Pointer;
        Assert.Equal(new Vector2(100, 500), e.pressPosition);
        Assert.Equal(new Vector2(130, 490), e.position);
        Assert.False(e.dragging);
    }

    [Fact]
    public void A_drag_owned_by_a_parent_releases_the_button_without_a_click()
    {
        var pager = UIFactory.CreateRect("pager", _canvas.Transform);
        pager.StretchToParent();
        pager.GameObject.AddComponent<PointerRecorder>();
        var tile = UiTestExtensions.ImageAt(pager, "tile", new Vector2(540, 960), new Vector2(300, 300));
        var button = tile.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.Subscribe(_ => clicks++);

        // The button takes the press, so the pager logs no down or up. The button does not handle
        // drags, so those go to the pager above it.
        _t.PressAt(270, 480);
        Assert.True(button.IsPressed);
        // At x = 240 the finger is still on the tile, which spans pixels 195 to 345. The click is
        // lost because the parent's drag began, not because the finger left the button.
        _t.MoveTo(240, 480);
        Assert.False(button.IsPressed);
        _t.Release();

        Assert.Equal(0, clicks);
        Assert.Equal(["pager:begin", "pager:drag", "pager:end"], Log);
    }

    [Fact]
    public void Hidden_destroyed_or_moved_elements_stop_catching_touches()
    {
        var (_, button, clicks) = SteeringWithButton();

        button.GameObject.SetActive(false);
        _t.Click(button.rectTransform);
        Assert.Equal(["steering:down", "steering:up", "steering:click"], Log);

        Log.Clear();
        button.GameObject.SetActive(true);
        _t.Click(button.rectTransform);
        Assert.Empty(Log);
        Assert.Single(clicks);

        // Moved under a canvas that draws below the steering image's.
        var below = _t.Canvas(-1, "below");
        // Keeping the local placement leaves the button at the same pixels, so only the draw order
        // changes and the steering image now covers it.
        button.Transform.SetParent(below.Transform, worldPositionStays: false);
        _t.Click(button.rectTransform);
        Assert.Equal(["steering:down", "steering:up", "steering:click"], Log);

        Log.Clear();
        // Back on top of the steering image first; left underneath, the button would miss the tap
        // whether or not it had been destroyed.
        button.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        EngineObject.Destroy(button.GameObject);
        _t.AdvanceFrames();
        _t.TapAt(270, 100);
        Assert.Equal(["steering:down", "steering:up", "steering:click"], Log);
        // The list is not cleared during the test, so the single entry is the click made while the
        // button was shown again.
        Assert.Single(clicks);
    }

    [Fact]
    public void Mask_clips_touches_to_its_rectangle()
    {
        var viewport = UiTestExtensions.ImageAt(_canvas.Transform, "viewport", new Vector2(540, 960), new Vector2(400, 400));
        // The viewport must not catch touches itself, or a hit could come from it and not from the
        // masked box.
        viewport.raycastTarget = false;
        viewport.GameObject.AddComponent<Mask>();
        // Wider than the viewport: only its middle is visible.
        var wide = Box(viewport.Transform, "wide", 200, 200, size: 1000);

        // In pixels the mask spans 170 to 370 across and the wide box 20 to 520, so x = 270 lies
        // in both and x = 60 only in the box.
        _t.TapAt(270, 480);
        Assert.Equal(["wide:down", "wide:up", "wide:click"], Log);
        Log.Clear();
        _t.TapAt(60, 480); // on the wide box but outside the mask
        Assert.Empty(Log);
        Assert.Null(_t.World.UiEvents.Raycast(new Vector2(60, 480)));
        Assert.Equal(wide.GameObject, _t.World.UiEvents.Raycast(new Vector2(270, 480)));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_touch_goes_on()
    {
        var box = Box(_canvas.Transform, "box", 540, 960);
        // Sits beside the recorder on the same object, so its exception must cost neither the
        // recorder's down entry nor the up and click that follow.
        box.GameObject.AddComponent<Thrower>();
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type) { if (type == LogType.Exception) errors.Add(text); }
        Debug.MessageReceived += OnLog;
        try
        {
            _t.TapAt(270, 480);
        }
        finally
        {
            // The event is static, so a handler left subscribed would go on collecting messages
            // from later tests.
            Debug.MessageReceived -= OnLog;
        }
        Assert.Equal(["box:down", "box:up", "box:click"], Log);
        Assert.Equal(["InvalidOperationException: handler failed"], errors);
    }

    [Fact]
    public void A_finger_already_down_when_the_interface_appears_does_not_press_it()
    {
        // The target is settled at the press, when nothing lies under the finger; the box added
        // afterwards gets neither a down nor an up.
        _t.PressAt(270, 480);
        Box(_canvas.Transform, "late", 540, 960);
        _t.AdvanceFrames(2);
        _t.Release();
        Assert.Empty(Log);
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler failed");
    }
}
