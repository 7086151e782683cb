namespace ReamRunner.Content.Scenes;

/// <summary>The first scene: one object whose loader starts the game scene.</summary>
internal static class BootScene
{
    public static void Build()
    {
        var go = new GameObject("Loader");
        go.AddComponent<BootStarter>();
    }
}
