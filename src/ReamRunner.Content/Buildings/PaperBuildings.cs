using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Content.Buildings;

/// <summary>
/// Registers the finale's props and a template per building design. A building template is a
/// <see cref="PaperBuilding"/> over a ground pad, its parts hidden until their sheets land.
/// </summary>
public static class PaperBuildings
{
    private const float PadMargin = 0.5f;
    private const float PadHeight = 0.02f;

    /// <summary>The shipped designs in the order they are built.</summary>
    public static IReadOnlyList<BuildingDesign> Designs => BuildingDesigns.All;

    public static BuildingDesign? DesignOf(string templateName) => Designs.FirstOrDefault(d => d.Name == templateName);

    public static void Register()
    {
        FinaleProps.Register();
        foreach (var design in Designs) Resources.Register(design.Name, parent => Build(design, parent));
    }

    /// <summary>Builds a design; the props it names must be registered.</summary>
    public static GameObject Build(BuildingDesign design, Transform? parent)
    {
        var root = new GameObject(design.Name[(design.Name.LastIndexOf('/') + 1)..], parent);
        AddPad(root.Transform, design);
        var parts = new GameObject[design.Parts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = design.Parts[i];
            var go = new GameObject(part.Name, root.Transform);
            go.Transform.LocalPosition = part.Position;
            go.Transform.LocalEulerAngles = part.Euler;
            go.Transform.LocalScale = part.Size;
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = PaperShapes.Of(part.Shape);
                r.SharedMaterials = part.Materials;
            });
            go.SetActive(false);
            parts[i] = go;
        }
        root.AddComponent<PaperBuilding>(b =>
        {
            b.paperPrefab = Resources.GetPrefab(FinaleProps.SheetName);
            b.matchPrefab = Resources.GetPrefab(FinaleProps.MatchName);
            b.firePrefab = Resources.GetPrefab(FinaleProps.FireName);
            b.chestPrefab = Resources.GetPrefab(FinaleProps.ChestName);
            b.burnMat = BuildingMaterials.Burn;
            b.gameObjects = parts;
            // A later level brings up to about 160 sheets: at twenty a second the hold stays under ten seconds.
            b.paperThrowPeriod = SheetThrowPeriod;
        });
        return root;
    }

    private const float SheetThrowPeriod = 0.05f;

    // The building site: where the parts will stand, shown before the first sheet lands.
    private static void AddPad(Transform root, BuildingDesign design)
    {
        float halfX = 0f, halfZ = 0f;
        foreach (var part in design.Parts)
        {
            var (min, max) = part.Bounds;
            halfX = MathF.Max(halfX, MathF.Max(-min.X, max.X));
            halfZ = MathF.Max(halfZ, MathF.Max(-min.Z, max.Z));
        }
        FinaleProps.Piece(root, "Pad", PaperShapes.Box, new Vector3(0f, PadHeight / 2, 0f),
            new Vector3(2 * (halfX + PadMargin), PadHeight, 2 * (halfZ + PadMargin)), BuildingMaterials.Pad, BuildingMaterials.Pad);
    }
}
