using ReamRunner.Engine.UI;
using ReamRunner.UI.Lobby;
using static ReamRunner.Content.Windows.LobbyWidgets;

namespace ReamRunner.Content.Windows;

/// <summary>
/// The top panel: settings at the top-left with its menu dropping below it, the money at the
/// top-right. Always shown, under whichever window is open.
/// </summary>
internal static class TopPanelWindow
{
    public const string Name = "UITopPanel";

    public const float Margin = 40f;
    public const float SettingsSize = 150f;
    public const float MenuButtonSize = 124f;
    public const float MenuGap = 26f;
    /// <summary>Above the windows' canvas, below the full-screen fade.</summary>
    public const int MenuSortingOrder = 50;
    public static readonly Vector2 MoneySize = new(380f, 120f);

    /// <summary>Below the settings button; the HUD and the lobby keep clear of this column.</summary>
    public static float MenuTop => Margin + SettingsSize + 24f;
    public static float MenuWidth => SettingsSize;
    /// <summary>
    /// Four buttons with a gap above, between and below them: 4 × 124 + 5 × 26 = 626 units.
    /// </summary>
    public static float MenuHeight => 4 * MenuButtonSize + 5 * MenuGap;

    public static GameObject Build(Transform? parent)
    {
        var panel = WindowBuilder.Root<UITopPanel>(Name, parent, Color.Clear, w =>
        {
            w._isEnabledOnStart = true;
            w._alwaysOpened = true;
            w._zones = [UiZones.Main];
        });
        var t = panel.Transform;

        panel.settingsButton = RoundButton(t, "Settings", LobbyArt.Gear, TopLeft, TopLeft, new Vector2(Margin), SettingsSize);

        var menu = Panel(t, "Settings Menu", TopLeft, TopLeft, new Vector2(Margin, MenuTop), new Vector2(MenuWidth, MenuHeight), UiStyle.Card, MenuWidth * 0.5f);
        menu.GameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = UiStyle.CardShadow;
            s.effectDistance = new Vector2(0f, UiStyle.CardShadowOffset);
        });
        var m = menu.Transform;
        float y = MenuGap;
        panel.soundButton = RoundButton(m, "Sound", LobbyArt.Speaker, TopCentre, TopCentre, new Vector2(0f, y), MenuButtonSize);
        y += MenuButtonSize + MenuGap;
        panel.vibrationButton = RoundButton(m, "Vibration", LobbyArt.Vibration, TopCentre, TopCentre, new Vector2(0f, y), MenuButtonSize);
        y += MenuButtonSize + MenuGap;
        panel.rateUsButton = RoundButton(m, "Rate Us", LobbyArt.Star, TopCentre, TopCentre, new Vector2(0f, y), MenuButtonSize);
        y += MenuButtonSize + MenuGap;
        panel.desktopSettingsButton = RoundButton(m, "Desktop Settings", LobbyArt.Gear, TopCentre, TopCentre, new Vector2(0f, y), MenuButtonSize);
        panel.devButton = RoundButton(m, "Developer", LobbyArt.Gear, TopCentre, TopCentre, new Vector2(0f, y + MenuButtonSize + MenuGap), MenuButtonSize);
        // A drop-down: drawn and hit above every window, whichever opened last.
        menu.GameObject.AddComponent<Canvas>(c =>
        {
            c.overrideSorting = true;
            c.sortingOrder = MenuSortingOrder;
        });
        // The menu opens from the settings button.
        menu.GameObject.SetActive(false);
        panel.settingsMenu = menu.GameObject;

        var money = Panel(t, "Money", TopRight, TopRight, new Vector2(-Margin, Margin + (SettingsSize - MoneySize.Y) * 0.5f), MoneySize, Pill, MoneySize.Y * 0.5f);
        Coin(money.Transform, new Vector2(-MoneySize.X * 0.5f + MoneySize.Y * 0.5f, 0f), MoneySize.Y * 0.72f);
        var amount = Box(money.Transform, "Amount Box", Centre, Centre, new Vector2(MoneySize.Y * 0.4f, 0f), new Vector2(MoneySize.X - MoneySize.Y - 40f, MoneySize.Y));
        panel.moneyAmountText = ScreenWidgets.Figure(amount, "Amount", "0", 64, Color.White, TextAnchor.MiddleRight);
        return panel.GameObject;
    }
}
