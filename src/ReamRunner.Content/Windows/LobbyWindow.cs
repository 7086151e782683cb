using ReamRunner.Engine.UI;
using ReamRunner.UI.Framework;
using ReamRunner.UI.Lobby;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The lobby: the current group of levels along the top, the skins button on the left, and low on
/// the screen the play button over the two upgrade cards, leaving the middle to the paper roll.
/// </summary>
internal static class LobbyWindow
{
    public const string Name = "UILobby";
    public const string PlayCaption = "PLAY";
    public const string SkinsCaption = "SKINS";
    public const string SpeedTitle = "SPEED";
    public const string SizeTitle = "SIZE";
    public const string AdCaption = "FREE";
    public const string MaxCaption = "MAX";
    public const string GameName = "Ream Runner";

    /// <summary>One toggle per level of a group: the shipped bonus frequency.</summary>
    public const int GroupSize = 5;

    // Five of them leave the settings menu's column on the left clear.
    private const float ToggleSize = 104f;
    private const float ToggleGap = 30f;
    private const float ActiveRingSize = 130f;
    // Long numbers' pills: the narrowest still pass right of the open menu on the narrowest canvas
    // (the largest interface scale); none is wider than its digits at the disc's full size need.
    private const float MinPillWidth = 136f;
    private const int NumberSize = 54;
    // No less than the highlight's margin, so the current pill's ring never reaches its neighbour.
    private const float PillGap = 13f;
    private const float SkinsSize = 170f;
    private static readonly Vector2 NameSize = new(560f, 110f);
    private const float NameGap = 28f;
    private const float SkinsTop = 900f;
    // Narrow enough to pass beside the skins key and its caption when the interface scale squeezes the column.
    internal static readonly Vector2 PlaySize = new(520f, 180f);
    internal const float PlayBottom = 560f;
    private static readonly Vector2 CardSize = new(450f, 340f);
    private const float CardBottom = 60f;
    private const float CardSpacing = 490f;
    private static readonly Vector2 PriceKeySize = new(390f, 120f);

    private static readonly Color ToggleFace = Color.FromHex("#FFFDF8");
    private static readonly Color ToggleDone = Color.FromHex("#A9CBF6");
    private static readonly Color BonusFace = Color.FromHex("#FBE3A0");

    public static GameObject Build(Transform? parent)
    {
        var lobby = WindowBuilder.Root<UILobby>(Name, parent, Color.Clear, w =>
        {
            w._rootWindow = true;
            w._zones = [UiZones.Main];
        });
        var t = lobby.Transform;

        lobby.levelProgressToggles = BuildLevelGroup(t);
        BuildName(t);
        BuildSkinsButton(lobby, t);

        lobby.playButton = Key(t, "Play", BottomCentre, BottomCentre, new Vector2(0f, -PlayBottom), PlaySize, Accent, AccentEdge);
        Caption(lobby.playButton.Transform, "Caption", PlayCaption, 92, Color.White);

        lobby.speedBtn = BuildUpgradeCard(t, "Speed", SpeedTitle, LobbyArt.Chevrons, -CardSpacing * 0.5f);
        lobby.sizeBtn = BuildUpgradeCard(t, "Size", SizeTitle, LobbyArt.Roll, CardSpacing * 0.5f);

        lobby.GameObject.AddComponent<UIWindowPopupFx>(fx =>
            fx.elements = [lobby.playButton.Transform, lobby.speedBtn.Transform, lobby.sizeBtn.Transform]);
        return lobby.GameObject;
    }

    /// <summary>The game's name under the level row, on the HUD's dark pill with the roll's picture.</summary>
    private static void BuildName(Transform parent)
    {
        float top = TopPanelWindow.MenuTop + 20f + ActiveRingSize + NameGap;
        var pill = Panel(parent, "Name", TopCentre, TopCentre, new Vector2(0f, top), NameSize, Pill, NameSize.Y * 0.5f);
        Picture(pill.Transform, "Roll", LobbyArt.Roll, new Vector2(NameSize.Y * 0.62f), Color.White, new Vector2(-NameSize.X * 0.5f + NameSize.Y * 0.6f, 0f));
        var text = Box(pill.Transform, "Text Box", Centre, Centre, new Vector2(NameSize.Y * 0.3f, 0f), new Vector2(NameSize.X - NameSize.Y * 1.3f, NameSize.Y));
        Caption(text, "Text", GameName, 60, Color.White);
    }

