using static ReamRunner.Content.Buildings.BuildingMaterials;

namespace ReamRunner.Content.Buildings;

/// <summary>
/// The shipped paper buildings, built in this order level after level. Each lists its parts from
/// the ground up, so the sheets raise it the way it would be glued together. The front faces −z,
/// towards the player rolling in.
/// </summary>
internal static class BuildingDesigns
{
    public const string CottageName = "Buildings/Cottage";
    public const string LighthouseName = "Buildings/Lighthouse";
    public const string CastleName = "Buildings/Castle";

    public static IReadOnlyList<BuildingDesign> All { get; } = [Cottage(), Lighthouse(), Castle()];

    /// <summary>A two-storey cottage: brick below, cream above, a red shingled roof and a chimney.</summary>
    private static BuildingDesign Cottage()
    {
        const float W = 2.4f, D = 2.0f, T = 0.1f, Row = 0.8f, Floor = 0.12f;
        var p = new PartList().Box("Base", new Vector3(0, Floor / 2, 0), new Vector3(2.8f, Floor, 2.4f), Kraft, KraftFold);
        string[] storeys = ["Lower", "Upper"];
        for (int storey = 0; storey < 2; storey++)
        {
            float y = Floor + Row * (storey + 0.5f);
            var (face, fold) = storey == 0 ? (Brick, BrickFold) : (Cream, CreamFold);
            string s = storeys[storey];
            p.Box($"{s} Front", new Vector3(0, y, -D / 2), new Vector3(W, Row, T), face, fold)
             .Box($"{s} Right", new Vector3(W / 2 - T / 2, y, 0), new Vector3(T, Row, D - T), face, fold)
             .Box($"{s} Back", new Vector3(0, y, D / 2), new Vector3(W, Row, T), face, fold)
             .Box($"{s} Left", new Vector3(-W / 2 + T / 2, y, 0), new Vector3(T, Row, D - T), face, fold);
        }
        float front = -D / 2 - 0.06f;
        p.Box("Door", new Vector3(0, 0.5f, front), new Vector3(0.5f, 0.76f, 0.04f), Wood, Dark)
         .Box("Step", new Vector3(0, 0.09f, -1.25f), new Vector3(0.8f, 0.06f, 0.3f), Stone, StoneFold)
         .Box("Window Lower Left", new Vector3(-0.75f, 0.58f, front), new Vector3(0.45f, 0.4f, 0.04f), Glass, White)
         .Box("Window Lower Right", new Vector3(0.75f, 0.58f, front), new Vector3(0.45f, 0.4f, 0.04f), Glass, White)
         .Box("Flowers Left", new Vector3(-0.75f, 0.33f, front - 0.04f), new Vector3(0.5f, 0.1f, 0.12f), Green, Green)
         .Box("Flowers Right", new Vector3(0.75f, 0.33f, front - 0.04f), new Vector3(0.5f, 0.1f, 0.12f), Green, Green)
         .Box("Window Upper Left", new Vector3(-0.6f, 1.34f, front), new Vector3(0.5f, 0.42f, 0.04f), Glass, White)
         .Box("Window Upper Right", new Vector3(0.6f, 1.34f, front), new Vector3(0.5f, 0.42f, 0.04f), Glass, White)
         .Box("Window Side Right", new Vector3(W / 2 + 0.02f, 1.34f, 0), new Vector3(0.04f, 0.42f, 0.5f), Glass, White)
         .Box("Window Side Left", new Vector3(-W / 2 - 0.02f, 1.34f, 0), new Vector3(0.04f, 0.42f, 0.5f), Glass, White)
         .Roof("Porch Roof", new Vector3(0, 1.0f, -1.22f), new Vector3(0.9f, 0.25f, 0.45f), RoofRed, CreamFold)
         .Box("Eaves", new Vector3(0, 1.77f, 0), new Vector3(2.6f, 0.1f, 2.2f), White, CreamFold);
        string[] sections = ["Front", "Middle", "Back"];
        for (int i = 0; i < 3; i++)
            p.Roof($"Roof {sections[i]}", new Vector3(0, 1.82f, -0.8f + 0.8f * i), new Vector3(2.9f, 1.0f, 0.8f), RoofRed, CreamFold);
        return p.Drum("Attic Window", new Vector3(0, 2.22f, -1.22f), 0.36f, 0.04f, Glass, White, new Vector3(90f, 0f, 0f))
            .Box("Chimney", new Vector3(0.75f, 2.45f, 0.5f), new Vector3(0.3f, 0.8f, 0.3f), Brick, BrickFold)
            .Box("Chimney Cap", new Vector3(0.75f, 2.88f, 0.5f), new Vector3(0.38f, 0.06f, 0.38f), Stone, StoneFold)
            .Design(CottageName);
    }

