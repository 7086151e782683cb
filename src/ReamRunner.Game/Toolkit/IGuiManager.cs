/*
 * Lets callers open, find and close GUI controllers without depending on GuiManager itself, which
 * publishes itself through the contract during start-up. Callers name a controller by type and
 * choose a DisplayMode, which settles what gets hidden or closed around it.
 */
namespace ReamRunner.Toolkit;

/// <summary>What the GUI manager offers through <see cref="CGUI.GuiManager"/>.</summary>
public interface IGuiManager
{
    event Action<GuiControllerBase?>? TopChanged;
    event Action<GuiControllerBase, bool>? OnGuiStackChanged;

    IReadOnlyList<string> OpenedGui { get; }
    string LastOpenedGui { get; }

    /// <summary>
    /// Null when no controller could be created, so check the result before use.
    /// </summary>
    GuiControllerBase? Show(Type guiType, DisplayMode mode);
    T? Show<T>(DisplayMode mode, Action<T>? initMethod = null) where T : GuiControllerBase;
    T? UiShow<T>(DisplayMode mode) where T : GuiControllerBase;
    T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? initMethod = null) where T : GuiControllerBase;

    /// <summary>
    /// A controller that is not stacked only causes a warning. With animate true, the despawn waits
    /// for the controller's OnClose.
    /// </summary>
    void Close(GuiControllerBase controller, bool animate);
    void CloseAll();
    void CloseAll(Func<GuiControllerBase, bool> predicate);
    void CloseAllExcept(params Type[] types);
    void ImmediatelyCloseAllExcept(params Type[] types);
    void CloseAllDialogs();

    GuiControllerBase? GetStackLast();
    GuiControllerBase? GetStackLast(DisplayMode mode);
    List<GuiControllerBase> GetStack(DisplayMode mode);
    GuiControllerBase? GetFromStack(Type type);
    T? TryGet<T>() where T : class;
    List<T> GetAll<T>() where T : class;
    bool HasOpenWindows();
    bool ModalWindowOpened();
    int GetCurrentMaxSortingOrder();
    Task WaitForController<T>(Action<T> onLoad) where T : GuiControllerBase;

    void ShowAlert(string message);
    void ShowWarning(string message, float delay);
    void ShowMessage(string message);
    void ShowConnection(bool connecting, string message);

    void DisableBackButtonProcessing(bool value, int priority);
    void DisableBackButtonProcessing(bool value);
}
