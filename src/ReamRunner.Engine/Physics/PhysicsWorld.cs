namespace ReamRunner.Engine.Physics;

/// <summary>Steps bodies and reports contacts once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt)
    {
    }
}
