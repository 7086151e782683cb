/*
 * Drives the top panel's buttons with real clicks and checks their effect on the settings, the
 * icon tints, the menu and the journal. The fixture is built by the field initialiser and the
 * constructor then opens the lobby, so each test begins with the lobby's pop-in finished and the
 * menu closed. Rect and Tint fetch a button's clickable area and its current icon colour.
 */
namespace ReamRunner.Tests.UI.Lobby;

public class TopPanelTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public TopPanelTests() => _f.OpenLobby();

    public void Dispose() => _f.Dispose();

    private RectTransform Rect(Button? b) => (RectTransform)b!.Transform;
    private static Color Tint(Button? b) => b!.GetComponent<Image>()!.color;

    [Fact]
    public void The_panel_shows_the_money_over_the_lobby_with_the_developer_button_hidden()
    {
        _f.Data.Money.Value = 1234;

        Assert.Equal("1234", _f.TopPanel.moneyAmountText!.text);
        Assert.True(LobbyFixture.Shown(_f.TopPanel));
        Assert.False(_f.TopPanel.devButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_opens_and_closes_the_menu()
    {
        Assert.False(_f.TopPanel.settingsMenu!.ActiveSelf);
        _f.T.Click(Rect(_f.TopPanel.settingsButton));
        Assert.True(_f.TopPanel.settingsMenu.ActiveSelf);
        _f.T.Click(Rect(_f.TopPanel.settingsButton));
        Assert.False(_f.TopPanel.settingsMenu.ActiveSelf);
    }

    [Fact]
    public void Sound_and_vibration_buttons_switch_their_setting_and_grey_out_when_off()
    {
        var panel = _f.TopPanel;
        // The menu is opened first so that the switches in it can be clicked.
        _f.T.Click(Rect(panel.settingsButton));
        Assert.Equal(panel.enabledIconColor, Tint(panel.soundButton));

        _f.T.Click(Rect(panel.soundButton));
        Assert.False(_f.Data.SoundEnabled.Value);
        // The literal grey pins the actual shade; a comparison with the panel's own field, as for
        // vibration below, would still pass if that field changed.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Tint(panel.soundButton));

        _f.T.Click(Rect(panel.vibrationButton));
        Assert.False(_f.Vibrations.VibrationsEnabled.Value);
        Assert.Equal(panel.disabledIconColor, Tint(panel.vibrationButton));

        _f.T.Click(Rect(panel.soundButton));
        Assert.True(_f.Data.SoundEnabled.Value);
        Assert.Equal(panel.enabledIconColor, Tint(panel.soundButton));
    }

    [Fact]
    public void Rate_us_works_while_another_window_covers_the_panel()
    {
        // The HUD becomes the current window here, so the clicks that follow must reach the panel
        // although it is not the current one.
        UIManagerX.Windows.Resolve<CUIGameplay>()!.Open.Execute(Unit.Default);
        _f.T.AdvanceFrames(1);
        _f.T.Click(Rect(_f.TopPanel.settingsButton));

        _f.T.Click(Rect(_f.TopPanel.rateUsButton));

        Assert.Equal(["rate us"], _f.Journal);
    }

    [Fact]
    public void The_collection_screen_hides_the_settings_and_leaving_it_brings_the_button_back_with_the_menu_closed()
    {
        _f.T.Click(Rect(_f.TopPanel.settingsButton));
        // Makes sure the menu really was open, or finding it closed later would prove nothing.
        Assert.True(_f.TopPanel.settingsMenu!.ActiveSelf);

        UIManagerX.Windows.Resolve<CUICollection>()!.Open.Execute(Unit.Default);
        Assert.False(_f.TopPanel.settingsButton!.GameObject.ActiveSelf);
        Assert.False(_f.TopPanel.settingsMenu.ActiveSelf);

        // Going back restores the button but not the menu's earlier open state. No frame passes in
        // between, so both must change as part of the command.
        Modules.All.Resolve<CUI>()!.Back.Execute(Unit.Default);
        Assert.True(_f.TopPanel.settingsButton.GameObject.ActiveSelf);
        Assert.False(_f.TopPanel.settingsMenu.ActiveSelf);
    }
}