    private static LevelsProgressToggle[] BuildLevelGroup(Transform parent)
    {
        float width = GroupSize * ToggleSize + (GroupSize - 1) * ToggleGap;
        var row = Box(parent, "Level Group", TopCentre, TopCentre, new Vector2(0f, TopPanelWindow.MenuTop + 20f), new Vector2(width, ActiveRingSize));
        var track = Panel(row, "Track", Centre, Centre, Vector2.Zero, new Vector2(width - ToggleSize, 14f), Color.White.WithAlpha(0.8f), 7f);

        var toggles = new LevelsProgressToggle[GroupSize];
        var slots = new LevelGroupWidth.Slot[GroupSize];
        for (int i = 0; i < GroupSize; i++)
        {
            bool bonus = i == GroupSize - 1;
            float x = -width * 0.5f + ToggleSize * 0.5f + i * (ToggleSize + ToggleGap);
            var slot = Box(row, $"Level {i + 1}", Centre, Centre, new Vector2(x, 0f), new Vector2(ActiveRingSize));

            var active = Picture(slot, "Active", LobbyArt.Ring, new Vector2(ActiveRingSize), Accent);
            var face = Picture(slot, "Face", LobbyArt.Circle, new Vector2(ToggleSize), bonus ? BonusFace : ToggleFace);
            face.GameObject.AddComponent<Shadow>(s =>
            {
                s.effectColor = DiscShadow;
                s.effectDistance = new Vector2(0f, 6f);
            });
            var done = Picture(slot, "Done", LobbyArt.Circle, new Vector2(ToggleSize), bonus ? Gold : ToggleDone);
            var toggle = face.GameObject.AddComponent<Toggle>(tg =>
            {
                tg.graphic = done;
                // Shows progress; a finger on it changes nothing.
                tg.interactable = false;
                tg.disabledColor = Color.White;
            });
            var number = Box(slot, "Number Box", Centre, Centre, Vector2.Zero, new Vector2(ToggleSize * 0.8f));
            var label = ScreenWidgets.Figure(number, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), NumberSize, UiStyle.Ink);

            toggles[i] = slot.GameObject.AddComponent<LevelsProgressToggle>(p =>
            {
                p.lvlNum = label;
                p.toggle = toggle;
                p.activeView = active.GameObject;
            });
            slots[i] = new LevelGroupWidth.Slot { slot = slot, face = face, done = done, active = active, numberBox = number };
        }

