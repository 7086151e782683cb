/*
 * Presses the developer panel's buttons and its F12 key as a user would, and reads the effects
 * from the fixture's data, journal, platform and quality manager. Most tests call Start first,
 * which builds the fixture and opens a base window and then the panel over it. The developer mode
 * flag has to be chosen when the fixture is built, so it is created inside each test and not in a
 * field initialiser. The quality order and the number format are checked through static methods,
 * with no fixture at all.
 */
using ReamRunner.Services.Quality;
using ReamRunner.Tests.UI.Building;
using ReamRunner.UI.DevPanel;

namespace ReamRunner.Tests.UI.DevPanel;

public class UIDevPanelTests : IDisposable
{
    /// <summary>
    /// Stays null in the tests of static methods, which is why Dispose allows for null.
    /// </summary>
    private FinaleScreensFixture? _fixture;

    /// <summary>
    /// Valid only once a test has built the fixture; using it earlier throws a null reference
    /// exception.
    /// </summary>
    private FinaleScreensFixture _f => _fixture!;

    public void Dispose() => _fixture?.Dispose();

    private UIDevPanel Panel => _f.Window<UIDevPanel>();

    /// <summary>
    /// The base window is opened first so that one remains underneath: the close button test
    /// expects it to become current again. Pass open: false to leave the panel as it starts.
    /// </summary>
    private void Start(bool developerMode = false, bool open = true)
    {
        _fixture = new FinaleScreensFixture(developerMode);
        _f.Open(UIManagerX.Windows.Resolve<CUIBase>()!.Open);
        if (open) _f.Open(UIManagerX.Windows.Resolve<CUIDevPanel>()!.Open);
    }

    private void Click(Button? button) => _f.T.Click(button!.rectTransform);

    private void PressF12() => _f.T.PressKey(KeyCode.F12);

    [Fact]
    public void In_the_shipped_game_it_starts_hidden_and_F12_does_nothing()
    {
        Start(open: false);
        Assert.False(FinaleScreensFixture.Shown(Panel));

        PressF12();

        Assert.False(FinaleScreensFixture.Shown(Panel));
    }

    [Fact]
    public void In_developer_mode_it_starts_hidden_and_F12_opens_and_closes_it()
    {
        _fixture = new FinaleScreensFixture(developerMode: true);
        Assert.False(FinaleScreensFixture.Shown(Panel));

        PressF12();
        Assert.True(FinaleScreensFixture.Shown(Panel));
        // Opening by key must also make the panel the current window, not merely visible.
        Assert.Same(Panel, _f.UI.CurrentWindow.Value);
        PressF12();
        Assert.False(FinaleScreensFixture.Shown(Panel));
    }

    /// <summary>
    /// Going back from level 0 gives -1, so the panel applies no lower limit to the number.
    /// </summary>
    [Theory]
    [InlineData(0, true, -1)]
    [InlineData(3, true, 2)]
    [InlineData(3, false, 4)]
    public void Level_buttons_change_the_level_then_restart_it_then_open_the_lobby(int level, bool previous, int expected)
    {
        Start();
        _f.Data.CurrentLevelNumber.Value = level;

        Click(previous ? Panel.previousLevelButton : Panel.nextLevelButton);

        Assert.Equal(expected, _f.Data.CurrentLevelNumber.Value);
        // The journal text carries the level as it stood at the restart, so "restart at 2" after
        // starting from 3 proves that the number was changed before the restart was asked for.
        Assert.Equal([$"restart at {expected}", "lobby"], _f.Journal);
    }

    [Fact]
    public void Money_button_adds_500()
    {
        Start();
        _f.Data.Money.Value = 42;

        Click(Panel.addMoneyButton);
        Click(Panel.addMoneyButton);

        // 42 + 500 + 500: each press adds to the current amount.
        Assert.Equal(1042, _f.Data.Money.Value);
    }

    [Fact]
    public void Reset_erases_the_data_and_then_quits()
    {
        Start();
        // Starts as true so the test also fails if the reset is never announced. The subscriber
        // overwrites it with whether quitting had already been called at that moment, which must
        // be false.
        bool quitWhenReset = true;
        _f.Data.ResetData.Subscribe(_ => quitWhenReset = _f.Platform.QuitCalled);

        Click(Panel.resetButton);

        Assert.Equal(["reset data"], _f.Journal);
        Assert.False(quitWhenReset);
        Assert.True(_f.Platform.QuitCalled);
    }

