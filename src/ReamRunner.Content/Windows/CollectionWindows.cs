/*
 * Builds the object trees of two windows and of the four smaller templates that fill a collection,
 * entirely in code. Register hands every builder to the resource registry or the window builder
 * under a fixed name, and the rest of the wiring runs through those names: BuildCollection looks
 * up the page, item and page-mark prefabs, and BuildItem looks up the unlock effect. Each builder
 * creates its children back to front, then assigns them to the fields of the window or item
 * component, which drives them from then on. The builders keep no state between calls; they share
 * only the layout constants and colours.
 */
using ReamRunner.Engine.UI;
using ReamRunner.UI.Collection;
using ReamRunner.UI.Framework;
using ReamRunner.UI.Lobby;
using static ReamRunner.Content.Windows.ScreenWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The collection screen (skins in pages of tiles, the buy and advertisement keys) and the
/// gift-skin dialog (the gift progress, then the offered skin), with the templates the collection
/// builds its pages from.
/// </summary>
public static class CollectionWindows
{
    public const string CollectionName = "UICollection";
    public const string GiftSkinName = "UIGiftSkin";
    /// <summary>
    /// These names serve both as registration keys in Register and as lookup keys in
    /// BuildCollection and BuildItem. The objects built carry other names, such as "Page" or
    /// "Item", so a template is found by its key here and not by its object's name.
    /// </summary>
    public const string PageName = "Collection/Page";
    public const string ItemName = "Collection/Item";
    public const string PageToggleName = "Collection/PageToggle";
    public const string UnlockFxName = "Collection/UnlockFX";

    public const string CollectionTitle = "SKINS";
    public const string GiftTitle = "GIFT SKIN";
    public const string GetItCaption = "GET IT";
    public const string OfferLine = "A new skin for you!";

    /// <summary>
    /// Shared by both windows, so neither is placed above the other by its sort order.
    /// </summary>
    private const int SortOrder = 6;
    private const float TitleTop = 230f;
    private const float TitleHeight = 150f;
    /// <summary>
    /// Comes to 230 + 150 + 30 = 410 units from the top of the window, so moving or resizing the
    /// title carries the tiles and the page marks along with it.
    /// </summary>
    private const float ViewportTop = TitleTop + TitleHeight + 30f;
    /// <summary>
    /// The widths 300 and 30 here and in the spacing are repeated as literals in ViewportWidth,
    /// because a constant cannot read a static readonly vector. Change them together: BuildPage
    /// computes its grid width from the vectors, and both must come to 3 * 300 + 2 * 30 = 960, or a
    /// page no longer matches the viewport that masks it.
    /// </summary>
    private static readonly Vector2 CellSize = new(300f, 330f);
    private static readonly Vector2 CellSpacing = new(30f, 40f);
    private const int Columns = 3;
    // As wide as a page's grid, so the largest interface scale keeps it on the window.
    private const float ViewportWidth = Columns * 300f + (Columns - 1) * 30f;
    private const float PreviewSize = 250f;
    private const float MarkSize = 34f;
    private const float MarkGap = 26f;
    private const float PaginationGap = 36f;
    private static readonly Vector2 ShopKeySize = new(640f, 180f);
    /// <summary>
    /// The shares place a row at a fraction of the window's height, unlike TitleTop and
    /// ViewportTop, which are distances in units from the top. The space between the two groups
    /// therefore changes with the window's height.
    /// </summary>
    private const float BuyHintShare = 0.715f;
    private static readonly Vector2 BuyHintSize = new(900f, 70f);
    private const float BuyShare = 0.8f;
    private const float ShopAdShare = 0.92f;
    private const float BorderSize = 9f;

    private static readonly Vector2 GiftCardSize = new(940f, 1080f);
    private const float GiftSize = 380f;
    private static readonly Vector2 BarSize = new(760f, 80f);
    /// <summary>
    /// Used for two labels of the gift dialog, the progress hint and the offer line, which take
    /// turns in the same place.
    /// </summary>
    private const float HintShare = 0.535f;
    private const float AdShare = 0.665f;
    private static readonly Vector2 AdKeySize = new(720f, 190f);
    // No taller than the gap between the hint's centre and the bar's top.
    private static readonly Vector2 OfferLineSize = new(900f, 90f);
    /// <summary>
    /// Colours the empty part of the gift bar and also the "off" circle of the page marks in the
    /// collection.
    /// </summary>
    private static readonly Color BarTrack = Color.FromHex("#E4DDCC");
    private static readonly Color Ribbon = Color.FromHex("#E5484D");

