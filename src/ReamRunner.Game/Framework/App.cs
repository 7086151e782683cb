namespace ReamRunner.Framework;

/// <summary>The game scene's root of shared state: the game container and the systems switch.</summary>
public sealed class App : Component
{
    /// <summary>Set in the scene: the object under which every system lives.</summary>
    internal GameObject? _systems;

    /// <summary>Game contracts (<c>CGame</c>, <c>CData</c>, <c>CConfig</c>, ...).</summary>
    public static Container Common { get; } = new();

    /// <summary>Switched off and on to stop and restart every system at once.</summary>
    public static GameObject? Systems { get; private set; }

    protected override void Awake() => Systems = _systems;

    /// <summary>Forgets the registered contracts and the systems root (tests start from nothing).</summary>
    internal static void ResetForTests()
    {
        Common.Dispose();
        Systems = null;
    }
}
