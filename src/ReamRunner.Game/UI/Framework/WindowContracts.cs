/*
 * Defines the command sets through which code drives the game's windows: a window binds its
 * contract's commands, and a caller executes them without holding the window itself. Some
 * contracts inherit open, hide and close from WindowContract<T>. The others declare these on top
 * of Contract<T>, so they do not meet the constraint of UIWindowX<TContract>, and a window such as
 * UIRevive has to find and bind its contract itself.
 */
using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

// The game's window contracts, all registered in UIManagerX.Windows.

public sealed class CUILobby : WindowContract<CUILobby> { }
public sealed class CUIWin : WindowContract<CUIWin> { }
public sealed class CUIFail : WindowContract<CUIFail> { }
public sealed class CUITopPanel : WindowContract<CUITopPanel> { }
public sealed class CUIRateUs : WindowContract<CUIRateUs> { }
public sealed class CUIDevPanel : WindowContract<CUIDevPanel> { }

public sealed class CUICollection : WindowContract<CUICollection>
{
    public ReactiveCommand<int> OpenPage { get; } = new();
}

public sealed class CUIGameplay : Contract<CUIGameplay>, IWindowContract
{
    public ReactiveCommand Open { get; } = new();
    public ReactiveCommand Hide { get; } = new();
    public ReactiveCommand Close { get; } = new();
    public ReactiveCommand<bool> ShowTutor { get; } = new();
    /// <summary>
    /// Returns the same command object as Close, so executing either one reaches the same
    /// subscribers.
    /// </summary>
    public ReactiveCommand CloseGuarantor => Close;
}

public sealed class CUIRevive : Contract<CUIRevive>, IWindowContract
{
    public ReactiveCommand Open { get; } = new();
    public ReactiveCommand Hide { get; } = new();
    public ReactiveCommand Close { get; } = new();
    public ReactiveCommand CloseGuarantor => Close;
}

public sealed class CUIGiftSkin : Contract<CUIGiftSkin>, IWindowContract
{
    public ReactiveCommand Open { get; } = new();
    public ReactiveCommand Hide { get; } = new();
    public ReactiveCommand Close { get; } = new();
    /// <summary>
    /// UIWin executes this, not Open, when it hands over to the gift-skin screen.
    /// </summary>
    public ReactiveCommand TryToOpen { get; } = new();
    public ReactiveCommand CloseGuarantor => Close;
}

public sealed class CUIBuilding : Contract<CUIBuilding>, IWindowContract
{
    public ReactiveCommand Open { get; } = new();
    public ReactiveCommand Hide { get; } = new();
    public ReactiveCommand Close { get; } = new();
    public ReactiveCommand<bool> ShowTapToBurn { get; } = new();
    public ReactiveCommand<bool> ShowTapToOpenChest { get; } = new();
    public ReactiveCommand<bool> ShowTapToContinue { get; } = new();
    public ReactiveCommand<bool> ShowHoldToBuild { get; } = new();
    public ReactiveCommand CloseGuarantor => Close;
}
