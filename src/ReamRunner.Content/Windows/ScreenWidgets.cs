using ReamRunner.Engine.UI;

namespace ReamRunner.Content.Windows;

/// <summary>
/// Pieces of the level-end and collection screens, placed by an anchor and pivot of their parent
/// in canvas units of the 1080×1920 reference, y down; colours from <see cref="UiStyle"/>.
/// </summary>
internal static class ScreenWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    public static readonly Color Buy = LobbyWidgets.Buy;
    public static readonly Color BuyEdge = LobbyWidgets.BuyEdge;
    public static readonly Color Gold = LobbyWidgets.Gold;
    public static readonly Color Pill = LobbyWidgets.Pill;
    public static readonly Color Locked = Color.FromHex("#2A2A46A6");
    public static readonly Color Disabled = new(0.75f, 0.75f, 0.78f, 1f);

    public const float KeyEdgeDepth = LobbyWidgets.EdgeDepth;
    public const float CardRadius = 56f;
    private const float CoinAmountShift = 110f;

    /// <summary>A rectangle placed by a point of its parent (anchor) and a point of its own (pivot).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = UIFactory.CreateRect(name, parent);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle centred horizontally at a share of the parent's height.</summary>
    public static RectTransform Row(Transform parent, string name, float yShare, Vector2 size)
    {
        var rect = UIFactory.CreateRect(name, parent);
        WindowBuilder.Place(rect, yShare, size);
        return rect;
    }

    /// <summary>A picture centred in its parent that lets touches through.</summary>
    public static Image Picture(Transform parent, string name, Engine.Rendering.Sprite? sprite, Vector2 size, Color color, Vector2? offset = null)
    {
        var image = UIFactory.Create<Image>(name, parent, i =>
        {
            i.sprite = sprite;
            i.color = color;
            i.raycastTarget = false;
            i.preserveAspect = true;
        });
        var rect = image.rectTransform;
        rect.anchorMin = rect.anchorMax = Centre;
        rect.anchoredPosition = offset ?? Vector2.Zero;
        rect.sizeDelta = size;
        return image;
    }

    /// <summary>A one-line label filling its parent, shrinking to fit.</summary>
    public static Text Caption(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = UIFactory.Create<Text>(name, parent, t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = alignment;
            t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = UiStyle.SmallFontSize;
            t.resizeTextMaxSize = fontSize;
            t.raycastTarget = false;
        });
        label.rectTransform.StretchToParent();
        return label;
    }

    /// <summary>
    /// A caption that holds a number: however long it grows (coins and level numbers go up to the
    /// largest int), it shrinks to fit on one line rather than break between its digits.
    /// </summary>
    public static Text Figure(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Caption(parent, name, text, fontSize, color, alignment);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextMinSize = FigureMinFontSize;
        return label;
    }

    // Ten digits still fit the smallest place a figure is shown in, the lobby's level disc.
    private const int FigureMinFontSize = 12;

    /// <summary>A rounded panel that does not take touches; a stretched rectangle gives the size it is drawn at.</summary>
    public static Image Panel(RectTransform rect, Color color, float radius, bool shadow = false, Vector2? drawnSize = null)
    {
        var size = drawnSize ?? rect.sizeDelta;
        var image = rect.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = ScreenArt.Panel(size, radius);
            i.color = color;
            i.raycastTarget = false;
        });
        if (shadow)
            rect.GameObject.AddComponent<Shadow>(s =>
            {
                s.effectColor = UiStyle.CardShadow;
                s.effectDistance = new Vector2(0f, UiStyle.CardShadowOffset);
            });
        return image;
    }

    /// <summary>A rounded key with a darker edge beneath; its face is the button's image.</summary>
    public static Button Key(RectTransform rect, Color face, Color edge)
    {
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = ScreenArt.Panel(rect.sizeDelta, rect.sizeDelta.Y * 0.3f);
            i.color = face;
        });
        rect.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = edge;
            s.effectDistance = new Vector2(0f, KeyEdgeDepth);
            s.useGraphicAlpha = true;
        });
        return rect.GameObject.AddComponent<Button>(b => b.disabledColor = Disabled);
    }

    /// <summary>
    /// A key with an icon on its left and a caption beside it, centred at a share of the parent's
    /// height; returns the button and its caption.
    /// </summary>
    public static (Button Button, Text Caption) IconKey(Transform parent, string name, float yShare, Vector2 size,
        Color face, Color edge, Engine.Rendering.Sprite icon, string caption, int fontSize = UiStyle.ButtonFontSize)
    {
        var rect = Row(parent, name, yShare, size);
        var button = Key(rect, face, edge);
        float iconSize = size.Y * 0.5f;
        Picture(rect, "Icon", icon, new Vector2(iconSize), Color.White, new Vector2(-size.X * 0.5f + iconSize * 0.5f + 56f, 0f));
        var box = Box(rect, "Caption Box", Centre, Centre, new Vector2(iconSize * 0.5f + 20f, 0f), new Vector2(size.X - iconSize - 150f, size.Y));
        return (button, Caption(box, "Caption", caption, fontSize, UiStyle.ButtonCaption));
    }

    /// <summary>A big rounded key with a centred caption, in the shared button size.</summary>
    public static Button BigKey(Transform parent, string name, string caption, float yShare, Color face, Color edge)
    {
        var rect = Row(parent, name, yShare, UiStyle.BigButtonSize);
        var button = Key(rect, face, edge);
        var box = Box(rect, "Caption Box", Centre, Centre, Vector2.Zero, UiStyle.BigButtonSize - new Vector2(80f, 0f));
        Caption(box, "Caption", caption, UiStyle.ButtonFontSize, UiStyle.ButtonCaption);
        return button;
    }

    /// <summary>A button drawn as its caption alone, for the quiet "no, thanks" choices.</summary>
    public static Button TextButton(Transform parent, string name, string caption, float yShare, Color color)
    {
        var rect = Row(parent, name, yShare, new Vector2(640f, 130f));
        // A clear face still takes the touch.
        rect.GameObject.AddComponent<Image>(i => i.color = Color.Clear);
        var button = rect.GameObject.AddComponent<Button>();
        Caption(rect, "Caption", caption, UiStyle.LabelFontSize, color);
        return button;
    }

    /// <summary>A coin as the lobby draws it.</summary>
    public static void Coin(Transform parent, Vector2 offset, float size) => LobbyWidgets.Coin(parent, offset, size);

    /// <summary>A coin beside a large amount, the pair centred in a row; returns the amount's text.</summary>
    public static Text CoinAmount(Transform parent, string name, float yShare, int fontSize, Color color)
    {
        var row = Row(parent, name, yShare, new Vector2(720f, fontSize * 1.5f));
        float coin = fontSize * 1.05f;
        // Set for two or three digits, the usual rewards; longer amounts run on to the right.
        Coin(row, new Vector2(-CoinAmountShift, 0f), coin);
        var box = Box(row, "Amount Box", Centre, MiddleLeft, new Vector2(-CoinAmountShift + coin * 0.5f + 28f, 0f), new Vector2(480f, fontSize * 1.5f));
        return Figure(box, "Amount", "0", fontSize, color, TextAnchor.MiddleLeft);
    }
}
