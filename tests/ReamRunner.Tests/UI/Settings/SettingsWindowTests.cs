/*
 * Operates the settings dialog as a player would, with clicks and the Escape key, over a lobby
 * built by the fixture. The constructor adds the settings component and opens the lobby, and most
 * tests then reach the dialog through the top panel's menu. Checks compare the captions in the
 * dialog with the setting, the engine value and the stored preference behind them. The engine
 * values are static, so Dispose returns them to their defaults for the tests that follow.
 */
using ReamRunner.Content.Windows;
using ReamRunner.Engine.Audio;
using ReamRunner.Engine.Storage;
using ReamRunner.Tests.UI.Lobby;
using ReamRunner.UI.Settings;

namespace ReamRunner.Tests.UI.Settings;

/// <summary>The shipped settings dialog over the lobby, reached from the top panel's menu.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// The dialog is not among the fixture's own windows, so its registration is passed in.
    /// </summary>
    private readonly LobbyFixture _f = new(registerMoreWindows: DesktopSettingsWindow.Register);

    public SettingsWindowTests()
    {
        new GameObject("DesktopSettings").AddComponent<DesktopSettings>();
        _f.OpenLobby();
    }

    public void Dispose()
    {
        _f.Dispose();
        AudioSystem.MusicVolume = 1f;
        AudioSystem.EffectsVolume = 1f;
        Application.TargetFrameRate = 60;
        Application.VSync = true;
        CanvasScaler.UserScale = 1f;
    }

    private UIDesktopSettings Window => _f.Window<UIDesktopSettings>();
    private CDesktopSettings Settings => App.Common.Resolve<CDesktopSettings>()!;
    /// <summary>
    /// The null-forgiving access makes an unwired button fail here with a null reference instead of
    /// as a missed click.
    /// </summary>
    private static RectTransform Rect(Component? c) => (RectTransform)c!.Transform;

    /// <summary>
    /// The entry sits inside the menu, so the menu must be opened first. The extra second lets the
    /// dialog finish opening before anything in it is clicked or measured.
    /// </summary>
    private void OpenFromTopPanel()
    {
        _f.T.Click(Rect(_f.TopPanel.settingsButton));
        _f.T.Click(Rect(_f.TopPanel.desktopSettingsButton));
        _f.T.AdvanceSeconds(1);
    }

    private void PressEscape() => _f.T.PressKey(KeyCode.Escape);

    [Fact]
    public void The_menu_entry_opens_the_dialog_over_the_lobby_and_Escape_closes_it()
    {
        Assert.False(LobbyFixture.Shown(Window));

        OpenFromTopPanel();
        Assert.True(LobbyFixture.Shown(Window));
        Assert.Same(Window, _f.Manager.CurrentWindow);
        // Choosing the entry also folds the menu away, so closing the dialog returns to a plain
        // lobby.
        Assert.False(_f.TopPanel.settingsMenu!.ActiveSelf);

        PressEscape();
        Assert.False(LobbyFixture.Shown(Window));
        Assert.Same(_f.Lobby, _f.Manager.CurrentWindow);
        Assert.True(LobbyFixture.Shown(_f.Lobby));
    }

    [Fact]
    public void Keys_step_the_values_shown_apply_them_and_store_them()
    {
        OpenFromTopPanel();
        Assert.Equal("100%", Window.music.value!.text);

        // Already at the top, so this click must change nothing. The two downward clicks then go
        // from 100% through 90% to 80%.
        _f.T.Click(Rect(Window.music.up));
        Assert.Equal(1f, Settings.MusicVolume.Value);
        _f.T.Click(Rect(Window.music.down));
        _f.T.Click(Rect(Window.music.down));
        Assert.Equal("80%", Window.music.value.text);
        Assert.Equal(0.8f, AudioSystem.MusicVolume, 4);
        Assert.Equal(0.8f, PlayerPrefs.GetFloat(DesktopSettings.MusicVolumeKey), 4);

        // Two steps up from the default of 60 pass 120 and reach unlimited, which the engine
        // represents as -1.
        _f.T.Click(Rect(Window.frameLimit.up));
        _f.T.Click(Rect(Window.frameLimit.up));
        Assert.Equal(UIDesktopSettings.UnlimitedCaption, Window.frameLimit.value!.text);
        Assert.Equal(-1, Application.TargetFrameRate);

        _f.T.Click(Rect(Window.vSyncButton));
        Assert.Equal(UIDesktopSettings.OffCaption, Window.vSyncText!.text);
        Assert.False(Application.VSync);

        _f.T.Click(Rect(Window.fullScreenButton));
        Assert.Equal(UIDesktopSettings.FullScreenCaption, Window.fullScreenText!.text);
        Assert.True(Screen.FullScreen);
    }

    [Fact]
    public void Done_closes_the_dialog_and_a_closed_dialog_no_longer_changes_anything()
    {
        OpenFromTopPanel();
        // The rectangle is taken while the dialog is open, so the same spot can be clicked again
        // once it has closed.
        var down = Rect(Window.effects.down);
        _f.T.Click(Rect(Window.closeButton));
        Assert.False(LobbyFixture.Shown(Window));

        _f.T.Click(down);
        Assert.Equal(1f, Settings.EffectsVolume.Value);
    }

    [Fact]
    public void Muted_from_the_menu_the_volumes_read_off_and_a_volume_key_brings_the_sound_back_at_its_level()
    {
        Settings.MusicVolume.Value = 0.6f;
        _f.T.Click(Rect(_f.TopPanel.settingsButton));
        _f.T.Click(Rect(_f.TopPanel.soundButton));
        Assert.False(_f.Data.SoundEnabled.Value);
        _f.T.Click(Rect(_f.TopPanel.desktopSettingsButton));
        _f.T.AdvanceSeconds(1);

        // Muting changes only what the rows show; the stored music level of 0.6 must survive it,
        // as the checks after the next click confirm.
        Assert.Equal(UIDesktopSettings.OffCaption, Window.music.value!.text);
        Assert.Equal(UIDesktopSettings.OffCaption, Window.effects.value!.text);

        // Effects are already at 100%, so this click cannot raise them. Its visible result is that
        // sound comes back for both buses, with music at its earlier 60%.
        _f.T.Click(Rect(Window.effects.up));
        Assert.True(_f.Data.SoundEnabled.Value);
        Assert.Equal("60%", Window.music.value.text);
        Assert.Equal("100%", Window.effects.value.text);
        Assert.Equal(0.6f, Settings.MusicVolume.Value, 4);

        // Muted again while the dialog is open (the menu's switch), the rows follow at once.
        _f.Data.SoundEnabled.Value = false;
        Assert.Equal(UIDesktopSettings.OffCaption, Window.music.value.text);
    }

    [Fact]
    public void At_the_largest_interface_scale_the_card_stays_on_screen_so_the_scale_can_be_stepped_back()
    {
        OpenFromTopPanel();
        Settings.InterfaceScale.Value = DesktopSettings.MaxInterfaceScale;
        // The new scale reaches the card's screen rectangle only after a frame, so measuring
        // earlier could read the old layout.
        _f.T.AdvanceFrames(1);

        var card = Window.Transform.Find("Card")!.GetComponent<RectTransform>()!;
        var onScreen = new RectF(0, 0, Screen.Width, Screen.Height);
        var r = card.ScreenRect;
        // With two opposite corners inside the screen rectangle, the whole card is inside it.
        Assert.True(onScreen.Contains(new(r.X, r.Y)) && onScreen.Contains(new(r.XMax, r.YMax)), $"card at {r}");

        // The click lands on the enlarged layout, which shows that the control can still be
        // reached at this scale and lowers it by one step.
        _f.T.Click(Rect(Window.interfaceScale.down));
        Assert.Equal(DesktopSettings.MaxInterfaceScale - DesktopSettings.InterfaceScaleStep, CanvasScaler.UserScale, 4);
    }
}
