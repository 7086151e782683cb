namespace ReamRunner.Engine.UI;

/// <summary>Routes the pointer to the topmost interface element that blocks touches.</summary>
public sealed class UIEventSystem
{
    private readonly World _world;

    internal UIEventSystem(World world) => _world = world;

    internal void MarkOrderDirty()
    {
    }

    internal void Process()
    {
    }
}
