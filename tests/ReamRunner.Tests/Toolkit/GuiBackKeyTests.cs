/*
 * Checks when the Escape key reaches the toolkit's stack and what it closes there. The constructor
 * starts the fixture and counts the listener's events in _raised, and the tests then show
 * controllers, press the key and compare the names left on the stack. The count separates a press
 * that was heard but closed nothing from one that was never raised.
 */
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class GuiBackKeyTests : IDisposable
{
    private readonly GuiFixture _f = new();
    private int _raised;

    /// <summary>
    /// Start must come first, because the manager and its listener do not exist before it.
    /// </summary>
    public GuiBackKeyTests()
    {
        _f.Start();
        _f.Manager.BackButton!.OnBackButton += () => _raised++;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_listener_is_made_under_the_static_canvas_when_the_scene_has_none()
    {
        var listener = _f.Manager.BackButton!;
        Assert.Equal(GuiManager.BackButtonListenerName, listener.GameObject.Name);
        Assert.Same(_f.Static.Transform, listener.Transform.Parent);
    }

    [Fact]
    public void With_only_screens_and_persistent_controllers_the_back_key_closes_nothing()
    {
        _f.Show<Bar>(DisplayMode.Persistent);
        _f.Show<ScreenA>(DisplayMode.Screen);

        _f.PressEscape();

        Assert.Equal(1, _raised);
        // Bar was shown first but is listed last: a persistent controller stays above screens
        // shown after it.
        Assert.Equal(["ScreenA", "Bar"], _f.Names);
    }

    [Fact]
    public void The_back_key_closes_only_the_top_dialog()
    {
        _f.Show<ScreenA>(DisplayMode.Screen);
        _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Show<DialogB>(DisplayMode.Dialog);
        _f.Show<Bar>(DisplayMode.Persistent); // answers no, so the walk goes on down

        _f.PressEscape();
        Assert.Equal(["ScreenA", "DialogA", "Bar"], _f.Names);

        _f.PressEscape();
        Assert.Equal(["ScreenA", "Bar"], _f.Names);
    }

    [Fact]
    public void With_nothing_stacked_the_listener_stays_quiet()
    {
        _f.PressEscape();
        Assert.Equal(0, _raised);
    }

    [Fact]
    public void The_key_held_down_counts_once()
    {
        _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Show<DialogB>(DisplayMode.Dialog);

        // The key is set directly because PressEscape would let it go after one frame. A press
        // counted on each of the five frames would have closed DialogA too.
        _f.T.Input.SetKey(KeyCode.Escape, true);
        _f.T.AdvanceFrames(5);

        Assert.Equal(["DialogA"], _f.Names);
    }

    /// <summary>
    /// Each row lists requests in order and whether processing ends up disabled. After (true, 5), a
    /// false at 3 is refused but a false at 5 is accepted, since equal priority is enough. In the
    /// fourth row the false at 7 raises the bar, so the true at 6 is refused. Null means a request
    /// made without a priority.
    /// </summary>
    public static TheoryData<(bool Value, int? Priority)[], bool> PriorityCases => new()
    {
        { [(true, 0)], true },
        { [(true, 5), (false, 3)], true },
        { [(true, 5), (false, 5)], false },
        { [(true, 5), (false, 7), (true, 6)], false },
        { [(true, 5), (false, null)], false },
        { [(false, null), (true, -1)], false },
    };

    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void Back_key_processing_is_switched_only_by_a_request_of_at_least_the_stored_priority((bool Value, int? Priority)[] requests, bool disabled)
    {
        _f.Show<DialogA>(DisplayMode.Dialog);
        foreach (var (value, priority) in requests)
        {
            if (priority is { } p) _f.Manager.DisableBackButtonProcessing(value, p);
            else _f.Manager.DisableBackButtonProcessing(value);
        }

        _f.PressEscape();

        Assert.Equal(disabled, _f.Manager.BackButton!.DisableProcessing);
        // The flag is checked together with its effect: the dialog survives the key exactly when
        // processing is disabled.
        Assert.Equal(disabled, _f.Manager.TryGet<DialogA>() is not null);
    }

    [Fact]
    public void The_key_is_left_to_another_owner_that_held_it_in_the_last_frame()
    {
        bool elsewhere = true;
        _f.Manager.BackButton!.TakenElsewhere = () => elsewhere;
        _f.Show<DialogA>(DisplayMode.Dialog);
        _f.T.AdvanceFrames(1);

        _f.PressEscape();
        Assert.Equal(["DialogA"], _f.Names);

        elsewhere = false;
        // The listener goes by the owner's answer from the frame before, so one frame must pass
        // with the new answer before a press counts.
        _f.T.AdvanceFrames(1);
        _f.PressEscape();
        Assert.Empty(_f.Names);
    }

    [Fact]
    public void A_disabled_manager_no_longer_listens()
    {
        _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Manager.Enabled = false;

        _f.PressEscape();

        Assert.Equal(["DialogA"], _f.Names);
        // Disabling the manager also withdraws its contract, so CGUI can no longer be resolved.
        Assert.Null(Modules.All.Resolve<CGUI>());
    }
}
