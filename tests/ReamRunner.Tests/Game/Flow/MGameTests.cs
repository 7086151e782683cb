/*
 * Drives MGame through the commands of CGame and checks what each one does to the level, player,
 * saved data, window journal and analytics. Each test gets its own FlowFixture, since xUnit
 * creates a new instance of the class per test, and begins with Start at a chosen level number.
 * Time moves only when a test advances frames or seconds, so delays are checked by stopping just
 * before and just after them. Tests that care about one step clear the Journal first, which
 * removes the start-up entries.
 */
using System.Globalization;
using ReamRunner.Engine.Physics;
using ReamRunner.Gameplay.Building;
using ReamRunner.Services.Quality;

namespace ReamRunner.Tests.Game.Flow;

/// <summary>
/// Empty screens for the next-level test, where only the type of the window on top matters.
/// </summary>
public sealed class CollectionScreen : UIWindowX<CUICollection> { }
public sealed class RateUsScreen : UIWindowX<CUIRateUs> { }
public sealed class WinScreen : UIWindowX<CUIWin> { }

public class MGameTests : IDisposable
{
    private readonly FlowFixture _f = new();
    private readonly List<string> _log = new();

    public MGameTests()
    {
        // Turning the log output off does not stop MessageReceived, which the difficulty test
        // relies on to read its messages.
        Debug.LogEnabled = false;
        Debug.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance referenced and go
        // on collecting messages from later tests.
        Debug.MessageReceived -= OnLog;
        _f.Dispose();
    }

    private void OnLog(string text, string stack, LogType type)
    {
        // Warnings and errors are dropped, so the list holds only plain messages such as the
        // complexity changes.
        if (type == LogType.Log) _log.Add(text);
    }

    private CGame Game => _f.Game;

    [Fact]
    public void Start_up_covers_the_screen_builds_the_first_level_and_its_player_opens_the_lobby_then_uncovers()
    {
        var manager = _f.Start();

        // Compared as a whole list, so both the order and the absence of other entries are
        // checked: the lobby must open while the screen is still covered.
        Assert.Equal(["fade out 0", "lobby", "fade in 2"], _f.Journal);
        var level = Game.CurrentLevel.Value!;
        Assert.Equal("Level 0", level.GameObject.Name);
        Assert.Same(manager.Transform, level.Transform.Parent);
        Assert.Same(level.Transform, Game.Player.Value!.Transform.Parent);
        Assert.False(_f.Systems.ActiveSelf);
        Assert.Equal(0, _f.Data.Money.Value);
    }

    [Fact]
    public void The_speed_settings_follow_the_graphics_quality_until_game_flow_is_disabled()
    {
        var manager = _f.Start();
        Assert.Equal(1, _f.Quality.InitCalls);
        Assert.Equal(Quality.Medium, _f.Core.CurrQuality);

        _f.Quality.SetQuality(Quality.Ultra);
        Assert.Equal(Quality.Ultra, _f.Core.CurrQuality);

        // Disabling has to undo the subscription and the registration. Low is then set on purpose:
        // the settings must stay at Ultra because nobody listens any more.
        manager.Enabled = false;
        Assert.Equal(0, _f.Quality.HandlerCount);
        _f.Quality.SetQuality(Quality.Low);
        Assert.Equal(Quality.Ultra, _f.Core.CurrQuality);
        Assert.Null(App.Common.Resolve<CGame>());
    }

    // Ten levels cycling from 3, a bonus level every fifth, five schemes with the last kept for bonus levels.
    [Theory]
    [InlineData(0, "Level 0", false, 0)]
    [InlineData(4, "Level 4", true, 4)]
    [InlineData(5, "Level 5", false, 1)]
    [InlineData(9, "Level 9", true, 4)]
    [InlineData(10, "Level 3", false, 2)]
    [InlineData(16, "Level 9", false, 3)]
    [InlineData(17, "Level 3", false, 3)]
    [InlineData(20, "Level 6", false, 0)]
    public void A_level_number_picks_its_template_kind_and_colours(int levelNumber, string template, bool bonus, int scheme)
    {
        // Past the list the template is 3 + (n - 3) % 7, so 16 gives 9 and 20 gives 6. Every fifth
        // number (4, 9) is a bonus level with scheme 4; the rest use n / 5 % 4, so 16 gives 3 and
        // 20 wraps to 0. Whether a level is a bonus follows the level number and not the template:
        // 16 plays "Level 9" without being one.
        _f.Start(levelNumber);

        Assert.Equal(template, _f.LevelName);
        Assert.Equal(bonus, Game.BonusLevel.Value);
        Assert.Same(_f.Colors.colorSchemes[scheme], Game.CurrentColorScheme.Value);
    }

