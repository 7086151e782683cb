/*
 * Generates meshes from sizes and segment counts. Each public method fills its own MeshBuilder and
 * returns a new, changeable mesh through ToMesh, where Mesh checks the indices and the vertex
 * limit. Flat parts use the builder's face helpers, which derive the normal and give each face its
 * own vertices, so edges stay hard. The cylinder's side and the sphere supply radial normals
 * instead, and must wind their triangles clockwise themselves. Mesh calls the five primitives with
 * default arguments to fill its shared read-only set, so changing a default here also changes
 * those.
 */
using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>Ready-made shapes: the built-in primitives and a few the track needs (saw blade, roof).</summary>
public static class MeshShapes
{
    private const int RoundSegments = 24;
    private const int SphereRings = 16;
    /// <summary>
    /// Multiplied into the x offset and the outward normal, so one loop body makes both faces of
    /// the blade.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];

    public static Mesh Cube(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        b.AddFace(new Vector3(0, 0, -h), -Vector3.UnitZ, Vector3.UnitY, h, h);
        b.AddFace(new Vector3(0, 0, h), Vector3.UnitZ, Vector3.UnitY, h, h);
        b.AddFace(new Vector3(-h, 0, 0), -Vector3.UnitX, Vector3.UnitY, h, h);
        b.AddFace(new Vector3(h, 0, 0), Vector3.UnitX, Vector3.UnitY, h, h);
        // Up must not be parallel to the normal, or AddFace's cross product gives a zero width;
        // top and bottom therefore take ±z as up.
        b.AddFace(new Vector3(0, h, 0), Vector3.UnitY, Vector3.UnitZ, h, h);
        b.AddFace(new Vector3(0, -h, 0), -Vector3.UnitY, -Vector3.UnitZ, h, h);
        return b.ToMesh("Cube");
    }

