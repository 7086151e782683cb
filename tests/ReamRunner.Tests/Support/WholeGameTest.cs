namespace ReamRunner.Tests.Support;

/// <summary>
/// A test of the shipped game from its boot scene. The content's templates and the window
/// container live in the process, not in a world, so each such test starts and ends with both empty.
/// </summary>
public abstract class WholeGameTest : IDisposable
{
    /// <summary>The boot, the game scene, the lobby and its fade.</summary>
    public const double BootSeconds = 3;

    protected WholeGameTest() => ClearShared();

    public virtual void Dispose() => ClearShared();

    public static void ClearShared()
    {
        Resources.Clear();
        UIManagerX.Windows.Dispose();
    }

    /// <summary>Registers the content (the shipped folder unless another is named) and plays from the boot scene to the lobby.</summary>
    public static void Boot(TestWorld t, string? contentDirectory = null)
    {
        LoadBootScene(t, contentDirectory: contentDirectory);
        t.AdvanceSeconds(BootSeconds);
    }

    /// <summary>Registers the content, with the developer's test windows if asked, and loads the boot scene; no frame runs.</summary>
    public static void LoadBootScene(TestWorld t, bool testWindows = false, string? contentDirectory = null)
    {
        if (testWindows) GameContent.RegisterWithTestWindows(contentDirectory);
        else GameContent.Register(contentDirectory);
        t.World.Scenes.LoadSceneNow(GameContent.BootScene);
    }
}
