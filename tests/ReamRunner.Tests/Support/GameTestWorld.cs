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

    public static void ResetGameState()
    {
        ReamRunner.Desktop.Host.GameState.ResetRegistries();
        VarkunLog.ResetForTests();
        GameRandom.Seed(Seed);
        Debug.LogEnabled = true;
    }
}