    /// <summary>
    /// The reward moves instead of being copied: 100 + 37 gives 137 and CurrentReward returns to 0,
    /// so the next restart cannot pay it again. The stored level number stays at 7, yet both the
    /// level and the player are new instances.
    /// </summary>
    [Fact]
    public void Restart_pays_the_run_reward_into_the_money_and_replays_the_same_level()
    {
        _f.Start(7);
        var first = Game.CurrentLevel.Value!;
        var firstPlayer = Game.Player.Value!;
        Game.StartGameplay.Execute(Unit.Default);
        _f.Data.Money.Value = 100;
        Game.CurrentReward.Value = 37; // say, an advertisement reward set by the fail window

        Game.RestartLevel.Execute(Unit.Default);

        Assert.Equal(137, _f.Data.Money.Value);
        Assert.Equal(0, Game.CurrentReward.Value);
        Assert.Equal(7, _f.Data.CurrentLevelNumber.Value);
        Assert.Equal("Level 7", _f.LevelName);
        Assert.NotSame(first, Game.CurrentLevel.Value);
        Assert.NotSame(firstPlayer, Game.Player.Value);
        Assert.False(_f.Systems.ActiveSelf);
        Assert.Equal(2, _f.Journal.Count(e => e == "lobby"));
        // The replaced objects are checked only after a frame has passed, while the new level is
        // already in place right after the command.
        _f.T.AdvanceFrames(1);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(firstPlayer.IsDestroyed);
    }

    [Fact]
    public void Starting_play_switches_the_systems_on_and_counts_paper_from_zero()
    {
        _f.Start(7);
        // A leftover count from an earlier run, which starting play must clear.
        _f.Data.LevelPaperCollected.Value = 12;

        Game.StartGameplay.Execute(Unit.Default);

        Assert.True(_f.Systems.ActiveSelf);
        Assert.Equal(0, _f.Data.LevelPaperCollected.Value);
        Assert.Equal(["start level 7"], _f.Reported(_f.Progression));
    }

    /// <summary>
    /// The loss has two stages: the systems stop inside the command, while the window waits. The
    /// steps of 0.45 s and 0.1 s land on either side of the half second.
    /// </summary>
    [Fact]
    public void A_lost_level_stops_the_systems_at_once_and_opens_the_fail_window_half_a_second_later()
    {
        _f.Start(7);
        Game.StartGameplay.Execute(Unit.Default);
        _f.Data.LevelPaperCollected.Value = 9;

        Game.OnLevelCompleted.Execute(false);
        Assert.False(_f.Systems.ActiveSelf);
        _f.T.AdvanceSeconds(0.45);
        Assert.DoesNotContain("fail", _f.Journal);

        _f.T.AdvanceSeconds(0.1);
        Assert.Equal(1, _f.Journal.Count(e => e == "fail"));
        Assert.Equal(-1, _f.Data.DynamicDifficultyCounter.Value);
        Assert.Equal(["start level 7", "fail level 7"], _f.Reported(_f.Progression));
        // The event carries the level number plus one, 8 for stored level 7, while the progression
        // lines carry the stored number itself.
        Assert.Equal(["FAIL_MASS 8"], _f.Reported(_f.Events));
        Assert.Equal(0, _f.Data.LevelPaperCollected.Value);
        Assert.Equal("Level 7", _f.LevelName);
    }

    // Runs from level 3 (the first that counts) unless said otherwise; '+' a win, '-' a fail.
    [Theory]
    [InlineData(3, 0.002f, 0, "+++", 0, 0.0021f, MGame.ComplexityIncreasedLog)]
    [InlineData(3, 0.002f, 0, "++-", -1, 0.002f, null)]
    [InlineData(3, 0.002f, 0, "---", 0, 0.0019f, MGame.ComplexityDecreasedLog)]
    [InlineData(3, 0.002f, 0, "--+", 1, 0.002f, null)]
    [InlineData(3, 0.002f, 0, "++++", 1, 0.0021f, MGame.ComplexityIncreasedLog)]
    [InlineData(3, 0.002f, -2, "+", 1, 0.002f, null)]
    [InlineData(3, 0.002f, 2, "+", 0, 0.0021f, MGame.ComplexityIncreasedLog)]
    [InlineData(2, 0.002f, 0, "+++", 0, 0.002f, null)]
    [InlineData(3, 0.003f, 0, "+++", 0, 0.003f, MGame.ComplexityIncreasedLog)]
    [InlineData(3, 0.00105f, 0, "---", 0, 0.001f, MGame.ComplexityDecreasedLog)]
    public void Runs_of_results_move_the_time_damage_within_its_bounds(
        int levelNumber, float damage, int counter, string results, int expectedCounter, float expectedDamage, string? logPrefix)
    {
        // The counter holds the current run, positive for wins and negative for fails. A result of
        // the other sign starts a new run at 1 or -1, so "++-" goes 1, 2, -1. The third result in
        // a row moves the damage by 0.0001 and sets the counter to 0, so "++++" ends at 1 after a
        // single step.
        _f.Start(levelNumber);
        _f.Data.CurrentTimeDamage.Value = damage;
        _f.Data.DynamicDifficultyCounter.Value = counter;

        // Called directly, so that a run of results needs no levels played in between.
        foreach (char r in results) _f.Manager.CalculateDifficulty(r == '+' ? 1 : -1);

        Assert.Equal(expectedCounter, _f.Data.DynamicDifficultyCounter.Value);
        // The tolerance absorbs float rounding and is a thousandth of one step, so a missing or
        // doubled step still fails.
        Assert.Equal(expectedDamage, _f.Data.CurrentTimeDamage.Value, 1e-7f);
        // A step that would leave the range stops at the bound: 0.00105 - 0.0001 would be 0.00095
        // and becomes 0.001.
        Assert.InRange(_f.Data.CurrentTimeDamage.Value, _f.Core.minTimeDamage, _f.Core.maxTimeDamage);
        var changes = _log.Where(l => l.StartsWith("Complexity", StringComparison.Ordinal)).ToList();
        // The message carries the value after clamping, and it is written even when the bound kept
        // the damage where it was, as in the 0.003 row.
        if (logPrefix is null) Assert.Empty(changes);
        else Assert.Equal(logPrefix + _f.Data.CurrentTimeDamage.Value.ToString(CultureInfo.InvariantCulture), changes.Last());
    }

