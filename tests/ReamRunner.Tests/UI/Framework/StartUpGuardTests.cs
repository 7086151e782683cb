using ReamRunner.Content.Windows;
using ReamRunner.Services.Quality;
using ReamRunner.UI.DevPanel;
using ReamRunner.UI.Lobby;
using ReamRunner.UI.Settings;

namespace ReamRunner.Tests.UI.Framework;

/// <summary>
/// Windows whose showing waits for game contracts before binding its buttons: a showing closed
/// while it waits must bind nothing when the contracts arrive, whether or not the window is open again.
/// </summary>
public class StartUpGuardTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, bool> Windows => new()
    {
        { nameof(UIDesktopSettings), false },
        { nameof(UIDesktopSettings), true },
        { nameof(UIDevPanel), false },
        { nameof(UIDevPanel), true },
        { nameof(UILobby), false },
        { nameof(UILobby), true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_closed_while_its_showing_waits_binds_only_for_the_showing_under_way(string window, bool reopened)
    {
        var (open, close) = Build(window);
        var w = _f.Manager.AllLoadedWindows.Single();
        open();
        close();
        if (reopened) open();

        RegisterContracts();
        _f.T.AdvanceFrames(1);
        int bound = w.ButtonBindings.Count;

        // The same window shown once with everything already there: the bindings of one showing.
        close();
        Assert.Empty(w.ButtonBindings);
        open();
        _f.T.AdvanceFrames(1);
        int once = w.ButtonBindings.Count;

        Assert.True(once > 0);
        Assert.Equal(reopened ? once : 0, bound);
    }

    private (Action Open, Action Close) Build(string window)
    {
        switch (window)
        {
            case nameof(UIDesktopSettings):
                _f.Template<UIDesktopSettings>(window, w => w.closeButton = Button(w));
                _f.StartManager();
                var settings = UIManagerX.Windows.Resolve<CUIDesktopSettings>()!;
                return (() => settings.Open.Execute(Unit.Default), () => settings.Close.Execute(Unit.Default));
            case nameof(UIDevPanel):
                _f.Template<UIDevPanel>(window, w => w.closeButton = Button(w));
                _f.StartManager();
                var panel = UIManagerX.Windows.Resolve<CUIDevPanel>()!;
                return (() => panel.Open.Execute(Unit.Default), () => panel.Close.Execute(Unit.Default));
            default:
                _f.Template<UILobby>(window, w => w.playButton = Button(w));
                _f.StartManager();
                var lobby = UIManagerX.Windows.Resolve<CUILobby>()!;
                return (() => lobby.Open.Execute(Unit.Default), () => lobby.Close.Execute(Unit.Default));
        }
    }

    private static Button Button(UIBaseX window) => WindowBuilder.BigButton(window.Transform, "Key", "Key", 0.3f);

    private static void RegisterContracts()
    {
        var holder = new GameObject("Contracts");
        App.Common.Register(Contract<CGame>.Get(holder));
        App.Common.Register(Contract<CData>.Get(holder));
        App.Common.Register(Contract<CConfig>.Get(holder));
        App.Common.Register(Contract<CDesktopSettings>.Get(holder));
        Modules.All.Register(Contract<CQM>.Get(holder));
    }
}
