/*
 * Compares how many bindings a window holds after an interrupted start-up with the number one
 * ordinary opening gives. Build registers a single template and starts the manager; the test then
 * opens and closes the window, and only after that does RegisterContracts supply the contracts it
 * waits for. Commands gives the open and close actions of windows driven through their contract,
 * while the zone cases switch the GameObject on and off. All steps share the fixture's world,
 * manager and log.
 */
using ReamRunner.Content.Windows;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.Input;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Quality;
using ReamRunner.Services.RateUs;
using ReamRunner.Services.Sound;
using ReamRunner.Services.Vibrations;
using ReamRunner.UI.Building;
using ReamRunner.UI.Collection;
using ReamRunner.UI.DevPanel;
using ReamRunner.UI.LevelEnd;
using ReamRunner.UI.Lobby;
using ReamRunner.UI.Settings;

namespace ReamRunner.Tests.UI.Framework;

/// <summary>
/// Windows whose showing, or whose zone load, waits for game contracts before binding: one closed
/// (hidden, or its zone unloaded) while it waits must bind nothing when the contracts arrive, and
/// open again it binds for that opening only.
/// </summary>
public class StartUpGuardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no contract or window carries over
    /// from one case to the next.
    /// </summary>
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Decides how a case opens and closes its window and where the bindings are counted:
    /// ButtonBindings for Showing, LifetimeDisposables for Zone.
    /// </summary>
    public enum Period { Showing, Zone }

    /// <summary>
    /// A window that waits in both periods is listed twice, as UILobby is. Each name needs a branch
    /// in Build, and each Showing entry one in Commands as well, or the switch throws.
    /// </summary>
    private static readonly (string Window, Period Period)[] s_guards =
    [
        (nameof(UIDesktopSettings), Period.Showing),
        (nameof(UIDevPanel), Period.Showing),
        (nameof(UILobby), Period.Showing),
        (nameof(UIFail), Period.Showing),
        (nameof(UICollection), Period.Showing),
        (nameof(UIWin), Period.Showing),
        (nameof(UIRevive), Period.Showing),
        (nameof(UILobby), Period.Zone),
        (nameof(UITopPanel), Period.Zone),
        (nameof(UIGameplay), Period.Zone),
        (nameof(UIBuilding), Period.Zone),
        (nameof(UIWin), Period.Zone),
        (nameof(UIRevive), Period.Zone),
        (nameof(UIGiftSkin), Period.Zone),
        (nameof(UICollection), Period.Zone),
    ];

    public static TheoryData<string, Period, bool> Guards()
    {
        var data = new TheoryData<string, Period, bool>();
        foreach (var (window, period) in s_guards)
        {
            data.Add(window, period, false);
            data.Add(window, period, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Guards))]
    public void A_window_closed_while_its_start_up_waits_binds_only_for_the_opening_under_way(string window, Period period, bool reopened)
    {
        Build(window);
        // Build registers one template only, so Single also fails the case when the window did not
        // load.
        var w = _f.Manager.AllLoadedWindows.Single();
        Action open, close;
        // Kept as a function because the count is taken at several points: after the contracts
        // arrive, after a close and after a fresh opening.
        Func<CompositeDisposable> bindings;
        if (period == Period.Showing)
        {
            (open, close) = Commands(window);
            bindings = () => w.ButtonBindings;
        }
        else
        {
            // A zone switch enables and disables the window objects, so toggling the object plays
            // the part of loading and unloading the zone.
            open = () => w.GameObject.SetActive(true);
            close = () => w.GameObject.SetActive(false);
            bindings = () => w.LifetimeDisposables;
        }

        if (period == Period.Showing) open(); // a zone's start-up began with the manager's
        // The close must come before the contracts are registered; otherwise the start-up would no
        // longer be waiting and there would be nothing to cut off.
        close();
        if (reopened) open();

        RegisterContracts();
        // Gives a start-up that is still waiting a frame in which to see the contracts; without it
        // a late binding could go unnoticed.
        _f.T.AdvanceFrames(1);
        // Taken as a number now, because the close below empties the collection.
        int bound = bindings().Count;

        // The same window opened once with everything already there: the bindings of one opening.
        close();
        // Leftovers from the first part would be added to the reference count and spoil the
        // comparison.
        Assert.Empty(bindings());
        open();
        _f.T.AdvanceFrames(1);
        int once = bindings().Count;

        // A lone window complains of the empty stack when it opens and closes; nothing may throw.
        Assert.DoesNotContain(_f.Log, l => l.Type == LogType.Exception);
        // If the window bound nothing even in an ordinary opening, the comparison below would hold
        // as 0 = 0 and prove nothing.
        Assert.True(once > 0);
        // If one opening makes 3 bindings, a reopened window must hold 3; 6 would mean that the
        // abandoned start-up had bound too. A window left closed must hold 0.
        Assert.Equal(reopened ? once : 0, bound);
    }

    /// <summary>
    /// Each branch fills one button field of its window and leaves the other designer fields as
    /// they are. The template has to be registered before the manager starts, since start-up is
    /// when windows are loaded.
    /// </summary>
    private void Build(string window)
    {
        switch (window)
        {
            case nameof(UIDesktopSettings): _f.Template<UIDesktopSettings>(window, w => w.closeButton = Button(w)); break;
            case nameof(UIDevPanel): _f.Template<UIDevPanel>(window, w => w.closeButton = Button(w)); break;
            case nameof(UILobby): _f.Template<UILobby>(window, w => w.playButton = Button(w)); break;
            case nameof(UIFail): _f.Template<UIFail>(window, w => w.tryAgainButton = Button(w)); break;
            case nameof(UICollection): _f.Template<UICollection>(window, w => w.closeButton = Button(w)); break;
            case nameof(UITopPanel): _f.Template<UITopPanel>(window, w => w.settingsButton = Button(w)); break;
            case nameof(UIGameplay): _f.Template<UIGameplay>(window, w => w.restartButton = Button(w)); break;
            case nameof(UIBuilding): _f.Template<UIBuilding>(window, w => w.fireButton = Button(w)); break;
            case nameof(UIWin): _f.Template<UIWin>(window, w => w.nextLevelButton = Button(w)); break;
            case nameof(UIRevive): _f.Template<UIRevive>(window, w => w.noButton = Button(w)); break;
            case nameof(UIGiftSkin): _f.Template<UIGiftSkin>(window, w => w.nextButton = Button(w)); break;
            default: throw new ArgumentOutOfRangeException(nameof(window), window, null);
        }
        _f.StartManager();
    }

    // Opened and closed through its contract, as game code does.
    private static (Action Open, Action Close) Commands(string window) => window switch
    {
        nameof(UIDesktopSettings) => Commands<CUIDesktopSettings>(),
        nameof(UIDevPanel) => Commands<CUIDevPanel>(),
        nameof(UILobby) => Commands<CUILobby>(),
        nameof(UIFail) => Commands<CUIFail>(),
        nameof(UICollection) => Commands<CUICollection>(),
        nameof(UIWin) => Commands<CUIWin>(),
        nameof(UIRevive) => Revive(UIManagerX.Windows.Resolve<CUIRevive>()!),
        _ => throw new ArgumentOutOfRangeException(nameof(window), window, null),
    };

    /// <summary>
    /// Works only after StartManager, because the manager's start-up is what registers the window
    /// contracts.
    /// </summary>
    private static (Action Open, Action Close) Commands<TContract>() where TContract : WindowContract<TContract>, new()
    {
        var c = UIManagerX.Windows.Resolve<TContract>()!;
        return Commands(c.Open, c.Close);
    }

    private static (Action Open, Action Close) Revive(CUIRevive c) => Commands(c.Open, c.Close);

    private static (Action Open, Action Close) Commands(ReactiveCommand open, ReactiveCommand close) =>
        (() => open.Execute(Unit.Default), () => close.Execute(Unit.Default));

    /// <summary>
    /// Runs inside the template's configure step, so the button is made under the window that is
    /// being built.
    /// </summary>
    private static Button Button(UIBaseX window) => WindowBuilder.BigButton(window.Transform, "Key", "Key", 0.3f);

    /// <summary>
    /// The contracts go into two containers, App.Common and Modules.All. A listed window that comes
    /// to wait for another contract needs it added here, or its start-up keeps waiting and the
    /// reference count can stay at zero.
    /// </summary>
    private static void RegisterContracts()
    {
        var holder = new GameObject("Contracts");
        new CoreConfig().RegisterContract(holder);
        App.Common.Register(Contract<CGame>.Get(holder));
        App.Common.Register(Contract<CData>.Get(holder));
        App.Common.Register(Contract<CDesktopSettings>.Get(holder));
        App.Common.Register(Contract<CCollection>.Get(holder));
        App.Common.Register(Contract<CGameAds>.Get(holder));
        App.Common.Register(Contract<CSound>.Get(holder));
        App.Common.Register(Contract<CRateUs>.Get(holder));
        Modules.All.Register(Contract<CQM>.Get(holder));
        Modules.All.Register(Contract<CVibrationsManager>.Get(holder));
        Modules.All.Register(Contract<CInput>.Get(holder));
    }
}
