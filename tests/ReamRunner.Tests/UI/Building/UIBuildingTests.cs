/*
 * Covers the building screen of the finale: its progress bar, hold hint and tap buttons, and what
 * becomes of a won level when the app quits or pauses halfway. Tests change the data, the input or
 * a contract flag, advance the test clock, and then check the screen's elements, the building, the
 * journal or the store. OpenScreen opens the base screen first, so the building screen has
 * something to lie over. BuildWithSheetsInFlight prepares the shared starting point of the quit
 * and pause tests, and Leave triggers either event.
 */
using ReamRunner.Gameplay.Building;
using ReamRunner.UI.Building;

namespace ReamRunner.Tests.UI.Building;

public class UIBuildingTests : IDisposable
{
    private readonly FinaleScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UIBuilding Screen => _f.Window<UIBuilding>();
    private CUIBuilding Contract => UIManagerX.Windows.Resolve<CUIBuilding>()!;
    private static RectTransform Rect(Button? b) => b!.rectTransform;

    /// <summary>
    /// Each Open lets 1.5 seconds pass, so about 3 seconds of game time are gone when this returns.
    /// Time checks must therefore measure from their own start.
    /// </summary>
    private void OpenScreen()
    {
        _f.Open(UIManagerX.Windows.Resolve<CUIBase>()!.Open);
        _f.Open(Contract.Open);
    }

    /// <summary>
    /// Two of three parts make 66.67%, shown as 66% because the text is truncated, not rounded. The
    /// shares 7/20 and 19/20 have no exact binary form, so they would expose a truncation that
    /// slips to 34% or 94%.
    /// </summary>
    [Theory]
    // building, parts collected -> fill, text
    [InlineData(0, 7, 0.35f, "35%")]
    [InlineData(0, 0, 0f, "0%")]
    [InlineData(0, 20, 1f, "100%")]
    [InlineData(0, 19, 0.95f, "95%")]
    [InlineData(1, 2, 0.6667f, "66%")]
    [InlineData(1, 1, 0.3333f, "33%")]
    public void Progress_shows_the_share_of_the_current_building_and_its_percentage_truncated(int building, int collected, float fill, string text)
    {
        // The screen is not opened here: the bar and its text follow the data even while the
        // window is closed.
        _f.Data.CurrentBuildingId.Value = building;
        _f.Data.CurrentBuildingPartsCollected.Value = collected;

        Assert.Equal(fill, Screen.progressBar!.fillAmount, 3);
        Assert.Equal(text, Screen.progressBarText!.text);
    }

