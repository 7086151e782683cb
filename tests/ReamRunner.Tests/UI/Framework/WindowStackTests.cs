/*
 * Drives the window manager with short scripts and checks its stack, its current window, the
 * windows shown and the errors logged. A row's settings reach the designer fields through
 * Configure while each window is built, and its operations go through Run, which executes the
 * windows' contract commands. The other tests look at hook order, button bindings and Back with
 * nothing open. Templates must be registered before StartManager, and Run needs the windows that
 * it loads.
 */
namespace ReamRunner.Tests.UI.Framework;

public class WindowStackTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>"A:root B:always D:skip=2 D:until=B": designer fields of the five test windows.</summary>
    private void Configure(UIBaseX w, string settings)
    {
        // Called once for each window with the whole string, so entries for other names are passed
        // over. A window may have several entries: "D:skip=2 D:until=B" sets both fields on D.
        foreach (var setting in settings.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, rest) = (setting[..setting.IndexOf(':')], setting[(setting.IndexOf(':') + 1)..]);
            if (name != w.GameObject.Name) continue;
            // Combined with |= so that a later entry, such as "always", does not clear the flag
            // set by an earlier "skip" or "until".
            w._shouldSkipOnBack |= rest.StartsWith("skip") || rest.StartsWith("until");
            if (rest == "root") w._rootWindow = true;
            else if (rest == "always") w._alwaysOpened = true;
            else if (rest.StartsWith("skip=")) w._skipCount = int.Parse(rest[5..]);
            else if (rest.StartsWith("until=")) w._skipUntil = TemplateOf(rest[6..]);
        }
    }

    /// <summary>
    /// Configure runs when a window is built, by which time FiveWindows has registered all five
    /// templates, so D can refer to E although E loads after it. A name other than A to D gets the
    /// type WinE.
    /// </summary>
    private static WindowTemplate TemplateOf(string name) =>
        new(Resources.GetPrefab(name), name switch
        {
            "A" => typeof(WinA), "B" => typeof(WinB), "C" => typeof(WinC), "D" => typeof(WinD), _ => typeof(WinE),
        });

    /// <summary>
    /// Takes operations such as "open A; back", where back has no window name and goes through CUI.
    /// An unknown word throws, so a mistyped row fails instead of passing with a step left out.
    /// </summary>
    private void Run(string ops)
    {
        foreach (var op in ops.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = op.Split(' ');
            switch (parts[0])
            {
                case "open": _f.Open(parts[1]); break;
                case "close": _f.Close(parts[1]); break;
                case "hide": _f.Hide(parts[1]); break;
                case "back": _f.UI.Back.Execute(Unit.Default); break;
                default: throw new ArgumentException(op);
            }
        }
    }

    private static string Words(IEnumerable<string> names) => string.Join(" ", names);

    // stack and shown windows are listed top first / in load order; "-" is the error of an empty stack.
    [Theory]
    [InlineData("", "open A; open B", "B A", "B", "B", "")]
    [InlineData("", "open A; open B; close B", "A", "A", "A", "")]
    [InlineData("", "open A; open B; back", "A", "A", "A", "")]
    [InlineData("", "open A; open B; hide B", "B A", "B", "", "")]
    // A root window empties the stack; closing it then shows nothing and keeps it current.
    [InlineData("A:root", "open B; open C; open A", "A", "A", "A", "")]
    [InlineData("A:root", "open B; open A; close A", "", "A", "", "open")]
    [InlineData("A:root", "open A; back; back", "", "A", "", "open close")]
    // An always-opened window stays visible under another.
    [InlineData("B:always", "open A; open B; open C", "C B A", "C", "B C", "")]
    // Closing a window that is not on top pops the top entry; the top window is not hidden.
    [InlineData("", "open A; open B; open C; close A", "B A", "B", "B C", "")]
    [InlineData("D:skip=2", "open A; open B; open C; open D; close D", "A", "A", "A", "")]
    // More to skip than lies below: the last entry stays.
    [InlineData("D:skip=5", "open A; open B; open D; close D", "A", "A", "A", "")]
    [InlineData("D:until=B", "open A; open B; open C; open E; open D; close D", "B A", "B", "B", "")]
    [InlineData("D:until=E", "open A; open B; open C; open D; close D", "A", "A", "A", "")]
    // Without the skip flag the skip settings do nothing.
    [InlineData("", "open A; open B; open C; close C", "B A", "B", "B", "")]
    [InlineData("", "open A; open A", "A A", "A", "A", "")]
    public void The_stack_follows_opens_and_closes(string settings, string ops, string stack, string current, string shown, string errors)
    {
        _f.FiveWindows(w => Configure(w, settings));
        _f.StartManager();

        // With D:skip=2, closing D removes D and then C and B, which leaves A. With D:until=B, E
        // and C go and B stays on top. With D:until=E, E was never opened, so the search runs down
        // to the last entry, A.
        Run(ops);

        Assert.Equal(stack, Words(_f.Stack));
        Assert.Equal(current, _f.Manager.CurrentWindow?.GameObject.Name);
        // The value published through CUI must agree with the manager's own property, also when
        // the stack is empty and a root window stays current.
        Assert.Equal(current, _f.UI.CurrentWindow.Value?.GameObject.Name);
        Assert.Equal(shown, Words(_f.ShownWindows));
        // The order of the words counts. In "open A; back; back" with A as root, the first back
        // empties the stack and logs the open message; the second finds it empty and logs the
        // close message.
        var expectedErrors = errors.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e == "open"
            ? UIManagerX.OpenWithEmptyStackMessage
            : UIManagerX.CloseWithEmptyStackMessage);
        Assert.Equal(expectedErrors, _f.Errors);
    }

    [Fact]
    public void Open_and_close_run_the_hooks_in_order_through_the_states()
    {
        _f.FiveWindows();
        _f.StartManager();
        // Drops what the windows wrote during start-up, such as ZoneLoaded.
        _f.Journal.Clear();

        Run("open A; open B; close B");

        // The state tells an opening from an uncovering: B begins to show as Opening and to hide
        // as Closing, while A is covered when still Opened and comes back straight from Closed.
        Assert.Equal(
        [
            "A:ShowBegin:Opening", "A:ShowEnd:Opened",
            "A:HideBegin:Opened", "A:HideEnd:Closed", "B:ShowBegin:Opening", "B:ShowEnd:Opened",
            "B:HideBegin:Closing", "B:HideEnd:Closed", "A:ShowBegin:Closed", "A:ShowEnd:Opened",
        ], _f.Journal);
        Assert.Equal(VisibilityState.Opened, _f.Window("A").State);
        Assert.Equal(VisibilityState.Closed, _f.Window("B").State);
    }

    [Fact]
    public void Opening_the_current_window_again_runs_its_hide_and_show_hooks()
    {
        _f.FiveWindows();
        _f.StartManager();
        Run("open A");
        _f.Journal.Clear();

        // The window on top is hidden as if another one covered it, and then opens as new.
        Run("open A");

        Assert.Equal(["A:HideBegin:Opened", "A:HideEnd:Closed", "A:ShowBegin:Opening", "A:ShowEnd:Opened"], _f.Journal);
    }

    [Fact]
    public void A_covered_always_opened_window_loses_its_button_bindings_until_shown_again()
    {
        _f.FiveWindows(w => Configure(w, "A:always"));
        _f.StartManager();
        Run("open A");
        var a = _f.Window("A");
        int clicks = 0;
        // Here clicks is only a marker: it turns to -1 when the window's button bindings are
        // disposed.
        a.ButtonBindings.Add(Disposable.Create(() => clicks = -1));

        Run("open B");

        Assert.Equal(-1, clicks); // disposed by the covering open
        Assert.Empty(a.ButtonBindings);
        Assert.True(WindowFixture.IsShown(a));
        // An always-opened window can be Closed by state and still be drawn, so State alone does
        // not tell whether it is visible.
        Assert.Equal(VisibilityState.Closed, a.State);
    }

    [Fact]
    public void Back_before_any_window_opened_does_nothing()
    {
        _f.FiveWindows();
        _f.StartManager();

        // No window has been current yet, so Back has nothing to close and logs nothing, unlike a
        // second back after a root window.
        _f.UI.Back.Execute(Unit.Default);

        Assert.Empty(_f.Stack);
        Assert.Empty(_f.Errors);
    }
}
