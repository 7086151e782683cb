/*
 * Checks two sides of GpuMeshCache: how IsFlat classes the built-in shapes, and how entries are
 * uploaded, kept and freed. The second class passes the cache an upload and an unload delegate
 * that only count, so no window or graphics context is needed. Its tests call Get as a draw would
 * and EndFrame to close a frame, then compare the counters, the part ids and the bytes allocated
 * on the thread.
 */
using ReamRunner.Desktop.Rendering;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>Which meshes may be lit per vertex: only those whose every triangle has one normal, where that equals per-pixel light.</summary>
public class GpuMeshCacheTests
{
    /// <summary>
    /// Each row carries a factory, so the mesh is built inside the test that uses it.
    /// </summary>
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

/// <summary>The cache's bookkeeping with stand-ins for the GPU: what a first draw, a change and an eviction upload, free and allocate.</summary>
public class GpuMeshCacheEntryTests
{
    private int _uploads, _unloads;

    /// <summary>
    /// Ids follow upload order, starting at 1, so a test can tell from VaoId which upload a part
    /// came from. The counters belong to the test instance, and xUnit makes a new one for each
    /// case.
    /// </summary>
    private GpuMeshCache Cache() => new(
        (_, _) => new Raylib_cs.Mesh { VertexCount = 3, VaoId = (uint)++_uploads },
        _ => _unloads++);

    /// <summary>
    /// The cube brings part 0; its triangles are then set again as parts 1 and up, so WithParts(3)
    /// has three equal parts.
    /// </summary>
    private static Mesh WithParts(int parts)
    {
        var mesh = MeshShapes.Cube();
        var triangles = mesh.Triangles;
        for (int s = 1; s < parts; s++) mesh.SetTriangles(triangles, s);
        return mesh;
    }

    [Fact]
    public void First_draws_of_new_meshes_allocate_nothing_up_to_the_room_made_at_the_start()
    {
        // A first pass through another cache takes one-time costs, such as static set-up, out of
        // the measured stretch.
        var warm = Cache();
        warm.Get(WithParts(1));
        warm.EndFrame();
        var meshes = new Mesh[GpuMeshCache.Room];
        // Part counts cycle from 1 to PartsRoom, so entries of each size within the room are
        // tried. The meshes are made before counting starts, as building them allocates.
        for (int i = 0; i < meshes.Length; i++) meshes[i] = WithParts(1 + i % GpuMeshCache.PartsRoom);
        var cache = Cache();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var mesh in meshes) cache.Get(mesh);
        cache.EndFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(GpuMeshCache.Room, cache.Count);
    }

    [Fact]
    public void A_mesh_let_go_and_drawn_again_is_uploaded_anew_without_allocating()
    {
        var cache = Cache();
        var kept = WithParts(1);
        var dropped = WithParts(2);
        cache.Get(kept);
        cache.Get(dropped);
        // Three by now: one part for kept and two for dropped.
        int uploaded = _uploads;

        // Only the mesh drawn every frame survives the sweep.
        for (int i = 0; i < 1200; i++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }
        // One entry is left, and two unloads are the two parts of dropped.
        Assert.Equal((1, 2), (cache.Count, _unloads));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var parts = cache.Get(dropped);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(2, parts.Length);
        Assert.Equal(uploaded + 2, _uploads);
        // With three uploads before, the new parts get ids 4 and 5; the freed ids 2 and 3 would
        // show a stale entry.
        Assert.Equal([(uint)uploaded + 1, (uint)uploaded + 2], [parts[0].VaoId, parts[1].VaoId]);
    }

    public static TheoryData<string, int, int> ChangeCases => new()
    {
        { "same parts", 1, 1 },
        { "fewer parts", 2, 1 },
        { "more parts than an entry has room for", 1, GpuMeshCache.PartsRoom + 1 },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void A_changed_mesh_frees_its_old_parts_and_draws_its_new_ones(string _, int before, int after)
    {
        var cache = Cache();
        var mesh = WithParts(before);
        Assert.Equal(before, cache.Get(mesh).Length);
        var triangles = mesh.Triangles;
        // Assigning Triangles, even with the same values, marks the mesh as changed and leaves it
        // one part; the loop then adds the others.
        mesh.Triangles = triangles;
        for (int s = 1; s < after; s++) mesh.SetTriangles(triangles, s);

        var parts = cache.Get(mesh, out var flat);

        // For 2 parts becoming 1, two are unloaded and three uploaded in total, and the new part
        // has id 3.
        Assert.Equal((before, before + after), (_unloads, _uploads));
        Assert.Equal((after, after), (parts.Length, flat.Length));
        for (int s = 0; s < after; s++) Assert.Equal((uint)(before + s + 1), parts[s].VaoId);
        // A further Get of the unchanged mesh must reuse the entry, so the upload count stays put.
        Assert.Equal(parts.Length, cache.Get(mesh).Length);
        Assert.Equal(before + after, _uploads);
    }
}
