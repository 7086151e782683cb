/*
 * Tests the player component on a PlayerRig: its size and drain, what it does on contact, how a
 * run ends, revives, boosters, skins and clean-up. Most tests start gameplay, change a value or
 * place a trigger, step a known number of frames and compare with a size worked out by hand. A
 * size change is expected to be per 60th of a second whatever the frame rate. Setting the time
 * damage to 10 is the usual way to end a run at once. A contact is given two frames or more to be
 * noticed.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Content.Players;
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.Steering;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using PlayerComponent = ReamRunner.Gameplay.Player.Player;
using PlayerDeathCause = ReamRunner.Gameplay.Player.PlayerDeathCause;

namespace ReamRunner.Tests.Gameplay.Player;

public class PlayerTests
{
    [Theory]
    [InlineData(0, 0.4f)]
    [InlineData(3, 0.52f)] // 0.4 + 0.4 × 0.1 × 3
    [InlineData(10, 0.8f)]
    public void The_start_size_follows_the_upgrade_level_at_once(int level, float expected)
    {
        using var rig = new PlayerRig();
        // Changed after the player has spawned and with no frame in between, so the new size has
        // to be applied by the change itself.
        rig.Data.StartSizeUpgradeLvl.Value = level;

        Assert.Equal(expected, rig.Player.currentScale, 5);
        var scale = rig.Player.Transform.LocalScale;
        // The width stays fixed; growth shows in Y and Z alone.
        Assert.Equal(rig.Player.xScale, scale.X);
        Assert.Equal(expected, scale.Y, 5);
        Assert.Equal(expected, scale.Z, 5);
        Assert.Equal(PlayerTemplate.RollWidth, rig.Player.xScale, 5);
    }

    [Fact]
    public void Nothing_drains_before_gameplay_then_every_rendered_frame_loses_its_share_of_the_time_damage()
    {
        using var rig = new PlayerRig();
        // The time damage is already set by the rig, so only the missing start holds the drain
        // back.
        rig.T.AdvanceFrames(30);
        Assert.Equal(0.4f, rig.Player.currentScale, 5);

        rig.StartGameplay();
        rig.StartGameplay(); // a second start does not double the drain
        rig.T.AdvanceFrames(10);
        Assert.Equal(0.4f - 10 * PlayerRig.TimeDamage, rig.Player.currentScale, 5);

        // The amounts are per 60th of a second: ten frames at 30 per second lose twenty frames' worth.
        rig.T.AdvanceFrames(10, framesPerSecond: 30);
        // 0.4 - 30 × 0.002 = 0.34: ten frames' worth from the first run and twenty from the
        // second.
        Assert.Equal(0.4f - 30 * PlayerRig.TimeDamage, rig.Player.currentScale, 5);

        // Barrier damage adds to it, scaled the same way: 5 frames at 60 and 10 at 120 lose alike.
        rig.Player.barrierDamage = 0.01f;
        rig.T.AdvanceFrames(5);
        rig.T.AdvanceFrames(10, framesPerSecond: 120);
        // Both runs add five 60ths each, 40 in all. Time damage takes 0.08 and the barrier 10 ×
        // 0.01 = 0.1, which leaves 0.22.
        Assert.Equal(0.4f - 40 * PlayerRig.TimeDamage - 0.1f, rig.Player.currentScale, 4);
    }

    [Fact]
    public void The_visible_size_trails_the_true_size()
    {
        using var rig = new PlayerRig();
        rig.StartGameplay();
        rig.Player.currentScale = 1.2f;
        rig.T.AdvanceFrames();
        float visible = rig.Player.Transform.LocalScale.Y;
        // After one frame the visible size has left 0.4 but must still be well short of 1.2.
        Assert.InRange(visible, 0.41f, 1.0f);

        // With the drain stopped it settles on the true size, keeping its width.
        rig.Data.CurrentTimeDamage.Value = 0f;
        rig.T.AdvanceFrames(120);
        Assert.Equal(rig.Player.currentScale, rig.Player.Transform.LocalScale.Y, 3);
        Assert.Equal(rig.Player.xScale, rig.Player.Transform.LocalScale.X, 3);
    }

    // The body's collider takes the visible size, and a finish zone keeps draining: neither may depend on the frame limit.
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    [InlineData(500)]
    public void The_visible_size_and_a_finish_zones_drain_run_alike_at_every_frame_limit(int fps)
    {
        (float Visible, float Scale) AFifthOfASecondAt(int framesPerSecond)
        {
            using var rig = new PlayerRig();
            rig.StartGameplay();
            // Leaves the zone's 0.004 as the sole drain, so the loss can be worked out exactly.
            rig.Data.CurrentTimeDamage.Value = 0f;
            rig.Player.currentFinishZone = new GameObject("Zone").AddComponent<FinishZone>(z => z.timeDamage = 0.004f);
            // The wide gap to the visible 0.4 keeps the size easing for the whole fifth of a
            // second, where dependence on the frame rate would show.
            rig.Player.currentScale = 1.2f;
            // Divides without remainder for each rate used: 6, 12, 24 or 100 frames, all lasting
            // 0.2 s.
            rig.T.AdvanceFrames(framesPerSecond / 5, framesPerSecond);
            return (rig.Player.Transform.LocalScale.Y, rig.Player.currentScale);
        }

        var at60 = AFifthOfASecondAt(60);
        var atLimit = AFifthOfASecondAt(fps);
        Assert.Equal(1.2f - 12 * 0.004f, at60.Scale, 4);
        // A float as the third argument is a tolerance; the integer 4 above means decimal places.
        Assert.Equal(at60.Scale, atLimit.Scale, 0.001f);
        Assert.Equal(at60.Visible, atLimit.Visible, 0.005f);
    }

    [Fact]
    public void A_sheet_grows_the_roll_and_is_counted_even_at_the_maximum_size()
    {
        using var rig = new PlayerRig();
        rig.StartGameplay();
        var sheet = rig.TouchWith(LayerMask.Paper, name: "Sheet");
        float before = rig.Player.currentScale;
        rig.T.AdvanceFrames(2);

        Assert.True(sheet.IsDestroyed);
        Assert.Equal(1, rig.Data.LevelPaperCollected.Value);
        // The bounds leave room for up to three frames of drain, because the frame in which the
        // contact lands is not fixed here.
        Assert.InRange(rig.Player.currentScale, before + 0.1f - 3 * PlayerRig.TimeDamage, before + 0.1f);

        // At the limit there is no room to grow, so only the counter can show that the sheet was
        // taken.
        rig.Player.currentScale = rig.Core.maxPlayerScale;
        rig.TouchWith(LayerMask.Paper, name: "Sheet");
        rig.T.AdvanceFrames(2);
        Assert.Equal(2, rig.Data.LevelPaperCollected.Value);
        // Clamped back at the next frame, then drained.
        Assert.InRange(rig.Player.currentScale, rig.Core.maxPlayerScale - 3 * PlayerRig.TimeDamage, rig.Core.maxPlayerScale);
    }

    public enum Outcome { Paper, Coin, Death, Finish }

    // Tested in order, the first match wins: Death tag, paper layer, coin layer, Finish tag.
    [Theory]
    [InlineData("Death", LayerMask.Paper, Outcome.Death)]
    [InlineData("Death", LayerMask.Coins, Outcome.Death)]
    [InlineData("Finish", LayerMask.Paper, Outcome.Paper)]
    [InlineData("Finish", LayerMask.Coins, Outcome.Coin)]
    [InlineData("Untagged", LayerMask.Coins, Outcome.Coin)]
    [InlineData("Finish", LayerMask.Default, Outcome.Finish)]
    public void Contacts_are_told_apart_in_order(string tag, int layer, Outcome expected)
    {
        using var rig = new PlayerRig();
        rig.StartGameplay();
        int deaths = 0;
        rig.Player.OnDeath.Subscribe(_ => deaths++);
        var thing = rig.TouchWith(layer, tag);
        // Put on each thing, whatever its tag, so a contact wrongly taken as a finish would show
        // up in currentFinishZone.
        var zone = thing.AddComponent<FinishZone>(z => z.zoneCoef = 2f);
        // Long enough for the quarter-second shrink to end, so a death has been raised by the time
        // it is counted.
        rig.T.AdvanceSeconds(0.5);

        Assert.Equal(expected == Outcome.Paper ? 1 : 0, rig.Data.LevelPaperCollected.Value);
        Assert.Equal(expected == Outcome.Coin ? 1 : 0, rig.Data.Money.Value);
        Assert.Equal(expected == Outcome.Coin ? 1 : 0, rig.Game.CurrentReward.Value);
        Assert.Equal(expected == Outcome.Death ? 1 : 0, deaths);
        Assert.Same(expected == Outcome.Finish ? zone : null, rig.Player.currentFinishZone);
        // Sheets and coins are used up by the touch; death and finish triggers stay in the level.
        Assert.Equal(expected is Outcome.Paper or Outcome.Coin, thing.IsDestroyed);
    }

    [Fact]
    public void A_death_trigger_shrinks_the_roll_over_a_quarter_second_then_it_dies_once()
    {
        using var rig = new PlayerRig();
        rig.StartGameplay();
        int deaths = 0;
        rig.Player.OnDeath.Subscribe(_ => deaths++);
        rig.TouchWith(LayerMask.Default, PlayerComponent.DeathTag);
        rig.T.AdvanceFrames(3);
        rig.TouchWith(LayerMask.Default, PlayerComponent.DeathTag); // a second saw blade while shrinking
        // Nine frames since the first touch are 0.15 s, short of the quarter second, so the roll
        // is smaller but not yet dead.
        rig.T.AdvanceFrames(6);
        Assert.Equal(0, deaths);
        Assert.True(rig.Player.Transform.LocalScale.Y < 0.4f);

        rig.T.AdvanceSeconds(0.3);
        Assert.Equal(1, deaths);
        Assert.Equal(Vector3.Zero, rig.Player.Transform.LocalScale);
        Assert.Equal(0f, rig.Player.currentScale);
        Assert.True(rig.Player.rb!.IsKinematic);
        Assert.Equal([false], rig.Completed);

        // Time enough for the second trigger to raise a death of its own, were it not ignored.
        rig.T.AdvanceSeconds(1);
        Assert.Equal(1, deaths);
        Assert.Single(rig.Completed);
    }

    /// <summary>
    /// Ways to end the run in the test below. Trigger dies through the shrink, while the others
    /// empty the roll by drain under different surroundings, which decide the cause.
    /// </summary>
    public enum Ending { Drain, DrainOnSaw, DrainInZone, Trigger, DrainAgainstWall, DrainPastWall, DrainAfterStandingStill }

    [Theory]
    [InlineData(Ending.Drain, PlayerDeathCause.Drained, "drained", 1f)]
    [InlineData(Ending.DrainOnSaw, PlayerDeathCause.Saw, "saw", 1f)]
    [InlineData(Ending.DrainInZone, PlayerDeathCause.Finished, "finished", 2f)]
    [InlineData(Ending.Trigger, PlayerDeathCause.Trap, "trap", 1f)]
    [InlineData(Ending.DrainAgainstWall, PlayerDeathCause.Wall, "wall", 1f)]
    [InlineData(Ending.DrainPastWall, PlayerDeathCause.Drained, "drained", 1f)]
    public void A_run_that_ends_says_why_and_where_and_a_new_run_clears_it(Ending ending, PlayerDeathCause expected, string reportedCause, float multiplier)
    {
        using var rig = new PlayerRig();
        var analytics = new InMemoryAnalyticsSink();
        EventAnalytics.Initialize(analytics);
        // Declared after the rig and so disposed before it, which resets the static analytics even
        // when an assertion fails.
        using var stopAnalytics = Disposable.Create(EventAnalytics.ResetForTests);
        rig.Data.CurrentLevelNumber.Value = 6;
        rig.StartGameplay();
        rig.Player.Transform.Position = new Vector3(0f, 0f, 42f);
        PlayerDeathCause seenAtDeath = PlayerDeathCause.None;
        // Read inside the event, so the cause has to be set before OnDeath is raised; a check
        // afterwards would not show that.
        rig.Player.OnDeath.Subscribe(_ => seenAtDeath = rig.Player.DeathCause);
        switch (ending)
        {
            case Ending.Trigger:
                rig.TouchWith(LayerMask.Default, PlayerComponent.DeathTag);
                rig.T.AdvanceSeconds(0.5);
                break;
            case Ending.DrainInZone:
                rig.TouchWith(LayerMask.Default, PlayerComponent.FinishTag).AddComponent<FinishZone>(z => z.zoneCoef = 2f);
                // The zone must be entered before the drain empties the roll, or the cause would
                // be plain draining.
                rig.T.AdvanceFrames(2);
                goto default;
            case Ending.DrainOnSaw:
                // The damage alone marks the roll as being on a saw; no blade has to be placed.
                rig.Player.barrierDamage = 0.01f;
                goto default;
            case Ending.DrainAfterStandingStill:
                // Nothing drives the roll here: it stands as it would against a wall, long enough to lose its run to it.
                rig.T.AdvanceSeconds(PlayerComponent.WallStallSeconds + 0.1);
                goto default;
            case Ending.DrainAgainstWall:
            case Ending.DrainPastWall:
                // A wall just ahead stops the roll; one beside it, already passed, does not.
                var wall = new GameObject("Wall", rig.Level.Transform) { Layer = LayerMask.NameToLayer(SInputHandler.ObstacleLayer) };
                // With a depth of 0.4 the first wall's near face is at 42.3, just ahead of the
                // roll at 42. The second ends at 41.2, behind it, and must not be blamed.
                wall.Transform.Position = ending == Ending.DrainAgainstWall ? new Vector3(0f, 0.5f, 42.5f) : new Vector3(0f, 0.5f, 41f);
                wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 0.4f));
                goto default;
            default:
                // Far more than the roll holds, so it is empty after one frame's drain.
                rig.Data.CurrentTimeDamage.Value = 10f;
                rig.T.AdvanceFrames(2);
                break;
        }

        Assert.True(rig.Player.IsDead);
        Assert.Equal(expected, seenAtDeath);
        Assert.Equal(42f, rig.Player.DeathZ, 1);
        // Reported once, in metres from the start of the track, which lies before the level's origin.
        var end = Assert.Single(analytics.Events, e => e.Name == DevToDevHelper.ReportEventNames.RUN_END);
        // Level number 6 is reported as 7, since the stored number counts from zero.
        Assert.Equal((7, reportedCause, multiplier), ((int)end["level"]!, (string)end["cause"]!, (float)end["multiplier"]!));
        Assert.Equal(42f - Level.FirstSpawnPos, (float)end["distance"]!, 1);

        rig.Data.CurrentTimeDamage.Value = PlayerRig.TimeDamage;
        // The new start by itself has to clear the cause; no frame runs before the check.
        rig.StartGameplay();
        Assert.Equal(PlayerDeathCause.None, rig.Player.DeathCause);
    }

    // level number 4 with a bonus frequency of 5 is a bonus level
    [Theory]
    [InlineData(0, true, 0f, 1, new bool[0], 1f)]         // a normal level with an ad: the revive offer
    [InlineData(0, false, 0f, 0, new[] { false }, 1f)]    // no ad: failed
    [InlineData(4, true, 0f, 0, new[] { true }, 1f)]      // bonus level: won, never a revive
    [InlineData(4, false, 0f, 0, new[] { true }, 1f)]
    [InlineData(0, true, 3f, 0, new[] { true }, 3f)]      // in a finish zone: won with its coefficient
    [InlineData(4, true, 5f, 0, new[] { true }, 5f)]
    public void Running_out_of_paper_ends_the_level_by_where_and_what_it_is(
        int levelNumber, bool adAvailable, float zoneCoef, int reviveOffers, bool[] completed, float multiplier)
    {
        using var rig = new PlayerRig();
        rig.Data.CurrentLevelNumber.Value = levelNumber;
        rig.Ads.CanShowRewarded.Value = adAvailable;
        // A value none of the cases expects, so an expected multiplier of 1 shows that it was
        // written, not left over.
        rig.Game.CurrentMultiplier.Value = 7f;
        rig.StartGameplay();
        if (zoneCoef > 0f)
        {
            rig.TouchWith(LayerMask.Default, PlayerComponent.FinishTag).AddComponent<FinishZone>(z => z.zoneCoef = zoneCoef);
            rig.T.AdvanceFrames(2);
            // Confirms the zone was entered; otherwise the case would quietly test a death outside
            // it.
            Assert.NotNull(rig.Player.currentFinishZone);
        }

        rig.Data.CurrentTimeDamage.Value = 10f; // more than the roll holds
        rig.T.AdvanceFrames(2);

        Assert.Equal(reviveOffers, rig.ReviveOpened);
        Assert.Equal(completed, rig.Completed);
        Assert.Equal(multiplier, rig.Game.CurrentMultiplier.Value);
        Assert.True(rig.Player.IsDead);
    }

    [Fact]
    public void The_last_finish_zone_entered_sets_the_drain_and_the_coefficient()
    {
        using var rig = new PlayerRig();
        rig.StartGameplay();
        rig.TouchWith(LayerMask.Default, PlayerComponent.FinishTag).AddComponent<FinishZone>(z => { z.zoneCoef = 2f; z.timeDamage = 0.001f; });
        rig.T.AdvanceFrames(2);
        var second = rig.TouchWith(LayerMask.Default, PlayerComponent.FinishTag).AddComponent<FinishZone>(z => { z.zoneCoef = 5f; z.timeDamage = 0.003f; });
        rig.T.AdvanceFrames(2);
        Assert.Same(second, rig.Player.currentFinishZone);

        float before = rig.Player.currentScale;
        rig.T.AdvanceFrames(10);
        // Only the second zone adds to the time damage: 10 × (0.002 + 0.003) = 0.05. Summing both
        // zones would lose 0.06.
        Assert.Equal(before - 10 * (PlayerRig.TimeDamage + 0.003f), rig.Player.currentScale, 4);

        // 180 frames at 0.005 take up to 0.9, more than the roll has left, so it runs out inside
        // the zone.
        rig.T.AdvanceSeconds(3);
        Assert.Equal([true], rig.Completed);
        Assert.Equal(5f, rig.Game.CurrentMultiplier.Value);
    }

    [Fact]
    public void A_finish_collider_without_a_zone_leaves_the_player_dying_as_outside()
    {
        using var rig = new PlayerRig();
        rig.StartGameplay();
        // Tagged as a finish but without a FinishZone component, so there is no coefficient or
        // drain to take from it.
        rig.TouchWith(LayerMask.Default, PlayerComponent.FinishTag);
        rig.T.AdvanceFrames(2);
        Assert.Null(rig.Player.currentFinishZone);

        rig.Data.CurrentTimeDamage.Value = 10f;
        rig.T.AdvanceFrames(2);
        Assert.Equal([false], rig.Completed);
    }

    [Fact]
    public void A_revive_restores_the_start_size_and_makes_the_roll_briefly_immortal_and_only_once()
    {
        using var rig = new PlayerRig();
        rig.Data.StartSizeUpgradeLvl.Value = 3;
        rig.Ads.CanShowRewarded.Value = true;
        rig.StartGameplay();
        rig.Data.CurrentTimeDamage.Value = 10f;
        rig.T.AdvanceFrames(2);
        Assert.Equal(1, rig.ReviveOpened);
        // The body is held still while the revive window is open.
        Assert.True(rig.Player.rb!.IsKinematic);

        // Lowered before the revive, because immortality does not stop the drain and 10 would
        // empty the roll again in the next frame.
        rig.Data.CurrentTimeDamage.Value = PlayerRig.TimeDamage;
        rig.Game.Revive.Execute(Unit.Default);
        Assert.True(rig.Player.usedRevive);
        Assert.True(rig.Player.immortal);
        // The start size includes the upgrade: 0.4 + 0.4 × 0.1 × 3 = 0.52. It is set at once, with
        // no easing of the visible size.
        Assert.Equal(0.52f, rig.Player.currentScale, 5);
        Assert.Equal(new Vector3(rig.Player.xScale, 0.52f, 0.52f), rig.Player.Transform.LocalScale);
        Assert.False(rig.Player.rb.IsKinematic);
        Assert.Equal(rig.Player.speed, rig.Player.rb.Velocity.Z);
        Assert.False(rig.Player.IsDead);

        rig.T.AdvanceFrames(10);
        Assert.Equal(0.52f - 10 * PlayerRig.TimeDamage, rig.Player.currentScale, 4); // running again
        // With the ten frames before, about 2.67 s of the 3 s have passed; the next 0.6 s go
        // beyond them. The drain takes about 0.39 in that time, so the roll of 0.52 outlives the
        // wait.
        rig.T.AdvanceSeconds(2.5);
        Assert.True(rig.Player.immortal);
        rig.T.AdvanceSeconds(0.6);
        Assert.False(rig.Player.immortal);

        // An ad is still available, so only the used revive can turn this second death into a
        // failed level.
        rig.Data.CurrentTimeDamage.Value = 10f;
        rig.T.AdvanceFrames(2);
        Assert.Equal(1, rig.ReviveOpened);
        Assert.Equal([false], rig.Completed);
    }

    [Fact]
    public void Without_a_revive_window_a_death_that_would_offer_one_fails_the_level()
    {
        using var rig = new PlayerRig();
        // Drops the revive window the rig registered, while the ad stays available, so the player
        // wants to offer a revive and finds no window.
        UIManagerX.Windows.Dispose();
        rig.Ads.CanShowRewarded.Value = true;
        rig.StartGameplay();
        rig.Data.CurrentTimeDamage.Value = 10f;
        rig.T.AdvanceFrames(2);

        Assert.Equal([false], rig.Completed);
    }

    [Fact]
    public void Sheets_taken_in_a_burst_show_their_effects_one_after_another()
    {
        using var rig = new PlayerRig();
        var spawned = new List<(float Time, Transform Fx)>();
        // Stands in for the real effect and notes the game time and transform of each one as it is
        // made.
        rig.Player.paperTakeFX = new Prefab("RecordingFx", parent =>
        {
            var go = new GameObject("Fx", parent);
            spawned.Add((Time.GameTime, go.Transform));
            return go;
        });
        rig.StartGameplay();
        rig.T.AdvanceSeconds(0.3);

        for (int i = 0; i < 3; i++)
        {
            rig.TouchWith(LayerMask.Paper, name: "Sheet");
            // Sheets arrive 0.05 s apart, faster than the 0.15 s between effects, so the later
            // effects have to queue.
            rig.T.AdvanceFrames(3); // three sheets within 0.1 s
        }
        // The third effect is due about 0.3 s after the first, so a second lets the queue run
        // empty.
        rig.T.AdvanceSeconds(1);

        Assert.Equal(3, rig.Data.LevelPaperCollected.Value);
        Assert.Equal(3, spawned.Count);
        // Compares neighbours only. The small allowance covers rounding in the float game time.
        for (int i = 1; i < spawned.Count; i++)
            Assert.True(spawned[i].Time - spawned[i - 1].Time >= 0.15f - 1e-4f, $"effects {i - 1} and {i} are {spawned[i].Time - spawned[i - 1].Time} s apart");
        var fx = spawned[0].Fx;
        Assert.Same(rig.Player.Transform, fx.Parent);
        Assert.Equal(Quaternion.Identity, fx.Rotation);
    }

    [Fact]
    public void Speed_comes_from_the_upgrade_and_the_booster_and_the_auras_follow_the_boosters()
    {
        using var rig = new PlayerRig();
        rig.Data.SpeedUpgradeLvl.Value = 2;
        Assert.Equal(8.8f, rig.Player.speed, 4); // 8 + 8 × 0.05 × 2
        Assert.Equal(8.8f, rig.Player.currentZSpeed, 4);

        rig.Player.speedBooster.Value = 3f;
        // The booster is added to the upgraded speed rather than multiplied: 8.8 + 3.
        Assert.Equal(11.8f, rig.Player.speed, 4);
        // The body's velocity follows in the same call, without waiting for a physics step.
        Assert.Equal(11.8f, rig.Player.rb!.Velocity.Z, 4);
        Assert.True(rig.Player.speedAura!.ActiveSelf);

        rig.Player.speedBooster.Value = 0f;
        Assert.Equal(8.8f, rig.Player.speed, 4);
        Assert.False(rig.Player.speedAura.ActiveSelf);

        Assert.False(rig.Player.magnetCollider!.GameObject.ActiveSelf);
        rig.Player.magnetBooster.Value = true;
        Assert.True(rig.Player.magnetCollider.GameObject.ActiveSelf);
        Assert.True(rig.Player.magnetAura!.ActiveSelf);
        rig.Player.magnetBooster.Value = false;
        Assert.False(rig.Player.magnetCollider.GameObject.ActiveSelf);
        Assert.False(rig.Player.magnetAura.ActiveSelf);
    }

    [Fact]
    public void The_roll_wears_the_selected_skin_except_on_bonus_levels()
    {
        var red = new Texture2D("Red", 1, 1);
        var blue = new Texture2D("Blue", 1, 1);
        using var rig = new PlayerRig();
        rig.Collection.SelectedItem.Value = new CollectionItem { Id = 0, PlayerTexture = red };
        // Fetched once, so the checks below hold only if each skin change alters this same
        // material.
        var material = rig.Player.materialRenderer!.Material;
        Assert.Same(red, material.MainTexture);

        rig.Game.BonusLevel.Value = true;
        Assert.Same(rig.Core.bonusPlayerTexture, material.MainTexture);
        // A skin chosen during a bonus level must not show yet but must be remembered, as the blue
        // after the level proves.
        rig.Collection.SelectedItem.Value = new CollectionItem { Id = 1, PlayerTexture = blue };
        Assert.Same(rig.Core.bonusPlayerTexture, material.MainTexture);

        rig.Game.BonusLevel.Value = false;
        Assert.Same(blue, material.MainTexture);

        // A skin without a texture keeps the roll's own paper.
        rig.Collection.SelectedItem.Value = new CollectionItem { Id = 2 };
        Assert.Same(PlayerTextures.Paper, material.MainTexture);
    }

    [Fact]
    public void The_follower_leaves_the_body_and_a_destroyed_player_leaves_no_frame_tick_behind()
    {
        using var rig = new PlayerRig(spawnPlayer: false);
        // Counted before the player is spawned, so whatever it registers for itself lies above
        // this number and has to be gone at the end.
        int baseline = rig.T.World.FrameProvider.RegisteredCount;
        var player = rig.SpawnPlayer();
        // As a child of the level rather than of the roll, the follower is not stretched when the
        // roll changes size; it copies the position instead.
        Assert.Same(rig.Level.Transform, player.followPart!.Transform.Parent);
        Assert.Equal(Vector3.One, player.followPart.Transform.LocalScale);

        rig.StartGameplay();
        rig.T.AdvanceFrames(5);
        Assert.True(rig.T.World.FrameProvider.RegisteredCount > baseline);
        Assert.Equal(player.Transform.Position, player.followPart.Transform.Position);

        // The player is destroyed along with its parent, not directly, and its subscriptions must
        // still end.
        EngineObject.Destroy(rig.Level);
        // Frames run after the destruction, so a tick left behind would have its chance to run
        // before the count is compared.
        rig.T.AdvanceFrames(2);
        Assert.Equal(baseline, rig.T.World.FrameProvider.RegisteredCount);
        Assert.Empty(player.LifetimeDisposables);
    }
}
