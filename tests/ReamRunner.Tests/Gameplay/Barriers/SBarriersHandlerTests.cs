/*
 * Drives SBarriersHandler in a test world and checks what touching a barrier sets off and what
 * ends it. Touch puts the player on or away from a trigger and runs frames so that the handler can
 * react. The player's tag map picks the reaction: a tag mapped to null throws sheets, and a tag
 * mapped to an object shows that object. Outcomes are read from the recorded shakes and analytics
 * events, the player's fields, the handler's appliedBarriers and the pool's spawn count.
 */
using ReamRunner.Gameplay.Barriers;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Barriers;

public class SBarriersHandlerTests : IDisposable
{
    private readonly GameplayFixture _f = new();
    private readonly SBarriersHandler _system;
    private readonly GameObject _sparks;

    public SBarriersHandlerTests()
    {
        // Damage and tag map are filled before the system is added, so they are in place from its
        // first frame.
        _f.Core.sawTimeDamage = 0.01f;
        _sparks = new GameObject("Sparks", _f.Player.Transform);
        _sparks.SetActive(false);
        _f.Player.barriersTagsMap[TrackTags.Saw] = null;
        _f.Player.barriersTagsMap[TrackTags.Barrier] = _sparks;
        _system = _f.AddSystem<SBarriersHandler>();
        _f.World.AdvanceFrames(1);
    }

    public void Dispose() => _f.Dispose();

    private void Touch(Vector3 position)
    {
        _f.Player.Transform.Position = position;
        _f.World.AdvanceFrames(2);
    }

    private int SheetsOut => _f.Pool.SpawnedCount;

    [Fact]
    public void A_saw_contact_shakes_damages_throws_sheets_and_reports_until_it_ends()
    {
        // The stored level number counts from zero and the report from one, so 6 is reported as 7.
        _f.Data.CurrentLevelNumber.Value = 6;
        var saw = _f.Trigger("Saw", Vector3.Zero, TrackTags.Saw);

        Touch(new Vector3(0f, 0.3f, 0f));

        Assert.Equal([true], _f.Shakes);
        Assert.Equal(0.01f, _f.Player.barrierDamage);
        Assert.Equal([saw], _system.appliedBarriers);
        Assert.True(SheetsOut >= 1);
        var report = Assert.Single(_f.Analytics.Events);
        Assert.Equal(("SAW", (object?)7), (report.Name, report["level"]));

        Touch(GameplayFixture.Away);
        // SheetsOut counts sheets still in the air. A flight lasts one second, so none lands
        // within the 0.3 s below, and an unchanged count means that none was thrown.
        int thrown = SheetsOut;
        _f.World.AdvanceSeconds(0.3);

        Assert.Equal([true, false], _f.Shakes);
        Assert.Equal(0f, _f.Player.barrierDamage);
        Assert.Empty(_system.appliedBarriers);
        Assert.Equal(thrown, SheetsOut);
    }

    [Fact]
    public void Leaving_one_of_two_barriers_keeps_the_contact_and_leaving_both_ends_it()
    {
        _f.Trigger("First", new Vector3(0f, 0.3f, 0f), TrackTags.Saw);
        var second = _f.Trigger("Second", new Vector3(0f, 0.3f, 0.8f), TrackTags.Saw);

        // At z = 0.4 the player is 0.4 from both saws. At z = 1.2 it is still 0.4 from the second
        // but 1.2 from the first, so just one contact ends.
        Touch(new Vector3(0f, 0.3f, 0.4f));
        Assert.Equal(2, _system.appliedBarriers.Count);

        Touch(new Vector3(0f, 0.3f, 1.2f));
        Assert.Equal([second], _system.appliedBarriers);
        Assert.DoesNotContain(false, _f.Shakes);
        Assert.Equal(0.01f, _f.Player.barrierDamage);
        int before = SheetsOut;
        _f.World.AdvanceSeconds(0.2);
        Assert.True(SheetsOut > before, "sheets keep flying while one barrier is still touched");

        Touch(GameplayFixture.Away);
        Assert.False(_f.Shakes[^1]);
        Assert.Equal(0f, _f.Player.barrierDamage);
        int after = SheetsOut;
        _f.World.AdvanceSeconds(0.2);
        Assert.Equal(after, SheetsOut);
    }

    [Fact]
    public void A_contact_while_immortal_is_ignored_but_its_exit_still_runs()
    {
        _f.Player.immortal = true;
        _f.Trigger("Saw", Vector3.Zero, TrackTags.Saw);

        Touch(new Vector3(0f, 0.3f, 0f));
        _f.World.AdvanceSeconds(0.2);

        Assert.Empty(_f.Shakes);
        Assert.Equal(0f, _f.Player.barrierDamage);
        Assert.Empty(_system.appliedBarriers);
        Assert.Equal(0, SheetsOut);
        Assert.Empty(_f.Analytics.Events);

        _f.Player.barrierDamage = 0.5f; // whatever it was, the exit clears it
        Touch(GameplayFixture.Away);

        // The list holds a lone false: the ignored entry recorded no shake, yet the exit still
        // sends its stop.
        Assert.Equal([false], _f.Shakes);
        Assert.Equal(0f, _f.Player.barrierDamage);
    }