    [Fact]
    public void Quality_button_cycles_the_quality_and_shows_its_name()
    {
        Start();
        Assert.Equal("High", Panel.qualityText!.text);

        Click(Panel.qualityButton);
        Assert.Equal("Ultra", Panel.qualityText.text);
        Click(Panel.qualityButton);
        Assert.Equal("Low", Panel.qualityText.text);

        // The label alone could change without any effect, so the values handed to the quality
        // manager are checked too, in order.
        Assert.Equal([Quality.Ultra, Quality.Low], _f.QualityManager.Set);
    }

    [Theory]
    [InlineData(Quality.Low, Quality.Medium)]
    [InlineData(Quality.Medium, Quality.High)]
    [InlineData(Quality.High, Quality.Ultra)]
    [InlineData(Quality.Ultra, Quality.Low)]
    public void Quality_order_wraps_from_ultra_to_low(Quality from, Quality next) => Assert.Equal(next, UIDevPanel.Next(from));

    /// <summary>
    /// Starting from 2.5, 7.5 and 100, the steps are 0.05 for side speed, 0.5 for visual rotation
    /// and 1 for touch sensitivity.
    /// </summary>
    public static TheoryData<string, string> Nudges => new()
    {
        { "plus side speed", "SIDE SPEED: 2.55" },
        { "minus side speed", "SIDE SPEED: 2.45" },
        { "plus visual rot", "VISUAL ROT: 8" },
        { "minus visual rot", "VISUAL ROT: 7" },
        { "plus touch sens", "TOUCH SENS: 101" },
        { "minus touch sens", "TOUCH SENS: 99" },
    };

    [Theory]
    [MemberData(nameof(Nudges))]
    public void Tuning_buttons_nudge_the_current_quality_speeds_in_memory_and_show_the_value(string button, string shown)
    {
        Start();
        var p = Panel;
        Assert.Equal("SIDE SPEED: 2.5", p.sideSpeedText!.text);
        Assert.Equal("VISUAL ROT: 7.5", p.visualRotText!.text);
        Assert.Equal("TOUCH SENS: 100", p.touchSensText!.text);
        // The last arm catches every other string, so a misspelt name in the data would press the
        // minus touch button.
        var (key, text) = button switch
        {
            "plus side speed" => (p.plusSideSpeedButton, p.sideSpeedText),
            "minus side speed" => (p.minusSideSpeedButton, p.sideSpeedText),
            "plus visual rot" => (p.plusVisualRotButton, p.visualRotText),
            "minus visual rot" => (p.minusVisualRotButton, p.visualRotText),
            "plus touch sens" => (p.plusTouchSensButton, p.touchSensText),
            _ => (p.minusTouchSensButton, p.touchSensText),
        };

        Click(key);

        Assert.Equal(shown, text.text);
        // Only the entry of the current quality may move away from the defaults. Ultra serves as
        // the untouched one, so this works only while the fixture's current quality is something
        // else.
        var changed = _f.Core.androidSpeedSettings[_f.Core.CurrQuality];
        var untouched = _f.Core.androidSpeedSettings[Quality.Ultra];
        Assert.NotEqual(new CoreConfig.SpeedConfig(), changed);
        Assert.Equal(new CoreConfig.SpeedConfig(), untouched);
    }

    /// <summary>
    /// Repeated float steps leave residues such as 0.35000002, which must show as 0.35. Whole
    /// numbers carry no decimals, and a negative value keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0.35000002f, "SIDE SPEED: 0.35")]
    [InlineData(2.5f, "SIDE SPEED: 2.5")]
    [InlineData(100f, "SIDE SPEED: 100")]
    [InlineData(-0.05f, "SIDE SPEED: -0.05")]
    public void Values_are_written_in_their_general_form_with_a_point(float value, string text) =>
        Assert.Equal(text, UIDevPanel.Format(UIDevPanel.SideSpeedFormat, value));

    [Fact]
    public void The_close_button_closes_the_panel()
    {
        Start();
        Click(Panel.closeButton);

        Assert.False(FinaleScreensFixture.Shown(Panel));
        Assert.Same(_f.Window<BaseScreen>(), _f.UI.CurrentWindow.Value);
    }
}