    [Fact]
    public void Skipping_counts_as_a_win_closes_the_top_window_and_goes_to_the_next_level()
    {
        _f.Start(5);
        Game.StartGameplay.Execute(Unit.Default);
        // A run of two fails, so the expected 1 shows that the skip broke it and began a run of
        // wins; simply adding one would give -1.
        _f.Data.DynamicDifficultyCounter.Value = -2;
        Game.CurrentReward.Value = 20;
        _f.Journal.Clear();

        Game.SkipLevel.Execute(Unit.Default);

        Assert.False(_f.Systems.ActiveSelf);
        Assert.Equal(1, _f.Data.DynamicDifficultyCounter.Value);
        // The order matters: "back" closes the window on top before the lobby opens, otherwise it
        // would act on the lobby.
        Assert.Equal(["back", "lobby", "open if available"], _f.Journal);
        Assert.Equal(6, _f.Data.CurrentLevelNumber.Value);
        Assert.Equal("Level 6", _f.LevelName);
        Assert.Equal(20, _f.Data.Money.Value);
        Assert.Equal(["start level 5", "complete level 5"], _f.Reported(_f.Progression));
        // Like the fail event, this reports the stored number plus one, here the new level 6 as 7.
        Assert.Equal(["LevelUp 7"], _f.Reported(_f.Events));
    }

    /// <summary>
    /// Winning pays nothing yet: money stays at 10 and the 50 stays in CurrentReward, since the
    /// building scene still lies between the win and the next level.
    /// </summary>
    [Fact]
    public void A_won_level_rolls_the_player_into_the_building_scene_and_keeps_the_reward_for_later()
    {
        _f.Start(3);
        // An index into buildingPrefabs, so 1 must bring "Building 1".
        _f.Data.CurrentBuildingId.Value = 1;
        _f.Data.Money.Value = 10;
        var played = Game.CurrentLevel.Value!;
        int buildingStarts = 0;
        Game.StartBuilding.Subscribe(_ => buildingStarts++);
        Game.StartGameplay.Execute(Unit.Default);
        Game.CurrentReward.Value = 50;

        Game.OnLevelCompleted.Execute(true);
        // Just past the pause after the win, so the scene has been swapped but the player's roll
        // has barely begun.
        _f.T.AdvanceSeconds(0.55);

        Assert.True(played.GameObject.IsDestroyed);
        var scene = Game.CurrentLevel.Value!;
        Assert.Equal("Building Level", scene.GameObject.Name);
        Assert.Same(_f.Manager.Transform, scene.Transform.Parent);
        var player = Game.Player.Value!;
        Assert.Same(scene.Transform, player.Transform.Parent);
        // The player object is moved into the scene without its physics body, and it stands at the
        // buildingPos set by the fixture.
        Assert.Null(player.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(1f, 0.5f, -1f), player.Transform.Position);
        var building = Game.Building.Value!;
        Assert.Equal("Building 1", building.GameObject.Name);
        Assert.Same(scene.Transform, building.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 3f), building.Transform.Position);
        Assert.Equal(1, buildingStarts);
        Assert.Contains("building", _f.Journal);
        Assert.Equal(10, _f.Data.Money.Value);
        Assert.Equal(50, Game.CurrentReward.Value);
        Assert.Equal(1, _f.Data.DynamicDifficultyCounter.Value);
        Assert.Equal(["start level 3", "complete level 3"], _f.Reported(_f.Progression));

