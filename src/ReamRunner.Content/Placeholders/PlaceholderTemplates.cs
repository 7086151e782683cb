using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Player;

namespace ReamRunner.Content.Placeholders;

/// <summary>
/// Stand-ins for the player and building templates, named in core.json until the real templates
/// are registered; delete this folder and its names in core.json then. Each is the least that
/// lets a level be built, played, won and moved to the building scene.
/// </summary>
public static class PlaceholderTemplates
{
    public const string PlayerName = "Placeholder Player";
    public const string BuildingName = "Placeholder Building";

    private static readonly Vector3 PlayerStart = new(0f, 0.5f, 2f);
    private static readonly Vector3 BuildingPos = new(0f, 0.5f, -1.5f);

    private static readonly Color PaperWhite = Color.FromHex("#F7F3EA");

    public static void Register()
    {
        Resources.Register(PlayerName, BuildPlayer);
        Resources.Register(BuildingName, BuildBuilding);
    }

    private static GameObject BuildPlayer(Transform? parent)
    {
        var body = new GameObject(PlayerName, parent);
        body.Transform.LocalPosition = PlayerStart;
        var rb = body.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // The root turns about its right axis as the roll rolls; the mesh under it lies across the track.
        var root = new GameObject("Root", body.Transform);
        var roll = Primitives.Create(PrimitiveType.Cylinder, new Material("Placeholder Paper", PaperWhite), root.Transform, "Roll");
        roll.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        roll.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.8f);
        body.AddComponent<Player>(p =>
        {
            p.rb = rb;
            p.Root = root;
            p.buildingPos = BuildingPos;
        });
        return body;
    }

    private static GameObject BuildBuilding(Transform? parent)
    {
        var building = new GameObject(BuildingName, parent);
        var walls = Primitives.Create(PrimitiveType.Cube, new Material("Placeholder Building", PaperWhite), building.Transform, "Walls");
        walls.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        walls.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        building.AddComponent<PaperBuilding>();
        return building;
    }
}
