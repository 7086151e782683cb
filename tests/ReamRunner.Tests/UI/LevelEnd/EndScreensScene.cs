/*
 * Builds the world that the end-screen tests share: a canvas with the level-end and collection
 * windows over a root lobby, real data and collection managers on an in-memory store, and
 * hand-made contracts for game flow, ads and sound. The constructor works in a fixed order: stored
 * values, world, static registries, config, window templates, managers, contracts, and last the
 * canvas. Tests then set values on the contracts, open a window through its contract, click its
 * buttons and advance time. What the screens request lands in Journal, Sounds and Events, in the
 * order it happened, and the tests compare those lists.
 */
using ReamRunner.Content.Scenes;
using ReamRunner.Content.Windows;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Storage;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.Building;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Sound;
using ReamRunner.Services.Vibrations;
using ReamRunner.Tests.Game.Data;
using ReamRunner.Tests.Services.Analytics;
using ReamRunner.UI.Collection;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.Tests.UI.LevelEnd;

/// <summary>A root window standing for the lobby, so the end screens open over something.</summary>
public sealed class StubLobby : UIWindowX<CUILobby> { }

/// <summary>
/// The game's canvas with the shipped level-end and collection templates over a stand-in lobby, on
/// the real progress and collection managers (an in-memory store), with game flow, ads and sound
/// as hand-made contracts. What the screens ask of them is written to <see cref="Journal"/>.
/// </summary>
public sealed class EndScreensScene : IDisposable
{
    public const string LobbyName = "StubLobby";

    public readonly RecordingStore Store = new();
    public readonly GameTestWorld T;
    /// <summary>
    /// The one-second noThanksDelay and five-second reviveTimer set the waits in the tests: 1.1
    /// seconds is just past the delay and leaves 3.9 seconds of the countdown.
    /// </summary>
    public readonly CoreConfig Core = new() { noThanksDelay = 1f, reviveTimer = 5f, giftSkinStep = 10, collectionAdReward = 100 };
    public readonly List<CollectionPageConfig> Pages;
    public readonly CGame Game;
    public readonly CGameAds Ads = new();
    public readonly CSound Sound = new();
    public readonly List<string> Journal = new();
    public readonly List<SoundType> Sounds = new();
    public readonly InMemoryAnalyticsSink Events = new();

    /// <summary>Refused interstitials answer at once, inside the request, as the pacing does.</summary>
    public bool RefuseInterstitials = true;

    /// <param name="unlocked">Stored unlock flags (none: the first start, first skin unlocked).</param>
    public EndScreensScene(List<CollectionPageConfig>? pages = null, bool[]? unlocked = null, Action<CoreConfig>? tune = null,
        Action<IKeyValueStore>? stored = null, int[]? buildingParts = null)
    {
        Pages = pages ?? ThreeAndFourSkins();
        // Stored values are written before the world and MData exist, so the managers start from
        // them as from an earlier session.
        if (unlocked is not null) Store.SetString(MData.Keys.SkinItemsData, ProgressScene.SkinJson(unlocked));
        // Runs after the unlock flags, so a caller can also overwrite those.
        stored?.Invoke(Store);
        T = new GameTestWorld(new WorldOptions { Store = Store, Input = new ScriptedInput() });
        // The resource registry and the analytics are static and outlive a scene, so both are
        // emptied before this one registers its own templates and sink.
        Resources.Clear();
        DevToDevHelperTests.ResetAnalytics();
        EventAnalytics.Initialize(Events);
        Debug.LogEnabled = false;

        // Building registers its prefab in Resources, so this must come after the Clear above,
        // which would drop it. Without an argument there is one building of five parts.
        Core.buildingPrefabs = (buildingParts ?? [5]).Select((parts, i) => Building($"Building {i}", parts)).ToList();
        // Applied after the defaults and the buildings, so a test can replace any of them, and
        // before the managers are added.
        tune?.Invoke(Core);

        WindowBuilder.Register<StubLobby>(LobbyName, UIManagerX.WindowsFolder, parent =>
            WindowBuilder.Root<StubLobby>(LobbyName, parent, UiStyle.ScreenBackground, w =>
            {
                // The lobby is a root window in the main zone and enabled on start, so it is
                // already open when a test opens an end screen.
                w._zones = [UiZones.Main];
                w._isEnabledOnStart = true;
                w._rootWindow = true;
            }).GameObject);
        LevelEndWindows.Register();
        CollectionWindows.Register();

        Core.AddManager(pages: Pages);
        new GameObject("Vibrations").AddComponent<VibrationsManager>();
        new GameObject("MCollection").AddComponent<MCollection>();
        new GameObject("MData").AddComponent<MData>();

        // The contract is created bare, with only the journal subscribed here: "next level" or
        // "restart" records a request, and no level is loaded by it. A test that needs a new level
        // sets CurrentLevel itself.
        Game = Contract<CGame>.Get(new GameObject("MGame"));
        Game.LoadNextLevel.Subscribe(_ => Journal.Add("next level"));
        Game.RestartLevel.Subscribe(_ => Journal.Add("restart"));
        Game.SkipLevel.Subscribe(_ => Journal.Add("skip"));
        Game.OnLevelCompleted.Subscribe(won => Journal.Add(won ? "won" : "failed"));
        App.Common.Register(Game);

        Ads.ShowRewarded.Subscribe(_ => Journal.Add("rewarded"));
        Ads.ShowInterstitial.Subscribe(_ =>
        {
            // Written before the answer, so that whatever the screen does on the close, such as a
            // restart, follows it in the journal.
            Journal.Add("interstitial");
            if (RefuseInterstitials) Ads.OnIntersitialClosed.Execute(Unit.Default);
        });
        // Rewarded ads are available from the start, so the ad buttons can be clicked unless a
        // test turns this off.
        Ads.CanShowRewarded.Value = true;
        App.Common.Register(Ads);
        Sound.PlaySound.Subscribe(Sounds.Add);
        App.Common.Register(Sound);

        // The windows are built once the managers and contracts above are in place, and one frame
        // runs before a test touches them.
        WindowsCanvas.Build();
        T.AdvanceFrames(1);
        // Subscribed only now, so the journal holds no back from the start-up itself.
        UI.Back.Subscribe(_ => Journal.Add("back"));
    }

