/*
 * Drives a building in test mode through one key press and checks the run by elapsed time.
 * TestBuilding places a four-part building with a start object, PressZ taps the key for one frame,
 * and the tests then advance the rig's clock past the throws, the match's wait and flight, and the
 * burning. Timings build on each other, so changing one wait shifts the later checks. The rig's
 * recorded lists and stored progress show whether the run leaked into the game.
 */
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>A designer trying a building alone: Z builds it from the start object without a finger or any progress.</summary>
public class TestModeTests : IDisposable
{
    private static readonly Vector3 Start = new(0.5f, 1f, -2f);
    private readonly BuildingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private PaperBuilding TestBuilding()
    {
        var start = new GameObject("Start");
        start.Transform.Position = Start;
        // Two parts are stored as collected so that the tests can tell test mode ignores them:
        // none stand at the start.
        var b = _rig.Building(parts: 4, collected: 2, configure: b =>
        {
            b.test = true;
            b.startObj = start.Transform;
        });
        // Half size makes the return to full scale on Z visible.
        b.Transform.LocalScale = new Vector3(0.5f);
        _rig.T.AdvanceFrames(1);
        return b;
    }

    /// <summary>
    /// The key is held for exactly one frame, and that frame has already run when this returns.
    /// </summary>
    private void PressZ()
    {
        _rig.T.Input.SetKey(KeyCode.Z, true);
        _rig.T.AdvanceFrames(1);
        _rig.T.Input.SetKey(KeyCode.Z, false);
    }

    [Fact]
    public void Z_builds_every_part_without_a_press_then_launches_the_match_from_the_start_and_burns_without_telling_anyone()
    {
        var b = TestBuilding();
        Assert.Equal(0, _rig.ActiveParts(b));
        _rig.T.AdvanceSeconds(1);
        Assert.Equal(0, b.PartsCollected);

        PressZ();
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(Start, b.startPos);
        var sheet = Assert.Single(_rig.Pool.Group.Children, c => c.GameObject.ActiveSelf);
        // The sheet may have flown for a frame already, so it only has to be near the start.
        Assert.True(Vector3.Distance(Start, sheet.Position) < 0.3f);

        _rig.T.AdvanceSeconds(0.4 + 2.1);
        Assert.Equal(4, _rig.ActiveParts(b));
        Assert.NotNull(b.match);
        Assert.Null(b.match!.Transform.Parent);
        Assert.Equal(Start, b.match.Transform.Position);
        Assert.False(b.match.IsFlying);

        _rig.T.AdvanceSeconds(1.05);
        Assert.True(b.match.IsFlying);
        _rig.T.AdvanceSeconds(3.4);
        Assert.True(b.IsBurning);
        Assert.Null(b.fireFX!.Transform.Parent);

        _rig.T.AdvanceSeconds(11);
        Assert.NotNull(b.chestGO);
        Assert.Empty(_rig.FinishedBuilding);
        Assert.Equal(0, _rig.FinishedBurning);
        Assert.Empty(_rig.HoldHints);
        // Still the stored 2, although all 4 parts were built.
        Assert.Equal(2, _rig.Data.CurrentBuildingPartsCollected.Value);
        Assert.Equal(BuildingRig.PlayerScale, _rig.Player.Transform.LocalScale);
    }

    [Fact]
    public void Z_during_the_burning_starts_over_from_nothing()
    {
        var b = TestBuilding();
        PressZ();
        // The first four waits, 6.95 s, are those that reach burning in the test above; 4 s more
        // lands well into it.
        _rig.T.AdvanceSeconds(0.4 + 2.1 + 1.05 + 3.4 + 4);
        Assert.True(b.IsBurning);
        // Copied, so that a restart rewriting the list cannot change the expected heights.
        var heights = b.origYPoses.ToArray();

        PressZ();
        _rig.T.AdvanceFrames(1);
        Assert.False(b.IsBurning);
        Assert.Equal(1, b.PartsCollected);
        Assert.Equal(0, _rig.ActiveParts(b));
        Assert.Equal(heights, b.gameObjects.Select(p => p.Transform.Position.Y));

        // The earlier burning does not carry on underneath the new build.
        _rig.T.AdvanceSeconds(6);
        // Six seconds is less than the 6.95 s allowed for building, waiting and flight, so any
        // dissolve seen here would come from the old burning.
        Assert.Equal(0f, b.bm!.GetFloat(ReamRunner.Engine.Rendering.Material.DissolveAmountProperty));
        Assert.Equal(4, _rig.ActiveParts(b));
        Assert.Equal(heights, b.gameObjects.Select(p => p.Transform.Position.Y));
    }
}
