/*
 * Builds a window canvas that tests can click through without a level running behind it. The
 * constructor clears static state, registers window templates, fills and registers the contracts,
 * and only then builds the canvas; that order matters because windows are loaded from the
 * templates when it is built. Tests change the public contracts or click, then read the windows,
 * the journal and the recorded analytics events. Resources and analytics are static, so one
 * fixture must be disposed before the next is made.
 */
using ReamRunner.Content.Scenes;
using ReamRunner.Content.Windows;
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.Player;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.RateUs;
using ReamRunner.Services.Sound;
using ReamRunner.Services.Vibrations;
using ReamRunner.Tests.Game.Flow;
using ReamRunner.Tests.Services.Analytics;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.UI.Lobby;

/// <summary>
/// The game's canvas with the shipped lobby, HUD and top panel templates (and a bare collection
/// screen), on a 540×960 headless screen, over contracts registered by hand. The game's commands,
/// the advertisement requests and rate-us are written to <see cref="Journal"/>.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    /// <summary>
    /// Static, so shared by all fixtures: a test that wrote to an element would change the prices
    /// for later tests.
    /// </summary>
    public static readonly int[] SpeedPrices = [50, 100, 150];
    public static readonly int[] SizePrices = [60, 120];

    /// <summary>
    /// Field initialisers run in order before the constructor body, so the test world exists before
    /// any game object is created.
    /// </summary>
    public readonly GameTestWorld T = new();
    public readonly CoreConfig Core = new() { speedPrices = SpeedPrices, startSizePrices = SizePrices, bonusLevelFrequency = 5 };
    public readonly CData Data;
    public readonly CGame Game;
    public readonly CGameAds Ads = new();
    public readonly CCollection Collection;
    public readonly CVibrationsManager Vibrations;
    public readonly CRateUs RateUs = new();
    public readonly CSound Sound = new();
    public readonly InMemoryAnalyticsSink Events = new();
    public readonly Player Player;
    public readonly List<string> Journal = new();

    /// <param name="registerMoreWindows">Adds further window templates before the canvas loads them.</param>
    public LobbyFixture(int levelNumber = 0, Action? registerMoreWindows = null)
    {
        Resources.Clear();
        DevToDevHelperTests.ResetAnalytics();
        EventAnalytics.Initialize(Events);
        Debug.LogEnabled = false;

        LobbyWindows.Register();
        registerMoreWindows?.Invoke();
        WindowBuilder.Register<CollectionScreen>("UICollection", UIManagerX.WindowsFolder, parent =>
            WindowBuilder.Root<CollectionScreen>("UICollection", parent, UiStyle.ScreenBackground, w => w._zones = [UiZones.Main]).GameObject);

        Core.AddManager();
        var holder = new GameObject("contracts");
        Data = Contract<CData>.Get(holder);
        // Set before the canvas is built, so the windows start out with this level rather than
        // changing to it.
        Data.CurrentLevelNumber.Value = levelNumber;
        Data.SoundEnabled.Value = true;
        App.Common.Register(Data);
        Collection = Contract<CCollection>.Get(holder);
        App.Common.Register(Collection);
        Game = Contract<CGame>.Get(holder);
        // The subscriptions only take notes, in the order the commands fire, so a test can compare
        // the whole journal and catch a missing, doubled or extra command.
        Game.StartGameplay.Subscribe(_ => Journal.Add("start gameplay"));
        Game.RestartLevel.Subscribe(_ => Journal.Add("restart"));
        App.Common.Register(Game);
        Ads.ShowRewarded.Subscribe(_ => Journal.Add("show rewarded"));
        App.Common.Register(Ads);
        RateUs.RateUs.Subscribe(_ => Journal.Add("rate us"));
        App.Common.Register(RateUs);
        App.Common.Register(Sound);
        Vibrations = Contract<CVibrationsManager>.Get(holder);
        Vibrations.VibrationsEnabled.Value = true;
        // This contract goes into Modules.All while the others go into App.Common, so it has to be
        // resolved from there.
        Modules.All.Register(Vibrations);

        var body = new GameObject("Player");
        var fx = body.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        Player = body.AddComponent<Player>(p => p.upgradeFx = fx);
        Game.Player.Value = Player;

        // Templates, contracts and the player must all be in place by now; a template registered
        // later would miss the loading.
        WindowsCanvas.Build();
        T.AdvanceFrames(1);
    }

    public UIManagerX Manager => EngineObject.FindObjectOfType<UIManagerX>()!;
    /// <summary>
    /// Inside this method T is the type parameter and hides the field T. Single throws if the
    /// window was not loaded or was loaded twice.
    /// </summary>
    public T Window<T>() where T : UIBaseX => Manager.AllLoadedWindows.OfType<T>().Single();
    public UILobby Lobby => Window<UILobby>();
    public UIGameplay Hud => Window<UIGameplay>();
    public UITopPanel TopPanel => Window<UITopPanel>();

    public void OpenLobby()
    {
        UIManagerX.Windows.Resolve<CUILobby>()!.Open.Execute(Unit.Default);
        // Past the pop-in, so every element sits where a finger finds it.
        T.AdvanceSeconds(1.5);
    }

    /// <summary>
    /// Only a fully opaque window that takes clicks counts: one in mid-fade, or without a canvas
    /// group, gives false.
    /// </summary>
    public static bool Shown(UIBaseX window) => window.CanvasGroup is { alpha: 1f, blocksRaycasts: true };

    /// <summary>
    /// Gives an event as its name followed by its parameter values, without their names, as in
    /// "LEVEL_START 3".
    /// </summary>
    public IEnumerable<string> Reported() =>
        Events.Events.Select(e => e.Parameters.Count == 0 ? e.Name : $"{e.Name} {string.Join(" ", e.Parameters.Select(p => p.Value))}");

    public void Dispose()
    {
        DevToDevHelperTests.ResetAnalytics();
        T.Dispose();
        Resources.Clear();
    }
}
