/*
 * Builds three dialogs, for a win, a fail and the offer to skip a level, and registers each
 * builder with WindowBuilder. Each builder starts from Dialog, adds a card, a title and its own
 * rows and keys, stores the parts its window class needs in that class's fields, and ends with
 * Popup. The rows are children of the window, not of the card, so moving or resizing the card
 * leaves them where they are and their positions have to be adjusted with it.
 */
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.UI.Framework;
using ReamRunner.UI.LevelEnd;
using static ReamRunner.Content.Windows.ScreenWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The screens that end a level: win and fail as dialogs over the level, each on a card with its
/// reward, the advertisement offer and the button that goes on; the skip offer with its countdown ring.
/// </summary>
public static class LevelEndWindows
{
    public const string WinName = "UIWin";
    public const string FailName = "UIFail";
    public const string ReviveName = "UIRevive";

    public const string WinTitle = "LEVEL COMPLETE!";
    public const string FailTitle = "LEVEL FAILED";
    public const string ReviveTitle = "SKIP LEVEL?";
    public const string ContinueCaption = "CONTINUE";
    public const string TryAgainCaption = "TRY AGAIN";
    public const string SkipCaption = "SKIP";
    public const string NoThanksCaption = "No, thanks";

    // Drawn over the lobby and the HUD.
    private const int SortOrder = 5;
    private const int ConfettiPieces = 36;
    private static readonly Vector2 ConfettiPieceSize = new(26f, 40f);
    private static readonly Vector2 RewardCardSize = new(940f, 900f);
    private static readonly Vector2 ReviveCardSize = new(940f, 1060f);
    private static readonly Vector2 OfferKeySize = new(720f, 190f);
    private static readonly Vector2 BonusPillSize = new(520f, 110f);
    private const float TimerSize = 440f;
    private const float PreviewSize = 300f;

    private static readonly Color[] ConfettiColours =
    [
        Color.FromHex("#E5484D"), Color.FromHex("#3D7BE0"), Color.FromHex("#F6C543"),
        Color.FromHex("#3FB56B"), Color.FromHex("#8E5BD8"), Color.FromHex("#F2A33A"),
    ];

    /// <summary>
    /// Each name is used twice, here and by the builder for the root it makes, so both take it from
    /// one constant; the type argument likewise matches the one the builder gives to Dialog.
    /// </summary>
    public static void Register()
    {
        WindowBuilder.Register<UIWin>(WinName, UIManagerX.WindowsFolder, BuildWin);
        WindowBuilder.Register<UIFail>(FailName, UIManagerX.WindowsFolder, BuildFail);
        WindowBuilder.Register<UIRevive>(ReviveName, UIManagerX.WindowsFolder, BuildRevive);
    }

    private static GameObject BuildWin(Transform? parent)
    {
        var win = Dialog<UIWin>(WinName, parent);
        var t = win.Transform;
        // Made before the card, so the confetti layer comes first among the window's children.
        win.confettiFX = BuildConfetti(t);

        var card = WindowBuilder.Card(t, "Card", RewardCardSize, 0.46f);
        // Gives the card a panel picture made for its exact size; both calls take RewardCardSize,
        // so change the size there. The ! relies on Card having put an Image on the object:
        // without one this line throws.
        card.GameObject.GetComponent<Image>()!.sprite = ScreenArt.Panel(RewardCardSize, CardRadius);
        var title = WindowBuilder.Title(t, WinTitle, 0.27f);

        var pill = Row(t, "Bonus", 0.355f, BonusPillSize);
        Panel(pill, Gold, BonusPillSize.Y * 0.5f);
        win.bonusText = Caption(pill, "Bonus Text", UIWin.BonusPrefix + "1", UiStyle.LabelFontSize, UiStyle.Ink);

        win.rewardAmountText = CoinAmount(t, "Reward", 0.45f, UiStyle.TitleFontSize, UiStyle.Ink);
        var (ad, adText) = IconKey(t, "Ad", 0.575f, OfferKeySize, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge, ScreenArt.Play, "+0");
        win.adButton = ad;
        win.adRewardText = adText;
        win.nextLevelButton = BigKey(t, "Next Level", ContinueCaption, 0.8f, UiStyle.ButtonFace, UiStyle.ButtonEdge);

        // Comes last because it needs the finished parts. Each is named because they are siblings
        // of the card and would not follow it; the coin amount is not handed over.
        Popup(win.GameObject, card, title.rectTransform, pill, ad.Transform, win.nextLevelButton.Transform);
        return win.GameObject;
    }

