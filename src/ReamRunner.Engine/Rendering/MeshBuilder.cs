using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a custom mesh. The "facing" helpers take corners in any
/// order and wind them so the face looks towards the given outward normal.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<List<int>> _subMeshes = [new()];

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var current = _subMeshes[^1];
        current.Add(a);
        current.Add(b);
        current.Add(c);
    }

    /// <summary>Starts the next sub-mesh: later triangles take the next material slot.</summary>
    public void BeginSubMesh() => _subMeshes.Add(new List<int>());

    /// <summary>A flat triangle whose front faces <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        if (Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) < 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        var n = Vector3.Normalize(Mesh.FaceNormal(a, b, c));
        int ia = AddVertex(a, n, uvA), ib = AddVertex(b, n, uvB), ic = AddVertex(c, n, uvC);
        AddTriangle(ia, ib, ic);
    }

    /// <summary>
    /// A flat quad seen from its front as: bottom-left, top-left, top-right, bottom-right
    /// (clockwise). The texture shows upright on it.
    /// </summary>
    public void AddQuad(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight)
    {
        var n = Mesh.FaceNormal(bottomLeft, topLeft, topRight);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        int bl = AddVertex(bottomLeft, n, new Vector2(0, 1));
        int tl = AddVertex(topLeft, n, new Vector2(0, 0));
        int tr = AddVertex(topRight, n, new Vector2(1, 0));
        int br = AddVertex(bottomRight, n, new Vector2(1, 1));
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>A flat quad from corners going round it in either direction, its front towards <paramref name="outward"/>.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) < 0f) (b, d) = (d, b);
        AddQuad(a, b, c, d);
    }

    /// <summary>A quad centred at <paramref name="center"/>, facing <paramref name="normal"/>, its texture's top towards <paramref name="up"/>.</summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        var right = Vector3.Cross(normal, up) * halfWidth;
        var u = up * halfHeight;
        AddQuad(center - right - u, center - right + u, center + right + u, center + right - u);
    }

    public Mesh ToMesh(string name)
    {
        var subs = new int[_subMeshes.Count][];
        for (int i = 0; i < subs.Length; i++) subs[i] = _subMeshes[i].ToArray();
        return Mesh.FromData(name, _vertices.ToArray(), _normals.ToArray(), _uv.ToArray(), subs);
    }
}
