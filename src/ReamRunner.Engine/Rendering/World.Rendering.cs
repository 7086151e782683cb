namespace ReamRunner.Engine;

public sealed partial class World
{
    /// <summary>What the renderer draws for this world: cameras, renderers, lights, effects, settings.</summary>
    public Rendering.RenderWorld Rendering { get; } = new();
}