    private static GameObject BuildFail(Transform? parent)
    {
        var fail = Dialog<UIFail>(FailName, parent);
        var t = fail.Transform;

        var card = WindowBuilder.Card(t, "Card", RewardCardSize, 0.46f);
        card.GameObject.GetComponent<Image>()!.sprite = ScreenArt.Panel(RewardCardSize, CardRadius);
        var title = WindowBuilder.Title(t, FailTitle, 0.27f);
        WindowBuilder.Label(t, "Earned", "Coins earned", 0.355f);

        fail.rewardAmountText = CoinAmount(t, "Reward", 0.44f, UiStyle.TitleFontSize, UiStyle.Ink);
        // The key's text is kept as well as the key, so the amount on it can be changed after
        // building.
        var (ad, adText) = IconKey(t, "Ad", 0.575f, OfferKeySize, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge, ScreenArt.Play, "+0");
        fail.adButton = ad;
        fail.adRewardText = adText;
        fail.tryAgainButton = BigKey(t, "Try Again", TryAgainCaption, 0.8f, UiStyle.ButtonFace, UiStyle.ButtonEdge);

        Popup(fail.GameObject, card, title.rectTransform, ad.Transform, fail.tryAgainButton.Transform);
        return fail.GameObject;
    }

    private static GameObject BuildRevive(Transform? parent)
    {
        var revive = Dialog<UIRevive>(ReviveName, parent);
        var t = revive.Transform;

        var card = WindowBuilder.Card(t, "Card", ReviveCardSize, 0.46f);
        card.GameObject.GetComponent<Image>()!.sprite = ScreenArt.Panel(ReviveCardSize, CardRadius);
        var title = WindowBuilder.Title(t, ReviveTitle, 0.235f);

        var dial = Row(t, "Countdown", 0.42f, new Vector2(TimerSize));
        // The same ring at the same size lies under the timer in another colour, so wherever the
        // timer is not filled the track shows.
        Picture(dial, "Track", ScreenArt.Ring, new Vector2(TimerSize), UiStyle.ScreenBackground);
        revive.timer = Picture(dial, "Timer", ScreenArt.Ring, new Vector2(TimerSize), UiStyle.SecondaryButtonFace);
        // A filled image draws only its fillAmount share, here as an arc starting from the top: at
        // 0.25, a quarter of the ring. The amount itself is not set here.
        revive.timer.type = ImageType.Filled;
        revive.timer.fillMethod = FillMethod.Radial360;
        revive.timer.fillOrigin = FillOrigin.RadialTop;
        revive.timer.preserveAspect = false;
        // Created without a sprite. At 300 across within a dial of 440 it leaves 70 on each side
        // for the ring.
        revive.skinPreview = Picture(dial, "Skin", null, new Vector2(PreviewSize), Color.White);

        WindowBuilder.Label(t, "Hint", "Watch an ad to skip this level", 0.585f, UiStyle.SmallFontSize + 4);
        // The caption stays the same, so its text is dropped, unlike the reward keys of the other
        // two dialogs.
        var (ad, _) = IconKey(t, "Ad", 0.665f, OfferKeySize, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge, ScreenArt.Play, SkipCaption);
        revive.adButton = ad;
        revive.noButton = TextButton(t, "No", NoThanksCaption, 0.81f, Color.White);

        Popup(revive.GameObject, card, title.rectTransform, dial, ad.Transform);
        return revive.GameObject;
    }

    /// <summary>A dialog over the dimmed level: hidden until opened, drawn over the lobby and the HUD.</summary>
    private static T Dialog<T>(string name, Transform? parent) where T : UIBaseX, new() =>
        WindowBuilder.Root<T>(name, parent, UiStyle.DimBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = SortOrder;
        });

    private static GameObject BuildConfetti(Transform parent)
    {
        var layer = UIFactory.CreateRect("Confetti", parent);
        layer.StretchToParent();
        for (int i = 0; i < ConfettiPieces; i++)
        {
            var piece = UIFactory.Create<Image>($"Piece {i}", layer, img =>
            {
                img.color = ConfettiColours[i % ConfettiColours.Length];
                // Keeps the pieces from catching touches meant for the keys.
                img.raycastTarget = false;
            });
            // Every third piece is smaller, 20.8 by 32. As the six colours repeat in step with
            // this, the small pieces always have the first or fourth colour and the other four
            // colours come only in full size; changing the number of colours changes that pairing.
            piece.rectTransform.sizeDelta = ConfettiPieceSize * (i % 3 == 0 ? 0.8f : 1f);
        }
        layer.GameObject.AddComponent<UiConfetti>();
        // The layer is handed back switched off with its pieces already in place, so showing the
        // confetti takes only activating this one object.
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }

    /// <summary>
    /// ToList gives the component a list of its own, separate from the argument array.
    /// </summary>
    private static void Popup(GameObject window, params Transform[] elements) =>
        window.AddComponent<UIWindowPopupFx>(fx => fx.elements = elements.ToList());
}
