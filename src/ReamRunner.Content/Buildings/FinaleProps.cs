/*
 * Builds the finale's props in code and registers a builder for each under a resource name.
 * Register has to run before those names are requested; each builder then makes a fresh hierarchy
 * under the given parent and returns its root. Piece creates the visible meshes and Flames the
 * layers of the fire, while the static materials are shared between instances. The chest also
 * carries its own opening animation, started by a trigger name taken from PaperBuilding.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Content.Buildings;

/// <summary>What the finale throws, lights and leaves behind: the sheet, the match, the fire and the chest.</summary>
internal static class FinaleProps
{
    public const string SheetName = "Buildings/Sheet";
    public const string MatchName = "Buildings/Match";
    public const string FireName = "Buildings/Fire";
    public const string ChestName = "Buildings/Chest";
    public const string ChestOpenState = "Open";

    /// <summary>Where the match waits for the user, in the world: beside the player, leaning towards the building.</summary>
    public static readonly Vector3 MatchRestPosition = new(0.9f, 1.1f, -0.6f);
    public static readonly Vector3 MatchRestEuler = new(-20f, 0f, -30f);

    private const float ChestOpenSeconds = 0.7f;
    private const float LidOpenDegrees = -115f;

    private static readonly Material s_matchStick = new("Buildings/MatchStick", Color.FromHex("#F1D7A6"));
    private static readonly Material s_matchHead = new("Buildings/MatchHead", Color.FromHex("#D8322E"));
    /// <summary>
    /// Shared by flames, embers, smoke and the chest's sparkle, which bring their own start
    /// colours; a tint here would reach all of them.
    /// </summary>
    private static readonly Material s_flame = new("Buildings/Flame", Color.White) { Shader = Material.UnlitShader, Transparent = true };

    public static void Register()
    {
        Resources.Register(SheetName, BuildSheet);
        Resources.Register(MatchName, BuildMatch);
        Resources.Register(FireName, BuildFire);
        Resources.Register(ChestName, BuildChest);
    }

    private static GameObject BuildSheet(Transform? parent)
    {
        var sheet = new GameObject("Sheet", parent);
        Piece(sheet.Transform, "Paper", PaperShapes.Box, Vector3.Zero, new Vector3(0.32f, 0.015f, 0.42f), BuildingMaterials.Sheet, BuildingMaterials.White);
        return sheet;
    }

    private static GameObject BuildMatch(Transform? parent)
    {
        var root = new GameObject("Match", parent);
        Piece(root.Transform, "Stick", PaperShapes.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.7f, 0.06f), s_matchStick, s_matchStick);
        // The stick ends at 0.35 and the head spans 0.295 to 0.465, so they overlap and no gap
        // shows between them.
        Piece(root.Transform, "Head", PaperShapes.Sphere, new Vector3(0f, 0.38f, 0f), new Vector3(0.13f, 0.17f, 0.13f), s_matchHead, s_matchHead);
        var spawn = new GameObject("SpawnPos", root.Transform);
        // The rest pose is handed to Match as a Transform, not as numbers; being a child, it moves
        // with the match's root.
        spawn.Transform.LocalPosition = MatchRestPosition;
        spawn.Transform.LocalEulerAngles = MatchRestEuler;
        // A flying match that brushes paper lights it at once.
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.8f, 0.1f));
        // Kinematic and without gravity, the match stays where code puts it instead of falling or
        // being pushed by the physics.
        root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        root.AddComponent<Match>(m => m.spawnPos = spawn.Transform);
        return root;
    }

    private static GameObject BuildFire(Transform? parent)
    {
        var fire = new GameObject("Fire", parent);
        Flames(fire.Transform, "Flames", rate: 90f, life: new MinMax(0.5f, 0.9f), speed: new MinMax(1.6f, 2.6f), size: new MinMax(0.5f, 0.9f),
            color: Color.FromHex("#FFE14D"), colorRandom: Color.FromHex("#FF7A1A"), end: new Color(1f, 0.35f, 0.1f, 0f), radius: 1.1f);
        Flames(fire.Transform, "Embers", rate: 25f, life: new MinMax(0.8f, 1.4f), speed: new MinMax(2.5f, 4f), size: new MinMax(0.06f, 0.12f),
            color: Color.FromHex("#FFF2A8"), colorRandom: Color.FromHex("#FF9A3C"), end: new Color(1f, 0.5f, 0.2f, 0f), radius: 1.2f);
        Flames(fire.Transform, "Smoke", rate: 14f, life: new MinMax(1.6f, 2.4f), speed: new MinMax(0.8f, 1.3f), size: new MinMax(0.8f, 1.3f),
            color: new Color(0.35f, 0.33f, 0.33f, 0.45f), colorRandom: new Color(0.55f, 0.52f, 0.5f, 0.35f), end: new Color(1f, 1f, 1f, 0f), radius: 1f,
            lift: 1.2f);
        return fire;
    }

    // Cones point along +z; turned up so the flames rise.
    private static void Flames(Transform parent, string name, float rate, MinMax life, MinMax speed, MinMax size,
        Color color, Color colorRandom, Color end, float radius, float lift = 0f)
    {
        var go = new GameObject(name, parent);
        // Set in the parent's space, so lift raises the emitter straight up whatever the turn on
        // the next line; only the smoke uses it.
        go.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = rate;
            p.StartLifetime = life;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.StartColor = color;
            p.StartColorRandom = colorRandom;
            p.EndColorMultiplier = end;
            p.EndSizeMultiplier = 0.35f;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 12f;
            p.ShapeRadius = radius;
            p.SimulationSpace = ParticleSimulationSpace.World;
            // Leaves headroom over the steady count, rate × longest life: 90 × 0.9 = 81 flames, 35
            // embers and about 34 puffs of smoke. Raise it if a rate or lifetime grows past 200,
            // or emission will be capped.
            p.MaxParticles = 200;
            p.SharedMaterial = s_flame;
        });
        go.AddComponent<ParticlesFollowScale>(f => f.system = ps);
    }

    private static GameObject BuildChest(Transform? parent)
    {
        var chest = new GameObject("Chest", parent);
        var t = chest.Transform;
        Piece(t, "Box", PaperShapes.Box, new Vector3(0f, 0.16f, 0f), new Vector3(0.56f, 0.32f, 0.38f), BuildingMaterials.Wood, BuildingMaterials.Dark);
        // Larger than the box by 0.01 on each side, so the band stands proud of the wood instead
        // of sharing its surface.
        Piece(t, "Band", PaperShapes.Box, new Vector3(0f, 0.16f, 0f), new Vector3(0.58f, 0.06f, 0.4f), BuildingMaterials.Gold, BuildingMaterials.Gold);
        // The lid turns about its back edge.
        var hinge = new GameObject("Hinge", t);
        // The top back edge of the box: 0.32 up and half its 0.38 depth behind the middle. The
        // lid's own offset of −0.19 cancels this, so the closed lid is centred over the box.
        hinge.Transform.LocalPosition = new Vector3(0f, 0.32f, 0.19f);
        // The quarter turn about z lays the cylinder on its side, so its 0.56 length matches the
        // box's width.
        Piece(hinge.Transform, "Lid", PaperShapes.Cylinder, new Vector3(0f, 0f, -0.19f), new Vector3(0.38f, 0.56f, 0.3f), BuildingMaterials.Wood, BuildingMaterials.Gold,
            new Vector3(0f, 0f, 90f));
        Piece(t, "Lock", PaperShapes.Box, new Vector3(0f, 0.3f, -0.2f), new Vector3(0.09f, 0.11f, 0.03f), BuildingMaterials.Gold, BuildingMaterials.Gold);

        var glow = new GameObject("Glow", t);
        glow.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        glow.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var sparkle = glow.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 40)];
            p.StartLifetime = new MinMax(0.6f, 1.1f);
            p.StartSpeed = new MinMax(1.5f, 3f);
            p.StartSize = new MinMax(0.06f, 0.14f);
            p.StartColor = Color.FromHex("#FFE27A");
            p.StartColorRandom = Color.White;
            p.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
            p.GravityModifier = 0.3f;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 30f;
            p.ShapeRadius = 0.15f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            // Must hold the whole burst of 40, or part of it would be dropped.
            p.MaxParticles = 48;
            p.SharedMaterial = s_flame;
        });

        var animator = chest.AddComponent<Animator>();
        // k is the progress through the state, from 0 to 1. The callback captures this chest's own
        // hinge and sparkle, so several chests open independently. The burst depends on a call
        // with k exactly 0.
        animator.AddState(ChestOpenState, ChestOpenSeconds, (_, k) =>
        {
            if (k == 0f) sparkle.Play();
            // Springs a little past open and settles.
            float eased = 1f - MathF.Pow(1f - k, 3f);
            // eased climbs quickly and slows towards 1: at k = 0.5 it is 1 − 0.125 = 0.875, which
            // turns the hinge to about −100.6° of its −115°.
            hinge.Transform.LocalEulerAngles = new Vector3(LidOpenDegrees * eased, 0f, 0f);
        });
        // The trigger's name belongs to PaperBuilding, so both sides share one constant and cannot
        // drift apart.
        animator.AddTrigger(PaperBuilding.OpenTrigger, ChestOpenState);
        return chest;
    }

    /// <summary>
    /// The position, turn and scale are relative to parent, which is how the lid follows its hinge.
    /// The materials go in as face, then folds, the same order PartList.Add uses, and must match
    /// the order of the mesh's material slots.
    /// </summary>
    internal static GameObject Piece(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material face, Material folds, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalEulerAngles = euler;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterials = [face, folds];
        });
        return go;
    }
}
