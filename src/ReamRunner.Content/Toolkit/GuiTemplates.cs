using ReamRunner.Content.Windows;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.UI;
using ReamRunner.Toolkit;

namespace ReamRunner.Content.Toolkit;

/// <summary>The templates of the pool "GuiPool" that the GUI manager itself asks for: the modal blocker and the screen message.</summary>
public static class GuiTemplates
{
    public static readonly Prefab Modal = new(GuiFactory.TemplateName(typeof(Modal)), BuildModal);
    public static readonly Prefab ScreenMessage = new(GuiFactory.TemplateName(typeof(ScreenMessage)), BuildScreenMessage);

    /// <summary>Height of the notice strip, and its distance from the top, in canvas units.</summary>
    private const float MessageHeight = 150f;
    private const float MessageTop = 120f;
    private const float MessageSideMargin = 60f;

    /// <summary>Makes the templates known to the pool; nothing is built until it is shown.</summary>
    public static void AddTo(SpawnPool pool)
    {
        pool.AddPrefab(Modal);
        pool.AddPrefab(ScreenMessage);
    }

    private static GameObject BuildModal(Transform? parent)
    {
        var go = UIFactory.CreateObject(Modal.Name, parent);
        go.GetRectTransform().StretchToParent();
        // Dims what lies beneath and takes its touches.
        go.AddComponent<Image>(i => i.color = UiStyle.DimBackground);
        go.AddComponent<Modal>();
        return go;
    }

    private static GameObject BuildScreenMessage(Transform? parent)
    {
        var go = UIFactory.CreateObject(ScreenMessage.Name, parent);
        go.GetRectTransform().StretchToParent();

        var panel = UIFactory.Create<Image>("Panel", go.Transform);
        var rect = panel.rectTransform;
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(-2f * MessageSideMargin, MessageHeight);
        rect.anchoredPosition = new Vector2(0f, MessageTop);

        var label = UIFactory.Create<Text>("Label", panel.Transform, t =>
        {
            t.fontSize = UiStyle.LabelFontSize;
            t.color = UiStyle.ButtonCaption;
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
        });
        label.rectTransform.StretchToParent();

        go.AddComponent<ScreenMessage>(m =>
        {
            m._animationType = AnimationType.None;
            m._panel = panel;
            m._label = label;
        });
        return go;
    }
}
