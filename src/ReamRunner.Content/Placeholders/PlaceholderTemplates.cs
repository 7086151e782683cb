using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Player;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Placeholders;

/// <summary>
/// Stand-ins for the level, player, building-level and building templates, named in core.json
/// until the real templates are registered; delete this folder and its names in core.json then.
/// Each is the least that lets a level be built, played, won and moved to the building scene.
/// </summary>
public static class PlaceholderTemplates
{
    public const string LevelName = "Placeholder Level";
    public const string PlayerName = "Placeholder Player";
    public const string BuildingLevelName = "Placeholder Building Level";
    public const string BuildingName = "Placeholder Building";

    private const int TrackTiles = 16;
    private const float TileLength = 4f;
    private const float TrackWidth = 4f;
    // The track starts behind the player, so it runs off the bottom of the screen.
    private const float TrackStart = -12f;
    private static readonly Vector3 PlayerStart = new(0f, 0.5f, 2f);
    private static readonly Vector3 BuildingPos = new(0f, 0.5f, -1.5f);

    private static readonly Color PaperWhite = Color.FromHex("#F7F3EA");
    private static readonly Color TrackLight = Color.FromHex("#F5F0E4");
    private static readonly Color TrackDark = Color.FromHex("#DED4C4");

    public static void Register()
    {
        Resources.Register(LevelName, BuildLevel);
        Resources.Register(PlayerName, BuildPlayer);
        Resources.Register(BuildingLevelName, parent => new GameObject(BuildingLevelName, parent).AddComponent<Level>().GameObject);
        Resources.Register(BuildingName, BuildBuilding);
    }

    private static GameObject BuildLevel(Transform? parent)
    {
        var level = new GameObject(LevelName, parent);
        level.AddComponent<Level>();
        var light = new Material("Placeholder Track", TrackLight);
        var dark = new Material("Placeholder Track Dark", TrackDark);
        for (int i = 0; i < TrackTiles; i++)
        {
            var tile = Primitives.Create(PrimitiveType.Cube, i % 2 == 0 ? light : dark, level.Transform, $"Tile {i}");
            tile.Transform.LocalPosition = new Vector3(0f, -0.05f, TrackStart + (i + 0.5f) * TileLength);
            tile.Transform.LocalScale = new Vector3(TrackWidth, 0.1f, TileLength);
        }
        return level;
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
