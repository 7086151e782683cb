namespace ReamRunner.Toolkit;

/// <summary>How a controller takes its place on the GUI stack. Modes 2 to 5 are dialogs.</summary>
public enum DisplayMode
{
    /// <summary>Stays over the screens (bars, messages).</summary>
    Persistent = 0,
    /// <summary>Replaces the screens already shown.</summary>
    Screen = 1,
    /// <summary>A dialog that hides the dialogs beneath it.</summary>
    DialogAddFront = 2,
    /// <summary>A dialog that closes every other dialog.</summary>
    DialogCloseOthers = 3,
    /// <summary>A dialog that hides the screens and the dialogs beneath it.</summary>
    DialogHideScreen = 4,
    /// <summary>A dialog over whatever is shown.</summary>
    Dialog = 5,
}

public static class DisplayModeExtensions
{
    public static bool IsDialog(this DisplayMode mode) => mode >= DisplayMode.DialogAddFront;

    /// <summary>The dialog modes that hide the dialogs already stacked.</summary>
    public static bool HidesDialogs(this DisplayMode mode) => mode is >= DisplayMode.DialogAddFront and <= DisplayMode.DialogHideScreen;
}