    /// <summary>A striped lighthouse on a rock, with a gallery, a lit lamp room and a red cap.</summary>
    private static BuildingDesign Lighthouse()
    {
        const int Drums = 8;
        const float DrumHeight = 0.3f, Bottom = 0.42f, BaseDiameter = 1.3f, Taper = 0.06f;
        var p = new PartList()
            .Drum("Rock", new Vector3(0, 0.15f, 0), 2.4f, 0.3f, Stone, StoneFold)
            .Drum("Quay", new Vector3(0, 0.36f, 0), 1.9f, 0.12f, Kraft, KraftFold);
        for (int i = 0; i < Drums; i++)
        {
            var (face, fold) = i % 2 == 0 ? (Red, White) : (White, Red);
            p.Drum($"Drum {i + 1}", new Vector3(0, Bottom + DrumHeight * (i + 0.5f), 0), BaseDiameter - Taper * i, DrumHeight, face, fold);
        }
        float Face(int drum) => -(BaseDiameter - Taper * drum) / 2f - 0.01f;
        p.Box("Door", new Vector3(0, 0.66f, Face(0)), new Vector3(0.34f, 0.46f, 0.06f), Wood, Dark);
        foreach (int drum in new[] { 3, 5, 7 })
            p.Box($"Window {drum}", new Vector3(0, Bottom + DrumHeight * (drum + 0.5f), Face(drum)), new Vector3(0.2f, 0.22f, 0.05f), Glass, White);

        float top = Bottom + DrumHeight * Drums;
        p.Drum("Gallery", new Vector3(0, top + 0.04f, 0), 1.3f, 0.08f, Kraft, KraftFold);
        const int Posts = 6;
        for (int i = 0; i < Posts; i++)
        {
            float a = i * MathF.Tau / Posts + MathF.PI / Posts;
            p.Drum($"Rail Post {i + 1}", new Vector3(MathF.Cos(a) * 0.58f, top + 0.2f, MathF.Sin(a) * 0.58f), 0.05f, 0.24f, White, White);
        }
        return p.Drum("Lamp Room", new Vector3(0, top + 0.33f, 0), 0.7f, 0.5f, Lamp, White)
            .Drum("Lamp Cap", new Vector3(0, top + 0.61f, 0), 0.86f, 0.06f, Red, Red)
            .Cone("Cap", new Vector3(0, top + 0.64f, 0), 0.8f, 0.5f, Red, BrickFold)
            .Ball("Vane", new Vector3(0, top + 1.18f, 0), 0.14f, Gold, Gold)
            .Design(LighthouseName);
    }

    /// <summary>A castle of grey card: four round towers with blue cones, walls with battlements, a gate and a keep flying a flag.</summary>
    private static BuildingDesign Castle()
    {
        const float X = 1.35f, Z = 1.05f, Floor = 0.12f, WallHeight = 0.8f, Wall = 0.2f;
        float wallY = Floor + WallHeight / 2;
        (float x, float z, string name)[] corners = [(-X, -Z, "Front Left"), (X, -Z, "Front Right"), (X, Z, "Back Right"), (-X, Z, "Back Left")];
        var p = new PartList().Box("Plinth", new Vector3(0, Floor / 2, 0), new Vector3(3.4f, Floor, 2.8f), Stone, StoneFold);
        foreach (var (x, z, name) in corners)
            p.Drum($"Tower {name}", new Vector3(x, Floor + 0.5f, z), 0.7f, 1.0f, Stone, StoneFold);
        p.Box("Wall Front Left", new Vector3(-0.65f, wallY, -Z), new Vector3(0.7f, WallHeight, Wall), Stone, StoneFold)
         .Box("Wall Front Right", new Vector3(0.65f, wallY, -Z), new Vector3(0.7f, WallHeight, Wall), Stone, StoneFold)
         .Box("Gate Arch", new Vector3(0, Floor + 0.65f, -Z), new Vector3(0.6f, 0.3f, Wall), Stone, StoneFold)
         .Box("Wall Back", new Vector3(0, wallY, Z), new Vector3(2.0f, WallHeight, Wall), Stone, StoneFold)
         .Box("Wall Left", new Vector3(-X, wallY, 0), new Vector3(Wall, WallHeight, 1.4f), Stone, StoneFold)
         .Box("Wall Right", new Vector3(X, wallY, 0), new Vector3(Wall, WallHeight, 1.4f), Stone, StoneFold)
         .Box("Gate", new Vector3(0, Floor + 0.25f, -Z - 0.08f), new Vector3(0.56f, 0.5f, 0.04f), Wood, Dark);
        foreach (var (x, z, name) in corners)
            p.Drum($"Tower Top {name}", new Vector3(x, Floor + 1.2f, z), 0.82f, 0.4f, Stone, StoneFold);
        float merlonY = Floor + WallHeight + 0.08f;
        foreach (float z in new[] { -Z, Z })
            for (int i = -2; i <= 2; i++)
                p.Box($"Merlon {(z < 0 ? "Front" : "Back")} {i + 3}", new Vector3(0.4f * i, merlonY, z), new Vector3(0.2f, 0.16f, Wall + 0.02f), Stone, StoneFold);
        p.Box("Keep", new Vector3(0, Floor + 0.8f, 0.3f), new Vector3(1.2f, 1.6f, 1.0f), Cream, CreamFold)
         .Box("Keep Window", new Vector3(0, 1.35f, -0.22f), new Vector3(0.3f, 0.36f, 0.04f), Glass, White)
         .Roof("Keep Roof", new Vector3(0, Floor + 1.6f, 0.3f), new Vector3(1.35f, 0.6f, 1.15f), RoofBlue, StoneFold);
        foreach (var (x, z, name) in corners)
            p.Cone($"Tower Roof {name}", new Vector3(x, Floor + 1.4f, z), 0.95f, 0.8f, RoofBlue, StoneFold);
        return p.Drum("Flagpole", new Vector3(0, 2.58f, 0.3f), 0.04f, 0.7f, White, White)
            .Box("Flag", new Vector3(0.2f, 2.8f, 0.3f), new Vector3(0.36f, 0.22f, 0.02f), Red, Red)
            .Design(CastleName);
    }
}
