/*
 * Runs the window manager inside the complete boot scene instead of a small fixture. Boot loads
 * the scene, with or without the test windows, and the tests then wait out the opening fade before
 * using the screen. Most go through F12 and the developer panel to reach the test panel, and from
 * there to the test dialog, then close windows by Escape or by button. Results are read from the
 * manager's stack, the windows' visibility and the recorded sounds. The last test measures memory
 * use while nothing happens.
 */
using ReamRunner.Content.Scenes;
using ReamRunner.Content.Windows;
using ReamRunner.Services.Sound;
using ReamRunner.UI.DevPanel;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.UI.Framework;

/// <summary>The game scene as shipped, with the developer's test windows registered, driven by a scripted finger and keyboard.</summary>
public class GameSceneWindowsTests : WholeGameTest
{
    private readonly GameTestWorld _t = new();
    private readonly CSound _sound = new();
    private readonly List<SoundType> _played = new();

    public GameSceneWindowsTests() => _sound.PlaySound.Subscribe(_played.Add);

    /// <summary>
    /// The world goes first, then the base class cleans up what it holds.
    /// </summary>
    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    private void Boot(bool testWindows = true)
    {
        LoadBootScene(_t, testWindows);
        // Lets the loaded scene run its first frames, so that the manager and its windows can be
        // looked up.
        _t.AdvanceFrames(2);
    }

    private UIManagerX Manager => EngineObject.FindObjectOfType<UIManagerX>() ?? throw new InvalidOperationException("no window manager");

    /// <summary>
    /// Finds hidden windows too, since it searches the loaded ones. Single also fails if a type has
    /// been loaded twice.
    /// </summary>
    private T Window<T>() where T : UIBaseX => Manager.AllLoadedWindows.OfType<T>().Single();

    /// <summary>
    /// The overlay is a sibling of the manager, so it is looked up by name under their common
    /// parent.
    /// </summary>
    private CanvasGroup Fade => Manager.Transform.Parent!.Find(WindowsCanvas.FadeName)!.GetComponent<CanvasGroup>()!;

    private void PressEscape() => _t.PressKey(KeyCode.Escape);

    private void PressF12() => _t.PressKey(KeyCode.F12);

    /// <summary>F12, then the developer panel's window-check key.</summary>
    private UITestPanel OpenWindowCheck()
    {
        PressF12();
        // The panel is given time to open before the finger aims at its button; the same holds for
        // the wait after the click.
        _t.AdvanceSeconds(0.5);
        _t.Click(Window<UIDevPanel>().windowCheckButton!.rectTransform);
        _t.AdvanceSeconds(0.5);
        return Window<UITestPanel>();
    }

    [Fact]
    public void With_the_test_windows_the_game_still_opens_on_its_lobby_and_the_panel_opens_from_the_developer_panel()
    {
        Boot();
        _t.AdvanceSeconds(MGame.StartFadeInSeconds + 0.05);
        Assert.Equal(0f, Fade.alpha);
        // Read through the registered module, so this also proves that the module and the scene
        // agree on the current window.
        Assert.IsType<UILobby>(Modules.All.Resolve<CUI>()!.CurrentWindow.Value);
        Assert.False(WindowFixture.IsShown(Window<UITestPanel>()));
        Assert.False(WindowFixture.IsShown(Window<UIDevPanel>()));

        var panel = OpenWindowCheck();
        Assert.Same(panel, Modules.All.Resolve<CUI>()!.CurrentWindow.Value);
        Assert.True(WindowFixture.IsShown(panel));
        Assert.False(WindowFixture.IsShown(Window<UIDevPanel>()));

        // Back from the panel lands in the game again.
        PressEscape();
        Assert.IsType<UILobby>(Modules.All.Resolve<CUI>()!.CurrentWindow.Value);
        Assert.False(WindowFixture.IsShown(panel));
    }

    [Fact]
    public void The_dialog_opens_from_a_click_that_plays_the_click_sound_and_closes_on_escape()
    {
        App.Common.Register(_sound);
        Boot();
        _t.AdvanceSeconds(MGame.StartFadeInSeconds + 0.05);
        var panel = OpenWindowCheck();
        var dialog = Window<UITestDialog>();
        Assert.False(WindowFixture.IsShown(dialog));
        // Opening the window check already clicked a button, so that sound is dropped and only the
        // dialog's own click is counted.
        _played.Clear();

        _t.Click(panel.openDialog!.rectTransform);

        Assert.Equal([SoundType.ButtonClick], _played);
        Assert.Same(dialog, Manager.CurrentWindow);
        Assert.True(WindowFixture.IsShown(dialog));
        Assert.Equal(VisibilityState.Closed, panel.State); // covered by the dialog
        Assert.True(dialog.PopupFx!.elements.All(e => e.LocalScale.X < 1f)); // popping in
        _t.AdvanceSeconds(1.5);
        // Exact equality is meant: the pop has to land on the resting scale, not close to it.
        Assert.True(dialog.PopupFx.elements.All(e => e.LocalScale == System.Numerics.Vector3.One));

        PressEscape();

        Assert.Same(panel, Manager.CurrentWindow);
        Assert.True(WindowFixture.IsShown(panel));
        Assert.False(WindowFixture.IsShown(dialog));
    }

    [Fact]
    public void Escape_over_the_last_window_and_the_close_button_of_the_dialog()
    {
        App.Common.Register(_sound);
        Boot();
        _t.AdvanceSeconds(MGame.StartFadeInSeconds + 0.05);
        var lobby = Manager.CurrentWindow;

        // The lobby is the last window: Escape leaves it in place.
        PressEscape();
        Assert.Same(lobby, Manager.CurrentWindow);
        // Escape must not empty the stack, or the player would be left without a window.
        Assert.Equal(1, Manager.StackCount);

        var panel = OpenWindowCheck();
        var dialog = Window<UITestDialog>();
        UIManagerX.Windows.Resolve<CUITestDialog>()!.Open.Execute(Unit.Default);
        // Opened by command and not by click; the wait lets the pop end so that the close button
        // is at full size when pressed.
        _t.AdvanceSeconds(1.5);
        _played.Clear();
        _t.Click(dialog.close!.rectTransform);

        Assert.Same(panel, Manager.CurrentWindow);
        Assert.Equal([SoundType.ButtonClick], _played);
    }

    [Fact]
    public void The_shipped_game_has_no_test_windows()
    {
        Boot(testWindows: false);

        // Looks at the loaded windows, so the test windows must be absent and not just hidden.
        Assert.DoesNotContain(Manager.AllLoadedWindows, w => w is UITestPanel or UITestDialog);
        Assert.NotNull(Modules.All.Resolve<CUI>());
    }

    [Fact]
    public void Frames_allocate_nothing_while_no_window_changes()
    {
        App.Common.Register(_sound);
        Boot();
        // Past the 2 s opening fade and the first ad loads, which both end about then.
        _t.AdvanceSeconds(3);

        using var noCollection = NoCollection.Hold();
        // The counter covers this thread only, so allocations made by background threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.AdvanceFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero is the limit: one small object created in any of the 300 frames fails the test.
        Assert.Equal(0, allocated);
    }
}
