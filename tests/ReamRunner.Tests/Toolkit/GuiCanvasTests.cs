/*
 * Checks the two root canvases of the toolkit: their scale, their life as single instances, the
 * input lock on the static one and the switching of child canvases on the dynamic one. Each test
 * starts the fixture itself, changes something, and runs at least one frame where the canvas
 * reacts in its update. The fixture's screen is 540 by 960, which gives a starting scale of 0.5.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class GuiCanvasTests : IDisposable
{
    private readonly GuiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The factor is the width over 1080, so 1440 gives 1.3333. The height is 1920 in each case,
    /// which shows that it plays no part: 540 by 1920 still gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 0.5f)]
    [InlineData(1080, 1f)]
    [InlineData(1440, 1.3333334f)]
    public void A_toolkit_canvas_scales_by_the_window_width_and_follows_a_resize(int width, float factor)
    {
        _f.Start();
        // In this mode the scaler does not derive a factor from the screen, so the toolkit canvas
        // has to set it.
        Assert.Equal(ScaleMode.ConstantPixelSize, _f.Static.GetComponent<CanvasScaler>()!.uiScaleMode);
        Assert.Equal(0.5f, _f.Dynamic.CanvasObject!.scaleFactor);

        _f.T.SetScreen(width, 1920);
        _f.T.AdvanceFrames(1);

        Assert.Equal(factor, _f.Static.CanvasObject!.scaleFactor, 4);
        Assert.Equal(factor, _f.Dynamic.CanvasObject!.scaleFactor, 4);
        // Layout width stays constant whatever the window: 540 pixels at 0.5 and 1440 at 1.3333
        // both make 1080 units.
        Assert.Equal(CanvasBase.ReferenceWidth, _f.Dynamic.CanvasRect.Width, 2);
    }

    [Fact]
    public void Both_canvases_are_kept_across_scene_loads()
    {
        _f.Start();
        var persistent = _f.T.World.Scenes.PersistentScene;
        Assert.Same(persistent, _f.Static.GameObject.Scene);
        Assert.Same(persistent, _f.Dynamic.GameObject.Scene);
    }

    [Fact]
    public void A_second_static_canvas_removes_itself_and_the_first_stays_the_instance_until_destroyed()
    {
        _f.Start();
        // The duplicate destroys its whole object, and the frame that follows lets that take
        // effect.
        var second = UIFactory.CreateCanvas("Second").GameObject.AddComponent<StaticCanvas>();
        _f.T.AdvanceFrames(1);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(_f.Static, StaticCanvas.Instance);

        EngineObject.Destroy(_f.Static.GameObject);
        EngineObject.Destroy(_f.Dynamic.GameObject);
        _f.T.AdvanceFrames(1);
        Assert.Null(StaticCanvas.Instance);
        Assert.Null(DynamicCanvas.Instance);
    }

    [Fact]
    public void Nothing_on_the_static_canvas_can_be_pressed_while_input_is_blocked_or_an_open_animation_plays()
    {
        _f.Start();
        var group = _f.Static.GetComponent<CanvasGroup>()!;
        // The state callbacks are empty because only the state's name, length and looping matter
        // to the lock.
        var animator = UIFactory.CreateObject("Animated", _f.Static.Transform).AddComponent<Animator>(a =>
        {
            a.AddState("Open", 0.5f, (_, _) => { });
            a.AddState("Close", 0.5f, (_, _) => { });
            a.AddState("Idle", 1f, (_, _) => { }, loop: true);
        });
        _f.T.AdvanceFrames(1); // a new child: the animators are collected
        Assert.True(group.interactable);

        animator.Play("Open");
        _f.T.AdvanceFrames(2);
        Assert.False(group.interactable);
        // With the two frames before it, this passes the end of the 0.5 second clip, and the lock
        // lifts by itself.
        _f.T.AdvanceSeconds(0.5);
        Assert.True(group.interactable);

        animator.Play("Idle"); // looping states do not count
        _f.T.AdvanceFrames(2);
        Assert.True(group.interactable);

        _f.Static.SetInputBlock(true);
        _f.T.AdvanceFrames(1);
        Assert.False(group.interactable);
        _f.Static.SetInputBlock(false);
        _f.T.AdvanceFrames(1);
        Assert.True(group.interactable);
    }

    [Fact]
    public void The_dynamic_canvas_switches_the_canvases_of_its_active_children()
    {
        _f.Start();
        var a = UIFactory.CreateObject("A", _f.Dynamic.Transform).AddComponent<Canvas>();
        var b = UIFactory.CreateObject("B", _f.Dynamic.Transform).AddComponent<Canvas>();
        var inactive = UIFactory.CreateObject("Off", _f.Dynamic.Transform);
        var off = inactive.AddComponent<Canvas>();
        inactive.SetActive(false);
        var label = UiTestExtensions.FullScreenImage(a.Transform, "Label");

        _f.Dynamic.SetCanvasesEnabled(false);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        // An inactive child is passed over, so its canvas keeps the enabled state it had.
        Assert.True(off.Enabled);
        // A graphic under a disabled canvas leaves the draw order, and comes back when the canvas
        // is enabled again.
        Assert.DoesNotContain(label, _f.T.World.UiEvents.DrawOrder.ToArray());

        _f.Dynamic.SetCanvasesEnabled(true);
        Assert.True(a.Enabled);
        Assert.Contains(label, _f.T.World.UiEvents.DrawOrder.ToArray());
        // The resolution is compared with the reference size in canvas units, not with the 540 by
        // 960 pixels of the screen.
        Assert.Equal(new Vector2(CanvasScaler.ReferenceWidth, CanvasScaler.ReferenceHeight), _f.Dynamic.Resolution);
    }
}
