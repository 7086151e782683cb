/*
 * Follows the life of a Singleton component: created on first use or adopted from the scene, kept
 * across scene loads, and gone once its object is destroyed or the game quits. After that Instance
 * stays null until a new TestWorld begins, so the tests depend on world set-up and disposal to
 * reset that state. LogCapture collects the warnings.
 */
using ReamRunner.Framework.Infos;

namespace ReamRunner.Tests.Framework.Infos;

public class SingletonTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the world halfway. Dispose then closes whichever
    /// world is current.
    /// </summary>
    private TestWorld _t = new();
    private readonly LogCapture _log;

    /// <summary>
    /// Field initializers run before the constructor body, so the capture starts once the world
    /// exists. Dispose undoes the two in reverse order.
    /// </summary>
    public SingletonTests() => _log = new LogCapture();

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }


    public sealed class Jukebox : Singleton<Jukebox>;

    [Fact]
    public void The_first_use_creates_one_instance_that_survives_scene_loads()
    {
        _t.World.Scenes.Register("Next", () => new GameObject("level"));
        var first = Jukebox.Instance!;

        Assert.Equal("Jukebox (Singleton)", first.GameObject.Name);
        Assert.Same(_t.World.Scenes.PersistentScene, first.GameObject.Scene);
        _t.World.Scenes.LoadSceneNow("Next");
        Assert.Same(first, Jukebox.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(EngineObject.FindObjectsOfType<Jukebox>());
    }

    [Fact]
    public void A_component_already_in_the_scene_is_used_instead_of_a_new_one()
    {
        var placed = new GameObject("placed").AddComponent<Jukebox>();
        Assert.Same(placed, Jukebox.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Jukebox>());
    }

    [Fact]
    public void After_its_object_is_destroyed_the_instance_is_null_with_a_warning_until_a_new_world()
    {
        var first = Jukebox.Instance!;
        EngineObject.DestroyImmediate(first.GameObject);

        Assert.Null(Jukebox.Instance);
        // Read a second time to show that the warning comes with every read after destruction, not
        // just the first; hence two equal warnings below.
        Assert.Null(Jukebox.Instance);
        var warning = "[Singleton] Instance 'Jukebox' already destroyed. Returning null.";
        Assert.Equal([warning, warning], _log.Where(l => l.Type == LogType.Warning).Select(l => l.Text));

        // The old world is closed before the next one starts, and this restart is what allows an
        // instance to be created again.
        _t.Dispose();
        _t = new TestWorld();
        var fresh = Jukebox.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
    }

    [Fact]
    public void Quitting_ends_the_instance()
    {
        var jukebox = Jukebox.Instance!;
        _t.World.Shutdown();
        Assert.True(jukebox.IsDestroyed);
        Assert.Null(Jukebox.Instance);
    }
}