    /// <summary>
    /// Must run before either window is built, since BuildCollection and BuildItem fetch the other
    /// templates by name.
    /// </summary>
    public static void Register()
    {
        Resources.Register(PageName, BuildPage);
        Resources.Register(ItemName, BuildItem);
        Resources.Register(PageToggleName, BuildPageToggle);
        Resources.Register(UnlockFxName, BuildUnlockFx);
        WindowBuilder.Register<UICollection>(CollectionName, UIManagerX.WindowsFolder, BuildCollection);
        WindowBuilder.Register<UIGiftSkin>(GiftSkinName, UIManagerX.WindowsFolder, BuildGiftSkin);
    }

    private static GameObject BuildCollection(Transform? parent)
    {
        var window = WindowBuilder.Root<UICollection>(CollectionName, parent, UiStyle.ScreenBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = SortOrder;
            // Opened after a level over the finished level's screens: closing it goes back to the lobby of the new one.
            if (Resources.LoadPrefab(LobbyWindow.Name) is { } lobby)
            {
                // Both fields are set only when the lobby prefab can be loaded. Without it the
                // window keeps its default way back.
                w._shouldSkipOnBack = true;
                w._skipUntil = new WindowTemplate(lobby, typeof(UILobby));
            }
        });
        var t = window.Transform;

