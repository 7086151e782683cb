using ReamRunner.Engine.UI;
using ReamRunner.UI.Framework;

namespace ReamRunner.Content.Windows;

/// <summary>
/// Builds window templates the same way for every screen: a full-screen root with a canvas group,
/// a background, and titles, labels and big buttons in the shared <see cref="UiStyle"/>. Positions
/// are given as a share of the screen height (0 top, 1 bottom) so layouts hold on any window shape.
/// </summary>
public static class WindowBuilder
{
    /// <summary>
    /// Registers a window template in a resource folder ("Windows/" or "Windows2/") and returns a
    /// reference other templates can name (skip-until).
    /// </summary>
    public static WindowTemplate Register<TWindow>(string name, string folder, Func<Transform?, GameObject> build) where TWindow : UIBaseX
    {
        var prefab = Resources.Register(name, build, folder);
        return new WindowTemplate(prefab, typeof(TWindow));
    }

    /// <summary>
    /// The root of a window: stretched over the screen, a canvas group, a full-screen background
    /// (none when <paramref name="background"/> is clear) and the window component, configured before it wakes.
    /// </summary>
    public static TWindow Root<TWindow>(string name, Transform? parent, Color background, Action<TWindow>? configure = null)
        where TWindow : UIBaseX, new()
    {
        var go = UIFactory.CreateObject(name, parent);
        go.GetRectTransform().StretchToParent();
        var group = go.AddComponent<CanvasGroup>();
        if (background.A > 0f)
        {
            // The background catches touches, so nothing behind an open window reacts to them.
            var image = UIFactory.Create<Image>("Background", go.Transform, i => i.color = background);
            image.rectTransform.StretchToParent();
        }
        return go.AddComponent<TWindow>(w =>
        {
            w._canvasGroup = group;
            configure?.Invoke(w);
        });
    }

    /// <summary>A centred card (dialog panel) of the given size with a soft shadow beneath.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, float yShare = 0.5f)
    {
        var go = UIFactory.CreateObject(name, parent);
        var card = go.AddComponent<Image>(i => i.color = UiStyle.Card);
        go.AddComponent<Shadow>(s =>
        {
            s.effectColor = UiStyle.CardShadow;
            s.effectDistance = new Vector2(0f, UiStyle.CardShadowOffset);
        });
        Place(card.rectTransform, yShare, size);
        return card.rectTransform;
    }

    public static Text Title(Transform parent, string text, float yShare) =>
        MakeText(parent, "Title", text, UiStyle.TitleFontSize, UiStyle.Ink, yShare, UiStyle.TitleSize);

    public static Text Label(Transform parent, string name, string text, float yShare, int fontSize = UiStyle.LabelFontSize) =>
        MakeText(parent, name, text, fontSize, UiStyle.MutedInk, yShare, UiStyle.LabelSize);

    /// <summary>
    /// A big button with a caption (its child "Caption"): a darker edge drawn under the face reads
    /// as a key that can be pressed.
    /// </summary>
    public static Button BigButton(Transform parent, string name, string caption, float yShare, bool secondary = false)
    {
        var go = UIFactory.CreateObject(name, parent);
        var face = go.AddComponent<Image>(i => i.color = secondary ? UiStyle.SecondaryButtonFace : UiStyle.ButtonFace);
        go.AddComponent<Shadow>(s =>
        {
            s.effectColor = secondary ? UiStyle.SecondaryButtonEdge : UiStyle.ButtonEdge;
            s.effectDistance = new Vector2(0f, UiStyle.ButtonEdgeDepth);
            s.useGraphicAlpha = true;
        });
        Place(face.rectTransform, yShare, UiStyle.BigButtonSize);
        var button = go.AddComponent<Button>();

        var text = UIFactory.Create<Text>("Caption", go.Transform, t =>
        {
            t.text = caption;
            t.fontSize = UiStyle.ButtonFontSize;
            t.color = UiStyle.ButtonCaption;
            t.alignment = TextAnchor.MiddleCenter;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = UiStyle.SmallFontSize;
            t.resizeTextMaxSize = UiStyle.ButtonFontSize;
        });
        text.rectTransform.StretchToParent();
        return button;
    }

    /// <summary>Centres an element horizontally at a share of the parent's height.</summary>
    public static void Place(RectTransform rect, float yShare, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, yShare);
        rect.pivot = new Vector2(0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = size;
    }

    private static Text MakeText(Transform parent, string name, string text, int fontSize, Color color, float yShare, Vector2 size)
    {
        var label = UIFactory.Create<Text>(name, parent, t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = TextAnchor.MiddleCenter;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = UiStyle.SmallFontSize;
            t.resizeTextMaxSize = fontSize;
        });
        Place(label.rectTransform, yShare, size);
        return label;
    }
}
