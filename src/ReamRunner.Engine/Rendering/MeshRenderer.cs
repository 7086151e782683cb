using System.Numerics;

namespace ReamRunner.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh (the last material serves any sub-meshes beyond
/// the list). <see cref="SharedMaterial"/> is the material as assigned, possibly shared with
/// other renderers; <see cref="Material"/> gives this renderer its own copy the first time it is
/// read, so changing it changes only this renderer.
/// </summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];
    private int _registryIndex = -1;
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Vector3 _boundsCenter;
    private float _boundsRadius;

    public Mesh? Mesh { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    public int MaterialCount => _materials.Length;

    public Material? SharedMaterial
    {
        get => _materials[0];
        set
        {
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>A copy of the material slots as assigned.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = value.Length == 0 ? [null] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own material of slot 0, copied from the shared one on first access.</summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials[0] = value;
            _owned[0] = true;
        }
    }

    /// <summary>This renderer's own materials of every slot, copied on first access.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            Array.Fill(_owned, true);
        }
    }

    private Material OwnMaterial(int slot)
    {
        if (_owned[slot] && _materials[slot] is { } own) return own;
        var source = _materials[slot];
        var copy = source?.Clone() ?? new Material("Default-Material (Instance)", Color.White);
        _materials[slot] = copy;
        _owned[slot] = true;
        return copy;
    }

    /// <summary>The material drawn for a sub-mesh: its slot, or the last slot.</summary>
    internal Material? MaterialForSubMesh(int subMesh) => _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>World-space bounding sphere of the mesh, recomputed only when the object or mesh changes.</summary>
    public void GetWorldBounds(out Vector3 center, out float radius)
    {
        var mesh = Mesh;
        var t = Transform;
        if (mesh is null)
        {
            center = t.Position;
            radius = 0f;
            return;
        }
        if (t.Version != _boundsTransformVersion || !ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion)
        {
            var m = t.LocalToWorldMatrix;
            _boundsCenter = Vector3.Transform(mesh.BoundsCenter, m);
            // The longest axis of the matrix bounds how far any local offset can stretch.
            float scale = MathF.Sqrt(MathF.Max(
                new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            _boundsRadius = mesh.BoundsExtents.Length() * scale;
            _boundsTransformVersion = t.Version;
            _boundsMesh = mesh;
            _boundsMeshVersion = mesh.Version;
        }
        center = _boundsCenter;
        radius = _boundsRadius;
    }

    protected internal override void OnEnable() => GameObject.World.Rendering.MeshRenderers.Add(this);
    protected internal override void OnDisable() => GameObject.World.Rendering.MeshRenderers.Remove(this);
}
