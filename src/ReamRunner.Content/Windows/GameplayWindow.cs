using ReamRunner.Engine.UI;
using ReamRunner.UI.Lobby;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The HUD: the level caption and the paper count in the middle below the top panel, restart under
/// the money, the steering hint low on the screen where the finger goes.
/// </summary>
internal static class GameplayWindow
{
    public const string Name = "UIGameplay";
    public const string TutorText = "HOLD AND DRAG TO STEER";

    private static readonly Vector2 LevelSize = new(480f, 110f);
    private static readonly Vector2 PaperSize = new(280f, 100f);
    private const float RestartSize = 140f;
    private static readonly Vector2 TutorSize = new(900f, 130f);
    private static readonly Vector2 SizeBarSize = new(280f, 30f);
    private const float SizeBarInset = 6f;
    private static readonly Vector2 FailReasonSize = new(760f, 130f);
    // Between the top panel and the top of the skip offer's card.
    private const float FailReasonShare = 0.14f;

    public static GameObject Build(Transform? parent)
    {
        var hud = WindowBuilder.Root<UIGameplay>(Name, parent, Color.Clear, w => w._zones = [UiZones.Main]);
        var t = hud.Transform;
        float rowTop = TopPanelWindow.MenuTop;

        // Every HUD text sits on the same dark pill, so it reads over any floor colour and the finish's big labels.
        var level = Panel(t, "Level", TopCentre, TopCentre, new Vector2(0f, rowTop), LevelSize, Pill, LevelSize.Y * 0.5f);
        hud.levelText = Caption(level.Transform, "Level Text", "LEVEL 1", 72, Color.White);

        var paper = Panel(t, "Paper", TopCentre, TopCentre, new Vector2(0f, rowTop + LevelSize.Y + 20f), PaperSize, Pill, PaperSize.Y * 0.5f);
        Picture(paper.Transform, "Sheet", LobbyArt.Sheet, new Vector2(PaperSize.Y * 0.7f), Color.White, new Vector2(-PaperSize.X * 0.5f + PaperSize.Y * 0.55f, 0f));
        var count = Box(paper.Transform, "Count Box", Centre, Centre, new Vector2(PaperSize.Y * 0.35f, 0f), new Vector2(PaperSize.X - PaperSize.Y - 20f, PaperSize.Y));
        hud.collectedPaperText = Caption(count, "Count", "0", 60, Color.White);

        // The roll's size, under the count: the count only ever rises, the roll does not.
        var bar = Panel(t, "Size", TopCentre, TopCentre, new Vector2(0f, rowTop + LevelSize.Y + 20f + PaperSize.Y + 14f), SizeBarSize, Pill, SizeBarSize.Y * 0.5f);
        var fill = Panel(bar.Transform, "Fill", Centre, Centre, Vector2.Zero, SizeBarSize - new Vector2(SizeBarInset * 2f), Color.White, (SizeBarSize.Y - SizeBarInset * 2f) * 0.5f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        hud.sizeFill = fill;
        hud.sizeColor = Color.White;
        hud.shrinkingSizeColor = LobbyWidgets.Badge;

        // Why a run ended, above whichever dialog follows: its own canvas, and shown even while the HUD is hidden.
        var reason = Panel(t, "Fail Reason", new Vector2(0.5f, FailReasonShare), Centre, Vector2.Zero, FailReasonSize, LobbyWidgets.Badge, FailReasonSize.Y * 0.5f);
        reason.GameObject.AddComponent<Canvas>(c =>
        {
            c.overrideSorting = true;
            c.sortingOrder = TopPanelWindow.MenuSortingOrder;
        });
        reason.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.ignoreParentGroups = true;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        reason.GameObject.AddComponent<Shadow>(sh =>
        {
            sh.effectColor = UiStyle.CardShadow;
            sh.effectDistance = new Vector2(0f, UiStyle.CardShadowOffset);
        });
        var reasonBox = Box(reason.Transform, "Text Box", Centre, Centre, Vector2.Zero, FailReasonSize - new Vector2(60f, 10f));
        hud.failReasonText = Caption(reasonBox, "Text", "", 68, Color.White);
        reason.GameObject.SetActive(false);
        hud.failReason = reason.GameObject;

        hud.restartButton = RoundButton(t, "Restart", LobbyArt.Restart, TopRight, TopRight, new Vector2(-TopPanelWindow.Margin, rowTop), RestartSize);

        var tutor = Panel(t, "Tutor", BottomCentre, BottomCentre, new Vector2(0f, -300f), TutorSize, Pill, TutorSize.Y * 0.5f);
        Picture(tutor.Transform, "Left", LobbyArt.PlayLeft, new Vector2(70f), Color.White, new Vector2(-TutorSize.X * 0.5f + 70f, 0f));
        Picture(tutor.Transform, "Right", LobbyArt.Play, new Vector2(70f), Color.White, new Vector2(TutorSize.X * 0.5f - 70f, 0f));
        var hint = Box(tutor.Transform, "Hint Box", Centre, Centre, Vector2.Zero, new Vector2(TutorSize.X - 200f, TutorSize.Y));
        Caption(hint, "Hint", TutorText, 46, Color.White);
        hud.tutor = tutor.GameObject;
        return hud.GameObject;
    }
}
