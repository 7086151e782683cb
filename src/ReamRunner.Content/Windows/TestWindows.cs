using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;
using ReamRunner.UI.Framework;

namespace ReamRunner.Content.Windows;

public sealed class CUITestPanel : WindowContract<CUITestPanel> { }
public sealed class CUITestDialog : WindowContract<CUITestDialog> { }

/// <summary>
/// A screen that opens a dialog and runs a fade: a check of the window framework in a real
/// window, opened from the developer panel. Registered only by tests and by the developer flag,
/// never in the shipped game.
/// </summary>
public sealed class UITestPanel : UIWindowX<CUITestPanel>
{
    public const float DemoFadeSeconds = 0.4f;

    internal Button? openDialog;
    internal Button? fade;

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        openDialog?.OnClickAsObservable()
            .Subscribe(_ => UIManagerX.Windows.Resolve<CUITestDialog>()?.Open.Execute(Unit.Default))
            .AddTo(_buttonBindings);
        fade?.OnClickAsObservable().Subscribe(_ => FadeOutAndBack().Forget()).AddTo(_buttonBindings);
    }

    private static async Task FadeOutAndBack()
    {
        if (Modules.All.Resolve<CUI>() is not { } ui) return;
        ui.DoFadeOut.Execute(DemoFadeSeconds);
        await Await.SecondsRealtime(DemoFadeSeconds);
        ui.DoFadeIn.Execute(DemoFadeSeconds);
    }
}

/// <summary>A dialog over the panel that pops its elements in and goes back on Close or Escape.</summary>
public sealed class UITestDialog : UIWindowX<CUITestDialog>
{
    internal Button? close;

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        close?.OnClickAsObservable()
            .Subscribe(_ => Modules.All.Resolve<CUI>()?.Back.Execute(Unit.Default))
            .AddTo(_buttonBindings);
    }
}

/// <summary>The test window set: the panel in "Windows/", the dialog in "Windows2/".</summary>
public static class TestWindows
{
    public const string PanelName = "UITestPanel";
    public const string DialogName = "UITestDialog";
    private static readonly Vector2 DialogCardSize = new(940f, 1000f);

    public static void Register()
    {
        WindowBuilder.Register<UITestPanel>(PanelName, UIManagerX.WindowsFolder, BuildPanel);
        WindowBuilder.Register<UITestDialog>(DialogName, UIManagerX.AdditionalWindowsFolder, BuildDialog);
    }

    private static GameObject BuildPanel(Transform? parent)
    {
        var panel = WindowBuilder.Root<UITestPanel>(PanelName, parent, UiStyle.ScreenBackground, w =>
        {
            // Over the screen it was opened from, which Back returns to. Not always-opened: such a
            // window would show from the start.
            w._zones = [UiZones.Main];
        });
        var t = panel.Transform;
        WindowBuilder.Title(t, "Window check", 0.18f);
        WindowBuilder.Label(t, "Hint", "Open the dialog, then close it with its button or Escape", 0.3f);
        panel.openDialog = WindowBuilder.BigButton(t, "Open Dialog", "Open dialog", 0.55f);
        panel.fade = WindowBuilder.BigButton(t, "Fade", "Fade", 0.7f, secondary: true);
        return panel.GameObject;
    }

    private static GameObject BuildDialog(Transform? parent)
    {
        var dialog = WindowBuilder.Root<UITestDialog>(DialogName, parent, UiStyle.DimBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = 1;
        });
        var t = dialog.Transform;
        var card = WindowBuilder.Card(t, "Card", DialogCardSize);
        var title = WindowBuilder.Title(t, "Test dialog", 0.38f);
        var label = WindowBuilder.Label(t, "Message", "A window over the panel", 0.48f);
        dialog.close = WindowBuilder.BigButton(t, "Close", "Close", 0.6f);
        dialog.GameObject.AddComponent<UIWindowPopupFx>(fx =>
            fx.elements = [card, title.rectTransform, label.rectTransform, dialog.close.Transform]);
        return dialog.GameObject;
    }
}
