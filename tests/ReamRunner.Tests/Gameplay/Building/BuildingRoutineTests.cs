/*
 * Checks the throwing half of a building visit: sheets collected in the level fly one by one to
 * the next unbuilt parts while the finger is held, and a part counts when its sheet lands. A test
 * sets the stored and collected counts, holds, calls StartBuilding and advances simulated time,
 * then compares the building's own counters with the stored count, the visible parts and the
 * recorded reports. PartsCollected moves at the throw, while PartsActivated and the stored count
 * follow at the landing, and many of the checks rest on that gap.
 */
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Building;

public class BuildingRoutineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so contracts, counts and
    /// recorded reports start afresh.
    /// </summary>
    private readonly BuildingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Long enough for every sheet thrown so far to land and the settling pause to end.
    private const double Settle = 2.6;

    [Fact]
    public void Enabling_shows_exactly_the_parts_built_on_earlier_levels()
    {
        var b = _rig.Building(parts: 6, collected: 4);

        Assert.Equal([true, true, true, true, false, false], b.gameObjects.Select(p => p.ActiveSelf));
        Assert.Equal(6, b.PartsCount);
        Assert.False(b.IsBuilding);
        Assert.False(b.IsBurning);
        // With no match made yet, sheets start from the player.
        Assert.Equal(BuildingRig.PlayerAt, b.startPos);
        Assert.Equal(BuildingRig.PlayerScale, b.startScale);
    }

    /// <summary>
    /// The stored number itself is brought down from 9 to 6. Otherwise the surplus would stay in
    /// the data after this building was shown as full.
    /// </summary>
    [Fact]
    public void More_parts_stored_than_the_building_has_build_it_to_the_top_and_store_its_own_count()
    {
        var b = _rig.Building(parts: 6, collected: 9);

        Assert.All(b.gameObjects, p => Assert.True(p.ActiveSelf));
        Assert.Equal(6, _rig.Data.CurrentBuildingPartsCollected.Value);
    }

    /// <summary>
    /// Sheets thrown are the smaller of the sheets held and the parts missing: 8 sheets for 5 - 2 =
    /// 3 gaps throw 3, and 2 sheets for 4 gaps throw 2. The building is complete when the built and
    /// thrown parts reach the total, so 1 + 2 of 5 is not.
    /// </summary>
    [Theory]
    // sheets, parts, built before -> sheets thrown, complete
    [InlineData(8, 5, 2, 3, true)]
    [InlineData(3, 5, 2, 3, true)]
    [InlineData(2, 5, 1, 2, false)]
    [InlineData(0, 5, 1, 0, false)]
    public void Sheets_are_thrown_while_there_are_sheets_and_parts_left(int sheets, int parts, int before, int thrown, bool complete)
    {
        var b = _rig.Building(parts, before);
        _rig.Data.LevelPaperCollected.Value = sheets;
        _rig.Hold();

        b.StartBuilding();
        // A tenth of a second for each sheet covers the throws, even in the rows where parts run
        // out first, and Settle covers the last flight and the pause.
        _rig.T.AdvanceSeconds(0.1 * sheets + Settle);

        Assert.Equal(before + thrown, b.PartsCollected);
        Assert.Equal(before + thrown, _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(before + thrown, _rig.ActiveParts(b));
        // One report for the visit, including the row with no sheets, which must still end and not
        // wait for a throw.
        Assert.Equal([complete], _rig.FinishedBuilding);
        Assert.Equal([true], _rig.HoldHints);
        Assert.False(b.IsBuilding);
        Assert.Equal(complete, b.match is not null);
    }

    [Fact]
    public void An_incomplete_building_carries_on_with_the_next_part_on_the_next_visit()
    {
        var first = _rig.Building(parts: 5, collected: 1);
        _rig.Data.LevelPaperCollected.Value = 2;
        _rig.Hold();
        first.StartBuilding();
        _rig.T.AdvanceSeconds(0.2 + Settle);
        Assert.Equal(3, _rig.Data.CurrentBuildingPartsCollected.Value);
        EngineObject.Destroy(first.GameObject);
        // A frame passes so the first building is gone before its successor stands in the same
        // place.
        _rig.T.AdvanceFrames(1);

        // The stored count is passed through because Building overwrites it, with 0 by default.
        var next = _rig.Building(parts: 5, collected: _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(3, _rig.ActiveParts(next));
        _rig.Data.LevelPaperCollected.Value = 9;
        next.StartBuilding();

        // The first sheet of the visit goes to part 3.
        Assert.Equal(4, next.PartsCollected);
        // Nine sheets are on hand but two parts are missing, and the first throw has already
        // happened inside StartBuilding, so 0.2 seconds is enough for the rest.
        _rig.T.AdvanceSeconds(0.2 + Settle);
        Assert.Equal(5, _rig.Data.CurrentBuildingPartsCollected.Value);
        // An unfinished visit and then a finished one, in the order they ended.
        Assert.Equal([false, true], _rig.FinishedBuilding);
    }

    // Leaving the game counts the sheets in flight at once; their arrival afterwards counts nothing more.
    [Fact]
    public void Sheets_landed_early_count_once_and_the_rest_of_the_visit_goes_on_from_them()
    {
        var b = _rig.Building(parts: 8, collected: 1);
        _rig.Data.LevelPaperCollected.Value = 5;
        _rig.Hold();
        b.StartBuilding();
        // Throws come about every tenth of a second, so two or three sheets have left by now on
        // top of the part built before, and none has had time to land.
        _rig.T.AdvanceSeconds(0.25);
        _rig.Lift();
        int thrown = b.PartsCollected;
        Assert.InRange(thrown, 3, 4);
        Assert.True(b.PartsActivated < thrown);

        b.LandSheetsInFlight();
        Assert.Equal(thrown, _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(thrown, _rig.ActiveParts(b));

        // Lets the same sheets reach their parts in the ordinary way, which must not raise the
        // counts a second time.
        _rig.T.AdvanceSeconds(Settle);
        Assert.Equal(thrown, b.PartsActivated);
        Assert.Equal(thrown, _rig.Data.CurrentBuildingPartsCollected.Value);

        _rig.Hold();
        _rig.T.AdvanceSeconds(0.1 * 5 + Settle);
        // The part built before plus the five sheets of the level. A sheet counted twice, or lost
        // when the landing was forced, would change this total.
        Assert.Equal(6, _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(6, _rig.ActiveParts(b));
    }

    [Fact]
    public void Lifting_the_finger_pauses_the_throwing_and_the_shrinking()
    {
        // More parts than sheets, so the visit ends by running out of sheets and reports false.
        var b = _rig.Building(parts: 20);
        _rig.Data.LevelPaperCollected.Value = 10;
        b.StartBuilding();

        _rig.T.AdvanceSeconds(1);
        Assert.Equal(0, b.PartsCollected);
        Assert.True(b.IsBuilding);

        _rig.Hold();
        _rig.T.AdvanceSeconds(0.25);
        _rig.Lift();
        // Gives the shrink of the last throw time to finish, so the scale read next is at rest and
        // any later change would mean that the pause leaks.
        _rig.T.AdvanceSeconds(0.15);
        int thrown = b.PartsCollected;
        var scale = _rig.Player.Transform.LocalScale;
        Assert.InRange(thrown, 2, 4);

        _rig.T.AdvanceSeconds(1);
        Assert.Equal(thrown, b.PartsCollected);
        Assert.Equal(scale, _rig.Player.Transform.LocalScale);
        Assert.True(b.IsBuilding);
        Assert.Empty(_rig.FinishedBuilding);

        _rig.Hold();
        _rig.T.AdvanceSeconds(1.5 + Settle);
        Assert.Equal(10, b.PartsCollected);
        Assert.Equal([false], _rig.FinishedBuilding);
    }

    [Fact]
    public void With_ten_sheets_each_throw_takes_a_tenth_of_the_starting_height_and_depth()
    {
        var b = _rig.Building(parts: 20);
        _rig.Data.LevelPaperCollected.Value = 10;
        _rig.Hold();
        b.StartBuilding();

        var start = BuildingRig.PlayerScale;
        for (int throws = 1; throws <= 3; throws++)
        {
            // Steps frame by frame to stop right at the throw. The limit of ten frames keeps a
            // building that has stopped throwing from hanging the test, and the check below then
            // fails.
            for (int f = 0; f < 10 && b.PartsCollected < throws; f++) _rig.T.AdvanceFrames(1);
            Assert.Equal(throws, b.PartsCollected);
            // Lifted at once, so this step's shrink plays out alone.
            _rig.Lift();
            _rig.T.AdvanceSeconds(0.2);
            Assert.Equal(throws, b.PartsCollected);
            var s = _rig.Player.Transform.LocalScale;
            Assert.Equal(start.X, s.X, 5);
            // From a height of 0.8 the first three throws leave 0.72, 0.64 and 0.56. The step is a
            // tenth of the starting size, not of what is left, which is why ten throws end at
            // exactly zero.
            Assert.Equal(start.Y * (1f - 0.1f * throws), s.Y, 5);
            Assert.Equal(start.Z * (1f - 0.1f * throws), s.Z, 5);
            _rig.Hold();
        }

        _rig.T.AdvanceSeconds(1);
        Assert.Equal(10, b.PartsCollected);
        var end = _rig.Player.Transform.LocalScale;
        Assert.Equal(start.X, end.X, 5);
        Assert.Equal(0f, end.Y, 5);
        Assert.Equal(0f, end.Z, 5);
    }

    [Fact]
    public void A_part_counts_only_when_its_sheet_lands_so_progress_trails_the_throws()
    {
        // As many parts as sheets, and enough of both that throwing is still going on when the
        // first sheets land.
        var b = _rig.Building(parts: 30);
        _rig.Data.LevelPaperCollected.Value = 30;
        _rig.Hold();
        b.StartBuilding();

        _rig.T.AdvanceSeconds(1.5);
        Assert.InRange(b.PartsCollected, 14, 16);
        // After 1.5 seconds some fifteen sheets are on their way and the first has yet to land.
        Assert.Equal(0, _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(0, _rig.ActiveParts(b));
        // A sheet counts as spawned while it flies and goes back to the pool on landing, so the
        // pool's count equals the throws not yet landed.
        Assert.Equal(b.PartsCollected, _rig.Pool.SpawnedCount);

        _rig.T.AdvanceSeconds(1.5);
        int landed = _rig.Data.CurrentBuildingPartsCollected.Value;
        int trailing = b.PartsCollected - landed;
        // Up to paperFlyTime / paperThrowPeriod sheets are in the air at once.
        Assert.InRange(trailing, 15, 20);
        Assert.Equal(landed, _rig.ActiveParts(b));
        Assert.Equal(trailing, _rig.Pool.SpawnedCount);
    }

    [Fact]
    public void A_sheet_flies_from_above_the_player_on_an_arc_and_lands_above_its_part()
    {
        var b = _rig.Building(parts: 3);
        _rig.Data.LevelPaperCollected.Value = 1;
        _rig.Hold();
        b.StartBuilding();
        _rig.T.AdvanceFrames(1);

        var sheet = Assert.Single(b.Transform.Parent!.Children, c => c.Name == "Sheet");
        // The start is the player's position raised by its height scale: 0.5 + 0.8 = 1.3.
        var from = BuildingRig.PlayerAt + new Vector3(0f, BuildingRig.PlayerScale.Y, 0f);
        var to = b.gameObjects[0].Transform.Position + new Vector3(0f, b.rotatingPaperYOffset, 0f);
        Assert.True(Vector3.Distance(from, sheet.Position) < 0.3f, $"starts at {sheet.Position}");

        float highest = 0f;
        // A hundred frames cover the rise and the top of the arc but end before the landing, as
        // the inactive part below confirms.
        for (int f = 0; f < 100; f++)
        {
            _rig.T.AdvanceFrames(1);
            highest = MathF.Max(highest, sheet.Position.Y);
        }
        // The arc rises by half the distance over the midpoint; the sampled curve reaches half of that.
        Assert.True(highest > (from.Y + to.Y) / 2f + Vector3.Distance(from, to) * 0.2f, $"highest {highest}");
        Assert.False(b.gameObjects[0].ActiveSelf);

        _rig.T.AdvanceSeconds(0.8);
        Assert.True(b.gameObjects[0].ActiveSelf);
        Assert.False(sheet.GameObject.ActiveSelf);
        // While flying, the sheet was a child of the level. Back under the pool's group, it is
        // ready to be used again.
        Assert.Same(_rig.Pool.Group, sheet.Parent);
    }

    [Fact]
    public void A_complete_building_places_the_match_at_its_resting_place_and_throws_from_there()
    {
        var b = _rig.Building(parts: 2);
        _rig.Data.LevelPaperCollected.Value = 2;
        _rig.Hold();
        b.StartBuilding();
        _rig.T.AdvanceSeconds(0.2 + Settle);

        Assert.NotNull(b.match);
        Assert.Same(_rig.Level, b.match!.Transform.Parent);
        Assert.Same(b, b.match.paperBuilding);
        Assert.Equal(BuildingRig.MatchRest, b.match.Transform.Position);
        // From completion on, the starting point is the match's resting place and no longer the
        // player's position.
        Assert.Equal(BuildingRig.MatchRest, b.startPos);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public void Every_sheet_has_landed_when_the_building_reports_the_end_whatever_the_frame_rate(int fps)
    {
        var b = _rig.Building(parts: 6);
        _rig.Data.LevelPaperCollected.Value = 6;
        var landedAtFinish = new List<int>();
        // Reads the stored count at the moment of the report. Read after the run it would be 6
        // even if the report had come before the last landing.
        _rig.Game.FinishBuilding.Subscribe(_ => landedAtFinish.Add(_rig.Data.CurrentBuildingPartsCollected.Value));
        _rig.Hold();
        b.StartBuilding();

        // Four simulated seconds at either rate: 240 frames at 60 a second, 96 at 24.
        _rig.T.AdvanceFrames(fps * 4, fps);

        Assert.Equal([6], landedAtFinish);
    }
}
