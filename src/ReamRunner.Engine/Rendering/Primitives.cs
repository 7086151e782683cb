/*
 * Builds a new GameObject and sets up its MeshRenderer through a callback, falling back to the
 * shape's enum name.
 */
namespace ReamRunner.Engine.Rendering;

/// <summary>Builds objects that show a built-in shape.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type, Material? material = null, Transform? parent = null, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.GetPrimitive(type);
            // Null is passed on; no default material is chosen here.
            r.SharedMaterial = material;
        });
        return go;
    }
}
