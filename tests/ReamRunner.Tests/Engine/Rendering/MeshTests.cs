/*
 * Checks mesh geometry in memory, with no world or renderer. A table of built-in and generated
 * shapes feeds one winding test, which walks the sub-meshes triangle by triangle and compares the
 * computed face normal with the stored ones. The remaining tests pin bounds and facing, the
 * sharing and locking of the built-in meshes, and the checks a custom mesh makes when its arrays
 * are assigned.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class MeshTests
{
    /// <summary>
    /// The flag turns on the outward test, which needs the bounds centre to lie behind each face.
    /// Flat shapes have their centre in their own plane, so the dot product there would be zero,
    /// and they pass false.
    /// </summary>
    public static TheoryData<string, Mesh, bool> Shapes => new()
    {
        { "cube", Mesh.Cube, true },
        { "cylinder", Mesh.Cylinder, true },
        { "sphere", Mesh.Sphere, true },
        { "plane", Mesh.Plane, false },
        { "quad", Mesh.Quad, false },
        { "roof", MeshShapes.Roof(2f, 1f, 3f), true },
        { "saw blade", MeshShapes.SawBlade(), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_to_face_the_way_its_normals_point(string name, Mesh mesh, bool convex)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var center = mesh.BoundsCenter;
        Assert.Equal(vertices.Length, normals.Length);
        int triangles = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                var face = Mesh.FaceNormal(a, b, c);
                if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere
                // The sum points along the average of the three corner normals, so smooth shading,
                // where the corners differ, is judged by its overall direction.
                var stored = normals[tris[i]] + normals[tris[i + 1]] + normals[tris[i + 2]];
                Assert.True(Vector3.Dot(face, stored) > 0f, $"{name}: triangle {i / 3} of sub-mesh {s} is wound against its normals");
                // The vector from the bounds centre to the triangle's centroid points outwards on
                // a convex shape. This catches a mesh whose winding and normals agree with each
                // other but both point inwards.
                if (convex)
                    Assert.True(Vector3.Dot(face, (a + b + c) / 3f - center) > 0f, $"{name}: triangle {i / 3} faces inwards");
                triangles++;
            }
        }
        // Skipped slivers are not counted, so an empty or wholly degenerate mesh fails here
        // instead of passing unchecked.
        Assert.True(triangles > 0);
    }

    [Fact]
    public void Built_in_shapes_have_their_documented_sizes_and_facing()
    {
        Assert.Equal(new Vector3(0.5f), Mesh.Cube.BoundsExtents);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), Mesh.Cylinder.BoundsExtents);
        Assert.Equal(new Vector3(5f, 0f, 5f), Mesh.Plane.BoundsExtents);
        Assert.All(Mesh.Plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Mesh.Quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The saw spins about x: its faces look along ±x.
        var saw = MeshShapes.SawBlade(outerRadius: 0.5f, thickness: 0.04f).BoundsExtents;
        Assert.InRange(saw.X, 0.02f, 0.04f);
        Assert.InRange(saw.Y, 0.45f, 0.5f);
        Assert.InRange(saw.Z, 0.45f, 0.5f);
        Assert.Equal(2, MeshShapes.SawBlade().SubMeshCount);
        Assert.Equal(2, MeshShapes.Roof().SubMeshCount);
    }

    [Fact]
    public void Built_in_shapes_are_shared_and_cannot_be_changed()
    {
        Assert.Same(Mesh.Cube, Mesh.GetPrimitive(PrimitiveType.Cube));
        Assert.Equal(PrimitiveType.Sphere, Mesh.Sphere.Primitive);
        // The built-in instance is shared, so one caller's edit would alter the shape for all its
        // users; both ways of writing must throw.
        Assert.Throws<InvalidOperationException>(() => Mesh.Cube.Vertices = [Vector3.Zero]);
        Assert.Throws<InvalidOperationException>(() => Mesh.Quad.SetTriangles([0, 1, 2], 0));
    }

    [Fact]
    public void Custom_data_is_checked_and_each_change_bumps_the_version()
    {
        var mesh = new Mesh("roof part");
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        int version = mesh.Version;
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();

        Assert.True(mesh.Version > version);
        // With a at the origin, b up y and c along x, (b - a) × (c - a) is (0, 0, -1), so this
        // order faces -z.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.BoundsCenter);
        // The bad inputs in turn: a count that is no multiple of three, index 3 with only vertices
        // 0 to 2, and one UV for three vertices.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 3], 1));
        Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero]);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero]); // triangle 0-1-2 would dangle
        // The refused assignments must leave no trace: still three vertices, and no second
        // sub-mesh from the failed call for index 1.
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(1, mesh.SubMeshCount);
    }
}