        // The top row where the top panel has its buttons: the way back on the left, the money on the right.
        float rowY = TopPanelWindow.Margin + TopPanelWindow.SettingsSize * 0.5f;
        // The pivot is the middle of the left edge, so the margin is measured to the button's side
        // while rowY is the centre line of the row. The money box mirrors this with a pivot at the
        // middle of its right edge and a negative margin, which keeps the two level although their
        // heights may differ.
        var close = Box(t, "Close", TopLeft, MiddleLeft, new Vector2(TopPanelWindow.Margin, rowY), new Vector2(TopPanelWindow.SettingsSize));
        close.GameObject.AddComponent<Image>(i => i.sprite = ScreenArt.Circle);
        close.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = LobbyWidgets.DiscShadow;
            s.effectDistance = new Vector2(0f, KeyEdgeDepth);
        });
        window.closeButton = close.GameObject.AddComponent<Button>();
        Picture(close, "Icon", ScreenArt.Cross, new Vector2(TopPanelWindow.SettingsSize * 0.5f), UiStyle.Ink);

        var moneySize = TopPanelWindow.MoneySize;
        var money = Box(t, "Money", TopRight, new Vector2(1f, 0.5f), new Vector2(-TopPanelWindow.Margin, rowY), moneySize);
        Panel(money, Pill, moneySize.Y * 0.5f);
        // The pill's corner radius is half its height, so this offset puts the coin at the centre
        // of the rounded left end.
        Coin(money, new Vector2(-moneySize.X * 0.5f + moneySize.Y * 0.5f, 0f), moneySize.Y * 0.72f);
        // Shifted right and narrowed to clear the coin. With height H, the coin ends 0.86 H from
        // the pill's left edge and this box starts at 0.9 H + 20, so a right-aligned figure has
        // the remaining width to grow into.
        var amountBox = Box(money, "Amount Box", Centre, Centre, new Vector2(moneySize.Y * 0.4f, 0f), new Vector2(moneySize.X - moneySize.Y - 40f, moneySize.Y));
        var amount = Figure(amountBox, "Amount", "0", 64, Color.White, TextAnchor.MiddleRight);
        money.GameObject.AddComponent<MoneyLabel>(m => m.amount = amount);

        var titleBox = Box(t, "Title Box", TopCentre, TopCentre, new Vector2(0f, TitleTop), new Vector2(700f, TitleHeight));
        Caption(titleBox, "Title", CollectionTitle, UiStyle.TitleFontSize, UiStyle.Ink);

        // The pager sits on the viewport, one page wide; its height follows the first page's tiles.
        var viewport = Box(t, "Viewport", TopCentre, TopCentre, new Vector2(0f, ViewportTop), new Vector2(ViewportWidth, 700f));
        // The mask takes its area from this image. The image is clear and showMaskGraphic is off,
        // so the viewport clips the pages without showing a face of its own.
        viewport.GameObject.AddComponent<Image>(i => i.color = Color.Clear);
        viewport.GameObject.AddComponent<Mask>(m => m.showMaskGraphic = false);
        var pages = UIFactory.CreateRect("Pages", viewport);
        var pagination = Box(t, "Pagination", TopCentre, TopCentre, Vector2.Zero, new Vector2(ViewportWidth, MarkSize + 20f));
        var scroll = viewport.GameObject.AddComponent<HorizontalScrollSnap>(s =>
        {
            s.content = pages;
            s.pagination = pagination;
        });
        // Placed under the viewport whatever height the pages give it.
        pagination.GameObject.AddComponent<CentredRow>();
        // The pagination box was created at position zero and gets its real place here. With two
        // rows of tiles the viewport is 2 * 330 + 40 = 700 high, so it ends at 410 + 700 = 1110,
        // and the marks begin 36 lower, at 1146.
        window.GameObject.AddComponent<StackBelow>(f =>
        {
            f.target = pagination;
            f.above = viewport;
            f.gap = PaginationGap;
        });

        // Low enough that at the largest interface scale the page marks under two rows of tiles
        // stay clear of the hint, the hint of the buy key, and the ad key of the bottom edge.
        var (buy, price) = IconKeyWithCoin(t, "Buy", BuyShare);
        window.buyButton = buy;
        window.priceText = price;
        var hint = WindowBuilder.Label(t, "Buy Hint", "Unlock a random skin", BuyHintShare, UiStyle.SmallFontSize + 4);
        // One line of small text: a box no taller than the line, so it cannot reach the key below.
        hint.rectTransform.sizeDelta = BuyHintSize;
        // The "100" is only initial text; the label is handed to the window as adRewardText so
        // that the amount can be replaced.
        var (ad, adText) = IconKey(t, "Ad", ShopAdShare, ShopKeySize, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge, ScreenArt.Play, "100");
        // The advertisement pays coins: a coin after the amount says so.
        Coin(ad.Transform, new Vector2(ShopKeySize.X * 0.5f - ShopKeySize.Y * 0.5f, 0f), ShopKeySize.Y * 0.42f);
        window.adButton = ad;
        window.adRewardText = adText;

        window.scroll = scroll;
        window.viewport = viewport;
        window.pagesParent = pages;
        window.paginationParent = pagination;
        // The window receives prefabs here, not instances: this builder adds no page, tile or mark
        // of its own, so "Pages" and "Pagination" start out empty.
        window.pagePrefab = Resources.GetPrefab(PageName);
        window.itemPrefab = Resources.GetPrefab(ItemName);
        window.pageTogglePrefab = Resources.GetPrefab(PageToggleName);

        window.GameObject.AddComponent<UIWindowPopupFx>(fx => fx.elements = [viewport, buy.Transform, ad.Transform]);
        return window.GameObject;
    }

    /// <summary>
    /// Makes the buy key and returns it with its price label. On the key of 640 by 180 the coin is
    /// 90 wide and starts 56 from the left edge. The price box is 640 - 90 - 150 = 400 wide and
    /// centred 65 to the right, so it begins 39 after the coin and ends 55 before the right edge,
    /// which keeps the two apart and the margins nearly equal.
    /// </summary>
    private static (Button, Text) IconKeyWithCoin(Transform parent, string name, float yShare)
    {
        var rect = Row(parent, name, yShare, ShopKeySize);
        var button = Key(rect, Buy, BuyEdge);
        float coin = ShopKeySize.Y * 0.5f;
        Coin(rect, new Vector2(-ShopKeySize.X * 0.5f + coin * 0.5f + 56f, 0f), coin);
        var box = Box(rect, "Price Box", Centre, Centre, new Vector2(coin * 0.5f + 20f, 0f), new Vector2(ShopKeySize.X - coin - 150f, ShopKeySize.Y));
        return (button, Caption(box, "Price", "0", UiStyle.ButtonFontSize, UiStyle.ButtonCaption));
    }

    /// <summary>One page: the grid that holds its tiles, along the top of the page.</summary>
    private static GameObject BuildPage(Transform? parent)
    {
        var page = UIFactory.CreateObject("Page", parent);
        float width = Columns * CellSize.X + (Columns - 1) * CellSpacing.X;
        // Starts one row high; the width is final, as the column count is fixed.
        var grid = Box(page.Transform, "Grid", TopCentre, TopCentre, Vector2.Zero, new Vector2(width, CellSize.Y));
        grid.GameObject.AddComponent<TileGrid>(g =>
        {
            g.columns = Columns;
            g.cellSize = CellSize;
            g.spacing = CellSpacing;
        });
        return page;
    }

    /// <summary>
    /// Builds one tile in its locked, unselected state: the lock view is active and the selection
    /// badge is not. The order of creation matters, because later children are drawn over earlier
    /// ones: preview, then the lock view that covers it, then the badge.
    /// </summary>
    private static GameObject BuildItem(Transform? parent)
    {
        var tile = UIFactory.CreateObject("Item", parent);
        var rect = tile.GetRectTransform();
        rect.sizeDelta = CellSize;
        var face = tile.AddComponent<Image>(i => i.sprite = ScreenArt.Panel(CellSize, 44f));
        // The outline starts fully transparent, so it stays invisible until searchBorder is given
        // a colour. It ignores the alpha of the face, so that colour alone decides how strongly it
        // shows.
        var border = tile.AddComponent<CustomOutline>(o =>
        {
            o.m_size = BorderSize;
            o.effectColor = Color.Clear;
            o.useGraphicAlpha = false;
        });
        var button = tile.AddComponent<Button>(b =>
        {
            // White leaves the face untinted, so a tile whose button is disabled does not look
            // faded.
            b.disabledColor = Color.White;
            b.targetGraphic = face;
        });

        var preview = Picture(rect, "Preview", null, new Vector2(PreviewSize), Color.White, new Vector2(0f, -8f));

        var locked = Box(rect, "Locked", TopLeft, TopLeft, Vector2.Zero, CellSize);
        locked.StretchToParent();
        // The lock view is stretched to the tile, so its size comes from the parent; the cell size
        // is passed explicitly to have the panel drawn for the size it will really cover.
        Panel(locked, Locked, 44f, drawnSize: CellSize);
        Picture(locked, "Lock", ScreenArt.Lock, new Vector2(120f), Color.White);

        // The pivot is the badge's centre, 34 in from the tile's right edge and 34 down from its
        // top. Half the badge is 42, so it sticks out 8 beyond the corner on both sides.
        var selected = Box(rect, "Selected", TopRight, Centre, new Vector2(-34f, 34f), new Vector2(84f));
        Picture(selected, "Badge", ScreenArt.Circle, new Vector2(84f), Buy);
        Picture(selected, "Check", ScreenArt.Check, new Vector2(60f), Color.White);
        selected.GameObject.SetActive(false);

        var item = tile.AddComponent<UICollectionItem>(c =>
        {
            c.button = button;
            c.searchBorder = border;
            c.preview = preview;
            c.lockedView = locked.GameObject;
            c.selectedView = selected.GameObject;
            c.unlockFXPrefab = Resources.LoadPrefab(UnlockFxName);
        });
        return item.GameObject;
    }

    private static GameObject BuildPageToggle(Transform? parent)
    {
        var mark = UIFactory.CreateObject("Page Mark", parent);
        // The gap is part of the mark's own width: a circle of 34 in a box of 60 leaves 13 on each
        // side, so marks set edge to edge still have 26 between their circles.
        mark.GetRectTransform().sizeDelta = new Vector2(MarkSize + MarkGap, MarkSize);
        var off = Picture(mark.Transform, "Off", ScreenArt.Circle, new Vector2(MarkSize), BarTrack);
        // Created after "Off" and of the same size, so it hides the other circle completely
        // whenever the toggle shows it.
        var on = Picture(mark.Transform, "On", ScreenArt.Circle, new Vector2(MarkSize), UiStyle.ButtonFace);
        mark.AddComponent<Toggle>(tg =>
        {
            tg.graphic = on;
            tg.targetGraphic = off;
            // Shows the page; turning pages is the pager's job.
            tg.interactable = false;
            tg.disabledColor = Color.White;
        });
        return mark;
    }

    private static GameObject BuildUnlockFx(Transform? parent)
    {
        var burst = UIFactory.Create<Image>("Unlock FX", parent, i =>
        {
            i.sprite = ScreenArt.Ring;
            i.color = Gold;
            // The ring stretches over its whole parent, so it must let touches through to what
            // lies beneath.
            i.raycastTarget = false;
        });
        burst.rectTransform.StretchToParent();
        burst.GameObject.AddComponent<UnlockFx>(f => f.image = burst);
        return burst.GameObject;
    }

    /// <summary>
    /// Builds both stages of the dialog into one tree: the wrapped box with its progress, and the
    /// offered skin. Only the offer line starts hidden; the parts that change are handed to
    /// UIGiftSkin as fields.
    /// </summary>
    private static GameObject BuildGiftSkin(Transform? parent)
    {
        var gift = WindowBuilder.Root<UIGiftSkin>(GiftSkinName, parent, UiStyle.DimBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = SortOrder;
        });
        var t = gift.Transform;

        var card = WindowBuilder.Card(t, "Card", GiftCardSize, 0.46f);
        // Relies on the card having an Image; without one this line throws. The sprite is drawn
        // for the exact card size so that its corners keep their radius.
        card.GameObject.GetComponent<Image>()!.sprite = ScreenArt.Panel(GiftCardSize, CardRadius);
        var title = WindowBuilder.Title(t, GiftTitle, 0.235f);

        var stage = Row(t, "Gift", 0.39f, new Vector2(GiftSize));
        gift.giftSkinPreview = Picture(stage, "Gift Skin", ScreenArt.Mystery, new Vector2(GiftSize), Color.White);

        // The box covers the offered skin until there is one; the way on without an offer goes with it.
        var box = UIFactory.CreateRect("Gift Box", t);
        box.StretchToParent();
        // Uses the same share and size as the "Gift" row above, so the box lies exactly over the
        // preview. Change both rows together.
        var boxStage = Row(box, "Box", 0.39f, new Vector2(GiftSize));
        Picture(boxStage, "Box Face", ScreenArt.GiftBox, new Vector2(GiftSize * 0.9f), UiStyle.ButtonFace);
        Picture(boxStage, "Ribbon", ScreenArt.GiftRibbon, new Vector2(GiftSize * 0.9f), Ribbon);
        gift.nextButton = BigKey(box, "Next", LevelEndWindows.ContinueCaption, 0.8f, UiStyle.ButtonFace, UiStyle.ButtonEdge);
        gift.giftBox = box.GameObject;

        var bar = UIFactory.CreateRect("Progress", t);
        bar.StretchToParent();
        gift.progressHint = WindowBuilder.Label(bar, "Progress Hint", "A new skin at 100%", HintShare, UiStyle.SmallFontSize + 4).GameObject;
        var track = Row(bar, "Bar", 0.585f, BarSize);
        Panel(track, BarTrack, BarSize.Y * 0.5f);
        var fill = Box(track, "Fill", TopLeft, TopLeft, Vector2.Zero, BarSize);
        fill.StretchToParent();
        gift.progressBarFilling = Panel(fill, UiStyle.SecondaryButtonFace, BarSize.Y * 0.5f, drawnSize: BarSize);
        // The fill is as long as the whole track, and horizontal filling reveals a part of it.
        // Progress is therefore shown by the image's fill amount and not by resizing, which would
        // distort the rounded ends.
        gift.progressBarFilling.type = ImageType.Filled;
        gift.progressBarFilling.fillMethod = FillMethod.Horizontal;
        gift.progressBarLabel = Caption(track, "Label", "0%", UiStyle.LabelFontSize, UiStyle.Ink);
        gift.progressBarGO = bar.GameObject;

        var (ad, _) = IconKey(t, "Ad", AdShare, AdKeySize, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge, ScreenArt.Play, GetItCaption);
        // Shown while a skin is offered, where the bar's hint stood: above the bar, never over its figure.
        var offerLine = WindowBuilder.Label(t, "Offer", OfferLine, HintShare, UiStyle.LabelFontSize);
        offerLine.rectTransform.sizeDelta = OfferLineSize;
        offerLine.GameObject.SetActive(false);
        gift.offerLine = offerLine.GameObject;
        gift.adButton = ad;
        // Stands at 0.8, the same height as the "Next" key. That key is a child of the gift box,
        // so hiding the box clears the place for this one.
        gift.noButton = TextButton(t, "No", LevelEndWindows.NoThanksCaption, 0.8f, Color.White);

        // Lists the inner rows boxStage and track, not their full-window parents, so the "Next"
        // key and the progress hint are not among the animated elements.
        gift.GameObject.AddComponent<UIWindowPopupFx>(fx => fx.elements = [card, title.rectTransform, stage, boxStage, track]);
        return gift.GameObject;
    }
}
