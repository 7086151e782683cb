namespace ReamRunner.Tests.Support;

/// <summary>
/// A <see cref="TestWorld"/> that also starts and ends with empty process-wide game state: no
/// contracts, empty containers, no systems root, no log capture, the log switch on, and the game's
/// random generators on a fixed seed.
/// </summary>
public class GameTestWorld : TestWorld
{
    public const int Seed = 20240611;

    public GameTestWorld(WorldOptions? options = null) : base(options) => ResetGameState();

    public override void Dispose()
    {
        base.Dispose();
        ResetGameState();
    }

    /// <summary>The game's systems root, off as it is before play starts, under the app object that switches it.</summary>
    public GameObject AddSystemsRoot()
    {
        var systems = new GameObject("Systems");
        systems.SetActive(false);
        new GameObject("App").AddComponent<App>(a => a._systems = systems);
        return systems;
    }

    public static void ResetGameState()
    {
        ReamRunner.Desktop.Host.GameState.ResetRegistries();
        VarkunLog.ResetForTests();
        GameRandom.Seed(Seed);
        Debug.LogEnabled = true;
    }
}
