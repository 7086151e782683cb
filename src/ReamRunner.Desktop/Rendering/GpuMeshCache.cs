using ReamRunner.Engine.Rendering;
using Raylib_cs;
using EngineMesh = ReamRunner.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, one raylib mesh per sub-mesh, uploaded again when the engine
/// mesh's version changes and freed after it has not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    /// <summary>Entries made with the cache: a level's, the lobby's and the building's meshes together stay below this.</summary>
    internal const int Room = 64;
    /// <summary>Parts each entry has room for; a mesh with more grows its entry once.</summary>
    internal const int PartsRoom = 2;

    private sealed class Entry
    {
        public RlMesh[] Parts = new RlMesh[PartsRoom];
        public bool[] Flat = new bool[PartsRoom];
        public int PartCount;
        public int Version = -1;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(Room, ReferenceEqualityComparer.Instance);
    // Entries free for a new mesh: made up front and given back on eviction, so a first draw
    // (a building's part, a mesh drawn again after it was let go) makes no object.
    private readonly Stack<Entry> _spare = new(Room);
    private readonly Func<EngineMesh, int, RlMesh> _upload;
    private readonly Action<RlMesh> _unload;
    // Which source vertex becomes which part vertex: kept and grown, so an upload allocates no scratch.
    private int[] _remap = new int[1024];
    private long _frame;

    public GpuMeshCache()
    {
        _upload = UploadSubMesh;
        _unload = static part => Raylib.UnloadMesh(part);
        for (int i = 0; i < Room; i++) _spare.Push(new Entry());
    }

    /// <summary>With stand-ins for the GPU side, to watch the bookkeeping without a window.</summary>
    internal GpuMeshCache(Func<EngineMesh, int, RlMesh> upload, Action<RlMesh> unload) : this()
    {
        _upload = upload;
        _unload = unload;
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded parts of a mesh; an empty sub-mesh has a part with no triangles.</summary>
    public ReadOnlySpan<RlMesh> Get(EngineMesh mesh) => Get(mesh, out _);

    /// <param name="flat">Per part: whether each of its triangles has one normal at all three corners (boxes, tiles, panels).</param>
    public ReadOnlySpan<RlMesh> Get(EngineMesh mesh, out ReadOnlySpan<bool> flat)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
            entry.Version = -1;
            _entries.Add(mesh, entry);
        }
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            // A mesh changed in place keeps its arrays: only the GPU side is made again.
            int parts = mesh.SubMeshCount;
            if (entry.Parts.Length < parts)
            {
                entry.Parts = new RlMesh[parts];
                entry.Flat = new bool[parts];
            }
            entry.PartCount = parts;
            for (int s = 0; s < parts; s++)
            {
                entry.Parts[s] = _upload(mesh, s);
                entry.Flat[s] = IsFlat(mesh, s);
            }
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
        flat = entry.Flat.AsSpan(0, entry.PartCount);
        return entry.Parts.AsSpan(0, entry.PartCount);
    }

    /// <summary>Called once per drawn frame: frees meshes nobody drew for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        // Removed while walked (a dictionary allows it): a level let go, with all its meshes, needs no list.
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed <= EvictAfterFrames) continue;
            Unload(entry);
            _entries.Remove(mesh);
            _spare.Push(entry);
        }
    }

    internal static bool IsFlat(EngineMesh mesh, int subMesh)
    {
        const float Tolerance = 1e-6f;
        var normals = RenderPort.Normals(mesh);
        // Without normals every corner gets the same one.
        if (normals.Length != RenderPort.Vertices(mesh).Length) return true;
        var triangles = RenderPort.Triangles(mesh, subMesh);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var n = normals[triangles[i]];
            if (System.Numerics.Vector3.DistanceSquared(n, normals[triangles[i + 1]]) > Tolerance
                || System.Numerics.Vector3.DistanceSquared(n, normals[triangles[i + 2]]) > Tolerance) return false;
        }
        return true;
    }

    private RlMesh UploadSubMesh(EngineMesh source, int subMesh)
    {
        var triangles = RenderPort.Triangles(source, subMesh);
        var vertices = RenderPort.Vertices(source);
        var normals = RenderPort.Normals(source);
        var uv = RenderPort.Uvs(source);
        if (triangles.Length == 0) return default;

        // Each part keeps only the vertices its triangles use, so its 16-bit indices always fit.
        if (_remap.Length < vertices.Length) _remap = new int[Math.Max(vertices.Length, _remap.Length * 2)];
        var remap = _remap.AsSpan(0, vertices.Length);
        remap.Fill(-1);
        int used = 0;
        foreach (int index in triangles)
            if (remap[index] < 0) remap[index] = used++;

        var m = new RlMesh { VertexCount = used, TriangleCount = triangles.Length / 3 };
        m.Vertices = Raylib.New<float>((uint)(used * 3));
        m.Normals = Raylib.New<float>((uint)(used * 3));
        m.TexCoords = Raylib.New<float>((uint)(used * 2));
        m.Indices = Raylib.New<ushort>((uint)triangles.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            int j = remap[i];
            if (j < 0) continue;
            var v = vertices[i];
            m.Vertices[j * 3] = v.X;
            m.Vertices[j * 3 + 1] = v.Y;
            m.Vertices[j * 3 + 2] = v.Z;
            var n = normals.Length == vertices.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            m.Normals[j * 3] = n.X;
            m.Normals[j * 3 + 1] = n.Y;
            m.Normals[j * 3 + 2] = n.Z;
            var t = uv.Length == vertices.Length ? uv[i] : System.Numerics.Vector2.Zero;
            m.TexCoords[j * 2] = t.X;
            m.TexCoords[j * 2 + 1] = t.Y;
        }
        // Front faces are clockwise on screen in the engine and counter-clockwise in OpenGL.
        for (int i = 0; i < triangles.Length; i += 3)
        {
            m.Indices[i] = (ushort)remap[triangles[i]];
            m.Indices[i + 1] = (ushort)remap[triangles[i + 2]];
            m.Indices[i + 2] = (ushort)remap[triangles[i + 1]];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private void Unload(Entry entry)
    {
        foreach (var part in entry.Parts.AsSpan(0, entry.PartCount))
            if (part.VertexCount > 0) _unload(part);
        Array.Clear(entry.Parts);
        entry.PartCount = 0;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
