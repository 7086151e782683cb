using ReamRunner.Content.Windows;
using ReamRunner.Engine.UI;
using ReamRunner.UI.Framework;

namespace ReamRunner.Content.Scenes;

/// <summary>
/// The game scene's interface canvas: the window manager with its zone, the Escape key as back,
/// and the fade overlay above every window, with its pictures.
/// </summary>
internal static class WindowsCanvas
{
    public const string CanvasName = "UI Canvas";
    public const string ManagerName = "UIManagerX";
    public const string FadeName = "Fade";

    /// <summary>Pictures of the fade overlay, by their position under it.</summary>
    public const int CoverPicture = 0;
    public const int DarkPicture = 1;

    public static UIManagerX Build()
    {
        var canvas = UIFactory.CreateCanvas(CanvasName);

        var managerObject = UIFactory.CreateObject(ManagerName, canvas.Transform);
        managerObject.GetRectTransform().StretchToParent();

        // After the manager, so it is drawn over every window the manager holds.
        var fade = BuildFade(canvas.Transform);

        var manager = managerObject.AddComponent<UIManagerX>(m =>
        {
            m._availableUIZones = [UiZones.Main];
            m._defaultUIZone = UiZones.Main;
            m._fadeCanvasGroup = fade;
        });
        managerObject.AddComponent<UIBackKey>();
        return manager;
    }

    private static CanvasGroup BuildFade(Transform parent)
    {
        var go = UIFactory.CreateObject(FadeName, parent);
        go.GetRectTransform().StretchToParent();
        // Clear and open to touches until a fade asks otherwise.
        var group = go.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });

        var cover = UIFactory.Create<Image>("Cover", go.Transform, i => i.color = UiStyle.FadeCover);
        cover.rectTransform.StretchToParent();
        var title = WindowBuilder.Title(cover.Transform, "Ream Runner", 0.45f);
        title.fontSize = UiStyle.TitleFontSize;

        var dark = UIFactory.Create<Image>("Dark", go.Transform, i => i.color = UiStyle.FadeDark);
        dark.rectTransform.StretchToParent();
        dark.GameObject.SetActive(false);
        return group;
    }
}