    /// <summary>
    /// Looked up afresh at each read, and a missing contract fails here with its name instead of as
    /// a null further on. A test that needs the data after a shutdown must take it beforehand.
    /// </summary>
    public CData Data => App.Common.Resolve<CData>() ?? throw new InvalidOperationException("CData was never registered");
    public CCollection Collection => App.Common.Resolve<CCollection>() ?? throw new InvalidOperationException("CCollection was never registered");
    public CUI UI => Modules.All.Resolve<CUI>() ?? throw new InvalidOperationException("CUI was never registered");
    public UIManagerX Manager => EngineObject.FindObjectOfType<UIManagerX>()!;

    /// <summary>
    /// Single throws when the window is missing or loaded twice. Inside this method T is the window
    /// type and hides the field T, the world.
    /// </summary>
    public T Window<T>() where T : UIBaseX => Manager.AllLoadedWindows.OfType<T>().Single();
    public UIWin Win => Window<UIWin>();
    public UIFail Fail => Window<UIFail>();
    public UIRevive Revive => Window<UIRevive>();
    public UICollection CollectionScreen => Window<UICollection>();
    public UIGiftSkin Gift => Window<UIGiftSkin>();

    /// <summary>
    /// Alpha must be exactly 1, so a window in the middle of a fade does not count as shown, nor
    /// does one without a canvas group.
    /// </summary>
    public static bool Shown(UIBaseX window) => window.CanvasGroup is { alpha: 1f, blocksRaycasts: true };

    public IEnumerable<string> ShownWindows => Manager.AllLoadedWindows.Where(Shown).Select(w => w.GameObject.Name);

    /// <summary>Analytics event names, in order.</summary>
    public IEnumerable<string> Reported => Events.Events.Select(e => e.Name);

    /// <summary>A click where a finger would give it: the button must be shown, reachable and interactable.</summary>
    public void Click(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is hidden");
        T.Click(button.rectTransform);
    }

    /// <summary>
    /// Opens the window through its contract and not through the window object; an unregistered
    /// contract resolves to null and throws here.
    /// </summary>
    public void Open<TContract>() where TContract : WindowContract<TContract>, new() =>
        UIManagerX.Windows.Resolve<TContract>()!.Open.Execute(Unit.Default);

    /// <summary>Page 0: three skins at 100 then 200; page 1: four skins at 300.</summary>
    public static List<CollectionPageConfig> ThreeAndFourSkins() =>
    [
        Page(3, [100, 200]),
        Page(4, [300]),
    ];

    public static CollectionPageConfig Page(int skins, List<int> prices) => new()
    {
        skinItemConfigs = Enumerable.Range(0, skins).Select(i => new SkinItemConfig
        {
            weight = 1,
            preview = new Sprite($"preview {i}", new Texture2D($"preview {i}", 1, 1)),
        }).ToList(),
        skinPrices = prices,
    };

    /// <summary>A building template of so many parts.</summary>
    public static Prefab Building(string name, int parts) => Resources.Register(name, parent =>
    {
        var go = new GameObject(name, parent);
        // The parts are made as children of the building, so they belong to its hierarchy as well
        // as to the array.
        go.AddComponent<PaperBuilding>(b => b.gameObjects = Enumerable.Range(0, parts).Select(i => new GameObject($"Part {i}", go.Transform)).ToArray());
        return go;
    });

    public void Dispose()
    {
        // The static state is cleared here too, so a later test that does not build this scene
        // finds nothing left from it.
        DevToDevHelperTests.ResetAnalytics();
        T.Dispose();
        Resources.Clear();
    }
}