        float ringMargin = (ActiveRingSize - ToggleSize) * 0.5f;
        float leftClear = TopPanelWindow.Margin + TopPanelWindow.MenuWidth + ToggleGap;
        row.GameObject.AddComponent<LevelGroupWidth>(g =>
        {
            g.toggles = toggles;
            g.slots = slots;
            g.track = track.rectTransform;
            g.discSize = new Vector2(ToggleSize);
            g.minPillWidth = MinPillWidth;
            // A bold digit is about six tenths of its size wide.
            g.digitWidth = NumberSize * 0.62f;
            g.leftClear = leftClear;
            // The highlight overhangs the row's right end; it too keeps off the window's edge.
            g.rightClear = TopPanelWindow.Margin + ringMargin;
            g.ringMargin = ringMargin;
            g.discGap = ToggleGap;
            g.pillGap = PillGap;
            g.numberInset = ToggleSize * 0.2f;
            g.disc = LobbyArt.Circle;
            g.ring = LobbyArt.Ring;
            // The highlight is a pill too, drawn behind the face, which covers all but its margin.
            g.pillArt = static size => LobbyArt.Panel(size, size.Y * 0.5f);
        });
        // After the pills' width: centred at the default scale, where this is exactly its place; a
        // narrower canvas moves it right of the open menu.
        row.GameObject.AddComponent<ClearOfLeftColumn>(c => c.left = leftClear);
        return toggles;
    }

    private static void BuildSkinsButton(UILobby lobby, Transform parent)
    {
        var button = RoundButton(parent, "Skins", LobbyArt.Roll, TopLeft, TopLeft, new Vector2(TopPanelWindow.Margin, SkinsTop), SkinsSize);
        // Wider than the button by 40 and moved left by 20, which centres the text under it. The
        // caption belongs to the window, not to the button.
        var caption = Box(parent, "Skins Caption", TopLeft, TopLeft, new Vector2(TopPanelWindow.Margin - 20f, SkinsTop + SkinsSize + 14f), new Vector2(SkinsSize + 40f, 64f));
        Caption(caption, "Caption", SkinsCaption, 46, UiStyle.Ink).GameObject.AddComponent<Outline>(o =>
        {
            o.effectColor = Color.White.WithAlpha(0.7f);
            o.effectDistance = new Vector2(2f, 2f);
        });

        // The badge's centre sits 18 units in from the button's top-right corner, so the 60-unit
        // disc reaches 12 past it. It ignores touches and leaves them to the button.
        var badge = Box(button.Transform, "Reminder", TopRight, Centre, new Vector2(-18f, 18f), new Vector2(60f));
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.sprite = LobbyArt.Circle;
            i.color = Badge;
            i.raycastTarget = false;
        });
        Caption(badge, "Mark", "!", 44, Color.White);
        // Starts hidden; the lobby receives the object below as its reminder.
        badge.GameObject.SetActive(false);

        lobby.collectionButton = button;
        lobby.reminder = badge.GameObject;
    }

    /// <summary>
    /// Builds one card whose bottom row has three stacked forms: buy, advertisement and maxed. They
    /// share position and size, so swapping them moves nothing else, and only the buy key starts
    /// visible. UpgradeButton receives all three along with the price and level labels.
    /// </summary>
    private static UpgradeButton BuildUpgradeCard(Transform parent, string name, string title, Engine.Rendering.Sprite icon, float x)
    {
        var card = Panel(parent, name + " Upgrade", BottomCentre, BottomCentre, new Vector2(x, -CardBottom), CardSize, UiStyle.Card, 44f);
        card.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = UiStyle.CardShadow;
            s.effectDistance = new Vector2(0f, UiStyle.CardShadowOffset);
        });
        var c = card.Transform;

        Caption(Box(c, "Title Box", TopCentre, TopCentre, new Vector2(0f, 18f), new Vector2(CardSize.X - 60f, 76f)), "Title", title, 60, UiStyle.Ink);
        var iconBox = Box(c, "Icon Box", TopLeft, TopLeft, new Vector2(40f, 104f), new Vector2(96f));
        Picture(iconBox, "Icon", icon, new Vector2(96f), Accent);
        var levelBox = Box(c, "Level Box", TopLeft, TopLeft, new Vector2(150f, 104f), new Vector2(CardSize.X - 190f, 96f));
        var levelLabel = Caption(levelBox, "Level", "LEVEL 1", 50, UiStyle.MutedInk, TextAnchor.MiddleLeft);

        var keyAt = new Vector2(0f, -28f);
        var buy = Key(c, "Buy", BottomCentre, BottomCentre, keyAt, PriceKeySize, Buy, BuyEdge);
        buy.disabledColor = new Color(0.75f, 0.75f, 0.78f, 1f);
        // The coin is centred at -195 + 62 = -133 and ends at -99; the price box covers -84 to
        // 156, so a long price shrinks instead of running into the coin.
        Coin(buy.Transform, new Vector2(-PriceKeySize.X * 0.5f + 62f, 0f), 68f);
        var priceBox = Box(buy.Transform, "Price Box", Centre, Centre, new Vector2(36f, 0f), new Vector2(PriceKeySize.X - 150f, PriceKeySize.Y));
        var price = Caption(priceBox, "Price", "0", 60, Color.White);

        // Drawn over the price when an advertisement can pay instead.
        var ad = Key(c, "Ad", BottomCentre, BottomCentre, keyAt, PriceKeySize, Advert, AdvertEdge);
        // Uses the coin's offset, so the symbol and caption line up with those of the buy key.
        Picture(ad.Transform, "Play", LobbyArt.Play, new Vector2(64f), Color.White, new Vector2(-PriceKeySize.X * 0.5f + 62f, 0f));
        Caption(Box(ad.Transform, "Caption Box", Centre, Centre, new Vector2(36f, 0f), new Vector2(PriceKeySize.X - 150f, PriceKeySize.Y)), "Caption", AdCaption, 60, Color.White);
        ad.GameObject.SetActive(false);

        // A plain panel without a Button, so it cannot be pressed; the radius of 0.3 of the height
        // matches the corners of the keys.
        var max = Panel(c, "Max", BottomCentre, BottomCentre, keyAt, PriceKeySize, Maxed, PriceKeySize.Y * 0.3f);
        Caption(max.Transform, "Caption", MaxCaption, 60, Color.White);
        max.GameObject.SetActive(false);

        return card.GameObject.AddComponent<UpgradeButton>(u =>
        {
            u.buyButton = buy;
            u.adButton = ad;
            u.maxButton = max.GameObject;
            u.price = price;
            u.levelLabel = levelLabel;
        });
    }
}
