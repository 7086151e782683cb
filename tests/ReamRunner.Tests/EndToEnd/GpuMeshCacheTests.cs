using ReamRunner.Desktop.Rendering;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>Which meshes may be lit per vertex: only those whose every triangle has one normal, where that equals per-pixel light.</summary>
public class GpuMeshCacheTests
{
    public static TheoryData<string, Func<Mesh>, bool> Shapes => new()
    {
        { "cube", () => MeshShapes.Cube(), true },
        { "plane", () => MeshShapes.Plane(), true },
        { "roof", () => MeshShapes.Roof(), true },
        { "saw blade (faceted)", () => MeshShapes.SawBlade(), true },
        { "cylinder", () => MeshShapes.Cylinder(), false },
        { "sphere", () => MeshShapes.Sphere(), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_mesh_is_flat_only_when_every_triangle_has_one_normal(string name, Func<Mesh> make, bool flat)
    {
        var mesh = make();
        Assert.True(flat == GpuMeshCache.IsFlat(mesh, 0), $"{name}: expected {(flat ? "flat" : "curved")}");
    }
}
