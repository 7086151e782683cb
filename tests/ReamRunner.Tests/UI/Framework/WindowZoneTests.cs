/*
 * Checks what the window manager does with its templates at start-up, on a zone switch and when it
 * is disabled and enabled again. Each test registers templates, sets zones and flags in the
 * configure callback and calls StartManager, which finishes start-up before it returns. The tests
 * then read the manager, the zones and two containers: Modules.All for CUI and UIManagerX.Windows
 * for the window contracts. Templates belong to Main unless the callback replaces their zones.
 */
namespace ReamRunner.Tests.UI.Framework;

public class WindowZoneTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A zone that is not filled has null for its windows; "none" keeps that apart from an empty
    /// list.
    /// </summary>
    private static string Names(IEnumerable<UIBaseX>? windows) =>
        windows is null ? "none" : string.Join(" ", windows.Select(w => w.GameObject.Name));

    /// <summary>
    /// Goes by the enabled object, not by visibility: a hidden window of the current zone is listed
    /// too.
    /// </summary>
    private string Active => string.Join(" ", _f.Manager.AllLoadedWindows.Where(w => w.GameObject.ActiveSelf).Select(w => w.GameObject.Name));

    [Fact]
    public void Zones_are_filled_in_load_order_and_a_window_of_a_later_other_zone_ends_disabled()
    {
        _f.Template<WinA>("A");
        _f.Template<WinB>("B", w => w._zones = [_f.Other]);
        _f.Template<WinC>("C", w => w._zones = [_f.Main, _f.Other]);
        _f.Template<WinD>("D", w => w._zones = [_f.Main], UIManagerX.AdditionalWindowsFolder);
        _f.Template<WinE>("E", w => w._zones = [_f.Other], UIManagerX.AdditionalWindowsFolder);

        _f.StartManager();

        // The ordinary folder loads before the additional one, so D and E come last.
        Assert.Equal("A B C D E", Names(_f.Manager.AllLoadedWindows));
        Assert.Equal("A C D", Names(_f.Main.Windows));
        Assert.Equal("B C E", Names(_f.Other.Windows));
        // C belongs to both zones and still ends disabled, because Other comes after Main in the
        // list and disables its windows when it is filled.
        Assert.Equal("A D", Active);
        Assert.Same(_f.Main, _f.Manager.CurrentZone);
        // Copies carry the template's name and live under the manager.
        Assert.All(_f.Manager.AllLoadedWindows, w => Assert.Same(_f.Manager.Transform, w.Transform.Parent));
    }

    [Fact]
    public void The_module_contract_is_registered_before_the_additional_windows_load()
    {
        var sawContract = new Dictionary<string, bool>();
        // Replaces the fixture's journal, which was set just before the callback. TryAdd keeps the
        // answer of the first hook only, as a later hook may run when the contract is already
        // there.
        _f.Template<WinA>("A", w => w.Journal = _ => sawContract.TryAdd("A", Modules.All.Resolve<CUI>() is not null));
        _f.Template<WinB>("B", w => w.Journal = _ => sawContract.TryAdd("B", Modules.All.Resolve<CUI>() is not null),
            UIManagerX.AdditionalWindowsFolder);

        _f.StartManager();

        // A window in the ordinary folder therefore cannot count on CUI in its first hook, while
        // one in the additional folder can.
        Assert.Equal(new Dictionary<string, bool> { ["A"] = false, ["B"] = true }, sawContract);
        Assert.Contains((LogType.Log, UIManagerX.InitedMessage), _f.Log);
    }

    [Fact]
    public void Windows_enabled_on_start_open_in_load_order_and_the_others_start_hidden()
    {
        _f.FiveWindows(w => w._isEnabledOnStart = w.GameObject.Name is "B" or "D");

        _f.StartManager();

        // B loads before D, so D opens second and covers it.
        Assert.Equal("D B", string.Join(" ", _f.Stack));
        Assert.Equal("D", string.Join(" ", _f.ShownWindows));
        Assert.All(_f.Manager.AllLoadedWindows.Where(w => w.GameObject.Name is "A" or "C" or "E"),
            w => Assert.Equal(0f, w.CanvasGroup!.alpha));
    }

    [Fact]
    public void An_unset_default_zone_becomes_the_first_available_zone()
    {
        _f.Template<WinA>("A", w => w._zones = [_f.Other]);
        _f.Template<WinB>("B");

        // This callback runs after the fixture has set its own zones, so the null replaces Main.
        // Other is put first so that the result cannot come from the fixture's usual order.
        _f.StartManager(m =>
        {
            m._availableUIZones = [_f.Other, _f.Main];
            m._defaultUIZone = null;
        });

        Assert.Same(_f.Other, _f.Manager.CurrentZone);
        Assert.Equal("A", Active);
    }

    // Sort orders 2, 0, 1 put B, C, A in that drawing order when the zone loads.
    [Theory]
    [InlineData(true, "B C A")]
    [InlineData(false, "C A B")]
    public void Opening_moves_the_window_to_the_top_unless_sort_order_is_used(bool useSortOrder, string drawOrder)
    {
        _f.Template<WinA>("A", w => w.sortOrder = 2);
        _f.Template<WinB>("B", w => w.sortOrder = 0);
        _f.Template<WinC>("C", w => w.sortOrder = 1);
        _f.StartManager(m => m._useSortOrder = useSortOrder);
        // The sort at zone load happens with either value of the flag; the flag only affects what
        // opening does.
        Assert.Equal("B C A", string.Join(" ", _f.Manager.Transform.Children.Select(c => c.GameObject.Name)));

        _f.Open("B");

        // The last child is drawn on top. Without sort order B moves from first to last, giving C
        // A B; with it the order stays B C A.
        Assert.Equal(drawOrder, string.Join(" ", _f.Manager.Transform.Children.Select(c => c.GameObject.Name)));
    }

    [Fact]
    public void Switching_zones_swaps_the_enabled_windows_and_keeps_every_contract_registered_once()
    {
        _f.Template<WinA>("A");
        _f.Template<WinB>("B", w =>
        {
            w._zones = [_f.Other];
            w._isEnabledOnStart = true;
        });
        // C names no zone and is enabled in both, as the two checks of Active show.
        _f.Template<WinC>("C", w => w._zones = []);
        _f.StartManager();

        _f.UI.SetZone.Execute(_f.Other);

        Assert.Equal("B C", Active);
        Assert.Same(_f.Other, _f.Manager.CurrentZone);
        // Registering a contract type twice logs an error, so an empty list shows that the switch
        // did not register any again.
        Assert.Empty(_f.Errors);
        // A is disabled now, but its contract can still be resolved.
        Assert.NotNull(UIManagerX.Windows.Resolve<CWinA>());
        Assert.NotNull(UIManagerX.Windows.Resolve<CWinC>());
        // B came back with its start state and its commands bound.
        Assert.Equal("B", _f.Manager.CurrentWindow?.GameObject.Name);
        UIManagerX.Windows.Resolve<CWinB>()!.Hide.Execute(Unit.Default);
        Assert.False(WindowFixture.IsShown(_f.Window("B")));

        _f.UI.SetZone.Execute(_f.Main);

        Assert.Equal("A C", Active);
        Assert.Empty(_f.Errors);
        // The contract must still drive the window after it has been disabled and enabled again.
        UIManagerX.Windows.Resolve<CWinA>()!.Open.Execute(Unit.Default);
        Assert.True(WindowFixture.IsShown(_f.Window("A")));
    }

    [Fact]
    public void Start_up_without_zones_fails_and_publishes_nothing()
    {
        _f.FiveWindows();

        _f.StartManager(m => m._availableUIZones = []);

        // The exception does not reach the caller of StartManager; it ends up in the log, which is
        // where the start-up failures are checked.
        Assert.Equal(["InvalidOperationException: " + UIManagerX.NoZonesMessage], _f.Errors);
        Assert.Null(Modules.All.Resolve<CUI>());
        Assert.Empty(_f.Manager.AllLoadedWindows);
    }

    [Fact]
    public void A_window_without_its_contract_stops_start_up_with_its_name()
    {
        _f.Template<WinA>("A");
        _f.Template<WinWithoutContract>("Broken");

        _f.StartManager();

        Assert.Equal(["NotImplementedException: UIBaseX.GetContract must be overriden! Broken"], _f.Errors);
        // A is a valid window, yet one broken template is enough to keep CUI from being
        // registered.
        Assert.Null(Modules.All.Resolve<CUI>());
    }

    [Fact]
    public void Two_windows_with_one_contract_type_fail_as_the_container_does()
    {
        _f.Template<WinA>("A");
        // The names differ but the contract type is the same, and the container goes by type.
        _f.Template<WinA>("A2");

        _f.StartManager();

        Assert.Equal(["InvalidOperationException: Current type CWinA of contract is exists in container"], _f.Errors);
    }

    [Fact]
    public void A_template_that_is_not_a_window_is_skipped()
    {
        _f.Template<WinA>("A");
        Resources.Register("Not a window", parent => new GameObject("Not a window", parent), UIManagerX.WindowsFolder);

        _f.StartManager();

        Assert.Equal("A", Names(_f.Manager.AllLoadedWindows));
        // A is the only child, so nothing of the plain object stays under the manager.
        Assert.Equal(1, _f.Manager.Transform.ChildCount);
        Assert.NotNull(Modules.All.Resolve<CUI>());
    }

    [Fact]
    public void Disabling_the_manager_clears_zones_stack_and_contracts_and_enabling_it_again_starts_over()
    {
        _f.FiveWindows(w => w._isEnabledOnStart = w.GameObject.Name == "A");
        _f.StartManager();
        // A is opened by its start flag and B by hand, so the restart below can show which of them
        // comes back.
        _f.Open("B");

        _f.Manager.GameObject.SetActive(false);

        Assert.Null(_f.Main.Windows);
        Assert.Equal(0, _f.Manager.StackCount);
        Assert.Null(Modules.All.Resolve<CUI>());
        Assert.Null(UIManagerX.Windows.Resolve<CWinA>());

        _f.Manager.GameObject.SetActive(true);

        Assert.Empty(_f.Errors);
        // Five children and not ten: the copies from the first start were removed before the new
        // ones were made.
        Assert.Equal(5, _f.Manager.Transform.ChildCount);
        // Only the start flag counts after a restart; B, opened by hand, is not restored.
        Assert.Equal("A", string.Join(" ", _f.Stack));
        Assert.NotNull(Modules.All.Resolve<CUI>());
        // Resolved anew, because disabling the manager took the earlier contract out of the
        // container.
        UIManagerX.Windows.Resolve<CWinB>()!.Open.Execute(Unit.Default);
        Assert.Equal("B A", string.Join(" ", _f.Stack));
    }
}
