namespace ReamRunner.Framework;

/// <summary>The first scene: a loader that hands over to the game scene.</summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string GameSceneName = "GameProd";

    public static void Register(World world) =>
        world.Scenes.Register(Name, static () => new GameObject(nameof(Loader)).AddComponent<Loader>());
}
