using System.Numerics;
using ReamRunner.Content.Buildings;
using ReamRunner.Engine;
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
        Assert.NotNull(b.paperPrefab);
        Assert.NotNull(b.burnMat);
        Assert.Equal(Material.DissolveShader, b.burnMat!.Shader);
        Assert.True(b.burnMat.HasColor(Material.SecondColorProperty));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_shipped_building_rises_burns_away_and_opens_its_chest_without_a_complaint(string name)
    {
        var b = Place(name);
        _rig.Data.LevelPaperCollected.Value = b.PartsCount;
        _rig.Hold();
        b.StartBuilding();
        _rig.T.AdvanceSeconds(b.PartsCount * b.paperThrowPeriod + b.paperFlyTime + 0.5);
        Assert.Equal(b.PartsCount, _rig.ActiveParts(b));
        Assert.Equal([true], _rig.FinishedBuilding);

        b.LaunchMatch();
        _rig.T.AdvanceSeconds(b.matchFlyTime + 0.5 + b.burningTime * 2 + 0.3);
        Assert.Equal(1, _rig.FinishedBurning);
        var fire = b.fireFX!.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(fire);

        b.OpenChest();
        _rig.T.AdvanceSeconds(1);
        var lid = b.chestGO!.Transform.Find("Hinge")!;
        Assert.InRange(lid.LocalEulerAngles.X, 240f, 300f);
        Assert.Empty(_errors);
    }
}
