namespace ReamRunner.Content.Scenes;

/// <summary>
/// Stands in for the framework's Loader until it is available: sets the frame rate and the
/// one-finger input, then replaces the boot scene with the game scene.
/// </summary>
internal sealed class BootStarter : Component
{
    public const int TargetFrameRate = 60;

    protected override void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;
        Input.MultiTouchEnabled = false;
    }

    protected override void Start() => World.Current.Scenes.LoadScene(GameContent.GameScene);
}
