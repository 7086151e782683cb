/*
 * Checks what follows a complete building: its match is launched or falls, the paper catches fire,
 * greys, dissolves and sinks, and a chest is left to open. CompleteBuilding first plays a short
 * visit so that the match exists, then a test lights the fire through LaunchMatch, through a
 * contact, or by calling StartBurning directly, which skips the flight. From lighting to the final
 * report takes about ten seconds, and the waits in the tests are chosen around that.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Building;

public class BurningTests : IDisposable
{
    /// <summary>
    /// The length of one step of AdvanceFrames at its default rate, used to turn counted frames
    /// into seconds.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly BuildingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A complete building with its match waiting.</summary>
    private PaperBuilding CompleteBuilding(int parts = 4)
    {
        // Starts one part short and throws a single sheet, because the match is made when a visit
        // completes the building. The finger is still held when this returns.
        var b = _rig.Building(parts, collected: parts - 1);
        _rig.Data.LevelPaperCollected.Value = 1;
        _rig.Hold();
        b.StartBuilding();
        _rig.T.AdvanceSeconds(2.6);
        Assert.Equal([true], _rig.FinishedBuilding);
        Assert.NotNull(b.match);
        return b;
    }

    private Color Glow(PaperBuilding b) => b.bm!.GetColor(Material.SecondColorProperty);

    [Fact]
    public void The_match_flies_into_a_part_and_the_building_greys_then_dissolves_and_sinks_and_leaves_a_chest()
    {
        var b = CompleteBuilding();
        var match = b.match!;
        b.LaunchMatch();

        // Timeline from launch: 3 s of flight, 2.5 s burning, 2.5 s greying, 5 s dissolving.
        double t = 0, lit = -1, greying = -1, chest = -1, dissolving = -1, finished = -1;
        // Each time keeps -1 until its event is first seen, so an event that never comes fails its
        // range check below, and the 15 second limit ends the loop.
        while (t < 15 && finished < 0)
        {
            _rig.T.AdvanceFrames(1);
            t += Frame;
            if (lit < 0 && b.IsBurning)
            {
                lit = t;
                Assert.NotNull(b.fireFX);
                Assert.Equal(b.burningStartScale, b.fireFX!.Transform.LocalScale);
                Assert.Same(_rig.Level, b.fireFX.Transform.Parent);
                // Checked in the frame of lighting, since the fire later moves down to the foot of
                // the building.
                Assert.Contains(b.gameObjects, p => Vector3.Distance(p.Transform.Position + new Vector3(0, b.rotatingPaperYOffset, 0), b.fireFX.Transform.Position) < 0.01f);
                Assert.NotSame(_rig.BurnMaterial, b.bm);
                // Each cube has two material slots, and both have to change or part of it would
                // not burn.
                Assert.All(b.gameObjects, p => Assert.Equal([b.bm, b.bm], p.GetComponent<MeshRenderer>()!.SharedMaterials));
            }
            if (lit >= 0 && greying < 0 && Glow(b) != BuildingRig.BurnGlow) greying = t;
            if (chest < 0 && b.chestGO is not null) chest = t;
            if (dissolving < 0 && b.bm?.GetFloat(Material.DissolveAmountProperty) > 0f) dissolving = t;
            if (_rig.FinishedBurning > 0) finished = t;
        }

        Assert.True(match.IsDestroyed);
        Assert.InRange(lit, 2.95, 3.4);
        Assert.InRange(greying - lit, 2.45, 2.6);
        // 2.5 seconds of burning and 2.5 of greying come before the chest, counted from lighting
        // and not from launch.
        Assert.InRange(chest - lit, 4.95, 5.15);
        // The chest appears as dissolving starts, give or take one frame.
        Assert.InRange(dissolving - chest, 0, 0.02);
        Assert.InRange(finished - lit, 9.95, 10.2);
        Assert.Equal(1, _rig.FinishedBurning);

        Assert.Same(b.Transform, b.chestGO!.Transform.Parent);
        Assert.Equal(BuildingRig.BuildingAt, b.chestGO.Transform.Position);
        Assert.Equal(new Vector3(2f), b.chestGO.Transform.LocalScale);
        Assert.Equal(BuildingRig.BuildingAt, b.fireFX!.Transform.Position);
        Assert.True(b.fireFX.Transform.LocalScale.X < 0.02f);
        Assert.True(b.bm!.GetFloat(Material.DissolveAmountProperty) > 0.98f);
        Assert.Equal(Color.Black, Glow(b));
        // The parts end level with the building's foot although their speeds differ. With speeds
        // of 1 to 2, the fastest is down when half dissolved and the slowest just at the end, and
        // none goes below.
        Assert.All(b.gameObjects, p => Assert.Equal(BuildingRig.BuildingAt.Y, p.Transform.Position.Y, 4));
        Assert.All(b.randomFallSpeed, s => Assert.InRange(s, 1f, 2f));
    }

    [Fact]
    public void Greying_fades_to_grey_and_dissolving_blackens_by_its_middle_while_parts_sink_at_their_own_speed()
    {
        var b = CompleteBuilding();
        // Passing no match starts the fire at once, so the times below count from lighting.
        b.StartBurning(null, b.gameObjects[0].Transform.Position);

        // Half way through greying, red is midway between 1 and 0.5, which is 0.75, and blue
        // midway between 0.6 and 0.5, which is 0.55.
        _rig.T.AdvanceSeconds(2.5 + 1.25);
        var halfGrey = Color.Lerp(BuildingRig.BurnGlow, Color.Gray, 0.5f);
        Assert.Equal(halfGrey.R, Glow(b).R, 0.02f);
        Assert.Equal(halfGrey.B, Glow(b).B, 0.02f);
        Assert.Null(b.chestGO);

        _rig.T.AdvanceSeconds(1.25 + 1.25);
        // A quarter into dissolving: half way from grey to black, each part a quarter of its speed down.
        Assert.Equal(0.25f, Glow(b).R, 0.03f);
        float dissolve = b.bm!.GetFloat(Material.DissolveAmountProperty);
        Assert.InRange(dissolve, 0.22f, 0.28f);
        for (int i = 0; i < b.PartsCount; i++)
        {
            // Uses the measured dissolve amount, so a frame more or less doesn't matter. For
            // example, a part at height 1 with speed 1.6 stands at 1 - 0.25 * 1.6 = 0.6 a quarter
            // of the way in.
            float expected = b.origYPoses[i] * MathF.Max(0f, 1f - dissolve * b.randomFallSpeed[i]);
            Assert.Equal(expected, b.gameObjects[i].Transform.Position.Y, 2);
        }
        Assert.True(b.fireFX!.Transform.LocalScale.X < b.burningMaxScale.X);
    }

    [Fact]
    public void Lighting_twice_burns_once_whether_by_a_second_call_or_by_the_match_arriving_after_a_touch()
    {
        var b = CompleteBuilding();
        b.LaunchMatch();
        // One second into a flight of three, so the match is still in the air when the paper is
        // lit.
        _rig.T.AdvanceSeconds(1);

        // As if the flying match brushed paper on its way.
        var touch = b.gameObjects[1].Transform.Position;
        b.StartBurning(null, touch);
        var fire = b.fireFX;
        // A different point on purpose: a second lighting that was let through would make another
        // fire there.
        b.StartBurning(null, Vector3.Zero);
        b.LaunchMatch();
        // Outlasts both the two seconds of flight left and the ten of burning, so a late arrival
        // would have shown itself.
        _rig.T.AdvanceSeconds(13);

        Assert.Same(fire, b.fireFX);
        Assert.Single(_rig.Level.Children, c => c.Name == "Fire");
        Assert.Equal(1, _rig.FinishedBurning);
        Assert.Single(b.Transform.Children, c => c.Name == "Chest");
    }

    [Fact]
    public void The_match_waits_until_launched_and_an_incomplete_building_has_none_to_launch()
    {
        var incomplete = _rig.Building(parts: 5);
        incomplete.LaunchMatch();
        // Longer than the three second flight, so a match launched by mistake would have arrived.
        _rig.T.AdvanceSeconds(4);
        Assert.False(incomplete.IsBurning);
        EngineObject.Destroy(incomplete.GameObject);

        var b = CompleteBuilding();
        var rest = b.match!.Transform.Position;
        // The finger is still held from the visit, so holding alone must not launch the match.
        _rig.T.AdvanceSeconds(5);
        Assert.Equal(rest, b.match.Transform.Position);
        Assert.False(b.IsBurning);
    }

    [Fact]
    public void Opening_the_chest_plays_its_open_animation()
    {
        var b = CompleteBuilding();
        b.StartBurning(null, Vector3.Zero);
        // A second more than the whole burn, by which time the chest has long been placed.
        _rig.T.AdvanceSeconds(11);
        var animator = b.chestGO!.GetComponent<Animator>()!;
        // No state plays before the trigger, although the chest has an Idle state.
        Assert.Null(animator.CurrentStateName);

        b.OpenChest();
        _rig.T.AdvanceSeconds(0.6);

        Assert.Equal("Open", animator.CurrentStateName);
        // The lid was turned to -90 degrees, which reads back as 270.
        Assert.Equal(270f, b.chestGO.Transform.Find("Lid")!.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void Enabled_again_after_burning_the_parts_stand_at_their_heights_again_with_a_fresh_burn_material()
    {
        var b = CompleteBuilding();
        // Taken before the fire, since burning brings the parts down to 0.
        var heights = b.gameObjects.Select(p => p.Transform.Position.Y).ToArray();
        b.StartBurning(null, Vector3.Zero);
        _rig.T.AdvanceSeconds(11);
        var burnt = b.bm;

        // Enabling is what resets the building, so switching it off and on stands for a second use
        // of the same object.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);

        Assert.NotSame(burnt, b.bm);
        Assert.Equal(0f, b.bm!.GetFloat(Material.DissolveAmountProperty));
        // Compared without a tolerance: the parts must return to the very heights they had.
        Assert.Equal(heights, b.gameObjects.Select(p => p.Transform.Position.Y));
        Assert.All(b.gameObjects, p => Assert.Same(b.bm, p.GetComponent<MeshRenderer>()!.SharedMaterials[1]));
        Assert.All(b.gameObjects, p => Assert.True(p.ActiveSelf));
        Assert.False(b.IsBurning);
    }

    /// <summary>
    /// Either the layer or the tag is enough to count as paper, and an object with neither leaves
    /// the match unlit.
    /// </summary>
    public static TheoryData<int, string, bool> Touches => new()
    {
        { Match.PaperLayer, "Untagged", true },
        { 0, Match.PaperTag, true },
        { 0, "Untagged", false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_falling_match_lights_the_building_where_it_touches_paper(int layer, string tag, bool lights)
    {
        var b = CompleteBuilding();
        var match = b.match!;
        // The match's template has no body, so the collider and rigidbody added here make it fall.
        // LaunchMatch is not called, so a fire can come from the contact alone.
        match.GameObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.6f, 0.1f));
        match.GameObject.AddComponent<Rigidbody>();
        var paper = new GameObject("Paper") { Layer = layer, Tag = tag };
        // Above the physics ground plane.
        paper.Transform.Position = BuildingRig.MatchRest - new Vector3(0f, 0.6f, 0f);
        paper.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.2f, 2f));

        // Stops at the first burning frame. The case that must not light runs the full 90 frames,
        // or 1.5 seconds, well beyond so short a drop.
        for (int f = 0; f < 90 && !b.IsBurning; f++) _rig.T.AdvanceFrames(1);

        Assert.Equal(lights, b.IsBurning);
        Assert.Equal(lights, match.IsDestroyed);
        // Lit at the contact, which lies within the paper it touched.
        if (lights) Assert.InRange(b.fireFX!.Transform.Position.Y, paper.Transform.Position.Y - 0.15f, paper.Transform.Position.Y + 0.15f);
    }
}
