using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Buildings;

/// <summary>
/// Unit shapes of folded card, each in two sub-meshes so both material slots of a part show:
/// sub-mesh 0 is the printed outside (walls, slopes, a drum's side), sub-mesh 1 the plain folds
/// (tops, bottoms, gables, caps).
/// </summary>
internal static class PaperShapes
{
    private const int Segments = 20;
    private const int ArcSegments = 4;

    /// <summary>Arcs that close a ring.</summary>
    public const int ArcsPerRing = 10;

    /// <summary>An arc's wall, as a share of the ring's diameter.</summary>
    public const float ArcWall = 0.06f;

    /// <summary>From a ring's axis to the middle of an arc's wall, for a ring of diameter 1.</summary>
    public const float ArcMidRadius = 0.5f - ArcWall / 2f;

    private static readonly Lazy<Mesh> s_box = new(BuildBox);
    private static readonly Lazy<Mesh> s_cylinder = new(BuildCylinder);
    private static readonly Lazy<Mesh> s_cone = new(BuildCone);
    private static readonly Lazy<Mesh> s_roof = new(() => MeshShapes.Roof(1f, 1f, 1f));
    private static readonly Lazy<Mesh> s_arc = new(BuildArc);

    /// <summary>1 × 1 × 1 about its centre.</summary>
    public static Mesh Box => s_box.Value;

    /// <summary>Diameter 1, height 1, about its centre.</summary>
    public static Mesh Cylinder => s_cylinder.Value;

    /// <summary>Base of diameter 1 at y = 0, tip at y = 1.</summary>
    public static Mesh Cone => s_cone.Value;

    /// <summary>Base 1 × 1 at y = 0, ridge along z at y = 1.</summary>
    public static Mesh Roof => s_roof.Value;

    public static Mesh Sphere => Mesh.Sphere;

    /// <summary>
    /// One of <see cref="ArcsPerRing"/> curved pieces of a hollow ring of outer diameter 1 and
    /// height 1, about the middle of its wall; the ring's axis is at x = −<see cref="ArcMidRadius"/>.
    /// </summary>
    public static Mesh Arc => s_arc.Value;