    [Fact]
    public void The_hold_hint_shows_while_the_finger_is_up_only_while_the_building_takes_sheets()
    {
        OpenScreen();
        var b = _f.PlaceBuilding();
        _f.T.AdvanceFrames(1);
        var hint = Screen.holdToBuildText!;
        // The finger is up, but the building has not started to take sheets, so the hint must stay
        // off.
        Assert.False(hint.ActiveSelf);

        _f.Data.LevelPaperCollected.Value = 3;
        b.StartBuilding();
        Assert.True(hint.ActiveSelf);

        _f.Input.IsPressed.Value = true;
        Assert.False(hint.ActiveSelf);
        _f.Input.IsPressed.Value = false;
        Assert.True(hint.ActiveSelf);

        _f.Input.IsPressed.Value = true;
        // Half a second of holding uses up the three sheets. Building is then over, and lifting
        // the finger no longer brings the hint back.
        _f.T.AdvanceSeconds(0.5);
        Assert.False(b.IsBuilding);
        _f.Input.IsPressed.Value = false;
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Each_flag_command_shows_and_hides_its_own_element()
    {
        OpenScreen();
        (ReactiveCommand<bool> Command, GameObject Element)[] flags =
        [
            (Contract.ShowTapToBurn, Screen.fireButton!.GameObject),
            (Contract.ShowTapToOpenChest, Screen.unlockButton!.GameObject),
            (Contract.ShowTapToContinue, Screen.continueButton!.GameObject),
            (Contract.ShowHoldToBuild, Screen.holdToBuildText!),
        ];
        Assert.All(flags, f => Assert.False(f.Element.ActiveSelf));

        foreach (var (command, element) in flags)
        {
            command.Execute(true);
            // Compares the whole set of active elements, which proves that a command shows its own
            // element and touches none of the others.
            Assert.Equal([element], flags.Select(f => f.Element).Where(e => e.ActiveSelf));
            command.Execute(false);
            Assert.False(element.ActiveSelf);
        }
    }

    [Fact]
    public void The_fire_button_hides_the_progress_launches_the_match_and_hides_itself_and_the_progress_returns_next_time()
    {
        OpenScreen();
        // Building 1 has three parts, so the three sheets set below complete it. The 2.5 seconds
        // give them time to land, after which the match exists.
        var b = _f.PlaceBuilding(1);
        _f.Data.LevelPaperCollected.Value = 3;
        _f.Input.IsPressed.Value = true;
        b.StartBuilding();
        _f.T.AdvanceSeconds(2.5);
        Assert.NotNull(b.match);
        Contract.ShowTapToBurn.Execute(true);

        _f.T.Click(Rect(Screen.fireButton));

        Assert.False(Screen.fireButton!.GameObject.ActiveSelf);
        Assert.False(Screen.progressBarGo!.ActiveSelf);
        Assert.True(b.match!.IsFlying);

        Contract.Close.Execute(Unit.Default);
        _f.Open(Contract.Open);
        // The fire button switched the bar off, and the window is reused. Unless opening restores
        // the bar, the next building would show no progress.
        Assert.True(Screen.progressBarGo.ActiveSelf);
    }

    [Fact]
    public void The_chest_button_opens_the_chest_and_asks_for_the_gift_skin_one_second_later()
    {
        OpenScreen();
        var b = _f.PlaceBuilding(1);
        b.StartBurning(null, b.gameObjects[0].Transform.Position);
        // Gives the burning time to finish, since the chest that the button opens has to exist
        // before the click.
        _f.T.AdvanceSeconds(10.5);
        Contract.ShowTapToOpenChest.Execute(true);

        _f.T.Click(Rect(Screen.unlockButton));
        float clicked = _f.T.World.Clock.GameTime;

        Assert.False(Screen.unlockButton!.GameObject.ActiveSelf);
        Assert.Equal("Open", b.chestGO!.GetComponent<ReamRunner.Engine.Rendering.Animator>()!.CurrentStateName);
        _f.T.AdvanceSeconds(0.9);
        Assert.DoesNotContain(_f.Journal, j => j.StartsWith("gift skin"));
        _f.T.AdvanceSeconds(0.2);
        var asked = Assert.Single(_f.Journal, j => j.StartsWith("gift skin"));
        float at = float.Parse(asked["gift skin at ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The journal rounds the time to two decimals, which the lower bound allows for. The upper
        // bound leaves room for the delay ending on a whole frame.
        Assert.InRange(at - clicked, 0.99f, 1.05f);
    }

    // A quit comes before the store's final save; a window over this one settles the level itself.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_during_the_finale_settles_the_won_level_once_while_on_top(bool windowOver)
    {
        var b = BuildWithSheetsInFlight(windowOver, out int thrown);

        Leave("quit");
        // A second leave event after the quit must not settle the level again: the journal still
        // has one "next level", and the reward is multiplied just once.
        Leave("pause");

        if (windowOver)
        {
            Assert.Empty(_f.Journal);
            Assert.Equal(30, _f.Game.CurrentReward.Value);
            Assert.Equal(3f, _f.Data.CurrentAdMultiplier.Value);
            return;
        }
        Assert.Equal(["next level"], _f.Journal);
        // 30 coins × 1.5 = 45. The sheets still in the air are counted too, so the collected parts
        // equal the number thrown.
        Assert.Equal(45, _f.Game.CurrentReward.Value);
        // The offer declined: the next one grows by a step.
        Assert.Equal(4f, _f.Data.CurrentAdMultiplier.Value);
        Assert.Equal(thrown, _f.Data.CurrentBuildingPartsCollected.Value);
    }

    // A pause freezes the finale where it is; meanwhile the store holds the level as a quit would
    // leave it, and resuming puts the live progress back and goes on throwing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_during_the_finale_stores_the_won_level_ahead_while_on_top_and_the_finale_goes_on(bool windowOver)
    {
        var b = BuildWithSheetsInFlight(windowOver, out int thrown);
        var store = _f.T.World.Store;
        // The live count of parts before the pause, which is lower than thrown while sheets are
        // still flying.
        int built = _f.Data.CurrentBuildingPartsCollected.Value;

        Leave("pause");

        Assert.Empty(_f.Journal);
        Assert.Equal((30, 3f, built), (_f.Game.CurrentReward.Value, _f.Data.CurrentAdMultiplier.Value, _f.Data.CurrentBuildingPartsCollected.Value));
        var ahead = (store.GetInt(MData.Keys.CurrentLevelNumber), store.GetInt(MData.Keys.Money), store.GetFloat(MData.Keys.CurrentAdMultiplier), store.GetInt(MData.Keys.CurrentBuildingPartsCollected));
        // On top, the store already holds the settled result: level 1, 100 + 45 = 145 coins,
        // multiplier 3 + 1 = 4 and every thrown sheet. Under another window nothing is written
        // ahead, so the store reads zeros although the live money is 100.
        Assert.Equal(windowOver ? (0, 0, 0f, 0) : (1, 145, 4f, thrown), ahead);

        _f.T.World.SetPaused(false);

        // Resuming overwrites the early result with the live values. Otherwise the level would be
        // paid in the store and then once more when the finale really ends.
        if (!windowOver)
            Assert.Equal((0, 100, 3f, built), (store.GetInt(MData.Keys.CurrentLevelNumber), store.GetInt(MData.Keys.Money),
                store.GetFloat(MData.Keys.CurrentAdMultiplier), store.GetInt(MData.Keys.CurrentBuildingPartsCollected)));
        // Long enough for the remaining sheets to be thrown and to land, so all six count. The
        // empty journal shows that the pause did not load the next level.
        _f.T.AdvanceSeconds(b.paperFlyTime + 1);
        Assert.Equal(6, _f.Data.CurrentBuildingPartsCollected.Value);
        Assert.Empty(_f.Journal);
    }

    /// <summary>A won run of 30 coins at x1.5 with 100 coins banked, six sheets to throw, a few of them in the air.</summary>
    private PaperBuilding BuildWithSheetsInFlight(bool windowOver, out int thrown)
    {
        OpenScreen();
        var b = _f.PlaceBuilding();
        _f.Game.LoadNextLevel.Subscribe(_ => _f.Journal.Add("next level"));
        (_f.Game.CurrentReward.Value, _f.Game.CurrentMultiplier.Value, _f.Data.CurrentAdMultiplier.Value, _f.Data.Money.Value) = (30, 1.5f, 3f, 100);
        _f.Data.LevelPaperCollected.Value = 6;
        _f.Input.IsPressed.Value = true;
        b.StartBuilding();
        _f.T.AdvanceSeconds(0.25);
        thrown = b.PartsCollected;
        // Guards the setup: unless some thrown sheets are still in flight here, the quit and pause
        // tests could not tell thrown parts from landed ones.
        Assert.True(b.PartsActivated < thrown);
        // Opening the win screen takes another 1.5 seconds, in which sheets may go on landing. The
        // thrown count was read earlier, so it is compared just in the cases without a window on
        // top.
        if (windowOver) _f.Open(UIManagerX.Windows.Resolve<CUIWin>()!.Open);
        // Removes the "win" entry that opening the screen above has written.
        _f.Journal.Clear();
        return b;
    }

    /// <summary>
    /// "pause" pauses the world, and any other text shuts it down.
    /// </summary>
    private void Leave(string how)
    {
        if (how == "pause") _f.T.World.SetPaused(true);
        else _f.T.World.Shutdown();
    }

    [Fact]
    public void The_continue_button_opens_the_win_screen_and_hides_itself()
    {
        OpenScreen();
        Contract.ShowTapToContinue.Execute(true);

        _f.T.Click(Rect(Screen.continueButton));

        Assert.Equal(["win"], _f.Journal);
        Assert.False(Screen.continueButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_anywhere_but_on_a_button_reaches_what_lies_beneath_the_screen()
    {
        OpenScreen();
        Contract.ShowHoldToBuild.Execute(true);
        // Runs a frame after the change, so that the rectangles read below belong to the current
        // layout.
        _f.T.AdvanceFrames(1);

        var hint = Screen.holdToBuildText!.GetRectTransform().ScreenRect.Center;
        var progress = Screen.progressBarGo!.GetRectTransform().ScreenRect.Center;
        foreach (var at in new[] { new System.Numerics.Vector2(270, 480), progress, hint })
        {
            var hit = _f.T.World.UiEvents.Raycast(at);
            // A hit on some other window is fine. The check fails just when the graphic belongs to
            // this screen, as that would swallow the presses meant for building.
            Assert.True(hit is null || !hit.Transform.IsChildOf(Screen.Transform), $"{hit?.Name} at {at}");
        }

        Contract.ShowHoldToBuild.Execute(false);
        Contract.ShowTapToContinue.Execute(true);
        _f.T.AdvanceFrames(1);
        // The continue button covers the spot where the hint was, so the very point that let
        // presses through before must now hit the button.
        var key = _f.T.World.UiEvents.Raycast(hint);
        Assert.Same(Screen.continueButton!.GameObject, key?.GetComponentInParent<Button>()?.GameObject);
    }
}
