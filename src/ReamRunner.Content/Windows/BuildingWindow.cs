/*
 * Assembles the building screen as an object tree and hands its changing parts to the UIBuilding
 * component on the root. Build lays out the progress card, then the hold hint, then the three
 * finale keys through ActionKey. It sets the starting state only: an empty bar at 0%, with the
 * hint and the keys inactive. Later changes go through the component's fields, so a new part that
 * has to change needs a field assigned here too.
 */
using ReamRunner.Engine.UI;
using ReamRunner.UI.Building;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The building screen over the building scene: the progress card under the top panel, and low on
/// the screen, where the thumb rests, the hold hint or the one button the finale offers.
/// Only the buttons take touches; holding anywhere else builds.
/// </summary>
internal static class BuildingWindow
{
    public const string Name = "UIBuilding";
    public const string TitleCaption = "BUILDING";
    public const string HoldCaption = "HOLD TO BUILD";
    public const string BurnCaption = "BURN IT!";
    public const string ChestCaption = "OPEN CHEST";
    public const string ContinueCaption = "CONTINUE";

    private static readonly Vector2 CardSize = new(820f, 230f);
    private static readonly Vector2 BarSize = new(560f, 64f);
    private static readonly Vector2 HintSize = new(720f, 150f);
    private static readonly Vector2 KeySize = new(680f, 190f);
    /// <summary>
    /// Distance of the hint's and the keys' lower edge from the bottom of the screen. Y grows
    /// downwards, so it is passed negated to lift them.
    /// </summary>
    private const float ActionBottom = 300f;

    private static readonly Vector2 MiddleRight = new(1f, 0.5f);
    private static readonly Color BarTrack = Color.FromHex("#E4DCCB");
    private static readonly Color Fire = Color.FromHex("#F2683A");
    private static readonly Color FireEdge = Color.FromHex("#B5401A");

    public static GameObject Build(Transform? parent)
    {
        // The clear background leaves the building scene visible behind the screen.
        var screen = WindowBuilder.Root<UIBuilding>(Name, parent, Color.Clear, w => w._zones = [UiZones.Main]);
        var t = screen.Transform;

        var card = Panel(t, "Progress", TopCentre, TopCentre, new Vector2(0f, TopPanelWindow.MenuTop + 10f), CardSize, UiStyle.Card, 48f);
        card.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = UiStyle.CardShadow;
            s.effectDistance = new Vector2(0f, UiStyle.CardShadowOffset);
        });
        var c = card.Transform;
        Caption(Box(c, "Title Box", TopCentre, TopCentre, new Vector2(0f, 22f), new Vector2(CardSize.X - 80f, 70f)), "Title", TitleCaption, 52, UiStyle.MutedInk);
        // The pivot is at half height, so 148 is the centre line shared with the percent box. From
        // x = 50 the 560-wide bar ends at 610, just where that box begins (820 - 40 - 170 = 610);
        // widening either one alone makes them overlap.
        var bar = Panel(c, "Bar", TopLeft, MiddleLeft, new Vector2(50f, 148f), BarSize, BarTrack, BarSize.Y * 0.5f);
        var fill = UIFactory.Create<Image>("Fill", bar.Transform, i =>
        {
            // Same size and corner radius as the track, so the rounded ends coincide when the bar
            // is full.
            i.sprite = LobbyArt.Panel(BarSize, BarSize.Y * 0.5f);
            i.color = Buy;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillOrigin = FillOrigin.LeftOrBottom;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
        fill.rectTransform.StretchToParent();
        var percent = Box(c, "Percent Box", TopRight, MiddleRight, new Vector2(-40f, 148f), new Vector2(170f, 90f));
        screen.progressBarText = Caption(percent, "Percent", "0%", 72, UiStyle.Ink, TextAnchor.MiddleRight);
        screen.progressBar = fill;
        screen.progressBarGo = card.GameObject;

        var hint = Panel(t, "Hold To Build", BottomCentre, BottomCentre, new Vector2(0f, -ActionBottom), HintSize, Pill, HintSize.Y * 0.5f);
        // Finger and ring share a centre 270 left of the hint's middle. The ring reaches to -210
        // and the caption box starts at 60 - 500 / 2 = -190, which leaves 20 units between them.
        Picture(hint.Transform, "Finger", LobbyArt.Circle, new Vector2(84f), Color.White, new Vector2(-HintSize.X * 0.5f + 90f, 0f));
        Picture(hint.Transform, "Finger Ring", LobbyArt.Ring, new Vector2(120f), Color.White.WithAlpha(0.6f), new Vector2(-HintSize.X * 0.5f + 90f, 0f));
        Caption(Box(hint.Transform, "Caption Box", Centre, Centre, new Vector2(60f, 0f), new Vector2(HintSize.X - 220f, HintSize.Y)), "Caption", HoldCaption, 64, Color.White);
        hint.GameObject.SetActive(false);
        screen.holdToBuildText = hint.GameObject;

        screen.fireButton = ActionKey(t, "Burn", BurnCaption, Fire, FireEdge);
        screen.unlockButton = ActionKey(t, "Open Chest", ChestCaption, Gold, GoldEdge);
        screen.continueButton = ActionKey(t, "Continue", ContinueCaption, Accent, AccentEdge);
        return screen.GameObject;
    }

    // The finale's buttons share one place and appear one at a time.
    private static Button ActionKey(Transform parent, string name, string caption, Color face, Color edge)
    {
        var key = Key(parent, name, BottomCentre, BottomCentre, new Vector2(0f, -ActionBottom), KeySize, face, edge);
        Caption(key.Transform, "Caption", caption, 84, Color.White);
        // Starts hidden. The three keys cover the same spot, so showing one requires the others to
        // be inactive.
        key.GameObject.SetActive(false);
        return key;
    }
}
