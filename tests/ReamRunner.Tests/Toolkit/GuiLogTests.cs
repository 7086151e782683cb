/*
 * Checks the exact messages the GUI toolkit logs, and the state it leaves behind when a request
 * cannot be met. xUnit creates a new instance for every test, so each test has a fixture of its
 * own, disposed when it ends. The tests call Start themselves because one of them needs a world
 * without a fade group. After that they drive the manager, a contract command or a component, and
 * read the messages back through Logged, which filters by log type.
 */
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class GuiLogTests : IDisposable
{
    private readonly GuiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Showing_and_closing_log_the_type_and_the_mode()
    {
        _f.Start();
        var dialog = _f.Show<DialogA>(DisplayMode.DialogHideScreen);
        _f.Manager.Close(dialog, animate: false);

        Assert.Equal(["Show GUI: DialogA with mode DialogHideScreen", "Close GUI: DialogA"], _f.Logged(LogType.Log));
    }

    [Fact]
    public void Closing_a_controller_that_is_not_stacked_warns_and_changes_nothing()
    {
        _f.Start();
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Manager.Close(dialog, animate: false);
        // Drops the entries of the show and the first close, so that the empty check at the end
        // speaks of the second close alone.
        _f.StackChanges.Clear();

        _f.Manager.Close(dialog, animate: false);

        Assert.Equal(["Cannot close screen DialogA. It's not in the GUI stack"], _f.Logged(LogType.Warning));
        Assert.Empty(_f.StackChanges);
    }

    [Fact]
    public void A_type_without_a_template_logs_an_error_and_shows_nothing()
    {
        _f.Start();

        var shown = _f.Manager.Show<Missing>(DisplayMode.Dialog);

        Assert.Null(shown);
        Assert.Equal(["No such gui in GuiPool: ReamRunner.Tests.Toolkit.Missing"], _f.Logged(LogType.Error));
        // A failed show must leave no trace: nothing on the stack, nothing in the history of
        // opened names and no blocker over the game.
        Assert.Empty(_f.Names);
        Assert.Empty(_f.Manager.OpenedGui);
        Assert.Null(_f.Blocker);
    }

    [Fact]
    public void Each_fade_request_without_a_fade_group_logs_an_error()
    {
        _f.Start(withFade: false);
        bool done = false;

        _f.Contract.DoFadeIn.Execute((0.5f, () => done = true));
        _f.Contract.DoFadeOut.Execute((0.5f, () => done = true));
        // One second is twice the fade time asked for, so a callback that was merely late would
        // have run by now. A refused fade drops its callback.
        _f.T.AdvanceSeconds(1);

        Assert.Equal(["No fade canvas group attached", "No fade canvas group attached"], _f.Logged(LogType.Error));
        Assert.False(done);
    }

    [Theory]
    [InlineData(AnimationType.GentleAnimation, "No GentleAnimation for DialogA")]
    [InlineData(AnimationType.PopupTweener, "No PopupFX for DialogA")]
    public void An_animation_without_its_component_warns_and_opens_at_once(AnimationType type, string warning)
    {
        _f.Start();
        _f.Configure[typeof(DialogA)] = c => c._animationType = type;

        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);

        Assert.Equal([warning], _f.Logged(LogType.Warning));
        Assert.True(dialog.IsDialogOpened);
    }

    [Fact]
    public void A_gentle_close_without_its_component_warns_and_closes_at_once()
    {
        _f.Start();
        _f.Configure[typeof(DialogA)] = c => c._animationType = AnimationType.GentleAnimation;
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        // The opening has already warned about the same missing component, so the log is emptied
        // to leave the message of the close.
        _f.Log.Clear();

        _f.Manager.Close(dialog, animate: true);

        Assert.Equal(["No GentleAnimation for DialogA"], _f.Logged(LogType.Warning));
        Assert.False(_f.Pool.IsSpawned(dialog.Transform));
    }

    [Fact]
    public void An_unknown_transition_type_logs_an_error_clears_the_alpha_and_still_completes()
    {
        _f.Start();
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        bool done = false;

        // The call asks for alpha 1 over 4 seconds, yet no time is advanced afterwards: the error
        // path sets alpha to 0 and runs the callback before it returns.
        dialog.CrossFadeAlpha(1f, 4f, transition: (TransitionType)7, done: () => done = true);

        Assert.Equal(["Invalid transition type 7"], _f.Logged(LogType.Error));
        Assert.Equal(0f, dialog.CanvasGroup.alpha);
        Assert.True(done);
    }

    [Fact]
    public void A_canvas_without_a_scaler_logs_an_error_and_is_not_kept_across_scene_loads()
    {
        var go = UIFactory.CreateObject("Bare");
        go.AddComponent<Canvas>();
        var canvas = go.AddComponent<DynamicCanvas>();
        _f.T.AdvanceFrames(1);

        Assert.Equal(["No CanvasScaler found"], _f.Logged(LogType.Error));
        Assert.NotSame(_f.T.World.Scenes.PersistentScene, go.Scene);
        // The missing scaler costs the canvas its move to the persistent scene, but it still
        // becomes the shared instance.
        Assert.Same(canvas, DynamicCanvas.Instance);
    }
}
