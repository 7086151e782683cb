using ReamRunner.Engine.Rendering;

namespace ReamRunner.Gameplay.Track;

/// <summary>Swaps the shared material of its own mesh renderer for the one of the scheme.</summary>
public class ColorSchemeMaterialInfo : ColorSchemeInfo
{
    /// <summary>One material per colour scheme id.</summary>
    public Material[] materials = [];

    private MeshRenderer? _mesh;

    protected override Task OnInfoEnable()
    {
        _mesh = GetComponent<MeshRenderer>();
        return Task.CompletedTask;
    }

    public override void SetColorScheme(int schemeId)
    {
        if (_mesh is null) return;
        if ((uint)schemeId >= (uint)materials.Length)
        {
            Debug.LogWarning($"[ColorSchemeMaterialInfo] {Name} has no material for colour scheme {schemeId}.");
            return;
        }
        _mesh.SharedMaterial = materials[schemeId];
    }
}
