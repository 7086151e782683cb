/*
 * Checks how the current colour scheme reaches the render settings and the objects registered for
 * it. Each test sets the scheme on the fixture's game, creates the system and the floors in the
 * order under test, runs a frame, then reads `RenderSettings` and the floor's shared material.
 * That creation order is what separates the cases, so keep it when editing.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Track;

public class ColorSchemeTests : IDisposable
{
    private readonly TrackFixture _f = new();
    private readonly ColorConfig.Scheme[] _schemes;
    private readonly Material[] _perScheme;

    public ColorSchemeTests()
    {
        // Each id equals its index, so scheme 2 should pick `_perScheme[2]`. The red part of the
        // fog (0, 0.1, 0.2) differs per scheme, which lets the fog assertions tell them apart.
        _schemes = Enumerable.Range(0, 3)
            .Select(i => new ColorConfig.Scheme { id = i, bg = new Material($"Sky {i}", Color.White), fogColor = new Color(0.1f * i, 0.2f, 0.3f) })
            .ToArray();
        _perScheme = Enumerable.Range(0, 3).Select(i => new Material($"Floor {i}", Color.White)).ToArray();
    }

    public void Dispose() => _f.Dispose();

    private ColorSchemeMaterialInfo Floor(string name = "Floor")
    {
        // The renderer gets a mesh but no material, so a null `SharedMaterial` later means that no
        // scheme was applied to this floor.
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Cube);
        return go.AddComponent<ColorSchemeMaterialInfo>(i => i.materials = _perScheme);
    }

    private SColorScheme System() => new GameObject("SColorScheme").AddComponent<SColorScheme>();

    [Fact]
    public void The_scheme_reaches_the_sky_the_fog_and_each_object_as_it_registers()
    {
        _f.Game.CurrentColorScheme.Value = _schemes[2];
        System();
        var floor = Floor();
        _f.World.AdvanceFrames(1);

        Assert.Same(_schemes[2].bg, RenderSettings.Skybox);
        Assert.Equal(_schemes[2].fogColor, RenderSettings.FogColor);
        Assert.Same(_perScheme[2], floor.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_later_scheme_changes_sky_and_fog_but_not_objects_already_registered()
    {
        _f.Game.CurrentColorScheme.Value = _schemes[0];
        System();
        var early = Floor("Early");
        _f.World.AdvanceFrames(1);

        // The switch comes after Early has had its frame and before Late exists, so one more frame
        // shows both outcomes: Early stays on material 0 while Late gets material 1.
        _f.Game.CurrentColorScheme.Value = _schemes[1];
        var late = Floor("Late");
        _f.World.AdvanceFrames(1);

        Assert.Same(_schemes[1].bg, RenderSettings.Skybox);
        Assert.Equal(_schemes[1].fogColor, RenderSettings.FogColor);
        Assert.Same(_perScheme[0], early.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(_perScheme[1], late.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Objects_registered_before_the_system_takes_the_scheme_when_it_starts()
    {
        _f.Game.CurrentColorScheme.Value = _schemes[1];
        var floor = Floor();
        _f.World.AdvanceFrames(1);
        // Without the system a frame leaves the floor bare, so the material seen below must come
        // from the system's start.
        Assert.Null(floor.GetComponent<MeshRenderer>()!.SharedMaterial);

        System();
        _f.World.AdvanceFrames(1);

        Assert.Same(_perScheme[1], floor.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_scheme_without_a_material_leaves_the_object_as_it_is_and_warns()
    {
        var warnings = new List<string>();
        // Held in a variable so that the same delegate can be removed from the static event after
        // the frame.
        Action<string, string, LogType> onLog = (text, _, type) => { if (type == LogType.Warning) warnings.Add(text); };
        Debug.MessageReceived += onLog;
        // Id 7 lies past the three entries of `_perScheme`, so no floor material matches it.
        _f.Game.CurrentColorScheme.Value = new ColorConfig.Scheme { id = 7 };
        System();
        var floor = Floor();
        _f.World.AdvanceFrames(1);
        Debug.MessageReceived -= onLog;

        Assert.Null(floor.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Contains(warnings, w => w.Contains("colour scheme 7"));
    }
}
