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
