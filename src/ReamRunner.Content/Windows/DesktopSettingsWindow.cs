/*
 * Builds the settings dialog as a tree of objects and stores the keys and texts that matter later
 * in the fields of UIDesktopSettings. Register hands Build to WindowBuilder under the window's
 * name. Build makes the root, the card and the title, then lays seven rows through Stepper and
 * Switch, which both take their position from RowTop and ControlsLeft. No setting is read or
 * changed here: the value texts start empty.
 */
using ReamRunner.Engine.UI;
using ReamRunner.UI.Framework;
using ReamRunner.UI.Settings;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The desktop settings dialog: a card of labelled rows, each with −/+ keys around its value or one
/// switch key, and a Done key. The card stays inside the screen up to the largest interface scale,
/// so the player can always step the scale back down.
/// </summary>
public static class DesktopSettingsWindow
{
    public const string Name = "UIDesktopSettings";

    public static readonly Vector2 CardSize = new(800f, 1400f);
    private const float Inset = 36f;
    private const float TitleHeight = 130f;
    private const float FirstRowTop = 170f;
    private const float RowPitch = 145f;
    private const float RowHeight = 118f;
    private const float LabelWidth = 300f;
    private const float KeySize = 110f;
    private const float ValueWidth = 190f;
    private const int RowFontSize = 48;
    private static readonly Vector2 DoneSize = new(480f, 140f);

    public static void Register() =>
        WindowBuilder.Register<UIDesktopSettings>(Name, UIManagerX.AdditionalWindowsFolder, Build);

    public static GameObject Build(Transform? parent)
    {
        var window = WindowBuilder.Root<UIDesktopSettings>(Name, parent, UiStyle.DimBackground, w =>
        {
            w._zones = [UiZones.Main];
            w.sortOrder = 1;
        });
        var card = WindowBuilder.Card(window.Transform, "Card", CardSize);
        var c = card.Transform;

        var title = Box(c, "Title Box", TopCentre, TopCentre, new Vector2(0f, Inset), new Vector2(CardSize.X - 2 * Inset, TitleHeight));
        Caption(title, "Title", "Settings", 84, UiStyle.Ink);

        // Counts up once per row, so the order of the calls below is the order on the card, and
        // moving a call moves its row. The last row starts at 170 + 6 × 145 = 1040 and ends at
        // 1158. An eighth would end at 1303 and run into the Done key, whose top lies at 1224 less
        // EdgeDepth, so it needs a taller card.
        int row = 0;
        window.music = Stepper(c, "Music", row++);
        window.effects = Stepper(c, "Effects", row++);
        (window.fullScreenButton, window.fullScreenText) = Switch(c, "Display", row++);
        window.frameLimit = Stepper(c, "Frame limit", row++);
        (window.vSyncButton, window.vSyncText) = Switch(c, "V-sync", row++);
        window.interfaceScale = Stepper(c, "Interface", row++);
        window.steering = Stepper(c, "Steering", row++);

        // Offsets grow downwards, so the negative one lifts the key above the card's bottom edge,
        // by the inset and the depth of the key's edge.
        var done = Key(c, "Done", BottomCentre, BottomCentre, new Vector2(0f, -Inset - EdgeDepth), DoneSize, UiStyle.ButtonFace, UiStyle.ButtonEdge);
        Caption(done.Transform, "Caption", "Done", UiStyle.ButtonFontSize, UiStyle.ButtonCaption);
        window.closeButton = done;

        window.GameObject.AddComponent<UIWindowPopupFx>(fx => fx.elements = [card]);
        return window.GameObject;
    }

    private static float RowTop(int row) => FirstRowTop + row * RowPitch;

    /// <summary>
    /// Where the controls start, 36 + 300 = 336 from the card's left. Down key, value and up key
    /// then take 110 + 190 + 110 and end at 746, inside the 800 wide card.
    /// </summary>
    private static float ControlsLeft => Inset + LabelWidth;

    private static void RowLabel(Transform card, string label, int row)
    {
        var box = Box(card, label + " Label", TopLeft, TopLeft, new Vector2(Inset, RowTop(row)), new Vector2(LabelWidth - 16f, RowHeight));
        Caption(box, "Text", label, RowFontSize, UiStyle.Ink, TextAnchor.MiddleLeft);
    }

    private static SettingStepper Stepper(Transform card, string label, int row)
    {
        RowLabel(card, label, row);
        // Centres the key in its row: (118 − 110) / 2 puts it 4 below the row's top.
        float y = RowTop(row) + (RowHeight - KeySize) * 0.5f;
        var down = StepKey(card, label + " Down", "-", ControlsLeft, y);
        var valueBox = Box(card, label + " Value", TopLeft, TopLeft, new Vector2(ControlsLeft + KeySize, RowTop(row)), new Vector2(ValueWidth, RowHeight));
        var value = Caption(valueBox, "Text", "", RowFontSize, UiStyle.Ink);
        var up = StepKey(card, label + " Up", "+", ControlsLeft + KeySize + ValueWidth, y);
        return new SettingStepper { value = value, down = down, up = up };
    }

    private static (Button, Text) Switch(Transform card, string label, int row)
    {
        RowLabel(card, label, row);
        float y = RowTop(row) + (RowHeight - KeySize) * 0.5f;
        // As wide as a stepper's two keys and value together, 410, so both kinds of row end at the
        // same right edge.
        var key = Key(card, label + " Switch", TopLeft, TopLeft, new Vector2(ControlsLeft, y), new Vector2(2 * KeySize + ValueWidth, KeySize), Accent, AccentEdge);
        var text = Caption(key.Transform, "Caption", "", RowFontSize, Color.White);
        return (key, text);
    }

    private static Button StepKey(Transform card, string name, string sign, float x, float y)
    {
        var key = Key(card, name, TopLeft, TopLeft, new Vector2(x, y), new Vector2(KeySize), Accent, AccentEdge);
        Caption(key.Transform, "Sign", sign, 72, Color.White);
        return key;
    }
}
