using ReamRunner.Content.Toolkit;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.UI;
using ReamRunner.Toolkit;
using ReamRunner.UI.Framework;

namespace ReamRunner.Content.Scenes;

/// <summary>
/// The GUI toolkit in the game scene: its static canvas with the fade overlay, its dynamic canvas
/// (where the floating texts go), the pool "GuiPool" and the manager. The game's screens are the
/// window framework's, so both canvases stay empty and clear unless something shows a controller.
/// </summary>
internal static class GuiCanvases
{
    public const string StaticCanvasName = "GUI Static Canvas";
    public const string DynamicCanvasName = "GUI Dynamic Canvas";
    public const string ManagerName = "GuiManager";

    // Over the windows (order 0): floating texts above the HUD, the fade above everything.
    public const int DynamicCanvasOrder = 10;
    public const int StaticCanvasOrder = 20;

    public static GuiManager Build(UIManagerX? windows)
    {
        var staticCanvas = BuildStaticCanvas(windows);
        var dynamicCanvas = BuildDynamicCanvas();
        GuiTemplates.AddTo(PoolManager.Pools[GuiManager.PoolName]);
        return new GameObject(ManagerName).AddComponent<GuiManager>(m =>
        {
            m._staticCanvas = staticCanvas;
            m._dynamicCanvas = dynamicCanvas;
        });
    }

    private static StaticCanvas BuildStaticCanvas(UIManagerX? windows)
    {
        var canvas = UIFactory.CreateCanvas(StaticCanvasName, StaticCanvasOrder);
        var go = canvas.GameObject;
        var group = go.AddComponent<CanvasGroup>();

        var fadeObject = UIFactory.CreateObject("Fade", go.Transform);
        fadeObject.GetRectTransform().StretchToParent();
        var fade = fadeObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        UIFactory.Create<Image>("Cover", fadeObject.Transform, i => i.color = Color.Black).rectTransform.StretchToParent();

        // The game's windows go back themselves while they can; only then is Escape theirs.
        UIFactory.Create<BackButtonListener>(GuiManager.BackButtonListenerName, go.Transform, l =>
        {
            if (windows is not null) l.TakenElsewhere = () => windows.StackCount > 1;
        });

        return go.AddComponent<StaticCanvas>(s =>
        {
            s.fadeCanvasGroup = fade;
            s.canvasGroup = group;
        });
    }

    private static DynamicCanvas BuildDynamicCanvas()
    {
        var canvas = UIFactory.CreateCanvas(DynamicCanvasName, DynamicCanvasOrder);
        var go = canvas.GameObject;
        var persistent = Container("Persistent", go.Transform);
        var temporary = Container("Temporary", go.Transform);
        return go.AddComponent<DynamicCanvas>(d =>
        {
            d._persistentContainer = persistent;
            d._temporaryContainer = temporary;
        });
    }

    private static RectTransform Container(string name, Transform parent)
    {
        var rect = UIFactory.CreateRect(name, parent);
        rect.StretchToParent();
        return rect;
    }
}
