namespace ReamRunner.Engine.Tweening;

/// <summary>Advances running tweens once per frame.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
    }
}
