using ReamRunner.Services.Sdk;

namespace ReamRunner.Framework;

/// <summary>The boot scene's one component: engine settings, then the game scene.</summary>
public sealed class Loader : Component
{
    public const int TargetFrameRate = 60;

    protected override void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;
        Input.MultiTouchEnabled = false;
        // Only the console echo goes quiet; the log file still keeps warnings and errors.
        Debug.LogEnabled = false;
    }

    protected override void Start() => World.Current.Scenes.LoadScene(BootScene.GameSceneName);

    /// <summary>Starts the social-network SDK with its defaults, or tells it the app is active again.</summary>
    public static void InitFB()
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(SocialSdkSettings.Default, SocialSdk.ActivateApp);
    }
}
