/*
 * Lays out three buildings as lists of simple shapes, with coordinates partly derived and partly
 * literal. Cottage, Lighthouse and Castle each fill a new PartList and finish with Design, which
 * sorts the parts by their lowest point, so call order counts only between parts that start at the
 * same height. Straight walls and gabled roofs come from Wall and GabledRoof, which append to the
 * list they are given, and round walls from PartList.Ring. Resizing a course moves the heights
 * computed from it, but literal positions stay behind and need changing by hand.
 */
using ReamRunner.Engine.Rendering;
using static ReamRunner.Content.Buildings.BuildingMaterials;

namespace ReamRunner.Content.Buildings;

/// <summary>
/// The shipped paper buildings, built in this order level after level. Each is glued together
/// from small pieces of card, course by course, so the sheets of several levels raise it from
/// the ground up. The front faces −z, towards the player rolling in.
/// </summary>
internal static class BuildingDesigns
{
    public const string CottageName = "Buildings/Cottage";
    public const string LighthouseName = "Buildings/Lighthouse";
    public const string CastleName = "Buildings/Castle";

    public static IReadOnlyList<BuildingDesign> All { get; } = [Cottage(), Lighthouse(), Castle()];

    // A door or window set into a wall in place of its blocks, a little behind the wall's face.
    private sealed record Opening(string Name, int Block, int FirstCourse, int Courses, Material Face, Material Folds, int Blocks = 1);

    /// <summary>A two-storey cottage: brick below, cream above, a red tiled roof and a chimney.</summary>
    private static BuildingDesign Cottage()
    {
        const float W = 2.4f, D = 2.0f, T = 0.1f, Floor = 0.12f, Course = 0.2f;
        const int Courses = 8, LowerCourses = 4;
        var p = new PartList();
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 2; z++)
                p.Box($"Base {x + 1}.{z + 1}", new Vector3(-0.9333f + 0.9333f * x, Floor / 2, -0.6f + 1.2f * z), new Vector3(0.9333f, Floor, 1.2f), Kraft, KraftFold);
        p.Box("Step", new Vector3(0, 0.09f, -1.25f), new Vector3(0.8f, 0.06f, 0.3f), Stone, StoneFold);

        (Material, Material) Storey(int course) => course < LowerCourses ? (BrickCard, BrickFold) : (Cream, CreamFold);
        // The front and back walls are centred on ±hd and run the full width; the side walls fit
        // between them. inner = 0.95 is the front wall's inner face, and side = 1.15 puts the
        // outer face at 1.2, flush with the front wall's ends. Without these offsets the corners
        // would overlap.
        float hw = W / 2, hd = D / 2, side = hw - T / 2, inner = hd - T / 2;
        // Openings count blocks and courses from 0. The door takes block 3 of 7, the middle one,
        // and courses 0 to 2, so it is centred on x = 0 and spans 0.12 to 0.72.
        Wall(p, "Front", new(-hw, -hd), new(hw, -hd), 7, T, Floor, Course, Courses, Storey,
            new Opening("Door", 3, 0, 3, Wood, Dark),
            new Opening("Window Lower Left", 1, 1, 2, Glass, White),
            new Opening("Window Lower Right", 5, 1, 2, Glass, White),
            new Opening("Window Upper Left", 1, 5, 2, Glass, White),
            new Opening("Window Upper Right", 5, 5, 2, Glass, White));
        Wall(p, "Right", new(side, -inner), new(side, inner), 3, T, Floor, Course, Courses, Storey,
            new Opening("Window Side Right", 1, 5, 2, Glass, White));
        // The back and left walls run in the opposite direction to the front and right ones, so
        // the four follow one another round the house and each box has its local −z side facing
        // outward.
        Wall(p, "Back", new(hw, hd), new(-hw, hd), 4, T, Floor, Course, Courses, Storey);
        Wall(p, "Left", new(-side, inner), new(-side, -inner), 3, T, Floor, Course, Courses, Storey,
            new Opening("Window Side Left", 1, 5, 2, Glass, White));

