using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

/// <summary>The blocker beneath the top dialog: it takes the touches meant for what lies below, and a tap on it closes the dialog.</summary>
public sealed class Modal : Component, IPointerClickHandler
{
    internal GuiManager? _guiManager;
    internal GuiControllerBase? _dialogController;

    /// <summary>The dialog this blocker guards.</summary>
    public GuiControllerBase? DialogController => _dialogController;

    internal void Guard(GuiManager manager, GuiControllerBase? dialog)
    {
        _guiManager = manager;
        _dialogController = dialog;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        switch (_dialogController)
        {
            case GuiController { IsModal: true }:
                break;
            case GuiController controller:
                controller.Close();
                break;
            case { } other:
                _guiManager?.Close(other, true);
                break;
        }
    }
}
