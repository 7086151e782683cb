using ReamRunner.Engine.UI;

namespace ReamRunner.Services.Ads.LocalAds;

/// <summary>
/// The canvas the local ad service draws on: above every other canvas, kept across scene loads,
/// made on first use in the running world. It holds the banner and, over it, the full-screen card.
/// </summary>
internal static class LocalAdsOverlay
{
    public const string ObjectName = "LocalAds [Created in runtime]";

    /// <summary>Above the game's windows and overlays, whatever order they pick.</summary>
    public const int SortingOrder = 30000;

    private static Canvas? s_canvas;

    public static Canvas OverlayCanvas
    {
        get
        {
            if (s_canvas is { IsAlive: true } live && live.GameObject.World == World.Current) return live;
            s_canvas = UIFactory.CreateCanvas(ObjectName, SortingOrder);
            EngineObject.DontDestroyOnLoad(s_canvas.GameObject);
            return s_canvas;
        }
    }

    /// <summary>Places a child by its centre, in canvas units from the anchor (y down).</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Box(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool blocksTouches = false)
    {
        var image = UIFactory.Create<Image>(name, parent, i => { i.color = color; i.raycastTarget = blocksTouches; });
        Place(image.rectTransform, anchor, position, size);
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = UIFactory.Create<Text>(name, parent, t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = TextAnchor.MiddleCenter;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = Math.Max(10, fontSize / 2);
            t.resizeTextMaxSize = fontSize;
        });
        Place(label.rectTransform, anchor, position, size);
        return label;
    }

    public static Button Button(string name, Transform parent, string caption, int fontSize, Color color, Color textColor,
        Vector2 anchor, Vector2 position, Vector2 size, out Text label)
    {
        var image = Box(name, parent, color, anchor, position, size, blocksTouches: true);
        image.GameObject.AddComponent<Shadow>(s => { s.effectColor = new Color(0f, 0f, 0f, 0.35f); s.effectDistance = new Vector2(0f, 8f); });
        var button = image.GameObject.AddComponent<Button>();
        label = Label("Caption", image.Transform, caption, fontSize, textColor, new Vector2(0.5f), Vector2.Zero, size - new Vector2(24f, 12f));
        return button;
    }
}
