/*
 * Pins down how the GUI manager stacks, hides, closes and pools controllers. The constructor
 * starts the fixture, so a test begins with an empty stack, shows controllers in chosen display
 * modes and closes some of them. Results are read from Names (the stack from bottom to top),
 * StackChanges (open and close notices), sibling indices, sorting orders and the blocker that lies
 * beneath the dialog it guards. Most closes pass animate: false, so their outcome can be checked
 * at once, while an animated close needs the test clock to advance.
 */
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class GuiStackTests : IDisposable
{
    private readonly GuiFixture _f = new();

    public GuiStackTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks for a graphic of the controller, or of its children, in the draw order. This catches a
    /// controller whose object is still active but whose canvas is switched off, which ActiveSelf
    /// would not show.
    /// </summary>
    private bool Drawn(Component c)
    {
        foreach (var g in _f.T.World.UiEvents.DrawOrder)
            if (g.Transform.IsChildOf(c.Transform)) return true;
        return false;
    }

    /// <summary>
    /// Turns a missing canvas into a failure that names the controller, instead of a bare null
    /// reference inside an assertion.
    /// </summary>
    private Canvas CanvasOf(GuiController c) => c.OwnCanvas ?? throw new InvalidOperationException($"{c.GetType().Name} has no canvas");

    [Fact]
    public void Showing_a_screen_closes_the_screens_already_stacked_and_returns_them_to_the_pool()
    {
        var a = _f.Show<ScreenA>(DisplayMode.Screen);
        var b = _f.Show<ScreenB>(DisplayMode.Screen);

        Assert.Equal(["ScreenB"], _f.Names);
        Assert.False(_f.Pool.IsSpawned(a.Transform));
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(_f.Pool.Group, a.Transform.Parent);
        Assert.Same(_f.Static.Transform, b.Transform.Parent);
        // The order matters: the old screen reports its close before the new one reports that it
        // has opened, so a listener does not see two screens open together.
        Assert.Equal([(a, true), (a, false), (b, true)], _f.StackChanges.Select(c => ((GuiControllerBase)c.Controller, c.Opened)));
    }

    [Fact]
    public void A_hiding_dialog_moves_the_screen_off_and_closing_the_last_dialog_shows_it_again()
    {
        var screen = _f.Show<ScreenA>(DisplayMode.Screen);
        var hiding = _f.Show<DialogA>(DisplayMode.DialogHideScreen);
        var over = _f.Show<DialogB>(DisplayMode.Dialog);

        Assert.True(screen.IsHidden);
        // Hiding parks the screen at a fixed position and keeps it on the stack. The next check
        // proves that this position really lies beyond the window's width.
        Assert.Equal(GuiControllerBase.HiddenPosition, screen.rectTransform.anchoredPosition);
        Assert.True(screen.rectTransform.ScreenRect.X >= GuiFixture.ScreenWidth, "the hidden screen is off the window");

        _f.Manager.Close(over, animate: false);
        Assert.True(screen.IsHidden); // a dialog remains

        _f.Manager.Close(hiding, animate: false);
        Assert.False(screen.IsHidden);
        Assert.Equal(Vector2.Zero, screen.rectTransform.anchoredPosition);
        // Coming back into view counts as an opening: one for the show and one for the return
        // after the last dialog closed.
        Assert.Equal(2, screen.Opens);
        Assert.Equal(["ScreenA"], _f.Names);
    }

    [Fact]
    public void A_screen_shown_while_a_persistent_controller_is_stacked_goes_beneath_it()
    {
        var tops = new List<GuiControllerBase?>();
        // Subscribed before the bar is shown, so the list holds the bar's own arrival and would
        // also catch a wrong notice when a screen slips in beneath it.
        _f.Manager.TopChanged += tops.Add;
        var bar = _f.Show<Bar>(DisplayMode.Persistent);
        int barIndex = _f.SiblingOf(bar);

        var a = _f.Show<ScreenA>(DisplayMode.Screen);
        Assert.Equal(["ScreenA", "Bar"], _f.Names);
        // The screen takes over the sibling index the bar had and pushes the bar up by one, so the
        // drawing order agrees with the stack order.
        Assert.Equal(barIndex, _f.SiblingOf(a));
        Assert.Equal(barIndex + 1, _f.SiblingOf(bar));
        Assert.Equal([bar], tops); // the top did not change
        Assert.Same(bar, _f.Manager.GetStackLast());

        var b = _f.Show<ScreenB>(DisplayMode.Screen);
        Assert.Equal(["ScreenB", "Bar"], _f.Names);
        // ScreenA has left the canvas by now and the indices may have moved, so just the relative
        // order is compared.
        Assert.True(_f.SiblingOf(b) < _f.SiblingOf(bar));
    }

    [Fact]
    public void The_blocker_lies_directly_beneath_the_upper_of_two_dialogs_and_moves_beneath_the_lower_when_the_upper_closes()
    {
        _f.Show<ScreenA>(DisplayMode.Screen);
        var lower = _f.Show<DialogA>(DisplayMode.Dialog);
        var upper = _f.Show<DialogB>(DisplayMode.DialogAddFront);
        var blocker = _f.Blocker!;
        var modal = blocker.GetComponent<Modal>()!;

        Assert.True(lower.IsHidden);
        Assert.False(Drawn(lower)); // its canvas is off
        Assert.Equal(_f.SiblingOf(upper) - 1, blocker.Transform.GetSiblingIndex());
        Assert.Same(upper, modal.DialogController);
        // Sorting orders grow by one step per dialog: the lower gets 1 × SortingStep and the upper
        // 2 × SortingStep. The canvas adds the static canvas's order to that, and the blocker sits
        // one below the canvas it guards, which still leaves it above the lower dialog.
        Assert.Equal(GuiManager.SortingStep, lower.SortingOrder);
        Assert.Equal(2 * GuiManager.SortingStep, upper.SortingOrder);
        Assert.Equal(GuiFixture.StaticOrder + upper.SortingOrder, CanvasOf(upper).sortingOrder);
        Assert.Equal(CanvasOf(upper).sortingOrder - 1, blocker.GetComponent<Canvas>()!.sortingOrder);

        _f.Manager.Close(upper, animate: false);
        Assert.False(lower.IsHidden);
        Assert.True(Drawn(lower));
        Assert.Equal(2, lower.Opens);
        // The same blocker is moved down and pointed at the lower dialog, not replaced. It returns
        // to the pool once the last dialog is gone.
        Assert.Same(blocker, _f.Blocker);
        Assert.Equal(_f.SiblingOf(lower) - 1, blocker.Transform.GetSiblingIndex());
        Assert.Same(lower, modal.DialogController);
        Assert.Equal(CanvasOf(lower).sortingOrder - 1, blocker.GetComponent<Canvas>()!.sortingOrder);

        _f.Manager.Close(lower, animate: false);
        Assert.Null(_f.Blocker);
        Assert.False(_f.Pool.IsSpawned(blocker.Transform));
    }

    /// <summary>
    /// After the mode, the columns say whether the lower dialog is still stacked, whether it is
    /// hidden, and whether the screen is hidden. With DialogCloseOthers the lower dialog leaves the
    /// stack and is not marked hidden, while the screen stays visible. DialogHideScreen hides both
    /// but keeps both stacked.
    /// </summary>
    [Theory]
    [InlineData(DisplayMode.Dialog, true, false, false)]
    [InlineData(DisplayMode.DialogAddFront, true, true, false)]
    [InlineData(DisplayMode.DialogCloseOthers, false, true, false)]
    [InlineData(DisplayMode.DialogHideScreen, true, true, true)]
    public void A_new_dialog_treats_the_dialog_and_the_screen_beneath_by_its_mode(DisplayMode mode, bool lowerStacked, bool lowerHidden, bool screenHidden)
    {
        var screen = _f.Show<ScreenA>(DisplayMode.Screen);
        var lower = _f.Show<DialogA>(DisplayMode.Dialog);

        var upper = _f.Show<DialogB>(mode);

        Assert.Equal(lowerStacked, _f.Manager.TryGet<DialogA>() is not null);
        Assert.Equal(lowerHidden, lower.IsHidden);
        Assert.Equal(screenHidden, screen.IsHidden);
        Assert.Same(upper, _f.Manager.GetStackLast());
        Assert.Same(upper, _f.Blocker!.GetComponent<Modal>()!.DialogController);
        Assert.Equal(_f.SiblingOf(upper) - 1, _f.Blocker.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_dialog_that_closes_the_others_sorts_just_above_the_static_canvas_with_the_blocker_beneath()
    {
        _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Show<DialogB>(DisplayMode.Dialog);

        var only = _f.Show<DialogC>(DisplayMode.DialogCloseOthers);

        Assert.Equal(["DialogC"], _f.Names);
        // The two closed dialogs had used up the first two steps. Closing them frees those steps,
        // so the new dialog sits one step above the static canvas and not three.
        Assert.Equal(GuiFixture.StaticOrder + GuiManager.SortingStep, CanvasOf(only).sortingOrder);
        Assert.Equal(CanvasOf(only).sortingOrder - 1, _f.Blocker!.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void Opened_names_keep_the_ten_newest_first()
    {
        // Before the first show the last opened name is an empty string, not null.
        Assert.Equal("", _f.Manager.LastOpenedGui);
        var shown = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Indices 2, 5, 8 and 11 show the dialog; of the rest, even ones show ScreenA and odd
            // ones ScreenB. No name directly follows itself, and twelve shows overrun the
            // capacity, so the oldest entries must drop out. Repeated names stay in the history.
            if (i % 3 == 2) { _f.Show<DialogA>(DisplayMode.Dialog); shown.Add("DialogA"); }
            else if (i % 2 == 0) { _f.Show<ScreenA>(DisplayMode.Screen); shown.Add("ScreenA"); }
            else { _f.Show<ScreenB>(DisplayMode.Screen); shown.Add("ScreenB"); }
        }

        shown.Reverse();
        Assert.Equal(shown.Take(GuiManager.OpenedGuiCapacity), _f.Manager.OpenedGui);
        Assert.Equal(shown[0], _f.Manager.LastOpenedGui);
    }

    [Fact]
    public void A_controller_closed_while_hidden_comes_back_from_the_pool_shown()
    {
        var first = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Show<DialogB>(DisplayMode.DialogAddFront);
        Assert.True(first.IsHidden);
        _f.Manager.CloseAll();

        var again = _f.Show<DialogA>(DisplayMode.Dialog);

        Assert.Same(first, again);
        Assert.Equal(1, again.Inits); // not on its first enable
        // The controller went into the pool while hidden, with its canvas off. Reuse has to undo
        // both, or the dialog would be stacked but invisible.
        Assert.False(again.IsHidden);
        Assert.True(again.OwnCanvas!.Enabled);
        Assert.True(Drawn(again));
    }

    [Fact]
    public void A_controller_kept_when_closed_is_only_switched_off_and_the_next_show_takes_it_back()
    {
        _f.Configure[typeof(DialogC)] = c => c._dontDestroyWhenClose = true;
        var kept = _f.Show<DialogC>(DisplayMode.Dialog);
        _f.Manager.Close(kept, animate: false);

        Assert.False(kept.GameObject.ActiveSelf);
        // It stays under the static canvas instead of moving to the pool's group, and the next
        // show picks up this same object without initialising it again.
        Assert.Same(_f.Static.Transform, kept.Transform.Parent);

        var again = _f.Show<DialogC>(DisplayMode.Dialog);
        Assert.Same(kept, again);
        Assert.Equal(1, again.Inits);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Equal(["DialogC"], _f.Names);
    }

    [Fact]
    public void A_controller_closed_with_animation_leaves_the_stack_at_once_and_the_pool_takes_it_once_faded()
    {
        _f.Configure[typeof(DialogA)] = c => c._animationType = AnimationType.CrossFade;
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        // Lets the opening fade finish first, so that the close starts from a fully shown dialog.
        _f.T.AdvanceSeconds(0.3);
        _f.StackChanges.Clear();

        _f.Manager.Close(dialog, animate: true);
        Assert.Empty(_f.Names);
        // While fading out, the dialog is already off the stack but still spawned. The close
        // notice waits for the end of the fade, so a listener hears of it when the dialog is
        // really gone.
        Assert.True(_f.Pool.IsSpawned(dialog.Transform));
        Assert.Empty(_f.StackChanges);

        _f.T.AdvanceSeconds(0.3); // 1 / crossFadeSpeed
        Assert.False(_f.Pool.IsSpawned(dialog.Transform));
        Assert.Null(_f.Blocker);
        Assert.Equal([(dialog, false)], _f.StackChanges.Select(c => ((GuiControllerBase)c.Controller, c.Opened)));

        // Reused and closed at once: the despawn of the earlier close does not run again.
        var again = _f.Show<DialogA>(DisplayMode.Dialog);
        Assert.Same(dialog, again);
        _f.StackChanges.Clear();
        again.CloseImmediate();
        // Runs one more frame to flush out anything still pending from the earlier close. A second
        // despawn would add another notice or destroy an object the pool already holds.
        _f.T.AdvanceFrames(1);
        Assert.Equal([(dialog, false)], _f.StackChanges.Select(c => ((GuiControllerBase)c.Controller, c.Opened)));
        Assert.False(_f.Pool.IsSpawned(dialog.Transform));
        Assert.False(dialog.GameObject.IsDestroyed);
    }

    [Fact]
    public void Closing_all_but_some_types_keeps_those_in_order_and_tells_the_new_top()
    {
        var tops = new List<GuiControllerBase?>();
        var bar = _f.Show<Bar>(DisplayMode.Persistent);
        _f.Show<ScreenA>(DisplayMode.Screen);
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Show<DialogB>(DisplayMode.Dialog);
        // Subscribed after the shows, so the list holds just the changes caused by closing.
        _f.Manager.TopChanged += tops.Add;

        _f.Manager.CloseAllExcept(typeof(Bar), typeof(DialogA));

        Assert.Equal(["Bar", "DialogA"], _f.Names);
        // Looks at the last notice alone, which leaves open how many intermediate tops are
        // announced while several controllers close.
        Assert.Same(dialog, tops[^1]);

        // With no types to spare it empties the whole stack, the persistent bar included, and the
        // last notice carries null as the new top.
        _f.Manager.CloseAllExcept();
        Assert.Empty(_f.Names);
        Assert.Null(_f.Blocker);
        Assert.Null(tops[^1]);
        Assert.False(_f.Pool.IsSpawned(bar.Transform));
    }

    [Fact]
    public void Closing_all_immediately_despawns_animated_controllers_in_the_same_frame()
    {
        _f.Configure[typeof(ScreenA)] = c => c._animationType = AnimationType.CrossFade;
        _f.Configure[typeof(DialogA)] = c => c._animationType = AnimationType.CrossFade;
        var screen = _f.Show<ScreenA>(DisplayMode.Screen);
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);

        // No time passes between the shows and this call, or after it. Both controllers have a
        // cross fade, which an animated close would play out before despawning them.
        _f.Manager.ImmediatelyCloseAllExcept();

        Assert.Empty(_f.Names);
        Assert.False(_f.Pool.IsSpawned(screen.Transform));
        Assert.False(_f.Pool.IsSpawned(dialog.Transform));
        Assert.Null(_f.Blocker);
    }

    [Fact]
    public void Closing_by_predicate_or_all_dialogs_keeps_the_rest_and_shows_a_hidden_screen_again()
    {
        var screen = _f.Show<ScreenA>(DisplayMode.Screen);
        _f.Show<DialogA>(DisplayMode.DialogHideScreen);
        _f.Show<DialogB>(DisplayMode.Dialog);
        _f.Show<DialogC>(DisplayMode.Dialog);

        _f.Manager.CloseAll(c => c is DialogB);
        // Only the middle dialog matches. DialogA, which keeps the screen hidden, is still
        // stacked, so the screen does not come back until the next call.
        Assert.Equal(["ScreenA", "DialogA", "DialogC"], _f.Names);

        _f.Manager.CloseAllDialogs();
        Assert.Equal(["ScreenA"], _f.Names);
        Assert.False(screen.IsHidden);
        Assert.Null(_f.Blocker);

        _f.Manager.CloseAll();
        Assert.Empty(_f.Names);
    }

    [Fact]
    public void Queries_find_controllers_by_type_base_type_and_mode()
    {
        var bar = _f.Show<Bar>(DisplayMode.Persistent);
        var screen = _f.Show<ScreenA>(DisplayMode.Screen);
        var plain = _f.Show<PlainDialog>(DisplayMode.Dialog);
        Assert.False(_f.Manager.HasOpenWindows()); // only a GuiController counts
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);

        Assert.Same(screen, _f.Manager.GetFromStack(typeof(CountingController))); // bottom up: the screen lies beneath the bar
        Assert.Same(plain, _f.Manager.GetFromStack(typeof(PlainDialog)));
        Assert.Null(_f.Manager.GetFromStack(typeof(DialogB)));
        // The result follows the stack from bottom to top and includes subclasses. PlainDialog is
        // missing because it is not a CountingController, though the query by mode below does
        // return it.
        Assert.Equal([screen, bar, dialog], _f.Manager.GetAll<CountingController>());
        Assert.Equal([plain, dialog], _f.Manager.GetStack(DisplayMode.Dialog));
        Assert.Same(dialog, _f.Manager.GetStackLast(DisplayMode.Dialog));
        Assert.Same(bar, _f.Manager.GetStackLast(DisplayMode.Persistent));
        Assert.True(_f.Manager.HasOpenWindows());
        Assert.True(_f.Manager.ModalWindowOpened());
        Assert.Equal(dialog.SortingOrder, _f.Manager.GetCurrentMaxSortingOrder());
        // An existing controller of the type is returned as it is. The Single check after it
        // proves that no second bar was created.
        Assert.Same(bar, _f.Manager.TryGetOrCreate<Bar>(DisplayMode.Persistent));
        Assert.Single(_f.Manager.GetAll<Bar>());
    }

    [Fact]
    public void Waiting_for_a_controller_calls_back_once_it_is_stacked()
    {
        var seen = new List<DialogA>();
        // Forget lets the wait run on its own while frames advance. Three frames with nothing
        // stacked must bring no callback, and showing the dialog must then bring exactly one.
        _f.Manager.WaitForController<DialogA>(seen.Add).Forget();
        _f.T.AdvanceFrames(3);
        Assert.Empty(seen);

        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.T.AdvanceFrames(2);

        Assert.Equal([dialog], seen);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_tap_on_the_blocker_closes_the_dialog_it_guards_unless_that_is_modal(bool isModal, bool stays)
    {
        var lower = _f.Show<DialogA>(DisplayMode.Dialog);
        var dialog = _f.Show<DialogB>(DisplayMode.Dialog);
        dialog.IsModal = isModal;
        dialog.Transform.Find("Background")!.GameObject.SetActive(false); // leave the blocker open to touches

        _f.T.TapAt(GuiFixture.ScreenWidth / 2f, GuiFixture.ScreenHeight / 2f);

        Assert.Equal(stays, _f.Manager.TryGet<DialogB>() is not null);
        // The tap affects just the dialog directly above the blocker. The lower one stays, even
        // when the upper one closes.
        Assert.Same(lower, _f.Manager.TryGet<DialogA>());
    }

    [Fact]
    public void A_tap_on_the_blocker_under_a_plain_controller_has_the_manager_close_it()
    {
        // PlainDialog is not a GuiController, as the HasOpenWindows check in the queries test
        // shows, so this covers the path in which the manager does the closing.
        var plain = _f.Show<PlainDialog>(DisplayMode.Dialog);
        plain.Transform.Find("Background")!.GameObject.SetActive(false);

        _f.T.TapAt(GuiFixture.ScreenWidth / 2f, GuiFixture.ScreenHeight / 2f);

        Assert.Empty(_f.Names);
        Assert.Null(_f.Blocker);
    }
}
