using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;

namespace ReamRunner.Content.Windows;

/// <summary>
/// Pieces of the lobby, the HUD and the top panel, placed by a corner or edge of their parent
/// (anchor and pivot) in canvas units of the 1080×1920 reference, y down.
/// </summary>
internal static class LobbyWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    public static readonly Color Accent = Color.FromHex("#3D7BE0");
    public static readonly Color AccentEdge = Color.FromHex("#234E9C");
    public static readonly Color Buy = Color.FromHex("#3FB56B");
    public static readonly Color BuyEdge = Color.FromHex("#23804A");
    public static readonly Color Advert = Color.FromHex("#F2A33A");
    public static readonly Color AdvertEdge = Color.FromHex("#B56E12");
    public static readonly Color Maxed = Color.FromHex("#9C9CB0");
    public static readonly Color Gold = Color.FromHex("#F6C543");
    public static readonly Color GoldEdge = Color.FromHex("#C98F16");
    public static readonly Color Badge = Color.FromHex("#E5484D");
    public static readonly Color Pill = Color.FromHex("#2A2A46CC");
    public static readonly Color Disc = Color.FromHex("#FFFDF8");
    public static readonly Color DiscShadow = Color.FromHex("#00000040");

    public const float EdgeDepth = 10f;

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = UIFactory.CreateRect(name, parent);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A picture centred in its parent.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Color color, Vector2? offset = null)
    {
        var image = UIFactory.Create<Image>(name, parent, i =>
        {
            i.sprite = sprite;
            i.color = color;
            i.raycastTarget = false;
        });
        var rect = image.rectTransform;
        rect.anchorMin = rect.anchorMax = Centre;
        rect.anchoredPosition = offset ?? Vector2.Zero;
        rect.sizeDelta = size;
        return image;
    }

    /// <summary>A label filling its parent (inset on the sides), single line, shrinking to fit.</summary>
    public static Text Caption(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIFactory.Create<Text>(name, parent, t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = alignment;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = UiStyle.SmallFontSize;
            t.resizeTextMaxSize = fontSize;
        });
        label.rectTransform.StretchToParent();
        return label;
    }

    /// <summary>A round button: a disc (its own image, the one tinted for on and off) with an icon on it.</summary>
    public static Button RoundButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pivot, Vector2 position, float size)
    {
        var rect = Box(parent, name, anchor, pivot, position, new Vector2(size));
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = LobbyArt.Circle;
            i.color = Color.White;
        });
        rect.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = DiscShadow;
            s.effectDistance = new Vector2(0f, EdgeDepth);
        });
        var button = rect.GameObject.AddComponent<Button>();
        Picture(rect, "Icon", icon, new Vector2(size * 0.58f), UiStyle.Ink);
        return button;
    }

    /// <summary>A rounded key with a darker edge beneath; its face is the button's image.</summary>
    public static Button Key(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color face, Color edge)
    {
        var rect = Box(parent, name, anchor, pivot, position, size);
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = LobbyArt.Panel(size, size.Y * 0.3f);
            i.color = face;
        });
        rect.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = edge;
            s.effectDistance = new Vector2(0f, EdgeDepth);
            s.useGraphicAlpha = true;
        });
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>A rounded panel that does not take touches.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, float radius)
    {
        var rect = Box(parent, name, anchor, pivot, position, size);
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = LobbyArt.Panel(size, radius);
            i.color = color;
            i.raycastTarget = false;
        });
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static void Coin(Transform parent, Vector2 offset, float size)
    {
        Picture(parent, "Coin", LobbyArt.Circle, new Vector2(size), GoldEdge, offset);
        Picture(parent, "Coin Face", LobbyArt.Circle, new Vector2(size * 0.78f), Gold, offset);
    }
}