        // Window block 1 is centred at −1.2 + 1.5 × 2.4 / 7 ≈ −0.686, hence the x below. The
        // flower boxes end at 0.32, the bottom of the lower windows, so a new block count or
        // course height means new literals here.
        float front = -hd - 0.06f;
        p.Box("Flowers Left", new Vector3(-0.686f, 0.27f, front), new Vector3(0.42f, 0.1f, 0.12f), Green, Green)
         .Box("Flowers Right", new Vector3(0.686f, 0.27f, front), new Vector3(0.42f, 0.1f, 0.12f), Green, Green);
        foreach (float x in new[] { -0.3f, 0.3f })
            p.Drum($"Porch Post {(x < 0 ? "Left" : "Right")}", new Vector3(x, 0.46f, -1.38f), 0.05f, 0.68f, White, White);
        p.Roof("Porch Roof", new Vector3(0, 0.8f, -1.25f), new Vector3(0.8f, 0.24f, 0.5f), TileRed, CreamFold);

        float top = Floor + Course * Courses;
        for (int i = 0; i < 4; i++)
            p.Box($"Eaves {i + 1}", new Vector3(0, top + 0.05f, -0.825f + 0.55f * i), new Vector3(2.6f, 0.1f, 0.55f), White, CreamFold);
        float roofBase = top + 0.1f;
        GabledRoof(p, "Roof", new Vector3(0, roofBase, 0), 2.9f, 1.0f, 2.4f, hd, rows: 7, pieces: 3, TileRed, BrickFold, Cream, CreamFold);
        p.Drum("Attic Window", new Vector3(0, roofBase + 0.4f, -hd - 0.07f), 0.36f, 0.04f, Glass, White, new Vector3(90f, 0f, 0f));
        // The stack starts at 2.05, under the slope, which is about 2.2 to 2.4 high across the
        // chimney's width, so no gap shows where it comes through. It ends at 2.85, where the cap
        // begins.
        for (int i = 0; i < 4; i++)
            p.Box($"Chimney {i + 1}", new Vector3(0.75f, 2.15f + 0.2f * i, 0.5f), new Vector3(0.3f, 0.2f, 0.3f), BrickCard, BrickFold);
        return p.Box("Chimney Cap", new Vector3(0.75f, 2.88f, 0.5f), new Vector3(0.38f, 0.06f, 0.38f), Stone, StoneFold)
            .Design(CottageName);
    }

    /// <summary>A striped lighthouse on a rock, with a railed gallery, a lit lamp room and a red cap.</summary>
    private static BuildingDesign Lighthouse()
    {
        const int Rings = 20, Band = 4, Boulders = 12;
        const float RingHeight = 0.12f, Bottom = 0.42f, BaseDiameter = 1.3f, Taper = 0.024f;
        var p = new PartList().Drum("Rock", new Vector3(0, 0.15f, 0), 2.4f, 0.3f, Stone, StoneFold);
        for (int i = 0; i < Boulders; i++)
        {
            float a = i * MathF.Tau / Boulders;
            p.Ball($"Boulder {i + 1}", new Vector3(MathF.Cos(a) * 1.05f, 0.3f, MathF.Sin(a) * 1.05f), 0.4f, StoneCard, StoneFold);
        }
        p.Drum("Quay", new Vector3(0, 0.36f, 0), 1.9f, 0.12f, Kraft, KraftFold);

        float Diameter(int ring) => BaseDiameter - Taper * ring;
        float RingY(int ring) => Bottom + RingHeight * (ring + 0.5f);
        for (int i = 0; i < Rings; i++)
        {
            // Integer division makes bands of four: rings 0–3 are red, 4–7 white, and the fifth
            // band, 16–19, is red again.
            var (face, fold) = i / Band % 2 == 0 ? (Red, BrickFold) : (White, CreamFold);
            p.Ring($"Ring {i + 1}", new Vector3(0, RingY(i), 0), Diameter(i), RingHeight, face, fold, shift: i % 2 * 0.5f);
        }
        // The z of a ring's front, pushed out by 0.02. The tower narrows as it rises, so each door
        // or window must ask for its own ring: −0.67 at ring 0, −0.598 at ring 6.
        float Face(int ring) => -Diameter(ring) / 2f - 0.02f;
        p.Box("Door", new Vector3(0, Bottom + 0.17f, Face(0)), new Vector3(0.3f, 0.34f, 0.06f), Wood, Dark);
        // Raising the centre by half the window's height, 0.11, puts its bottom level with the
        // ring's. Sorting then places it after that ring's arcs, which were added first, and
        // before the ring above.
        foreach (int ring in new[] { 6, 11, 16 })
            p.Box($"Window {ring}", new Vector3(0, Bottom + RingHeight * ring + 0.11f, Face(ring)), new Vector3(0.16f, 0.22f, 0.05f), Glass, White);

        float top = Bottom + RingHeight * Rings;
        p.Drum("Gallery", new Vector3(0, top + 0.04f, 0), 1.3f, 0.08f, Kraft, KraftFold);
        float deck = top + 0.08f;
        const int Posts = PaperShapes.ArcsPerRing;
        for (int i = 0; i < Posts; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / Posts;
            p.Drum($"Rail Post {i + 1}", new Vector3(MathF.Cos(a) * 0.6f, deck + 0.13f, MathF.Sin(a) * 0.6f), 0.04f, 0.26f, White, White);
        }
        p.Ring("Lower Rail", new Vector3(0, deck + 0.12f, 0), 1.24f, 0.035f, White, White)
         .Ring("Upper Rail", new Vector3(0, deck + 0.24f, 0), 1.24f, 0.035f, White, White);
        // Added before the lamp room but raised inside it: the lamp starts at deck + 0.08, after
        // the lower panes at deck and before the upper ones at deck + 0.25.
        p.Ball("Lamp", new Vector3(0, deck + 0.22f, 0), 0.28f, Gold, Lamp)
         .Ring("Lamp Room Lower", new Vector3(0, deck + 0.125f, 0), 0.7f, 0.25f, Lamp, White)
         .Ring("Lamp Room Upper", new Vector3(0, deck + 0.375f, 0), 0.7f, 0.25f, Lamp, White);
        for (int i = 0; i < Posts; i++)
        {
            // Frames where the panes meet.
            float a = MathF.PI / 2 + (i + 0.5f) * MathF.Tau / Posts;
            // The angle follows Ring, which starts at 90° and points along (cos, −sin). The half
            // step lands midway between two arc centres, which holds only while the lamp room
            // rings have no shift.
            p.Drum($"Lamp Frame {i + 1}", new Vector3(MathF.Cos(a) * 0.36f, deck + 0.25f, -MathF.Sin(a) * 0.36f), 0.035f, 0.5f, White, White);
        }
        float roof = deck + 0.5f;
        return p.Drum("Lamp Cap", new Vector3(0, roof + 0.03f, 0), 0.86f, 0.06f, Red, Red)
            .Cone("Cap Lower", new Vector3(0, roof + 0.06f, 0), 0.84f, 0.32f, Red, BrickFold)
            .Cone("Cap Middle", new Vector3(0, roof + 0.24f, 0), 0.56f, 0.3f, Red, BrickFold)
            .Cone("Cap Upper", new Vector3(0, roof + 0.42f, 0), 0.3f, 0.3f, Red, BrickFold)
            .Drum("Vane Pole", new Vector3(0, roof + 0.8f, 0), 0.03f, 0.2f, Gold, Gold)
            .Ball("Vane", new Vector3(0, roof + 0.94f, 0), 0.12f, Gold, Gold)
            .Design(LighthouseName);
    }

    /// <summary>A castle of grey card: four round towers with blue cones, walls with battlements, a gate and a keep flying a flag.</summary>
    private static BuildingDesign Castle()
    {
        // X and Z are the tower centres. Adding the tower radius of 0.35 gives 1.7 and 1.4, the
        // edges of the plinth, whose tile sizes are literals and must be kept in step.
        const float X = 1.35f, Z = 1.05f, Floor = 0.12f, Thick = 0.2f, Course = 0.2f, TowerDiameter = 0.7f, TowerRing = 0.25f;
        const int Courses = 4, TowerRings = 4, Battlement = 5;
        (float x, float z, string name)[] corners = [(-X, -Z, "Front Left"), (X, -Z, "Front Right"), (X, Z, "Back Right"), (-X, Z, "Back Left")];
        var p = new PartList();
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 2; z++)
                p.Box($"Plinth {x + 1}.{z + 1}", new Vector3(-1.275f + 0.85f * x, Floor / 2, -0.7f + 1.4f * z), new Vector3(0.85f, Floor, 1.4f), Stone, StoneFold);

        foreach (var (x, z, name) in corners)
            for (int i = 0; i < TowerRings; i++)
                p.Ring($"Tower {name} {i + 1}", new Vector3(x, Floor + TowerRing * (i + 0.5f), z), TowerDiameter, TowerRing, StoneCard, StoneFold, shift: i % 2 * 0.5f);

        (Material, Material) Stones(int course) => (StoneCard, StoneFold);
        float r = TowerDiameter / 2;
        Wall(p, "Front Left", new(-X + r, -Z), new(-0.3f, -Z), 2, Thick, Floor, Course, Courses, Stones);
        Wall(p, "Gate", new(-0.3f, -Z), new(0.3f, -Z), 2, Thick, Floor, Course, Courses, Stones,
            new Opening("Gate", 0, 0, 3, Wood, Dark, Blocks: 2));
        Wall(p, "Front Right", new(0.3f, -Z), new(X - r, -Z), 2, Thick, Floor, Course, Courses, Stones);
        Wall(p, "Right", new(X, -Z + r), new(X, Z - r), 4, Thick, Floor, Course, Courses, Stones);
        Wall(p, "Back", new(X - r, Z), new(-X + r, Z), 6, Thick, Floor, Course, Courses, Stones);
        Wall(p, "Left", new(-X, Z - r), new(-X, -Z + r), 4, Thick, Floor, Course, Courses, Stones);

        // The keep stands inside the walls and rises above them.
        const float KeepW = 1.2f, KeepD = 1.0f, KeepZ = 0.3f, KeepT = 0.1f;
        const int KeepCourses = 8;
        float kx = KeepW / 2, kFront = KeepZ - KeepD / 2, kBack = KeepZ + KeepD / 2, kSide = kx - KeepT / 2;
        (Material, Material) Keep(int course) => (Cream, CreamFold);
        // Courses 5 and 6 span 1.12 to 1.52, so the window clears the battlements, which end at
        // 1.08.
        Wall(p, "Keep Front", new(-kx, kFront), new(kx, kFront), 3, KeepT, Floor, Course, KeepCourses, Keep,
            new Opening("Keep Window", 1, 5, 2, Glass, White));
        Wall(p, "Keep Right", new(kSide, kFront + KeepT / 2), new(kSide, kBack - KeepT / 2), 2, KeepT, Floor, Course, KeepCourses, Keep);
        Wall(p, "Keep Back", new(kx, kBack), new(-kx, kBack), 3, KeepT, Floor, Course, KeepCourses, Keep);
        Wall(p, "Keep Left", new(-kSide, kBack - KeepT / 2), new(-kSide, kFront + KeepT / 2), 2, KeepT, Floor, Course, KeepCourses, Keep);

        float merlonY = Floor + Course * Courses + 0.08f;
        for (int i = 0; i < Battlement; i++)
        {
            float x = 0.4f * (i - 2);
            p.Box($"Merlon Front {i + 1}", new Vector3(x, merlonY, -Z), new Vector3(0.2f, 0.16f, Thick + 0.02f), StoneCard, StoneFold)
             .Box($"Merlon Back {i + 1}", new Vector3(x, merlonY, Z), new Vector3(0.2f, 0.16f, Thick + 0.02f), StoneCard, StoneFold);
        }
        for (int i = 0; i < 3; i++)
        {
            float z = 0.4f * (i - 1);
            p.Box($"Merlon Right {i + 1}", new Vector3(X, merlonY, z), new Vector3(Thick + 0.02f, 0.16f, 0.2f), StoneCard, StoneFold)
             .Box($"Merlon Left {i + 1}", new Vector3(-X, merlonY, z), new Vector3(Thick + 0.02f, 0.16f, 0.2f), StoneCard, StoneFold);
        }

        float towerTop = Floor + TowerRing * TowerRings;
        foreach (var (x, z, name) in corners)
            p.Ring($"Tower Top {name}", new Vector3(x, towerTop + 0.1f, z), 0.76f, 0.2f, StoneCard, StoneFold);
        foreach (var (x, z, name) in corners)
            p.Cone($"Tower Roof {name}", new Vector3(x, towerTop + 0.2f, z), 0.9f, 0.75f, TileBlue, TileBlueFold)
             .Ball($"Tower Finial {name}", new Vector3(x, towerTop + 0.97f, z), 0.09f, Gold, Gold);

        float keepTop = Floor + Course * KeepCourses;
        GabledRoof(p, "Keep Roof", new Vector3(0, keepTop, KeepZ), 1.35f, 0.6f, 1.15f, KeepD / 2, rows: 4, pieces: 2, TileBlue, TileBlueFold, Cream, CreamFold);
        // The pole starts 0.51 above keepTop, below the ridge line at 0.6, so it stands in the
        // roof. The flag's near edge is at 0.2 − 0.18 = 0.02, the pole's radius, so the two touch.
        return p.Drum("Flagpole", new Vector3(0, keepTop + 0.86f, KeepZ), 0.04f, 0.7f, White, White)
            .Box("Flag", new Vector3(0.2f, keepTop + 1.08f, KeepZ), new Vector3(0.36f, 0.22f, 0.02f), Red, Red)
            .Design(CastleName);
    }

    /// <summary>
    /// A straight wall from <paramref name="from"/> to <paramref name="to"/> (x, z) of
    /// <paramref name="blocks"/> blocks a course, its openings in place of the blocks they cover.
    /// </summary>
    private static void Wall(PartList p, string name, Vector2 from, Vector2 to, int blocks, float thickness, float floor, float course, int courses,
        Func<int, (Material Face, Material Folds)> materials, params Opening[] openings)
    {
        // Vector2.Y holds z here. The two ends must differ: normalising a zero vector gives NaN,
        // which would spread to every block.
        var along = Vector2.Normalize(to - from);
        float block = Vector2.Distance(from, to) / blocks;
        // The yaw that lines the box's x axis up with the wall; z is negated because a positive
        // yaw turns +x towards −z. The cottage's right wall runs along +z and gets atan2(−1, 0) =
        // −90°.
        var euler = new Vector3(0f, MathF.Atan2(-along.Y, along.X) * 180f / MathF.PI, 0f);
        Vector3 At(float b, float c) =>
            new(from.X + along.X * block * b, floor + course * c, from.Y + along.Y * block * b);

        for (int c = 0; c < courses; c++)
            for (int b = 0; b < blocks; b++)
            {
                // The ranges are half-open, so block 3 with one block covers b = 3 alone. Where
                // openings overlap, the first in the list claims the cell.
                var opening = openings.FirstOrDefault(o => b >= o.Block && b < o.Block + o.Blocks && c >= o.FirstCourse && c < o.FirstCourse + o.Courses);
                if (opening is null)
                {
                    var (face, folds) = materials(c);
                    p.Box($"{name} Wall {c + 1}.{b + 1}", At(b + 0.5f, c + 0.5f), new Vector3(block, course, thickness), face, folds, euler);
                }
                else if (b == opening.Block && c == opening.FirstCourse)
                {
                    // Added once, from the opening's lowest first cell; its other cells add
                    // nothing. That cell must lie inside the wall and belong to no earlier
                    // opening, or the piece is left out. The cottage door gives At(3.5, 1.5), so x
                    // = 0 and y = 0.42, and half the wall's thickness sets it back by 0.025.
                    p.Box(opening.Name, At(b + opening.Blocks / 2f, c + opening.Courses / 2f),
                        new Vector3(block * opening.Blocks, course * opening.Courses, thickness / 2), opening.Face, opening.Folds, euler);
                }
            }
    }

    /// <summary>
    /// A roof whose ridge runs front to back: a gable over the front and back walls, then rows of
    /// tiles from the eaves up on both slopes, then the ridge.
    /// </summary>
    private static void GabledRoof(PartList p, string name, Vector3 basePoint, float width, float height, float depth, float gableZ,
        int rows, int pieces, Material tile, Material tileEdge, Material gable, Material gableFold)
    {
        const float Thickness = 0.05f, Gable = 0.1f, Ridge = 0.12f;
        // gableZ is separate from depth so that the tiles can overhang the gables: on the cottage
        // they reach z = ±1.2 while the gables stand at ±1.
        p.Roof($"{name} Gable Front", basePoint + new Vector3(0, 0, -gableZ), new Vector3(width, height, Gable), gableFold, gable)
         .Roof($"{name} Gable Back", basePoint + new Vector3(0, 0, gableZ), new Vector3(width, height, Gable), gableFold, gable);

        // Both come from half the cross-section. On the cottage, half = 1.45 and height = 1 give a
        // slope of about 1.761 at 34.6°, and so seven rows of about 0.252.
        float half = width / 2, slope = MathF.Sqrt(half * half + height * height), pitch = MathF.Atan2(height, half);
        float row = slope / rows, piece = depth / pieces;
        float degrees = pitch * 180f / MathF.PI;
        for (int j = 0; j < rows; j++)
        {
            // Distance up the slope to the middle of row j. For the cottage's first row s ≈ 0.126,
            // which puts the right-hand tile's centre near x = 1.361, y = 0.092 from the roof's
            // base.
            float s = (j + 0.5f) * row;
            foreach (int sign in new[] { -1, 1 })
            {
                // Up the slope from the eaves, lifted off it by half a tile.
                var centre = new Vector3(sign * (half - s * MathF.Cos(pitch) + Thickness / 2 * MathF.Sin(pitch)),
                    s * MathF.Sin(pitch) + Thickness / 2 * MathF.Cos(pitch), 0f);
                // The box's x extent lies along the slope, so its tilt must mirror with sign just
                // as the centre does. Box takes the face material first: tileEdge goes there and
                // tile to the folds, and swapping them would exchange the colours.
                for (int k = 0; k < pieces; k++)
                    p.Box($"{name} {(sign < 0 ? "Left" : "Right")} {j + 1}.{k + 1}",
                        basePoint + centre + new Vector3(0, 0, -depth / 2 + piece * (k + 0.5f)),
                        new Vector3(row, Thickness, piece), tileEdge, tile, new Vector3(0f, 0f, -sign * degrees));
            }
        }
        // Turned 45°, the 0.12 square stands on its corner, centred on the apex, and covers the
        // seam where the top rows meet.
        for (int k = 0; k < pieces; k++)
            p.Box($"{name} Ridge {k + 1}", basePoint + new Vector3(0, height, -depth / 2 + piece * (k + 0.5f)),
                new Vector3(Ridge, Ridge, piece), tileEdge, tileEdge, new Vector3(0f, 0f, 45f));
    }
}
