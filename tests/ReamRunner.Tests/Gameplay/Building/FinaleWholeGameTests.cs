using ReamRunner.Content.Buildings;
using ReamRunner.Engine.Pooling;
using ReamRunner.Gameplay.Building;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Building;
using ReamRunner.UI.Collection;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>
/// The shipped game, headless from the boot scene: a level is played and won by script, then the
/// finale runs through the real input image, the building screen and the window stack.
/// </summary>
public sealed class FinaleWholeGameTests : WholeGameTest
{
    private static readonly Vector2 Thumb = new(270f, 520f);

    private readonly RecordedGameWorld _t = new();
    /// <summary>
    /// Filled by the two subscriptions made in WinWith. Comparing the whole list also catches a
    /// window asked for twice or in the wrong place.
    /// </summary>
    private readonly List<string> _opened = new();
    private CGame _game = null!;
    private CData _data = null!;
    private CUI _ui = null!;

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Searched for anew on each use, since the screen exists only after the boot; before that the
    /// result is null despite the "!".
    /// </summary>
    private UIBuilding Screen => EngineObject.FindObjectOfType<UIBuilding>()!;

    /// <summary>Boots, presses play, and wins the level having collected <paramref name="sheets"/>.</summary>
    private PaperBuilding WinWith(int sheets, int builtBefore = 0)
    {
        Boot(_t);
        _game = App.Common.Resolve<CGame>()!;
        _data = App.Common.Resolve<CData>()!;
        _ui = Modules.All.Resolve<CUI>()!;
        UIManagerX.Windows.Resolve<CUIWin>()!.Open.Subscribe(_ => _opened.Add("win"));
        UIManagerX.Windows.Resolve<CUIGiftSkin>()!.TryToOpen.Subscribe(_ => _opened.Add("gift skin"));
        _t.NoteUnrecorded("the building's parts and the level's win and paper are set by the test");
        _data.CurrentBuildingPartsCollected.Value = builtBefore;

        var play = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Play");
        _t.Click(play.rectTransform);
        _game.OnLevelCompleted.Execute(true);

        // The half-second pause (the roll may still pick up sheets), then the roll rolls in for two seconds.
        _t.AdvanceSeconds(0.6);
        _data.LevelPaperCollected.Value = sheets;
        _t.AdvanceSeconds(2);
        var building = _game.Building.Value!;
        Assert.True(building.IsBuilding);
        Assert.Same(Screen, _ui.CurrentWindow.Value);
        Assert.True(Screen.holdToBuildText!.ActiveSelf);
        return building;
    }

    private void Tap(Button? button)
    {
        // Checked first so that a hidden button fails here by name, not later as a tap without
        // effect.
        Assert.True(button!.GameObject.ActiveInHierarchy, $"{button.Name} is not shown");
        _t.Click(button.rectTransform);
    }

