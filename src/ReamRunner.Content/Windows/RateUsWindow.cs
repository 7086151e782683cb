/*
 * Builds the rating prompt as a card over a dimmed background and wires its two keys and its
 * opening effect into the UIRateUs component. The content is laid out from the card's top edge
 * downwards, with pictures and keys from the same helpers the lobby uses. The stars are plain
 * pictures that take no touches, so only the two keys below them respond.
 */
using ReamRunner.Engine.UI;
using ReamRunner.UI.Framework;
using ReamRunner.UI.RateUs;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>A card over the dimmed game: five stars, a short ask, the rate button and a way back.</summary>
internal static class RateUsWindow
{
    public const string Name = "UIRateUs";
    public const string TitleCaption = "ENJOYING THE GAME?";
    public const string MessageCaption = "Tell us with a few stars in the store";
    public const string RateCaption = "RATE US";
    public const string BackCaption = "NOT NOW";

    private const int Stars = 5;
    private const float StarSize = 130f;
    private const float StarGap = 20f;
    private static readonly Vector2 CardSize = new(920f, 1040f);
    private static readonly Vector2 KeySize = new(640f, 170f);

    public static GameObject Build(Transform? parent)
    {
        var window = WindowBuilder.Root<UIRateUs>(Name, parent, UiStyle.DimBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = 2;
            // Read once while building, so ScreenSettings.Current must already hold the store
            // address by then; a later change does not reach a window already built.
            w.storePageUrl = ScreenSettings.Current.storePageUrl;
        });
        var t = window.Transform;
        var card = WindowBuilder.Card(t, "Card", CardSize);
        var c = card.Transform;

        var title = Box(c, "Title Box", TopCentre, TopCentre, new Vector2(0f, 70f), new Vector2(CardSize.X - 2 * UiStyle.CardPadding, 120f));
        Caption(title, "Title", TitleCaption, 78, UiStyle.Ink);

        // 5 * 130 + 4 * 20 = 730, which puts the star centres at -300, -150, 0, 150 and 300 from
        // the middle of the row.
        float width = Stars * StarSize + (Stars - 1) * StarGap;
        var row = Box(c, "Stars", TopCentre, TopCentre, new Vector2(0f, 230f), new Vector2(width, StarSize));
        for (int i = 0; i < Stars; i++)
            Picture(row, $"Star {i + 1}", LobbyArt.Star, new Vector2(StarSize), Gold, new Vector2(-width * 0.5f + StarSize * 0.5f + i * (StarSize + StarGap), 0f));

        var message = Box(c, "Message Box", TopCentre, TopCentre, new Vector2(0f, 420f), new Vector2(CardSize.X - 2 * UiStyle.CardPadding, 110f));
        Caption(message, "Message", MessageCaption, UiStyle.LabelFontSize, UiStyle.MutedInk);

        // Covers 590 to 760 from the card's top, and the back key 800 to 970, leaving 70 free at
        // the bottom, the same as above the title.
        window.rateUsButton = Key(c, "Rate", TopCentre, TopCentre, new Vector2(0f, 590f), KeySize, Buy, BuyEdge);
        Caption(window.rateUsButton.Transform, "Caption", RateCaption, 80, Color.White);
        window.backButton = Key(c, "Back", TopCentre, TopCentre, new Vector2(0f, 800f), KeySize, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge);
        Caption(window.backButton.Transform, "Caption", BackCaption, 68, Color.White);

        // Its own effect object, so the window's shared pop-in does not run a second time.
        var fx = new GameObject("Open Fx", t);
        // Has to follow the creation of both keys, because it reads their transforms from the
        // window's fields.
        window.openFx = fx.AddComponent<UIWindowPopupFx>(f =>
            f.elements = [card, row, window.rateUsButton.Transform, window.backButton.Transform]);
        return window.GameObject;
    }
}