        // The root starts 5 units back and rolls in over 2 s; the building starts when it arrives.
        var root = player.Root!.Transform;
        // A range and not an exact value, because the root has already moved a little by the time
        // it is looked at.
        Assert.InRange(root.LocalPosition.Z, -5f, -4f);
        Assert.False(building.IsBuilding);
        _f.T.AdvanceSeconds(1.0);
        Assert.False(building.IsBuilding);
        // Together with the second before it this passes the two-second roll, so the root is back
        // at its own local position and the building has started. The changed rotation shows that
        // it rolled and did not just slide.
        _f.T.AdvanceSeconds(1.1);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), root.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, root.LocalRotation);
        Assert.True(building.IsBuilding);
    }

    /// <summary>
    /// The columns are how the scene ends, the only prompt expected, and whether the player object
    /// is still active. Only a completed building hides the player.
    /// </summary>
    public static TheoryData<string, string, bool> BuildingEnds => new()
    {
        { "complete", "tap to burn True", false },
        { "incomplete", "tap to continue True", true },
        { "burnt", "tap to open chest True", true },
    };

    [Theory]
    [MemberData(nameof(BuildingEnds))]
    public void The_building_scene_ends_with_the_matching_tap_prompt(string end, string prompt, bool playerShown)
    {
        _f.Start(3);
        Game.OnLevelCompleted.Execute(true);
        // The building scene must be in place before one of the finish commands is sent.
        _f.T.AdvanceSeconds(0.55);
        _f.Data.LevelPaperCollected.Value = 14;
        _f.Journal.Clear();

        if (end == "burnt") Game.FinishBurning.Execute(Unit.Default);
        else Game.FinishBuilding.Execute(end == "complete");

        Assert.Equal([prompt], _f.Journal);
        Assert.Equal(playerShown, Game.Player.Value!.GameObject.ActiveSelf);
        // Finishing the building clears the collected paper, whether it was completed or not;
        // finishing the burning leaves the 14 as it was.
        Assert.Equal(end == "burnt" ? 14 : 0, _f.Data.LevelPaperCollected.Value);
    }

    /// <summary>
    /// The null and WinScreen rows show that neither an empty top nor an ordinary window holds the
    /// lobby back. The collection check runs in all four cases.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(typeof(WinScreen), true)]
    [InlineData(typeof(CollectionScreen), false)]
    [InlineData(typeof(RateUsScreen), false)]
    public void The_next_level_opens_the_lobby_unless_the_collection_or_rate_us_screen_is_on_top(Type? onTop, bool lobby)
    {
        _f.Start(3);
        Game.CurrentReward.Value = 25;
        if (onTop is not null)
        {
            var go = UIFactory.CreateObject(onTop.Name);
            go.AddComponent<CanvasGroup>();
            // The window type is known only at run time, so the generic method is closed by
            // reflection. Type.EmptyTypes picks the overload without parameters; by name alone the
            // lookup would be ambiguous, as another overload takes a callback.
            var window = (UIBaseX)typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), Type.EmptyTypes)!
                .MakeGenericMethod(onTop).Invoke(go, null)!;
            _f.Ui.CurrentWindow.Value = window;
        }
        _f.Journal.Clear();

        Game.LoadNextLevel.Execute(Unit.Default);

        Assert.Equal(lobby ? ["lobby", "open if available"] : ["open if available"], _f.Journal);
        Assert.Equal(4, _f.Data.CurrentLevelNumber.Value);
        Assert.Equal("Level 4", _f.LevelName);
        // Level 4 is the fifth level and so a bonus one, which shows that the flag is worked out
        // again for the new level.
        Assert.True(Game.BonusLevel.Value);
        // Moving on is what pays the reward held since the win: 0 + 25.
        Assert.Equal(25, _f.Data.Money.Value);
        Assert.Equal(["LevelUp 5"], _f.Reported(_f.Events));
    }

    /// <summary>
    /// The restart comes 0.2 s into the pause, and the test runs on to 0.7 s, well past the moment
    /// the window would have opened. A counter still at 0 shows that the loss is counted only once
    /// the pause has ended, so a restart cancels that part too.
    /// </summary>
    [Fact]
    public void A_restart_during_the_pause_after_a_loss_is_not_followed_by_the_fail_window()
    {
        _f.Start(7);
        Game.StartGameplay.Execute(Unit.Default);
        Game.OnLevelCompleted.Execute(false);
        _f.T.AdvanceSeconds(0.2);

        Game.RestartLevel.Execute(Unit.Default);
        _f.T.AdvanceSeconds(0.5);

        Assert.DoesNotContain("fail", _f.Journal);
        Assert.Equal(0, _f.Data.DynamicDifficultyCounter.Value);
        Assert.Equal("Level 7", _f.LevelName);
    }
}
