/*
 * Loads the boot scene into a test world and follows it until the game scene has replaced it,
 * checking the engine settings made on the way.
 */
namespace ReamRunner.Tests.Framework.Boot;

public class BootTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    /// <summary>
    /// The target frame rate is static and the test changes it, so it is saved here and restored in
    /// Dispose.
    /// </summary>
    private readonly int _frameRate = Application.TargetFrameRate;

    public void Dispose()
    {
        Application.TargetFrameRate = _frameRate;
        _t.Dispose();
    }

    [Fact]
    public void The_boot_scene_sets_up_the_engine_and_then_replaces_itself_with_the_game_scene()
    {
        GameObject? systems = null;
        _t.World.Scenes.Register("GameProd", () =>
        {
            systems = new GameObject("Systems");
            new GameObject("App").AddComponent<App>(a => a._systems = systems);
        });
        BootScene.Register(_t.World);
        // A value other than 60, so the later check proves that booting set it.
        Application.TargetFrameRate = 30;

        _t.World.Scenes.LoadSceneNow("Boot");
        var loader = Assert.Single(_t.World.Scenes.ActiveScene.RootObjects).GetComponent<Loader>();

        Assert.NotNull(loader);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Input.MultiTouchEnabled);
        Assert.False(Debug.LogEnabled);
        // The game scene is loaded only with the next frame.
        Assert.Null(App.Systems);

        _t.AdvanceFrames(1);

        Assert.Equal("GameProd", _t.World.Scenes.ActiveScene.Name);
        Assert.True(loader!.IsDestroyed);
        Assert.NotNull(systems);
        Assert.Same(systems, App.Systems);
    }
}