    /// <summary>Radius 0.5, height 2 along y: smooth sides, flat caps.</summary>
    public static Mesh Cylinder(int segments = RoundSegments, float radius = 0.5f, float halfHeight = 1f)
    {
        // Each segment costs 10 vertices, 4 for the side and 3 in each cap: 240 at the default 24
        // segments.
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            // Seen from outside, the angle grows to the right; the seam column is doubled for the texture.
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            var n0 = Ring(u0, 1f);
            var n1 = Ring(u1, 1f);
            // Neighbouring segments repeat these positions but with equal radial normals, so the
            // side still shades smoothly.
            int bl = b.AddVertex(n0 * radius - Vector3.UnitY * halfHeight, n0, new Vector2(u0, 1));
            int tl = b.AddVertex(n0 * radius + Vector3.UnitY * halfHeight, n0, new Vector2(u0, 0));
            int tr = b.AddVertex(n1 * radius + Vector3.UnitY * halfHeight, n1, new Vector2(u1, 0));
            int br = b.AddVertex(n1 * radius - Vector3.UnitY * halfHeight, n1, new Vector2(u1, 1));
            // Y crossed with the direction of growing angle points outwards, so this order already
            // faces out.
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
        AddDisc(b, Vector3.UnitY * halfHeight, Vector3.UnitY, radius, segments);
        AddDisc(b, -Vector3.UnitY * halfHeight, -Vector3.UnitY, radius, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>Radius 0.5, smooth.</summary>
    public static Mesh Sphere(int segments = RoundSegments, int rings = SphereRings, float radius = 0.5f)
    {
        var b = new MeshBuilder();
        // The first and last columns coincide in space but carry u = 0 and u = 1, so the texture
        // does not run backwards across the seam.
        int columns = segments + 1;
        for (int j = 0; j <= rings; j++)
        {
            float v = j / (float)rings;
            // Runs from 0 at the top pole to π at the bottom, matching v, which grows downwards.
            float phi = v * MathF.PI;
            for (int i = 0; i <= segments; i++)
            {
                float u = i / (float)segments;
                var ring = Ring(u, MathF.Sin(phi));
                // Has length 1 because sin² + cos² = 1, so it serves as both the normal and the
                // direction to the vertex.
                var n = new Vector3(ring.X, MathF.Cos(phi), ring.Z);
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                // Vertices lie row by row from the top. With 25 columns, cell j = 1, i = 2 has tl
                // 27, tr 28, bl 52 and br 53. In the rows touching a pole, one of the two
                // triangles collapses to practically no area.
                int tl = j * columns + i, tr = tl + 1, bl = tl + columns, br = bl + 1;
                b.AddTriangle(bl, tl, tr);
                b.AddTriangle(bl, tr, br);
            }
        }
        return b.ToMesh("Sphere");
    }

    public static Mesh Plane(float size = 10f)
    {
        var b = new MeshBuilder();
        // AddFace takes half sizes, hence the halving.
        b.AddFace(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, size * 0.5f, size * 0.5f);
        return b.ToMesh("Plane");
    }

    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, size * 0.5f, size * 0.5f);
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// A toothed disc that spins about its own x axis: faces towards ±x, teeth leaning one way
    /// around the rim. Sub-mesh 0 is the blade; sub-mesh 1 is the hub on both faces.
    /// </summary>
    public static Mesh SawBlade(int teeth = 16, float outerRadius = 0.5f, float rootRadius = 0.42f, float thickness = 0.04f, float hubRadius = 0.12f)
    {
        if (teeth < 3) throw new ArgumentOutOfRangeException(nameof(teeth), teeth, "A saw blade needs at least 3 teeth.");
        var b = new MeshBuilder();
        float hx = thickness * 0.5f;
        int outline = teeth * 2;
        var points = new Vector3[outline];
        for (int k = 0; k < teeth; k++)
        {
            float a = k * MathF.Tau / teeth;
            // The tip sits 80% of the way to the next root, which makes the teeth lean. With 16
            // teeth a pitch is 22.5°: the edge climbs over 18°, then drops over 4.5°.
            float tipA = a + MathF.Tau / teeth * 0.8f;
            // Even entries are roots and odd ones tips, in order of growing angle, so consecutive
            // points form the closed outline.
            points[2 * k] = new Vector3(0, MathF.Cos(a) * rootRadius, MathF.Sin(a) * rootRadius);
            points[2 * k + 1] = new Vector3(0, MathF.Cos(tipA) * outerRadius, MathF.Sin(tipA) * outerRadius);
        }
        for (int i = 0; i < outline; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % outline];
            foreach (float side in Sides)
            {
                var offset = Vector3.UnitX * (hx * side);
                // One slice of a fan around the centre. The corner order suits only one side;
                // AddTriangleFacing swaps the corners and their texture coordinates for the other.
                b.AddTriangleFacing(offset, p + offset, q + offset, Vector3.UnitX * side, PlanarUv(Vector3.Zero, outerRadius), PlanarUv(p, outerRadius), PlanarUv(q, outerRadius));
            }
            // Rim wall between the two faces.
            var outward = (p + q) * 0.5f;
            // Only the sign of the dot product with outward matters, so the edge's midpoint,
            // pointing away from the axis, is enough even on the steep side of a tooth.
            b.AddTriangleFacing(p - Vector3.UnitX * hx, p + Vector3.UnitX * hx, q + Vector3.UnitX * hx, outward);
            b.AddTriangleFacing(p - Vector3.UnitX * hx, q + Vector3.UnitX * hx, q - Vector3.UnitX * hx, outward);
        }
        // Must come after the last blade triangle, since the builder adds triangles to the newest
        // sub-mesh.
        b.BeginSubMesh();
        for (int i = 0; i < RoundSegments; i++)
        {
            var p = RingX(i / (float)RoundSegments) * hubRadius;
            var q = RingX((i + 1) / (float)RoundSegments) * hubRadius;
            foreach (float side in Sides)
            {
                // Slightly proud of the blade so the hub never fights it for depth.
                var offset = Vector3.UnitX * (hx * side * 1.5f);
                // Without texture coordinates, every hub vertex samples (0, 0).
                b.AddTriangleFacing(offset, p + offset, q + offset, Vector3.UnitX * side);
            }
        }
        return b.ToMesh("SawBlade");
    }

