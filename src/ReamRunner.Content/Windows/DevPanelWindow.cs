/*
 * Builds the developer panel's object tree in code and stores its buttons and value labels in the
 * fields of a UIDevPanel; no click handlers are attached here. Build creates the window root and a
 * card, then walks down the card with a running y, adding one row at a time through Wide and
 * TuningRow. Those two place and caption the keys using the LobbyWidgets helpers. ScreenSettings
 * is read during the build, so it decides the opening key, the start state and the last row.
 */
using ReamRunner.Engine.UI;
using ReamRunner.UI.DevPanel;
using ReamRunner.UI.Framework;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The developer's panel: a tall card of plain keys in rows, the tuning rows with minus and plus
/// either side of the value. Registered always; F12 opens it in developer mode, where it also opens the test windows.
/// </summary>
internal static class DevPanelWindow
{
    public const string Name = "UIDevPanel";

    /// <summary>
    /// The height must hold every row Build stacks: the last starts at y 1348 and ends at 1498,
    /// leaving 62 of the 1560 below it. Adding a row means raising it.
    /// </summary>
    private static readonly Vector2 CardSize = new(960f, 1560f);
    private const float RowHeight = 150f;
    /// <summary>
    /// Must stay above LobbyWidgets.EdgeDepth (10), since each key's edge hangs that far below its
    /// face into the gap.
    /// </summary>
    private const float RowGap = 36f;
    private const float Inset = 60f;
    private const float SmallKey = 150f;
    private static readonly Color Key1 = Color.FromHex("#5E6A8A");
    private static readonly Color Key1Edge = Color.FromHex("#3C465F");
    private static readonly Color Danger = Color.FromHex("#E5484D");
    private static readonly Color DangerEdge = Color.FromHex("#A32A2E");

    public static GameObject Build(Transform? parent)
    {
        var panel = WindowBuilder.Root<UIDevPanel>(Name, parent, UiStyle.DimBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = 3;
            w._isEnabledOnStart = ScreenSettings.Current.devPanel;
            w.openKey = ScreenSettings.DevPanelKey ? KeyCode.F12 : KeyCode.None;
            // Set under the same condition as the Window Check key below; does nothing when no
            // CUITestPanel resolves.
            if (ScreenSettings.DeveloperMode) w.openWindowCheck = static () => UIManagerX.Windows.Resolve<CUITestPanel>()?.Open.Execute(Unit.Default);
        });
        var card = WindowBuilder.Card(panel.Transform, "Card", CardSize);
        var c = card.Transform;
        float inner = CardSize.X - 2 * Inset;
        // Two half keys and one gap fill a row: inner is 840, so half is 402 and the centres sit
        // at ±219, spanning -420 to -18 and 18 to 420.
        float half = (inner - RowGap) * 0.5f;
        float y = 50f;

        Caption(Box(c, "Title Box", TopCentre, TopCentre, new Vector2(0f, y), new Vector2(inner, 110f)), "Title", "DEVELOPER", 78, UiStyle.Ink);
        y += 110f + RowGap;

        panel.previousLevelButton = Wide(c, "Previous Level", "LEVEL -1", -half * 0.5f - RowGap * 0.5f, y, half, Key1, Key1Edge);
        panel.nextLevelButton = Wide(c, "Next Level", "LEVEL +1", half * 0.5f + RowGap * 0.5f, y, half, Key1, Key1Edge);
        y += RowHeight + RowGap;
        panel.addMoneyButton = Wide(c, "Add Money", "+500 MONEY", -half * 0.5f - RowGap * 0.5f, y, half, Buy, BuyEdge);
        panel.resetButton = Wide(c, "Reset", "RESET DATA", half * 0.5f + RowGap * 0.5f, y, half, Danger, DangerEdge);
        y += RowHeight + RowGap;
        panel.qualityButton = Wide(c, "Quality", "QUALITY", 0f, y, inner, Accent, AccentEdge);
        // Wide returns only the button, so its caption is looked up among the children, inactive
        // ones included.
        panel.qualityText = panel.qualityButton.GetComponentInChildren<Text>(includeInactive: true);
        y += RowHeight + RowGap;

        (panel.minusSideSpeedButton, panel.sideSpeedText, panel.plusSideSpeedButton) = TuningRow(c, "Side Speed", y, inner);
        y += RowHeight + RowGap;
        (panel.minusVisualRotButton, panel.visualRotText, panel.plusVisualRotButton) = TuningRow(c, "Visual Rot", y, inner);
        y += RowHeight + RowGap;
        (panel.minusTouchSensButton, panel.touchSensText, panel.plusTouchSensButton) = TuningRow(c, "Touch Sens", y, inner);
        y += RowHeight + RowGap * 2;

        // Close takes the full row when there is no Window Check key; windowCheckButton is then
        // left unassigned.
        if (ScreenSettings.DeveloperMode)
        {
            panel.windowCheckButton = Wide(c, "Window Check", "WINDOWS", -half * 0.5f - RowGap * 0.5f, y, half, Key1, Key1Edge);
            panel.closeButton = Wide(c, "Close", "CLOSE", half * 0.5f + RowGap * 0.5f, y, half, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge);
        }
        else
        {
            panel.closeButton = Wide(c, "Close", "CLOSE", 0f, y, inner, UiStyle.SecondaryButtonFace, UiStyle.SecondaryButtonEdge);
        }
        return panel.GameObject;
    }

    /// <summary>
    /// x is the offset of the key's centre from the card's centre line, y the distance of its top
    /// from the card's top.
    /// </summary>
    private static Button Wide(Transform parent, string name, string caption, float x, float y, float width, Color face, Color edge)
    {
        var key = Key(parent, name, TopCentre, TopCentre, new Vector2(x, y), new Vector2(width, RowHeight), face, edge);
        Caption(key.Transform, "Caption", caption, 60, Color.White);
        return key;
    }

    private static (Button Minus, Text Value, Button Plus) TuningRow(Transform parent, string name, float y, float width)
    {
        var row = Box(parent, name, TopCentre, TopCentre, new Vector2(0f, y), new Vector2(width, RowHeight));
        var minus = Key(row, "Minus", MiddleLeft, MiddleLeft, Vector2.Zero, new Vector2(SmallKey, RowHeight), Key1, Key1Edge);
        Caption(minus.Transform, "Caption", "-", 90, Color.White);
        var plus = Key(row, "Plus", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(SmallKey, RowHeight), Key1, Key1Edge);
        Caption(plus.Transform, "Caption", "+", 90, Color.White);
        // The label shows the row's name until a value is written over it. Its box is what the two
        // keys leave, less 20 on each side: 840 - 300 - 40 = 500.
        var value = Caption(Box(row, "Value Box", Centre, Centre, Vector2.Zero, new Vector2(width - 2 * SmallKey - 40f, RowHeight)), "Value", name.ToUpperInvariant(), 56, UiStyle.Ink);
        return (minus, value, plus);
    }
}
