/*
 * Builds five roadside scenes in code from simple meshes and flat-coloured materials. Callers go
 * through the list of name and builder pairs; each builder makes a root object under the given
 * parent, hangs the parts on it through TrackProps.Visual at positions relative to that root, and
 * returns it. Small tables of positions and sizes drive most of the shapes, with x = 0 as the line
 * of the track. The materials are static and shared by the builders, so altering one affects each
 * scene that uses it.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>
/// The environment beside the track, one drawn at random per tile: folded-paper trees, little
/// houses, stacks of reams with pencils, a windmill, clouds. Each stays clear of the track.
/// </summary>
public static class Decorations
{
    /// <summary>
    /// Goes only on the names in All; the root objects the builders create carry the bare name,
    /// such as "Houses".
    /// </summary>
    public const string Prefix = "Environment/";

    private static readonly Material Trunk = new("Trunk", new Color(0.55f, 0.38f, 0.25f));
    /// <summary>
    /// The builders pick from this array by index: the trees use 0 to 2, the bushes 0 and 1.
    /// Removing or reordering entries recolours them or throws when a scene is built.
    /// </summary>
    private static readonly Material[] Leaves =
    [
        new("LeavesA", new Color(0.45f, 0.78f, 0.42f)),
        new("LeavesB", new Color(0.3f, 0.65f, 0.45f)),
        new("LeavesC", new Color(0.95f, 0.7f, 0.3f)),
    ];
    private static readonly Material Wall = new("HouseWall", new Color(0.98f, 0.95f, 0.88f));
    /// <summary>
    /// Index 0 also colours the windmill's cap and hub, not just house roofs.
    /// </summary>
    private static readonly Material[] Roofs = [new("RoofRed", new Color(0.88f, 0.35f, 0.32f)), new("RoofBlue", new Color(0.35f, 0.5f, 0.85f))];
    private static readonly Material Window = new("Window", new Color(0.45f, 0.65f, 0.9f));
    private static readonly Material PencilBody = new("Pencil", new Color(1f, 0.8f, 0.2f));
    private static readonly Material PencilTip = new("PencilTip", new Color(0.95f, 0.82f, 0.65f));
    private static readonly Material Rubber = new("Rubber", new Color(0.95f, 0.55f, 0.6f));
    private static readonly Material Cloud = new("Cloud", new Color(1f, 1f, 1f));
    private static readonly Material Blade = new("MillBlade", new Color(0.97f, 0.97f, 0.95f));

    /// <summary>
    /// Holds the builders as delegates, so nothing is created until an entry's Build is called, and
    /// each call makes a fresh set of objects.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Transform?, GameObject> Build)> All { get; } =
    [
        (Prefix + "PaperTrees", PaperTrees),
        (Prefix + "Houses", Houses),
        (Prefix + "ReamStacks", ReamStacks),
        (Prefix + "Windmill", Windmill),
        (Prefix + "Clouds", Clouds),
    ];

    private static GameObject Root(string name, Transform? parent) => new(name, parent);

    private static GameObject PaperTrees(Transform? parent)
    {
        var root = Root("PaperTrees", parent);
        (float X, float Z, float S, int Leaf)[] trees = [(-3.4f, -3f, 1f, 0), (-5.2f, 2.5f, 1.4f, 1), (3.6f, 0.5f, 1.2f, 2), (5.5f, -3.5f, 0.9f, 0), (6.8f, 3.8f, 1.5f, 1)];
        foreach (var (x, z, s, leaf) in trees)
        {
            var t = root.Transform;
            // The centre sits at half the trunk's height, which puts its foot at y = 0 for any
            // scale: with s = 1.4 it is 1.12 tall, centred at 0.56.
            TrackProps.Visual(t, Mesh.Cube, Trunk, new Vector3(x, 0.4f * s, z), new Vector3(0.18f, 0.8f, 0.18f) * s, name: "Trunk");
            // Folded paper crowns: two cubes turned against each other.
            TrackProps.Visual(t, Mesh.Cube, Leaves[leaf], new Vector3(x, 1.15f * s, z), new Vector3(0.8f) * s, new Vector3(45f, 45f, 0f), "Crown");
            // Height and size both scale with s, so the small cube stays sunk into the crown on
            // large and small trees alike.
            TrackProps.Visual(t, Mesh.Cube, Leaves[leaf], new Vector3(x, 1.65f * s, z), new Vector3(0.5f) * s, new Vector3(0f, 45f, 45f), "Top");
        }
        return root;
    }

    private static GameObject Houses(Transform? parent)
    {
        var root = Root("Houses", parent);
        (float X, float Z, float W, int Roof)[] houses = [(-4f, -1.5f, 1.6f, 0), (4.3f, 2f, 1.8f, 1), (-6.5f, 3f, 1.3f, 1)];
        // One unit-sized roof mesh serves the three houses; the scale below fits it to each width.
        var roof = MeshShapes.Roof(1f, 0.6f, 1f);
        foreach (var (x, z, w, r) in houses)
        {
            var t = root.Transform;
            TrackProps.Visual(t, Mesh.Cube, Wall, new Vector3(x, w * 0.45f, z), new Vector3(w, w * 0.9f, w * 1.1f), name: "House");
            // Sits at w * 0.9, exactly the top of the walls, and is wider and deeper than they
            // are, so it overhangs on each side.
            TrackProps.Visual(t, roof, Roofs[r], new Vector3(x, w * 0.9f, z), new Vector3(w * 1.2f, w, w * 1.25f), name: "Roof");
            // Chooses the wall that looks at the track: the +x side for a house on the left, the
            // -x side on the right. The extra 0.01 is half the pane's thickness, so its back lies
            // flush on the wall. For x = -4, w = 1.6 the pane is centred at x = -3.19.
            float face = x < 0 ? w * 0.5f + 0.01f : -w * 0.5f - 0.01f;
            TrackProps.Visual(t, Mesh.Cube, Window, new Vector3(x + face, w * 0.5f, z), new Vector3(0.02f, w * 0.3f, w * 0.3f), name: "Window");
        }
        return root;
    }

    private static GameObject ReamStacks(Transform? parent)
    {
        var root = Root("ReamStacks", parent);
        var t = root.Transform;
        (float X, float Z, int Count)[] stacks = [(-3.3f, -2f, 4), (-3.5f, 2.5f, 2), (3.4f, 1f, 5), (4.8f, -3f, 3)];
        // Reams are 0.28 high at a spacing of 0.3, which leaves a thin gap between them, and each
        // is turned 7 degrees further than the one below; the fifth in a stack stands at 28.
        foreach (var (x, z, count) in stacks)
            for (int i = 0; i < count; i++)
                TrackProps.Visual(t, Mesh.Cube, TrackMaterials.Ream, new Vector3(x, 0.15f + i * 0.3f, z), new Vector3(0.9f, 0.28f, 1.2f),
                    new Vector3(0f, i * 7f, 0f), "Ream");

        // A giant pencil lying beside the track.
        var pencil = new GameObject("Pencil", t);
        pencil.Transform.LocalPosition = new Vector3(-5.5f, 0.3f, 0f);
        // The 90 degree tilt lays the pencil's own y axis flat, so its parts are lined up along
        // local y; the 20 degrees then swing it out of line with the track.
        pencil.Transform.LocalEulerAngles = new Vector3(90f, 20f, 0f);
        TrackProps.Visual(pencil.Transform, MeshShapes.Cylinder(6), PencilBody, Vector3.Zero, new Vector3(0.5f, 2.2f, 0.5f), name: "Body");
        // A cylinder reaches its y scale to either side of its centre, so the body ends at 2.2 and
        // the tip, 0.25 each way, must be centred at 2.45. The rubber meets the other end likewise
        // at -2.35; change the lengths and offsets together.
        TrackProps.Visual(pencil.Transform, MeshShapes.Cylinder(6), PencilTip, new Vector3(0f, 2.45f, 0f), new Vector3(0.32f, 0.25f, 0.32f), name: "Tip");
        TrackProps.Visual(pencil.Transform, Mesh.Cylinder, Rubber, new Vector3(0f, -2.35f, 0f), new Vector3(0.5f, 0.15f, 0.5f), name: "Rubber");
        return root;
    }

    private static GameObject Windmill(Transform? parent)
    {
        var root = Root("Windmill", parent);
        var t = root.Transform;
        const float X = 5f;
        TrackProps.Visual(t, Mesh.Cylinder, Wall, new Vector3(X, 1.5f, 0f), new Vector3(1.1f, 1.5f, 1.1f), name: "Tower");
        TrackProps.Visual(t, MeshShapes.Roof(1f, 0.7f, 1f), Roofs[0], new Vector3(X, 3f, 0f), new Vector3(1.3f, 1f, 1.3f), name: "Cap");

        // The rotor faces the track and turns about its own right axis once play starts.
        var rotor = new GameObject("Rotor", t);
        // The tower's radius is 0.55, so an offset of 0.65 towards the track keeps the blades,
        // 0.05 thick, from cutting into it.
        rotor.Transform.LocalPosition = new Vector3(X - 0.65f, 2.6f, 0f);
        rotor.AddComponent<Rotation>();
        for (int i = 0; i < 4; i++)
        {
            // Each arm is an empty pivot at the hub, turned in quarter steps about x, so the same
            // blade offset serves all four.
            var arm = new GameObject("Arm", rotor.Transform);
            arm.Transform.LocalEulerAngles = new Vector3(i * 90f, 0f, 0f);
            // Spans 0.15 to 1.75 from the hub's centre: it starts at the hub's surface, and at its
            // lowest clears the ground by 0.85, the rotor being at 2.6.
            TrackProps.Visual(arm.Transform, Mesh.Cube, Blade, new Vector3(0f, 0.95f, 0f), new Vector3(0.05f, 1.6f, 0.38f), name: "Blade");
        }
        TrackProps.Visual(rotor.Transform, Mesh.Sphere, Roofs[0], Vector3.Zero, new Vector3(0.3f), name: "Hub");

        // Stands across the track from the mill, so that side is not left bare.
        TrackProps.Visual(t, Mesh.Cube, Leaves[1], new Vector3(-4f, 0.5f, 2f), new Vector3(1f), new Vector3(45f, 45f, 0f), "Bush");
        return root;
    }

    private static GameObject Clouds(Transform? parent)
    {
        var root = Root("Clouds", parent);
        var t = root.Transform;
        (float X, float Y, float Z, float S)[] puffs = [(-6f, 5f, 0f, 1.6f), (-5f, 5.3f, 0.8f, 1.1f), (-7f, 4.8f, -0.6f, 1f), (7f, 6f, 3f, 1.8f), (8.2f, 6.2f, 3.5f, 1.2f)];
        // Each puff is a sphere stretched 1.6 times along x; neighbouring entries overlap and read
        // as one cloud, three on the left and two on the right.
        foreach (var (x, y, z, s) in puffs)
            TrackProps.Visual(t, Mesh.Sphere, Cloud, new Vector3(x, y, z), new Vector3(s * 1.6f, s, s), name: "Puff");
        TrackProps.Visual(t, Mesh.Cube, Leaves[0], new Vector3(3.5f, 0.4f, -2f), new Vector3(0.8f), new Vector3(45f, 30f, 0f), "Bush");
        return root;
    }
}