    /// <summary>
    /// A gabled roof: base <paramref name="width"/> along x and <paramref name="depth"/> along z
    /// at y = 0, ridge along z at <paramref name="height"/>. Sub-mesh 0 is the two slopes;
    /// sub-mesh 1 is the gables and the underside.
    /// </summary>
    public static Mesh Roof(float width = 1f, float height = 0.5f, float depth = 1f)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hd = depth * 0.5f;
        var leftFront = new Vector3(-hw, 0, -hd);
        var leftBack = new Vector3(-hw, 0, hd);
        var rightFront = new Vector3(hw, 0, -hd);
        var rightBack = new Vector3(hw, 0, hd);
        var ridgeFront = new Vector3(0, height, -hd);
        var ridgeBack = new Vector3(0, height, hd);
        // Perpendicular to the slope, which rises by height over hw; its length is irrelevant
        // because only its sign against the face normal is used.
        b.AddQuadFacing(leftFront, ridgeFront, ridgeBack, leftBack, new Vector3(-height, hw, 0));
        b.AddQuadFacing(rightFront, ridgeFront, ridgeBack, rightBack, new Vector3(height, hw, 0));
        b.BeginSubMesh();
        b.AddTriangleFacing(leftFront, ridgeFront, rightFront, -Vector3.UnitZ, new Vector2(0, 1), new Vector2(0.5f, 0), new Vector2(1, 1));
        // Seen from behind, +x is on the left, so u is reversed to keep the texture from appearing
        // mirrored.
        b.AddTriangleFacing(leftBack, ridgeBack, rightBack, Vector3.UnitZ, new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, 1));
        b.AddQuadFacing(leftBack, leftFront, rightFront, rightBack, -Vector3.UnitY);
        return b.ToMesh("Roof");
    }

    /// <summary>
    /// Fans flat triangles around the centre, with vertices separate from the side's so the cap's
    /// edge stays sharp. Growing angle winds towards -y, so the top cap's triangles are the ones
    /// AddTriangleFacing swaps.
    /// </summary>
    private static void AddDisc(MeshBuilder b, Vector3 center, Vector3 normal, float radius, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            var p = center + Ring(i / (float)segments, radius);
            var q = center + Ring((i + 1) / (float)segments, radius);
            b.AddTriangleFacing(center, p, q, normal, new Vector2(0.5f, 0.5f), DiscUv(p - center, radius), DiscUv(q - center, radius));
        }
    }

    /// <summary>A point on the unit circle in the xz plane at a fraction of a turn.</summary>
    private static Vector3 Ring(float turn, float radius) =>
        new(MathF.Cos(turn * MathF.Tau) * radius, 0f, MathF.Sin(turn * MathF.Tau) * radius);

    /// <summary>
    /// Starts at +y and reaches +z after a quarter turn, the same direction as the blade outline.
    /// </summary>
    private static Vector3 RingX(float turn) => new(0f, MathF.Cos(turn * MathF.Tau), MathF.Sin(turn * MathF.Tau));

    /// <summary>
    /// Maps the disc into the unit square, subtracting z because v grows downwards: offset (0, 0,
    /// radius) gives (0.5, 0). The radius must not be zero.
    /// </summary>
    private static Vector2 DiscUv(Vector3 offset, float radius) => new(0.5f + offset.X / (2f * radius), 0.5f - offset.Z / (2f * radius));

    /// <summary>
    /// The same mapping for the yz plane, with z to the right and y up. Using the outer radius
    /// keeps the tips within 0 to 1, while roots at 0.42 of 0.5 reach only 0.92 along an axis.
    /// </summary>
    private static Vector2 PlanarUv(Vector3 p, float radius) => new(0.5f + p.Z / (2f * radius), 0.5f - p.Y / (2f * radius));
}
