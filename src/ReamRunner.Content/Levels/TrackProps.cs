using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Barriers;
using ReamRunner.Gameplay.Boosters;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>
/// Builders of the things that lie on the track, each placed in its tile's local space (the top
/// of the floor is y = 0). Colliders carry the layers and tags the player and systems react to.
/// </summary>
public static class TrackProps
{
    public const float SheetHeight = 0.35f;
    public const float CoinHeight = 0.55f;
    public const float WallHeight = 0.9f;
    public const float EndWallHeight = 1.1f;
    public const float WallThickness = 0.22f;

    /// <summary>Depth along the track of the wall that ends the finish.</summary>
    public const float EndWallDepth = 0.5f;

    /// <summary>Half the width of the drivable floor; the steering keeps the body within ±1.35.</summary>
    public const float FloorHalfWidth = 1.9f;

    private const float SheetYawSpread = 18f;
    private static readonly Vector3 SheetSize = new(0.5f, 0.03f, 0.62f);

    public static GameObject Visual(Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Vector3 euler = default, string name = "Visual")
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        return go;
    }

    private static GameObject Root(string name, Transform parent, Vector3 position, int layer = LayerMask.Default, string? tag = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        if (tag is not null) go.Tag = tag;
        go.Transform.LocalPosition = position;
        return go;
    }

    private static BoxCollider Box(GameObject go, Vector3 size, Vector3 center = default, bool trigger = true) =>
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = center;
            c.IsTrigger = trigger;
        });

    /// <summary>A sheet lying tilted on the track, on the paper layer.</summary>
    public static GameObject PaperSheet(Transform parent, float x, float z)
    {
        var sheet = Root("Paper", parent, new Vector3(x, SheetHeight, z), LayerMask.Paper, TrackTags.Paper);
        // Each sheet lies a little askew, by its place, so a row reads as loose sheets rather than a strip.
        float yaw = MathF.Sin(x * 12.9898f + z * 78.233f) * SheetYawSpread;
        sheet.Transform.LocalEulerAngles = new Vector3(-20f, yaw, 0f);
        Box(sheet, new Vector3(0.7f, 0.7f, 0.8f));
        Visual(sheet.Transform, Mesh.Cube, TrackMaterials.Sheet, Vector3.Zero, SheetSize, name: "Sheet");
        return sheet;
    }

    /// <summary>The sheet that flies off the player: the same look, nothing to collide with.</summary>
    public static GameObject FlyingSheet(Transform? parent)
    {
        var sheet = new GameObject("FlyingPaper", parent);
        Visual(sheet.Transform, Mesh.Cube, TrackMaterials.Sheet, Vector3.Zero, SheetSize * 2f, name: "Sheet");
        return sheet;
    }

    /// <summary>A standing coin that spins about its up axis, on the coin layer.</summary>
    public static GameObject Coin(Transform parent, float x, float z, Prefab? effect)
    {
        var coin = Root("Coin", parent, new Vector3(x, CoinHeight, z), LayerMask.Coins);
        coin.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.4f;
            c.IsTrigger = true;
        });
        coin.AddComponent<Coin>(c => c.coinfFX = effect);
        Visual(coin.Transform, Mesh.Cylinder, TrackMaterials.Coin, Vector3.Zero, new Vector3(0.5f, 0.04f, 0.5f), new Vector3(90f, 0f, 0f), "Disc");
        return coin;
    }

    /// <summary>A saw blade standing across the lane in a slot, spinning; touching its box strips paper.</summary>
    public static GameObject Saw(Transform parent, float x, float z, float diameter)
    {
        var saw = Root("Saw", parent, new Vector3(x, 0f, z), LayerMask.Obstacle, TrackTags.Saw);
        float r = diameter * 0.5f;
        var box = SawBoxSize(diameter);
        Box(saw, box, new Vector3(0f, box.Y * 0.5f, 0f));
        Visual(saw.Transform, Mesh.Cube, TrackMaterials.Slot, new Vector3(0f, 0.02f, 0f), new Vector3(diameter * 1.15f, 0.04f, 0.18f), name: "Slot");

        // The spinner turns about its own down axis, laid along the track, so the blade faces the runner.
        var spinner = new GameObject("Spinner", saw.Transform);
        spinner.Transform.LocalPosition = new Vector3(0f, r * 0.35f, 0f);
        spinner.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        spinner.AddComponent<Saw>();
        var blade = new GameObject("Blade", spinner.Transform);
        blade.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        blade.Transform.LocalScale = new Vector3(diameter);
        blade.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = SawBladeMesh;
            m.SharedMaterials = [TrackMaterials.Steel, TrackMaterials.SawHub];
        });
        return saw;
    }

    /// <summary>The saw's box: nearly its diameter across the lane, thin along it, its lower part tall.</summary>
    public static Vector3 SawBoxSize(float diameter) => new(diameter * 0.9f, diameter * 0.6f, 0.3f);

    private static Mesh? s_sawBlade;
    private static Mesh SawBladeMesh => s_sawBlade ??= MeshShapes.SawBlade(teeth: 14, thickness: 0.06f);

    /// <summary>A solid wall of stacked reams along z, on the obstacle layer: it splits the track into lanes.</summary>
    public static GameObject Wall(Transform parent, float x, float z, float length)
    {
        var wall = Root("Wall", parent, new Vector3(x, WallHeight * 0.5f, z + length * 0.5f), LayerMask.Obstacle);
        Box(wall, new Vector3(WallThickness, WallHeight, length), trigger: false);
        Visual(wall.Transform, Mesh.Cube, TrackMaterials.Wall, Vector3.Zero, new Vector3(WallThickness, WallHeight, length), name: "Books");
        Visual(wall.Transform, Mesh.Cylinder, TrackMaterials.Danger, new Vector3(0f, 0.05f, -length * 0.5f),
            new Vector3(WallThickness * 1.4f, WallHeight * 0.55f, WallThickness * 1.4f), name: "Post");
        return wall;
    }

    /// <summary>A wall across the whole track that ends the finish.</summary>
    public static GameObject EndWall(Transform parent, float z)
    {
        // Low enough that the camera behind a roll stopped at it looks over it, not into it.
        var wall = Root("EndWall", parent, new Vector3(0f, EndWallHeight * 0.5f, z), LayerMask.Obstacle);
        Box(wall, new Vector3(FloorHalfWidth * 2f, EndWallHeight, EndWallDepth), trigger: false);
        Visual(wall.Transform, Mesh.Cube, TrackMaterials.EndWall, Vector3.Zero, new Vector3(FloorHalfWidth * 2f + 0.6f, EndWallHeight, EndWallDepth), name: "Reams");
        return wall;
    }

    /// <summary>A red block sliding across between x and <paramref name="to"/>; touching it strips paper.</summary>
    public static GameObject MovingBlock(Transform parent, TileItem item, float z)
    {
        var mover = Mover("MovingBlock", parent, item, z, out var moving);
        moving.Layer = LayerMask.Obstacle;
        moving.Tag = TrackTags.Barrier;
        float s = item.size;
        Box(moving, MovingBlockBoxSize(s), new Vector3(0f, 0.4f, 0f));
        Visual(moving.Transform, Mesh.Cube, TrackMaterials.Danger, new Vector3(0f, 0.4f, 0f), new Vector3(s, 0.8f, 0.7f), name: "Block");
        Visual(moving.Transform, Mesh.Cube, TrackMaterials.Ream, new Vector3(0f, 0.82f, 0f), new Vector3(s * 0.9f, 0.05f, 0.6f), name: "Top");
        return mover;
    }

    /// <summary>The sliding block's box: its size across the lane.</summary>
    public static Vector3 MovingBlockBoxSize(float size) => new(size, 0.8f, 0.7f);

    /// <summary>A saw sliding across between x and <paramref name="to"/>.</summary>
    public static GameObject MovingSaw(Transform parent, TileItem item, float z)
    {
        var mover = Mover("MovingSaw", parent, item, z, out var moving);
        Saw(moving.Transform, 0f, 0f, item.size);
        Visual(mover.Transform, Mesh.Cube, TrackMaterials.Slot, new Vector3((item.x + item.to) * 0.5f, 0.015f, 0f),
            new Vector3(MathF.Abs(item.to - item.x) + 0.3f, 0.03f, 0.16f), name: "Rail");
        return mover;
    }

    private static GameObject Mover(string name, Transform parent, TileItem item, float z, out GameObject moving)
    {
        var root = Root(name, parent, new Vector3(0f, 0f, z));
        var pos1 = new GameObject("Pos1", root.Transform);
        pos1.Transform.LocalPosition = new Vector3(item.x, 0f, 0f);
        var pos2 = new GameObject("Pos2", root.Transform);
        pos2.Transform.LocalPosition = new Vector3(item.to, 0f, 0f);
        var movingGO = new GameObject("Moving", root.Transform);
        movingGO.Transform.LocalPosition = pos1.Transform.LocalPosition;
        root.AddComponent<MovingObstacle>(m =>
        {
            m.movingGO = movingGO;
            m.pos1 = pos1.Transform;
            m.pos2 = pos2.Transform;
            m.moving = true;
            m.pos1Period = item.wait;
            m.pos2Period = item.wait;
            m.movingTime = item.moveTime;
            m.atPos1 = false; // it starts at pos1, so its first move goes to pos2
        });
        moving = movingGO;
        return root;
    }

    /// <summary>A horseshoe magnet floating over the track.</summary>
    public static GameObject MagnetBooster(Transform parent, float x, float z)
    {
        var magnet = Root("MagnetBooster", parent, new Vector3(x, 0.6f, z), tag: TrackTags.MagnetBoost);
        magnet.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.5f;
            c.IsTrigger = true;
        });
        var t = magnet.Transform;
        Visual(t, Mesh.Cube, TrackMaterials.MagnetRed, new Vector3(0f, -0.18f, 0f), new Vector3(0.55f, 0.14f, 0.14f), name: "Bend");
        Visual(t, Mesh.Cube, TrackMaterials.MagnetRed, new Vector3(-0.2f, 0.05f, 0f), new Vector3(0.14f, 0.36f, 0.14f), name: "Left");
        Visual(t, Mesh.Cube, TrackMaterials.MagnetRed, new Vector3(0.2f, 0.05f, 0f), new Vector3(0.14f, 0.36f, 0.14f), name: "Right");
        Visual(t, Mesh.Cube, TrackMaterials.MagnetTip, new Vector3(-0.2f, 0.28f, 0f), new Vector3(0.15f, 0.1f, 0.15f), name: "LeftTip");
        Visual(t, Mesh.Cube, TrackMaterials.MagnetTip, new Vector3(0.2f, 0.28f, 0f), new Vector3(0.15f, 0.1f, 0.15f), name: "RightTip");
        return magnet;
    }

    /// <summary>A blue pad with arrows on the floor; it stays where it is once taken.</summary>
    public static GameObject SpeedBooster(Transform parent, float x, float z, float boost, float duration)
    {
        var pad = Root("SpeedBooster", parent, new Vector3(x, 0f, z), tag: TrackTags.SpeedBoost);
        Box(pad, new Vector3(1f, 0.8f, 1.4f), new Vector3(0f, 0.4f, 0f));
        pad.AddComponent<SpeedBonus>(b =>
        {
            b._speedBooster = boost;
            b._speedBoosterDuration = duration;
        });
        Visual(pad.Transform, Mesh.Cube, TrackMaterials.SpeedPad, new Vector3(0f, 0.02f, 0f), new Vector3(1f, 0.04f, 1.4f), name: "Pad");
        for (int i = 0; i < 2; i++)
        {
            float az = -0.3f + i * 0.5f;
            Visual(pad.Transform, Mesh.Cube, TrackMaterials.SpeedArrow, new Vector3(-0.17f, 0.05f, az), new Vector3(0.42f, 0.02f, 0.1f), new Vector3(0f, -40f, 0f), "ArrowLeft");
            Visual(pad.Transform, Mesh.Cube, TrackMaterials.SpeedArrow, new Vector3(0.17f, 0.05f, az), new Vector3(0.42f, 0.02f, 0.1f), new Vector3(0f, 40f, 0f), "ArrowRight");
        }
        return pad;
    }

    /// <summary>A wooden chest whose lid swings open when the trigger "open" is set.</summary>
    public static GameObject ChestBooster(Transform parent, float x, float z)
    {
        var chest = Root("ChestBooster", parent, new Vector3(x, 0f, z), tag: TrackTags.ChestBoost);
        Box(chest, new Vector3(0.9f, 0.9f, 0.8f), new Vector3(0f, 0.45f, 0f));
        var t = chest.Transform;
        Visual(t, Mesh.Cube, TrackMaterials.ChestWood, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.65f), name: "Body");
        Visual(t, Mesh.Cube, TrackMaterials.ChestGold, new Vector3(0f, 0.25f, -0.33f), new Vector3(0.12f, 0.18f, 0.03f), name: "Lock");
        var hinge = new GameObject("Hinge", t);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.32f);
        Visual(hinge.Transform, Mesh.Cube, TrackMaterials.ChestWood, new Vector3(0f, 0.09f, -0.32f), new Vector3(0.92f, 0.18f, 0.66f), name: "Lid");
        Visual(hinge.Transform, Mesh.Cube, TrackMaterials.ChestGold, new Vector3(0f, 0.09f, -0.32f), new Vector3(0.95f, 0.06f, 0.1f), name: "Band");
        var gold = Visual(t, Mesh.Sphere, TrackMaterials.Coin, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.25f, 0.45f), name: "Gold");
        gold.SetActive(false);

        chest.AddComponent<Animator>(a =>
        {
            a.AddState("open", 0.45f, (_, n) =>
            {
                hinge.Transform.LocalEulerAngles = new Vector3(-110f * EaseOut(n), 0f, 0f);
                gold.SetActive(true);
            });
            a.AddTrigger("open", "open");
        });
        return chest;
    }

    private const float LabelLean = 65f;
    private const float LabelHeight = 1.3f;
    private static readonly Color LabelColor = new(0.16f, 0.2f, 0.36f);

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// One stripe of the finish: a "Finish" trigger across the track under a <see cref="FinishZone"/>,
    /// coloured by its place, with its multiplier written on a sign at its start.
    /// </summary>
    public static GameObject FinishZone(Transform parent, float z, float length, float coef, float damage, int index)
    {
        var zone = Root($"FinishZone x{coef:0.#}", parent, new Vector3(0f, 0f, z + length * 0.5f));
        zone.AddComponent<FinishZone>(f =>
        {
            f.zoneCoef = coef;
            f.timeDamage = damage;
        });
        var trigger = Root("Trigger", zone.Transform, Vector3.Zero, tag: TrackTags.Finish);
        // Begins a little after the stripe starts, so a body crossing the line counts in the new zone.
        Box(trigger, new Vector3(FloorHalfWidth * 2f, 2f, length - 0.2f), new Vector3(0f, 1f, 0.1f));
        Visual(zone.Transform, Mesh.Cube, TrackMaterials.FinishZone(index), new Vector3(0f, 0.012f, 0f),
            new Vector3(FloorHalfWidth * 2f, 0.024f, length - 0.08f), name: "Stripe");

        var label = new GameObject("Label", zone.Transform);
        // Leaning back on the floor, its lower edge just above the stripe.
        label.Transform.LocalPosition = new Vector3(0f, LabelHeight * 0.5f * MathF.Cos(LabelLean * MathF.PI / 180f) + 0.04f, -length * 0.5f + 1.2f);
        label.Transform.LocalEulerAngles = new Vector3(LabelLean, 0f, 0f);
        label.AddComponent<TextMesh>(m =>
        {
            m.Text = $"x{coef:0.#}";
            m.Color = LabelColor;
            m.LineHeight = LabelHeight;
            m.FontSize = 128;
        });
        return zone;
    }

    /// <summary>The floor, rails and ground of a tile, tinted by the level's colour scheme.</summary>
    public static void Floor(Transform tile, float length)
    {
        var floor = Visual(tile, Mesh.Cube, TrackMaterials.Floor[0], new Vector3(0f, -0.2f, 0f), new Vector3(FloorHalfWidth * 2f, 0.4f, length), name: "Floor");
        floor.AddComponent<ColorSchemeMaterialInfo>(i => i.materials = TrackMaterials.Floor);
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = Visual(tile, Mesh.Cube, TrackMaterials.Rail[0], new Vector3(side * (FloorHalfWidth + 0.12f), -0.02f, 0f),
                new Vector3(0.24f, 0.44f, length), name: "Rail");
            rail.AddComponent<ColorSchemeMaterialInfo>(i => i.materials = TrackMaterials.Rail);
        }
        var ground = Visual(tile, Mesh.Cube, TrackMaterials.Ground[0], new Vector3(0f, -1.2f, 0f), new Vector3(60f, 0.2f, length), name: "Ground");
        ground.AddComponent<ColorSchemeMaterialInfo>(i => i.materials = TrackMaterials.Ground);
    }
}
