using ReamRunner.Content.Buildings;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>The shipped building templates, with their real sheet, match, fire and chest, in the building rig.</summary>
public class ShippedBuildingsTests : IDisposable
{
    private readonly BuildingRig _rig = new();
    private readonly List<string> _errors = new();

    public ShippedBuildingsTests()
    {
        PaperBuildings.Register();
        Debug.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        Debug.MessageReceived -= OnLog;
        _rig.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Warning) _errors.Add(message);
    }

    public static TheoryData<string> Names => new(PaperBuildings.Designs.Select(d => d.Name));

    private PaperBuilding Place(string name)
    {
        var go = EngineObject.Instantiate(Resources.GetPrefab(name), BuildingRig.BuildingAt, Quaternion.Identity, _rig.Level);
        var b = go.GetComponent<PaperBuilding>()!;
        _rig.Game.Building.Value = b;
        return b;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_template_holds_its_design_parts_in_order_hidden_each_with_two_material_slots(string name)
    {
        var design = PaperBuildings.DesignOf(name)!;
        var b = Place(name);

        Assert.Equal(design.Parts.Select(p => p.Name), b.gameObjects.Select(p => p.Name));
        Assert.All(b.gameObjects, p =>
        {
            Assert.False(p.ActiveSelf);
            var slots = p.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal(2, slots.Length);
            Assert.All(slots, Assert.NotNull);
        });
        // Hundreds of parts draw from a handful of shared meshes and card materials.
        var renderers = b.gameObjects.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        Assert.InRange(renderers.Select(r => r.Mesh).Distinct().Count(), 1, Enum.GetValues<PartShape>().Length);
        Assert.InRange(renderers.SelectMany(r => r.SharedMaterials).Distinct().Count(), 2, 30);
        Assert.NotNull(b.paperPrefab);
        Assert.NotNull(b.burnMat);
        Assert.Equal(Material.DissolveShader, b.burnMat!.Shader);
        Assert.True(b.burnMat.HasColor(Material.SecondColorProperty));
    }

    // A throw waits for paperThrowPeriod in whole frames, so each one may end up to a frame late.
    private static double BuildSeconds(PaperBuilding b, int sheets) =>
        sheets * (b.paperThrowPeriod + TestWorld.FrameSeconds) + b.paperFlyTime + 0.5;

    [Theory]
    [MemberData(nameof(Names))]
    public void A_shipped_building_rises_burns_away_and_opens_its_chest_without_a_complaint(string name)
    {
        var b = Place(name);
        _rig.Data.LevelPaperCollected.Value = b.PartsCount;
        _rig.Hold();
        b.StartBuilding();
        _rig.T.AdvanceSeconds(BuildSeconds(b, b.PartsCount));
        Assert.Equal(b.PartsCount, _rig.ActiveParts(b));
        Assert.Equal([true], _rig.FinishedBuilding);

        b.LaunchMatch();
        _rig.T.AdvanceSeconds(b.matchFlyTime + 0.5 + b.burningTime * 2 + 0.3);
        Assert.Equal(1, _rig.FinishedBurning);
        var fire = b.fireFX!.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(fire);
        // Every part took the burning card and sank to the base.
        Assert.All(b.gameObjects, p =>
        {
            Assert.All(p.GetComponent<MeshRenderer>()!.SharedMaterials, m => Assert.Same(b.bm, m));
            Assert.Equal(b.Transform.Position.Y, p.Transform.Position.Y, 3);
        });

        b.OpenChest();
        _rig.T.AdvanceSeconds(1);
        var lid = b.chestGO!.Transform.Find("Hinge")!;
        Assert.InRange(lid.LocalEulerAngles.X, 240f, 300f);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The sheets the autoplay bot carries to the building on the first levels that raise each
    /// building (the first time round the level list), and one level more.
    /// </summary>
    public static TheoryData<string, int[]> TypicalRuns => new()
    {
        { "Buildings/Cottage", [43, 57, 65, 83, 71] },
        { "Buildings/Lighthouse", [71, 78, 99, 90, 96] },
        { "Buildings/Castle", [96, 107, 122, 117, 121] },
    };

    [Theory]
    [MemberData(nameof(TypicalRuns))]
    public void A_shipped_building_grows_over_several_levels_and_each_level_continues_where_the_last_stopped(string name, int[] sheetsPerLevel)
    {
        int stored = 0, levels = 0;
        PaperBuilding? b = null;
        foreach (int sheets in sheetsPerLevel)
        {
            // Every level builds a fresh copy of the template from the stored progress.
            if (b is not null) EngineObject.DestroyImmediate(b.GameObject);
            _rig.Player.Transform.LocalScale = BuildingRig.PlayerScale;
            b = Place(name);
            _rig.T.AdvanceFrames();
            Assert.Equal(stored, _rig.ActiveParts(b));
            Assert.All(b.gameObjects.Take(stored), p => Assert.True(p.ActiveSelf));

            _rig.Data.LevelPaperCollected.Value = sheets;
            _rig.Hold();
            b.StartBuilding();
            _rig.T.AdvanceSeconds(BuildSeconds(b, sheets));
            levels++;

            stored = Math.Min(stored + sheets, b.PartsCount);
            Assert.Equal(stored, _rig.Data.CurrentBuildingPartsCollected.Value);
            Assert.Equal(stored, _rig.ActiveParts(b));
            Assert.Equal(levels, _rig.FinishedBuilding.Count);
            if (_rig.FinishedBuilding[^1]) break;
            // Incomplete: the screen shows a share strictly between nothing and all.
            Assert.InRange(stored, 1, b.PartsCount - 1);
        }

        Assert.Equal([.. Enumerable.Repeat(false, levels - 1), true], _rig.FinishedBuilding);
        Assert.InRange(levels, 3, 5);
        Assert.Empty(_errors);
    }
}
