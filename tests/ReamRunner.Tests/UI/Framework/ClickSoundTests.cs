/*
 * Checks which button presses make a window play the click sound, and how often. The sound module
 * here is a bare CSound whose requests are collected in a list. Windows attach the sound to their
 * buttons when shown and drop it when hidden or covered, and the attaching waits if the module is
 * not registered yet. So each test registers the module itself, either before the windows start or
 * after some of them have been shown and hidden.
 */
using ReamRunner.Content.Windows;
using ReamRunner.Services.Sound;

namespace ReamRunner.Tests.UI.Framework;

public class ClickSoundTests : IDisposable
{
    private readonly WindowFixture _f = new();
    private readonly CSound _sound = new();
    private readonly List<SoundType> _played = new();

    /// <summary>
    /// Listening starts before any test registers the module, so no request can be missed.
    /// </summary>
    public ClickSoundTests() => _sound.PlaySound.Subscribe(_played.Add);

    public void Dispose() => _f.Dispose();

    private Button ButtonOf(string name) => ((IJournalWindow)_f.Window(name)).Button!;

    private void ClickButtonOf(string name) => _f.T.Click(ButtonOf(name).rectTransform);

    [Fact]
    public void Every_active_button_of_a_shown_window_plays_the_click_sound()
    {
        App.Common.Register(_sound);
        _f.FiveWindows();
        _f.StartManager();
        // The extra buttons are added before the window opens, because the buttons are gathered
        // when it is shown.
        var extra = ExtraButton(_f.Window("A"), "Second");
        var hidden = ExtraButton(_f.Window("A"), "Inactive");
        hidden.GameObject.SetActive(false);

        _f.Open("A");
        ClickButtonOf("A");
        _f.T.Click(extra.rectTransform);

        Assert.Equal([SoundType.ButtonClick, SoundType.ButtonClick], _played);
        Assert.DoesNotContain(hidden, ((UIWindowX)_f.Window("A")).Buttons);
    }

    [Fact]
    public void A_hidden_or_covered_window_plays_no_clicks_until_shown_again()
    {
        App.Common.Register(_sound);
        // Only A is kept open under other windows, so B covers it without making it disappear.
        _f.FiveWindows(w => w._alwaysOpened = w.GameObject.Name == "A");
        _f.StartManager();
        _f.Open("A");
        var a = (UIWindowX)_f.Window("A");

        _f.Open("B");
        // Covered but still visible, and its button still takes a press that reaches it.
        Assert.True(WindowFixture.IsShown(a));
        ClickThrough(ButtonOf("A"));
        Assert.Empty(_played);

        _f.Close("B");
        ClickThrough(ButtonOf("A"));
        Assert.Equal([SoundType.ButtonClick], _played);
    }

    [Fact]
    public void A_window_shown_twice_before_the_sound_module_arrives_plays_one_click_per_press()
    {
        _f.FiveWindows();
        _f.StartManager();
        _f.Open("A");
        _f.Open("B");
        _f.Close("B"); // A is shown again while its first bind still waits

        App.Common.Register(_sound);
        // Gives the waiting bind a frame in which to find the module that has just been
        // registered.
        _f.T.AdvanceFrames(1);
        ClickButtonOf("A");

        // Two shows happened before the module came, yet one press must give one sound: the waits
        // must not both attach to the same button.
        Assert.Equal([SoundType.ButtonClick], _played);
    }

    [Fact]
    public void A_window_hidden_before_the_sound_module_arrives_binds_nothing()
    {
        _f.FiveWindows();
        _f.StartManager();
        _f.Open("A");
        _f.Hide("A");

        App.Common.Register(_sound);
        _f.T.AdvanceFrames(1);

        // Checks the count of attached buttons as well as the silence.
        Assert.Equal(0, ((UIWindowX)_f.Window("A")).LiveSoundButtons);
        ClickThrough(ButtonOf("A"));
        Assert.Empty(_played);
    }

    [Fact]
    public void A_button_hidden_when_the_window_shows_plays_no_click_and_a_window_shown_again_plays_one_per_press()
    {
        App.Common.Register(_sound);
        _f.FiveWindows();
        _f.StartManager();
        var extra = ExtraButton(_f.Window("A"), "Second");
        _f.Open("A");
        _f.Hide("A");

        // Switched off while the window is hidden, so the next show passes it over. Switching it
        // on afterwards does not attach it; only another show does.
        extra.GameObject.SetActive(false);
        _f.Open("A");
        extra.GameObject.SetActive(true);
        ClickThrough(extra);
        Assert.Empty(_played);

        _f.Hide("A");
        _f.Open("A");
        ClickThrough(extra);
        ClickThrough(ButtonOf("A"));
        // One sound for each of the two presses, although this is the third show: sounds attached
        // by earlier shows must not pile up.
        Assert.Equal([SoundType.ButtonClick, SoundType.ButtonClick], _played);
    }

    /// <summary>Clicks the button directly, as a touch would if nothing covered it.</summary>
    private void ClickThrough(Button button)
    {
        // Calls the button's handlers with the world's own pointer data and skips the hit test, so
        // a covering window cannot swallow the press.
        var data = _f.T.World.UiEvents.Pointer;
        button.OnPointerDown(data);
        button.OnPointerClick(data);
    }

    private static Button ExtraButton(UIBaseX window, string name) =>
        WindowBuilder.BigButton(window.Transform, name, name, 0.8f);
}