    public static Mesh Of(PartShape shape) => shape switch
    {
        PartShape.Box => Box,
        PartShape.Cylinder => Cylinder,
        PartShape.Cone => Cone,
        PartShape.Roof => Roof,
        PartShape.Sphere => Sphere,
        PartShape.Arc => Arc,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        b.AddFace(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.AddFace(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.AddFace(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.AddFace(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.BeginSubMesh();
        b.AddFace(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        b.AddFace(new Vector3(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f);
        return b.ToMesh("PaperBox");
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        AddSide(b, 0.5f, 0.5f, -0.5f, 0.5f);
        b.BeginSubMesh();
        AddDisc(b, 0.5f, 0.5f, Vector3.UnitY);
        AddDisc(b, -0.5f, 0.5f, -Vector3.UnitY);
        return b.ToMesh("PaperCylinder");
    }

    private static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        var tip = Vector3.UnitY;
        for (int i = 0; i < Segments; i++)
        {
            float u0 = i / (float)Segments, u1 = (i + 1) / (float)Segments;
            var p = Ring(u0, 0.5f);
            var q = Ring(u1, 0.5f);
            var outward = Ring((u0 + u1) * 0.5f, 1f) + Vector3.UnitY * 0.5f;
            b.AddTriangleFacing(p, tip, q, outward, new Vector2(u0, 1), new Vector2((u0 + u1) * 0.5f, 0), new Vector2(u1, 1));
        }
        b.BeginSubMesh();
        AddDisc(b, 0f, 0.5f, -Vector3.UnitY);
        return b.ToMesh("PaperCone");
    }

    private static Mesh BuildArc()
    {
        const float Outer = 0.5f, Inner = 0.5f - ArcWall;
        float half = MathF.PI / ArcsPerRing;
        var axis = new Vector3(-ArcMidRadius, 0f, 0f);
        Vector3 Radial(float angle) => new(MathF.Cos(angle), 0f, MathF.Sin(angle));
        Vector3 At(float angle, float radius, float y) => axis + Radial(angle) * radius + Vector3.UnitY * y;

        var b = new MeshBuilder();
        for (int i = 0; i < ArcSegments; i++)
        {
            float a0 = -half + 2f * half * i / ArcSegments, a1 = -half + 2f * half * (i + 1) / ArcSegments;
            float u0 = i / (float)ArcSegments, u1 = (i + 1) / (float)ArcSegments;
            var n0 = Radial(a0);
            var n1 = Radial(a1);
            int bl = b.AddVertex(At(a0, Outer, -0.5f), n0, new Vector2(u0, 1));
            int tl = b.AddVertex(At(a0, Outer, 0.5f), n0, new Vector2(u0, 0));
            int tr = b.AddVertex(At(a1, Outer, 0.5f), n1, new Vector2(u1, 0));
            int br = b.AddVertex(At(a1, Outer, -0.5f), n1, new Vector2(u1, 1));
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
        b.BeginSubMesh();
        for (int i = 0; i < ArcSegments; i++)
        {
            float a0 = -half + 2f * half * i / ArcSegments, a1 = -half + 2f * half * (i + 1) / ArcSegments;
            var mid = Radial((a0 + a1) / 2f);
            // The inside of the wall, then its top and bottom edges.
            b.AddQuadFacing(At(a0, Inner, -0.5f), At(a0, Inner, 0.5f), At(a1, Inner, 0.5f), At(a1, Inner, -0.5f), -mid);
            b.AddQuadFacing(At(a0, Inner, 0.5f), At(a0, Outer, 0.5f), At(a1, Outer, 0.5f), At(a1, Inner, 0.5f), Vector3.UnitY);
            b.AddQuadFacing(At(a0, Inner, -0.5f), At(a0, Outer, -0.5f), At(a1, Outer, -0.5f), At(a1, Inner, -0.5f), -Vector3.UnitY);
        }
        foreach (float end in new[] { -half, half })
        {
            var side = new Vector3(-MathF.Sin(end), 0f, MathF.Cos(end)) * MathF.Sign(end);
            b.AddQuadFacing(At(end, Inner, -0.5f), At(end, Inner, 0.5f), At(end, Outer, 0.5f), At(end, Outer, -0.5f), side);
        }
        return b.ToMesh("PaperArc");
    }

    private static void AddSide(MeshBuilder b, float bottomRadius, float topRadius, float bottom, float top)
    {
        for (int i = 0; i < Segments; i++)
        {
            float u0 = i / (float)Segments, u1 = (i + 1) / (float)Segments;
            var n0 = Ring(u0, 1f);
            var n1 = Ring(u1, 1f);
            int bl = b.AddVertex(n0 * bottomRadius + Vector3.UnitY * bottom, n0, new Vector2(u0 * 2f, 1));
            int tl = b.AddVertex(n0 * topRadius + Vector3.UnitY * top, n0, new Vector2(u0 * 2f, 0));
            int tr = b.AddVertex(n1 * topRadius + Vector3.UnitY * top, n1, new Vector2(u1 * 2f, 0));
            int br = b.AddVertex(n1 * bottomRadius + Vector3.UnitY * bottom, n1, new Vector2(u1 * 2f, 1));
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
    }

    private static void AddDisc(MeshBuilder b, float y, float radius, Vector3 normal)
    {
        var center = Vector3.UnitY * y;
        for (int i = 0; i < Segments; i++)
        {
            var p = center + Ring(i / (float)Segments, radius);
            var q = center + Ring((i + 1) / (float)Segments, radius);
            b.AddTriangleFacing(center, p, q, normal, new Vector2(0.5f, 0.5f), DiscUv(p, radius), DiscUv(q, radius));
        }
    }

    private static Vector3 Ring(float turn, float radius) =>
        new(MathF.Cos(turn * MathF.Tau) * radius, 0f, MathF.Sin(turn * MathF.Tau) * radius);

    private static Vector2 DiscUv(Vector3 p, float radius) => new(0.5f + p.X / (2f * radius), 0.5f - p.Z / (2f * radius));
}
