using ReamRunner.Content.Services;
using ReamRunner.Content.Players;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Gameplay.Steering;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.RateUs;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Content.Scenes;

/// <summary>The game scene: the app root, the managers, a camera and the interface.</summary>
internal static class GameProdScene
{
    public const string CameraTag = "MainCamera";

    public static void Build()
    {
        var systems = new GameObject("Systems");
        // Off until the first level starts; game flow switches it.
        systems.SetActive(false);
        new GameObject("App").AddComponent<App>(a => a._systems = systems);

        // The tuning read at registration, set on the manager as a designer would in the scene.
        if (GameContent.Tuning is { } tuning)
            new GameObject("MConfig").AddComponent<MConfig>(m =>
            {
                m.coreConfig = tuning.Core;
                m.colorConfig = tuning.Colors;
                m.collectionPagesConfig = tuning.CollectionPages.ToList();
            });

        AddVibrations();
        AddData();
        AddCollection();
        SdkSceneObjects.AddSocialController();
        SdkSceneObjects.AddGameAds();
        SdkSceneObjects.AddNotifications();
        SdkSceneObjects.AddOfflineBonus();
        AddInput();
        AddSteering(systems);

        var camera = AddCameraRig();
        AddCameraShake(camera);

        var light = new GameObject("Directional Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        light.AddComponent<Light>();

        AddGuiToolkit(WindowsCanvas.Build());

        AddSharedPool();
        AddTrack(systems);
        AddFloatingTexts();
        if (GameContent.Tuning is { } sounds) ServiceObjects.AddSound(sounds.Sounds);
        ServiceObjects.AddNetwork();
        ServiceObjects.AddQuality();
        AddDesktopSettings();
        AddGame();
        AddRateUs();
        AddSessionAnalytics();
    }

    // The money of each level and the session's end, for the designer's report.
    private static void AddSessionAnalytics() => new GameObject(nameof(SessionAnalytics)).AddComponent<SessionAnalytics>();

    // The vibration module; saving progress waits for it, since it holds the player's vibration switch.
    private static void AddVibrations() => new GameObject("VibrationsManager").AddComponent<VibrationsManager>();

    // The GUI toolkit's canvases and manager; its back key yields to the windows.
    private static void AddGuiToolkit(UI.Framework.UIManagerX windows) => GuiCanvases.Build(windows);

    // Loads the progress from the store and writes every change back.
    private static void AddData() => new GameObject("MData").AddComponent<MData>();

    // Builds the skin pages and sells skins.
    private static void AddCollection() => new GameObject("MCollection").AddComponent<MCollection>();

    // Builds each level and its player, and moves a run from the lobby to the next level.
    private static void AddGame() => new GameObject("MGame").AddComponent<MGame>();

    // Asks for a rating, or shows the skins, as the level number advances.
    private static void AddRateUs() => new GameObject("MRateUs").AddComponent<MRateUs>();

    // The camera's shake, driven by the barriers through CCamera.
    private static void AddCameraShake(GameObject camera)
    {
        var animator = camera.AddComponent<Animator>();
        camera.AddComponent<CameraShake>(s => s.animator = animator);
        new GameObject("MCamera").AddComponent<MCamera>(m => m.cameraAnimator = animator);
    }

    // Effects and floating texts are spawned from here and return here.
    private static void AddSharedPool() => new GameObject(MDamagePopupInfo.SharedPoolName).AddComponent<SpawnPool>();

    // The track's systems (colours, barriers, boosters), its fog and the magnet's layers.
    private static void AddTrack(GameObject systems) => Levels.TrackScene.Build(systems);

    // Floating texts, on the GUI toolkit's dynamic canvas above the windows.
    private static void AddFloatingTexts() => new GameObject("MDamagePopupInfo").AddComponent<MDamagePopupInfo>();

    // Volumes, window mode, frame rate, interface scale and steering the desktop player chose.
    private static void AddDesktopSettings() => new GameObject("DesktopSettings").AddComponent<UI.Settings.DesktopSettings>();

    // The input image below every window and the manager that turns its touches into gestures.
    private static void AddInput() => InputLayer.Build();

    // Follows the player along the track and takes the building pose; gives back the camera it carries.
    private static GameObject AddCameraRig() => CameraRigBuilder.Build().cam!.GameObject;

    // Steers the player while gameplay runs.
    private static void AddSteering(GameObject systems) =>
        new GameObject(nameof(SInputHandler), systems.Transform).AddComponent<SInputHandler>();

}
