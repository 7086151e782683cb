using System.Numerics;

namespace ReamRunner.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Cylinder,
    Sphere,
    Plane,
    Quad,
}

/// <summary>
/// Vertex and index data in the object's own space (+x right, +y up, +z forward). A front face
/// is wound clockwise as seen from in front of it; texture coordinate (0, 0) is the top-left
/// pixel of a texture. Sub-meshes share the vertices and take one material slot each.
/// The renderer uploads a mesh again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit on the GPU side.</summary>
    public const int MaxVertices = 65535;

    private static readonly Mesh[] s_primitives =
    [
        MeshShapes.Cube().Freeze(PrimitiveType.Cube),
        MeshShapes.Cylinder().Freeze(PrimitiveType.Cylinder),
        MeshShapes.Sphere().Freeze(PrimitiveType.Sphere),
        MeshShapes.Plane().Freeze(PrimitiveType.Plane),
        MeshShapes.Quad().Freeze(PrimitiveType.Quad),
    ];

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[][] _subMeshes = [[]];
    private Vector3 _boundsMin, _boundsMax;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Which built-in shape this is, or none for a custom mesh.</summary>
    public PrimitiveType? Primitive { get; private set; }

    /// <summary>Built-in shapes are shared by every renderer and cannot be changed.</summary>
    public bool IsReadOnly { get; private set; }

    public int Version { get; private set; }

    /// <summary>1 × 1 × 1, centred.</summary>
    public static Mesh Cube => s_primitives[(int)PrimitiveType.Cube];

    /// <summary>Diameter 1 and height 2 along y, centred.</summary>
    public static Mesh Cylinder => s_primitives[(int)PrimitiveType.Cylinder];

    /// <summary>Diameter 1, centred.</summary>
    public static Mesh Sphere => s_primitives[(int)PrimitiveType.Sphere];

    /// <summary>10 × 10 in the xz plane, facing +y; the texture's top towards +z.</summary>
    public static Mesh Plane => s_primitives[(int)PrimitiveType.Plane];

    /// <summary>1 × 1 in the xy plane, facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad => s_primitives[(int)PrimitiveType.Quad];

    public static Mesh GetPrimitive(PrimitiveType type) => s_primitives[(int)type];

    public int VertexCount => _vertices.Length;
    public int SubMeshCount => _subMeshes.Length;

    public Vector3 BoundsMin => _boundsMin;
    public Vector3 BoundsMax => _boundsMax;
    public Vector3 BoundsCenter => (_boundsMin + _boundsMax) * 0.5f;
    public Vector3 BoundsExtents => (_boundsMax - _boundsMin) * 0.5f;

    /// <summary>A copy of the positions; setting them keeps the triangles, which must still fit.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ThrowIfReadOnly();
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
                throw new ArgumentException($"Mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} are drawn.", nameof(value));
            foreach (var sub in _subMeshes)
                foreach (int index in sub)
                    if (index >= value.Length)
                        throw new ArgumentException($"Mesh '{Name}': a triangle uses vertex {index}, but only {value.Length} vertices are given. Call Clear first.", nameof(value));
            _vertices = (Vector3[])value.Clone();
            if (_normals.Length != _vertices.Length) _normals = [];
            if (_uv.Length != _vertices.Length) _uv = [];
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>A copy of the normals; empty, or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            ThrowIfReadOnly();
            _normals = CheckPerVertex(value, nameof(Normals));
            Version++;
        }
    }

    /// <summary>A copy of the texture coordinates; empty, or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            ThrowIfReadOnly();
            _uv = CheckPerVertex(value, nameof(Uv));
            Version++;
        }
    }

    /// <summary>The triangles of sub-mesh 0; setting them makes the mesh a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set
        {
            ThrowIfReadOnly();
            var checkedTriangles = CheckTriangles(value);
            _subMeshes = [checkedTriangles];
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>Sets the triangles of one sub-mesh, adding empty sub-meshes up to it.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ThrowIfReadOnly();
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        var checkedTriangles = CheckTriangles(triangles);
        if (subMesh >= _subMeshes.Length)
        {
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, subMesh + 1);
            for (int i = old; i < _subMeshes.Length; i++) _subMeshes[i] = [];
        }
        _subMeshes[subMesh] = checkedTriangles;
        Version++;
    }

    public void Clear()
    {
        ThrowIfReadOnly();
        _vertices = [];
        _normals = [];
        _uv = [];
        _subMeshes = [[]];
        _boundsMin = _boundsMax = Vector3.Zero;
        Version++;
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted mean of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        var normals = new Vector3[_vertices.Length];
        foreach (var sub in _subMeshes)
        {
            for (int t = 0; t + 2 < sub.Length; t += 3)
            {
                int a = sub[t], b = sub[t + 1], c = sub[t + 2];
                var n = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _boundsMin = _boundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _boundsMin = min;
        _boundsMax = max;
    }

    /// <summary>Normal of a front face (clockwise from the front), scaled by twice its area.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    // The renderer reads these without copying.
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<int> TriangleSpan(int subMesh) => _subMeshes[subMesh];

    internal static Mesh FromData(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[][] subMeshes)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        for (int i = 0; i < subMeshes.Length; i++) mesh.SetTriangles(subMeshes[i], i);
        return mesh;
    }

    private Mesh Freeze(PrimitiveType type)
    {
        Primitive = type;
        Name = type.ToString();
        IsReadOnly = true;
        return this;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The built-in mesh '{Name}' is shared and cannot be changed; make a new Mesh instead.");
    }

    private T[] CheckPerVertex<T>(T[] values, string what)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {what} has {values.Length} entries for {_vertices.Length} vertices.", what);
        return (T[])values.Clone();
    }

    private int[] CheckTriangles(int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} indices do not make whole triangles.", nameof(triangles));
        foreach (int index in triangles)
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {index} is outside the {_vertices.Length} vertices.", nameof(triangles));
        return (int[])triangles.Clone();
    }

    public override string ToString() => Name;
}