    [Fact]
    public void Holding_throws_the_level_sheets_into_the_building_and_continue_opens_the_win_screen() => _t.RunOrKeepReplay(this, () =>
    {
        // The cottage a few levels in: 60 parts stand, 8 more sheets come.
        var building = WinWith(sheets: 8, builtBefore: 60);
        var pool = PoolManager.Pools[PaperBuilding.DefaultPoolName];
        Assert.Equal(60, building.PartsActivated);

        // Five throw periods of holding: five or six sheets are on their way.
        _t.PressAt(Thumb.X, Thumb.Y);
        _t.AdvanceSeconds(building.paperThrowPeriod * 5);
        Assert.False(Screen.holdToBuildText!.ActiveSelf);
        // A sheet counts as collected when it is thrown: 60 plus five or six gives 65 or 66, and
        // 64 leaves room for a throw delayed by whole frames.
        Assert.InRange(building.PartsCollected, 64, 66);
        Assert.True(pool.SpawnedCount >= 4, $"{pool.SpawnedCount} sheets in the air");
        // The stored progress still reads 60 while sheets are in the air; it reaches 68 only
        // later, so the two counters must not be mixed up.
        Assert.Equal(60, _data.CurrentBuildingPartsCollected.Value);

        // Letting go pauses the build and brings the hint back; the second press throws the sheets
        // that are left.
        _t.Release();
        _t.AdvanceSeconds(0.5);
        Assert.True(Screen.holdToBuildText.ActiveSelf);
        _t.PressAt(Thumb.X, Thumb.Y);
        _t.AdvanceSeconds(3);
        _t.Release();

        // 60 + 8 = 68, in the live data and in the saved store alike.
        Assert.Equal(68, _data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(68, _t.World.Store.GetInt(MData.Keys.CurrentBuildingPartsCollected));
        Assert.Equal(0, pool.SpawnedCount);
        // 68 of the cottage's 197 parts, rounded down.
        Assert.Equal("34%", Screen.progressBarText!.text);
        Assert.Null(building.match);

        Tap(Screen.continueButton);
        Assert.Equal(["win"], _opened);
        Assert.False(Screen.continueButton!.GameObject.ActiveSelf);
    });

    [Fact]
    public void A_completed_building_is_burnt_by_the_match_and_its_chest_leads_to_the_gift_skin() => _t.RunOrKeepReplay(this, () =>
    {
        BurnTheCompletedCottageAndOpenItsChest();
        Assert.Equal(["gift skin"], _opened);
    });

    // A complete building shows the gift skin before the win screen: a player who quits there, or
    // pauses and never comes back, still has the finish zone's bonus on the level's coins, and the
    // next level, in the saved store. The pause leaves the screen up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_on_the_gift_skin_after_a_completed_building_saves_the_bonus_and_the_next_level(bool pause) => _t.RunOrKeepReplay(this, () =>
    {
        BurnTheCompletedCottageAndOpenItsChest();
        Assert.IsType<UIGiftSkin>(_ui.CurrentWindow.Value);
        int money = _data.Money.Value;
        _t.NoteUnrecorded("the run's coins and finish zone are set by the test");
        (_game.CurrentReward.Value, _game.CurrentMultiplier.Value) = (30, 1.5f);

        using var log = new LogCapture();
        if (pause) _t.World.SetPaused(true);
        else _t.World.Shutdown();
        Assert.DoesNotContain(log.Texts, text => text.Contains("already destroyed"));

        Assert.Equal(money + 45, _t.World.Store.GetInt(MData.Keys.Money));
        Assert.Equal(1, _t.World.Store.GetInt(MData.Keys.CurrentLevelNumber));
        Assert.Equal(1, _t.World.Store.GetInt(MData.Keys.CurrentBuildingId));
        Assert.Equal(0, _t.World.Store.GetInt(MData.Keys.CurrentBuildingPartsCollected));
        if (pause) Assert.IsType<UIGiftSkin>(_ui.CurrentWindow.Value);
    }, pause ? "Pausing_on_the_gift_skin" : "Quitting_on_the_gift_skin");

    // The settling of the won level on quit pays its reward and builds the next level while the game
    // tears down: the level's money still goes out once, before the session's end, and nothing in
    // the teardown asks the already-closed registries for anything.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_in_the_building_scene_reports_the_levels_money_once_before_the_session_end_and_logs_no_late_singleton(bool sheetsInFlight) => _t.RunOrKeepReplay(this, () =>
    {
        WinWith(sheets: 8, builtBefore: 60);
        _t.NoteUnrecorded("the run's coins are set by the test");
        _data.Money.Value += 12;
        _game.CurrentReward.Value = 30;
        if (sheetsInFlight)
        {
            _t.PressAt(Thumb.X, Thumb.Y);
            _t.AdvanceSeconds(0.5);
        }
        int moneyBefore = _data.Money.Value;
        var events = new InMemoryAnalyticsSink();
        EventAnalytics.Initialize(events);
        using var log = new LogCapture();

        _t.World.Shutdown();

        var names = events.Events.Select(e => e.Name).ToList();
        var money = Assert.Single(events.Events, e => e.Name == DevToDevHelper.ReportEventNames.MONEY);
        Assert.Equal(DevToDevHelper.ReportEventNames.SESSION_END, names[^1]);
        Assert.Equal(1, (int)money["level"]!);
        Assert.Equal(moneyBefore + 30, (int)money["balance"]!);
        Assert.Equal(_t.World.Store.GetInt(MData.Keys.Money), (int)money["balance"]!);
        Assert.DoesNotContain(log.Texts, text => text.Contains("already destroyed"));
    }, sheetsInFlight ? "Quitting_with_sheets_in_flight" : "Quitting_in_the_building_scene");

    private void BurnTheCompletedCottageAndOpenItsChest()
    {
        var building = WinWith(sheets: 6, builtBefore: PaperBuildings.DesignOf("Buildings/Cottage")!.Parts.Count - 3);
        _t.PressAt(Thumb.X, Thumb.Y);
        _t.AdvanceSeconds(0.5 + 2.1);
        _t.Release();
        Assert.Equal(building.PartsCount, _data.CurrentBuildingPartsCollected.Value);
        Assert.False(_game.Player.Value!.GameObject.ActiveSelf);

        Tap(Screen.fireButton);
        Assert.False(Screen.progressBarGo!.ActiveSelf);
        _t.AdvanceSeconds(building.matchFlyTime + 0.5);
        Assert.True(building.IsBurning);
        Assert.NotNull(building.fireFX);

        _t.AdvanceSeconds(building.burningTime * 2);
        Assert.NotNull(building.chestGO);
        Tap(Screen.unlockButton);
        _t.AdvanceSeconds(0.5);
        Assert.Empty(_opened);
        _t.AdvanceSeconds(0.6);
    }
}
