namespace ReamRunner.Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward (+z) axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Casts shadows where the quality level has them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How dark a full shadow is: 0 none, 1 only ambient light left.</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => GameObject.World.Rendering.Add(this);
    protected internal override void OnDisable() => GameObject.World.Rendering.Remove(this);
}
