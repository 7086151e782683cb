/*
 * Checks that UIEventSystem.Process allocates no managed memory once warmed up, and that the draw
 * order is rebuilt only after a hierarchy change. The scene is a full-screen drag target with
 * twenty labelled buttons in front of it, so the order has a realistic number of entries.
 */
namespace ReamRunner.Tests.Engine.UI;

public class UIEventSystemAllocationTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UIEventSystem _events;
    private readonly Button _button;
    private readonly DragCounter _steering;

    public UIEventSystemAllocationTests()
    {
        _events = _t.World.UiEvents;
        var canvas = _t.Canvas();
        var steering = UiTestExtensions.FullScreenImage(canvas.Transform, "steering");
        _steering = steering.GameObject.AddComponent<DragCounter>();
        for (int i = 0; i < 20; i++)
        {
            var img = UiTestExtensions.ImageAt(canvas.Transform, $"button{i}", new Vector2(100 + i * 40, 200), new Vector2(30, 30));
            UIFactory.Create<Text>("label", img.Transform).text = "LEVEL 1";
            _button = img.GameObject.AddComponent<Button>();
        }
        // After the loop the field holds the last button, which the tests click and move. The
        // compiler cannot tell that the loop ran, hence the null-forgiving mark.
        _button!.onClick.Subscribe(_ => { });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sums the bytes allocated on this thread by Process alone. The callback, the input poll and
    /// taking the hold all come before the first reading, so what they allocate is not counted.
    /// </summary>
    private long AllocatedByProcess(int frames, Action? beforeEach = null)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            beforeEach?.Invoke();
            _t.World.Input.Poll(_t.Input, TestWorld.FrameSeconds);
            using var noCollection = NoCollection.Hold();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _events.Process();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    [Fact]
    public void Process_allocates_nothing_idle_while_held_or_while_dragging()
    {
        // Warm up: build the order once, one touch of each kind.
        _t.Click(_button.rectTransform);
        _t.Drag(new Vector2(270, 600), new Vector2(300, 650), steps: 3);

        Assert.Equal(0, AllocatedByProcess(120));

        _t.PressAt(270, 600);
        Assert.Equal(0, AllocatedByProcess(120));

        float x = 270;
        int drags = _steering.Drags;
        // The finger moves one pixel per frame, starting from the press position.
        Assert.Equal(0, AllocatedByProcess(120, () => _t.Input.PointerMove(new Vector2(x += 1, 600))));
        // Distances 1 to 4 give no drag event; 5 to 120 give 116.
        Assert.Equal(116, _steering.Drags - drags); // the drag begins 5 pixels out
        _t.Release();

        // Taps and releases on a button, and an order rebuild after a change, reuse their buffers too.
        _button.Transform.SetAsFirstSibling();
        bool down = false;
        var c = _button.rectTransform.ScreenRect.Center;
        // The flag flips each frame, so 40 frames make 20 presses and 20 releases and leave the
        // pointer up.
        Assert.Equal(0, AllocatedByProcess(40, () =>
        {
            down = !down;
            if (down) _t.Input.PointerDown(c);
            else _t.Input.PointerUp();
        }));
    }

    [Fact]
    public void Order_is_rebuilt_only_after_the_hierarchy_changes()
    {
        _t.Click(_button.rectTransform);
        // Read after a first click, so that building the initial order is not counted.
        int rebuilds = _events.OrderRebuilds;
        _t.Click(_button.rectTransform);
        _t.Drag(new Vector2(270, 600), new Vector2(300, 650), steps: 3);
        _t.AdvanceFrames(30);
        Assert.Equal(rebuilds, _events.OrderRebuilds);

        _button.Transform.SetAsFirstSibling();
        _t.Click(_button.rectTransform);
        _t.Click(_button.rectTransform);
        // One change costs one rebuild, however many touches follow it.
        Assert.Equal(rebuilds + 1, _events.OrderRebuilds);
    }

    /// <summary>
    /// Only increments a number, since PointerRecorder's strings would be allocated inside the
    /// measured call.
    /// </summary>
    private sealed class DragCounter : Component, IDragHandler
    {
        public int Drags;
        public void OnDrag(PointerEventData e) => Drags++;
    }
}