    [Fact]
    public void A_barrier_with_an_effect_object_shows_it_instead_of_throwing_sheets()
    {
        _f.Trigger("Block", Vector3.Zero, TrackTags.Barrier);

        Touch(new Vector3(0f, 0.3f, 0f));
        Assert.True(_sparks.ActiveSelf);
        _f.World.AdvanceSeconds(0.2);
        Assert.Equal(0, SheetsOut);

        Touch(GameplayFixture.Away);
        Assert.False(_sparks.ActiveSelf);
        Assert.Equal([true, false], _f.Shakes);
    }

    [Fact]
    public void Colliders_whose_tag_is_no_barrier_are_ignored()
    {
        _f.Trigger("Sheet", Vector3.Zero, TrackTags.Paper);

        Touch(new Vector3(0f, 0.3f, 0f));
        Touch(GameplayFixture.Away);

        Assert.Empty(_f.Shakes);
        Assert.Empty(_f.Analytics.Events);
        Assert.Equal(0, SheetsOut);
    }

    [Fact]
    public void Death_ends_the_contact_hides_effects_and_makes_the_player_immune()
    {
        _f.Trigger("Block", Vector3.Zero, TrackTags.Barrier);
        _f.Trigger("Saw", new Vector3(0f, 0f, 0.5f), TrackTags.Saw);
        Touch(new Vector3(0f, 0.3f, 0.25f));
        Assert.Equal(2, _system.appliedBarriers.Count);

        // Death is raised while the player still stands in both triggers, and no frame runs before
        // the checks, so the cleanup must come from the death handler and not from a trigger exit.
        _f.Player.OnDeath.Execute(R3.Unit.Default);

        Assert.True(_f.Player.immortal);
        Assert.False(_f.Shakes[^1]);
        Assert.Equal(0f, _f.Player.barrierDamage);
        Assert.False(_sparks.ActiveSelf);
        Assert.Empty(_system.appliedBarriers);
    }

    [Fact]
    public void Sheets_fly_every_period_and_land_five_units_behind_the_throw_after_one_second()
    {
        _f.Trigger("Saw", new Vector3(2f, 0.3f, 7f), TrackTags.Saw);
        var at = new Vector3(2f, 0.4f, 7f);
        _f.Player.Transform.Position = at;
        // Stops on the frame of the contact itself. Touch would run two frames and shift the frame
        // counts below.
        _f.World.AdvanceUntil(() => _f.Shakes.Count > 0, 10);
        var first = Assert.Single(_f.Level.Transform.Children, c => c.Name == "FlyingPaper");
        Assert.Equal(at + new Vector3(0f, 1f, 0f), first.Position);
        Assert.Equal(new Vector3(0.33f), first.LocalScale);

        // The contact frame already moved the first sheet one frame along: 29 more make half of its 60.
        _f.World.AdvanceFrames(29);
        // At 60 frames a second 0.05 s is three frames, so 30 frames give about ten sheets, with
        // one either way allowed for rounding.
        Assert.InRange(SheetsOut, 9, 11); // one at once, then one every 0.05 s, to the frame
        // Half of three turns is one and a half, which leaves the sheet's up vector pointing down.
        Assert.True(first.Up.Y < -0.99f, $"half way through three backward turns a sheet is upside down, up is {first.Up}");

        int flight = 30;
        // The bound of 120 ends the loop if the sheet never returns to the pool, and the check on
        // 60 then fails instead of the test hanging.
        while (_f.Pool.IsSpawned(first) && flight < 120)
        {
            _f.World.AdvanceFrames(1);
            flight++;
        }
        Assert.Equal(60, flight);
        Assert.True(Vector3.Distance(at + new Vector3(0f, 0f, -5f), first.Position) < 1e-4f);
        // The sheet flew at a scale of 0.33 and must be back at full size in the pool, or its next
        // user would get a small one.
        Assert.Equal(Vector3.One, first.LocalScale);
        Assert.Same(_f.Pool.Group, first.Parent);
    }

    [Fact]
    public void Switching_the_systems_off_stops_the_throwing()
    {
        _f.Trigger("Saw", Vector3.Zero, TrackTags.Saw);
        Touch(new Vector3(0f, 0.3f, 0f));
        Assert.True(SheetsOut > 0);

        _f.Systems.SetActive(false);
        int thrown = SheetsOut;
        _f.World.AdvanceSeconds(0.3);

        // Equality works here because sheets already thrown need longer than 0.3 s to land.
        Assert.Equal(thrown, SheetsOut);
    }
}
