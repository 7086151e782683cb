namespace ReamRunner.Content.Windows;

/// <summary>
/// The shared look of every screen, in canvas units of the 1080×1920 portrait reference (a
/// 540×960 window draws them at half size): colours, font sizes and the button shape.
/// </summary>
public static class UiStyle
{
    // Paper tones with an ink-blue accent.
    public static readonly Color ScreenBackground = Color.FromHex("#F4EEE1");
    public static readonly Color DimBackground = Color.FromHex("#1E1E3299");
    public static readonly Color Card = Color.FromHex("#FFFDF8");
    public static readonly Color CardShadow = Color.FromHex("#00000033");
    public static readonly Color Ink = Color.FromHex("#2A2A46");
    public static readonly Color MutedInk = Color.FromHex("#5E5E78");
    public static readonly Color ButtonFace = Color.FromHex("#3D7BE0");
    public static readonly Color ButtonEdge = Color.FromHex("#234E9C");
    public static readonly Color SecondaryButtonFace = Color.FromHex("#F2A33A");
    public static readonly Color SecondaryButtonEdge = Color.FromHex("#B56E12");
    public static readonly Color ButtonCaption = Color.White;
    public static readonly Color FadeCover = Color.FromHex("#F4EEE1");
    public static readonly Color FadeDark = Color.FromHex("#1E1E32");

    public const int TitleFontSize = 104;
    public const int ButtonFontSize = 68;
    public const int LabelFontSize = 52;
    public const int SmallFontSize = 40;

    public static readonly Vector2 BigButtonSize = new(760f, 190f);
    public static readonly Vector2 TitleSize = new(960f, 180f);
    public static readonly Vector2 LabelSize = new(900f, 140f);

    /// <summary>Depth of the darker edge under a button face, in canvas units.</summary>
    public const float ButtonEdgeDepth = 14f;

    /// <summary>Inner margin of cards and dialog panels.</summary>
    public const float CardPadding = 60f;

    public const float CardShadowOffset = 16f;
}
