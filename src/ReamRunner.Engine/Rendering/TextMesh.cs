namespace ReamRunner.Engine.Rendering;

/// <summary>
/// Text drawn in the world (finish-zone multipliers and the like): a line of text centred on
/// the object, in its xy plane, readable from in front (looking along +z), or turned to the
/// camera when <see cref="FaceCamera"/> is set.
/// </summary>
public sealed class TextMesh : Component, IRegistered
{
    private string _text = "";
    private int _registryIndex = -1;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float LineHeight { get; set; } = 1f;

    /// <summary>Pixel size the glyphs are drawn at before scaling: sharper when larger.</summary>
    public int FontSize { get; set; } = 64;

    public bool FaceCamera { get; set; }

    /// <summary>Bumped when the text changes, so the renderer redraws its image.</summary>
    public int Version { get; private set; }

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    protected internal override void OnEnable() => GameObject.World.Rendering.Texts.Add(this);
    protected internal override void OnDisable() => GameObject.World.Rendering.Texts.Remove(this);
}
