/*
 * Checks how buttons and toggles answer touches: their event streams, press feedback, interactable
 * flags and stored value. Each test puts one control at the centre of the canvas, touches it
 * through TestWorld at pixel (270, 480) or by its rectangle, and reads events and visuals straight
 * afterwards.
 */
namespace ReamRunner.Tests.Engine.UI;

public class SelectableTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Canvas _canvas;

    public SelectableTests() => _canvas = _t.Canvas();
    public void Dispose() => _t.Dispose();

    private Button MakeButton()
    {
        var img = UiTestExtensions.ImageAt(_canvas.Transform, "play", new Vector2(540, 960), new Vector2(400, 200));
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The check mark covers the whole background, so it is kept from catching touches and the
    /// background, which holds the toggle, is hit directly.
    /// </summary>
    private (Toggle toggle, Image check) MakeToggle()
    {
        var bg = UiTestExtensions.ImageAt(_canvas.Transform, "sound", new Vector2(540, 960), new Vector2(200, 200));
        var check = UIFactory.Create<Image>("check", bg.Transform);
        check.rectTransform.StretchToParent();
        check.raycastTarget = false;
        var toggle = bg.GameObject.AddComponent<Toggle>(t => t.graphic = check);
        return (toggle, check);
    }

    [Fact]
    public void Pointer_down_stream_fires_at_the_press_and_click_at_the_release()
    {
        var button = MakeButton();
        var events = new List<string>();
        button.OnPointerDownAsObservable().Subscribe(_ => events.Add("down"));
        button.OnClickAsObservable().Subscribe(_ => events.Add("click"));

        _t.PressAt(270, 480);
        Assert.Equal(["down"], events);
        _t.Release();
        Assert.Equal(["down", "click"], events);
    }

    [Fact]
    public void Press_feedback_tints_and_shrinks_without_touching_the_colour_or_scale_set_by_game_code()
    {
        var button = MakeButton();
        var image = (Image)button.targetGraphic!;
        image.color = new Color(1, 0, 0);
        var rest = button.rectTransform.ScreenRect;

        _t.PressAt(270, 480);
        Assert.Equal(button.pressedColor, image.RendererColor);
        // The drawn colour is the image's own colour times the tint, so pure red under the pressed
        // tint becomes 0.78 red and its other channels stay 0.
        Assert.Equal(new Color(0.78f, 0, 0), image.GetDrawColor(1f));
        Assert.Equal(rest.Width * button.pressedScale, button.rectTransform.ScreenRect.Width, 3);
        Assert.Equal(rest.Center, button.rectTransform.ScreenRect.Center);
        // The shrink shows in ScreenRect only. LocalScale stays at one, so game code can set its
        // own scale without the feedback overwriting it.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        _t.Release();
        Assert.Equal(Color.White, image.RendererColor);
        Assert.Equal(new Color(1, 0, 0), image.color);
        Assert.Equal(rest, button.rectTransform.ScreenRect);

        button.interactable = false;
        // The tint follows the flag at once, with no touch or frame needed.
        Assert.Equal(button.disabledColor, image.RendererColor);
    }

    [Fact]
    public void Not_interactable_button_sends_nothing()
    {
        var button = MakeButton();
        int events = 0;
        button.onPointerDown.Subscribe(_ => events++);
        button.onClick.Subscribe(_ => events++);
        // Both subscriptions are made before the button is switched off, so silence comes from the
        // flag and not from a missing listener.
        button.interactable = false;

        _t.Click(button.rectTransform);
        Assert.Equal(0, events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Destroying_a_button_completes_its_streams()
    {
        var button = MakeButton();
        bool completed = false;
        // The second callback runs on completion. Subscribers rely on it to learn that no more
        // clicks will come once the button is gone.
        button.onClick.Subscribe(_ => { }, _ => completed = true);
        EngineObject.Destroy(button.GameObject);
        _t.AdvanceFrames();
        Assert.True(completed);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic_only_while_on()
    {
        var (toggle, check) = MakeToggle();
        var values = new List<bool>();
        toggle.onValueChanged.Subscribe(values.Add);
        Assert.False(toggle.isOn);
        // The toggle starts off, so its graphic must already be hidden before any click; it is
        // hidden by alpha, not by deactivating the object.
        Assert.Equal(0f, check.RendererAlpha);

        _t.Click(toggle.rectTransform);
        Assert.True(toggle.isOn);
        Assert.Equal(1f, check.RendererAlpha);
        _t.Click(toggle.rectTransform);
        Assert.False(toggle.isOn);
        Assert.Equal([true, false], values);

        toggle.isOn = false; // no change, no event
        // Updates the value and the graphic but sends no event, so the list still ends with the
        // two clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(1f, check.RendererAlpha);
        Assert.Equal([true, false], values);
    }

    [Fact]
    public void Toggle_that_is_not_interactable_keeps_its_value()
    {
        var (toggle, _) = MakeToggle();
        // The group sits on the toggle's own object and blocks the flip although the toggle's own
        // flag is untouched.
        toggle.GameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        _t.Click(toggle.rectTransform);
        Assert.False(toggle.isOn);
    }
}
