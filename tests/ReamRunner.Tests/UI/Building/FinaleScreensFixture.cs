/*
 * Sets up a headless world in which tests can drive the finale's screens. The constructor works in
 * a fixed order: prefabs and windows are registered, then the contracts, then the canvas is built
 * and one frame runs, and last come the journal subscriptions to the windows' contracts, which are
 * resolved from the built windows. A test then opens windows with Open, adds a building with
 * PlaceBuilding and reads the outcome from Journal, the contracts or the window objects. Resources
 * is a static registry, so it is cleared both before setup and on disposal.
 */
using ReamRunner.Content.Scenes;
using ReamRunner.Content.Windows;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Input;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Sound;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Tests.UI.Building;

public sealed class CUIBase : WindowContract<CUIBase> { }

/// <summary>The screen the finale's windows open over, and go back to.</summary>
public sealed class BaseScreen : UIWindowX<CUIBase> { }

public sealed class WinScreen : UIWindowX<CUIWin> { }

public sealed class LobbyScreen : UIWindowX<CUILobby> { }

/// <summary>
/// Derives from the non-generic window base, so it supplies its contract itself. GetContract and
/// OwnContract both go through the same lookup on this GameObject.
/// </summary>
public sealed class GiftSkinScreen : UIWindowX
{
    public CUIGiftSkin OwnContract => Contract<CUIGiftSkin>.Get(GameObject);
    public override Contract GetContract() => OwnContract;
}

/// <summary>Stands in for the graphics-quality module.</summary>
public sealed class FakeQualityManager : IQualityManager
{
    public Quality Quality { get; set; } = Quality.High;
    public GraphicsSettings Settings { get; } = new();
    /// <summary>
    /// Records each requested quality in call order, repeats included, so a test can tell a real
    /// request from the initial High.
    /// </summary>
    public List<Quality> Set { get; } = new();
    public event Action? OnQualityChanged;
    public void InitManager() => OnQualityChanged?.Invoke();

    /// <summary>
    /// The new value is stored before the event is raised, so a subscriber that reads Quality in
    /// its handler sees the new one.
    /// </summary>
    public void SetQuality(Quality quality)
    {
        Quality = quality;
        Set.Add(quality);
        OnQualityChanged?.Invoke();
    }
}

/// <summary>
/// The game's canvas with the shipped building, rate-us and developer screens, stand-ins for the
/// screens they open, and the contracts they talk to registered by hand, on a 540×960 screen.
/// What the screens ask of others is written to <see cref="Journal"/>.
/// </summary>
public sealed class FinaleScreensFixture : IDisposable
{
    public const string StorePage = "https://store.example/ream-runner";
    /// <summary>
    /// With 20 parts, each one is worth 5% of the progress: 7 parts give 35%.
    /// </summary>
    public const int BuildingParts = 20;

    public readonly GameTestWorld T;
    public readonly HeadlessPlatform Platform = new();
    public readonly CoreConfig Core = new() { buildingPrefabs = new List<Prefab>() };
    public readonly CData Data;
    public readonly CGame Game;
    public readonly CInput Input = new();
    public readonly CVibrationsManager Vibrations;
    public readonly CQM Quality = new();
    public readonly FakeQualityManager QualityManager = new();
    public readonly CSound Sound = new();
    public readonly List<string> Journal = new();
    private readonly Prefab _chest, _match;

    public FinaleScreensFixture(bool developerMode = false)
    {
        T = new GameTestWorld(new WorldOptions { Platform = Platform, Input = new ScriptedInput() });
        Resources.Clear();
        Debug.LogEnabled = false;
        Core.WithSpeeds(new());
        // The chest's only state lasts half a second and animates nothing. It exists so that
        // firing OpenTrigger visibly changes the animator's current state.
        _chest = Resources.Register("Test Chest", p =>
        {
            var c = new GameObject("Chest", p);
            var a = c.AddComponent<Animator>();
            a.AddState("Open", 0.5f, (_, _) => { });
            a.AddTrigger(PaperBuilding.OpenTrigger, "Open");
            return c;
        });
        _match = Resources.Register("Test Match", p => new GameObject("Match", p).AddComponent<Match>().GameObject);
        // Position in this list is the building's index: 0 is the 20-part building and 1 the
        // 3-part one. PlaceBuilding uses these indices, and so do tests that set
        // CurrentBuildingId.
        Core.buildingPrefabs.Add(Resources.Register("Test Building", p => BuildBuilding(p, BuildingParts)));
        Core.buildingPrefabs.Add(Resources.Register("Small Building", p => BuildBuilding(p, 3)));

        // The screens' settings this world's content would carry.
        T.World.Attach(new LoadedContent { Screens = new ScreenSettings { storePageUrl = StorePage }, DeveloperMode = developerMode });
        Stand<BaseScreen>("Base");
        Stand<WinScreen>("Win");
        Stand<LobbyScreen>("Lobby");
        Stand<GiftSkinScreen>("GiftSkin");
        // Has to come before WindowsCanvas.Build, as do the four bare windows above, or the
        // contracts resolved at the end would not be there.
        FinaleWindows.Register();

        Core.AddManager();
        // The data, game and vibration contracts are fetched through this one object, while Input,
        // Sound and Quality are plain instances created with the fixture.
        var holder = new GameObject("contracts");
        Data = Contract<CData>.Get(holder);
        App.Common.Register(Data);
        Game = Contract<CGame>.Get(holder);
        // The level number is read when the command fires, so the entry shows the level as it
        // stood at the restart.
        Game.RestartLevel.Subscribe(_ => Journal.Add($"restart at {Data.CurrentLevelNumber.Value}"));
        App.Common.Register(Game);
        App.Common.Register(Sound);
        Modules.All.Register(Input);
        Vibrations = Contract<CVibrationsManager>.Get(holder);
        Modules.All.Register(Vibrations);
        // Filled in before Quality is registered, so whoever resolves it finds a manager already
        // in place.
        Quality.QualityManager.Value = QualityManager;
        Modules.All.Register(Quality);
        Data.ResetData.Subscribe(_ => Journal.Add("reset data"));

        WindowsCanvas.Build();
        T.AdvanceFrames(1);
        UIManagerX.Windows.Resolve<CUIWin>()!.Open.Subscribe(_ => Journal.Add("win"));
        // The entry carries the game time so that a test can measure the delay between a click and
        // this request.
        UIManagerX.Windows.Resolve<CUIGiftSkin>()!.TryToOpen.Subscribe(_ => Journal.Add($"gift skin at {T.World.Clock.GameTime:0.00}"));
        UIManagerX.Windows.Resolve<CUILobby>()!.Open.Subscribe(_ => Journal.Add("lobby"));
    }

    public UIManagerX Manager => EngineObject.FindObjectOfType<UIManagerX>()!;
    /// <summary>
    /// Single makes the lookup fail loudly when the window is not loaded or is loaded twice.
    /// </summary>
    public TWindow Window<TWindow>() where TWindow : UIBaseX => Manager.AllLoadedWindows.OfType<TWindow>().Single();
    public CUI UI => Modules.All.Resolve<CUI>()!;

    /// <summary>
    /// Demands full alpha and blocked raycasts together, so a window halfway through a fade does
    /// not count as shown. Without a canvas group the answer is false.
    /// </summary>
    public static bool Shown(UIBaseX window) => window.CanvasGroup is { alpha: 1f, blocksRaycasts: true };

    /// <summary>Opens a window by its contract's command and lets its pop-in settle.</summary>
    public void Open(ReactiveCommand open)
    {
        open.Execute(Unit.Default);
        T.AdvanceSeconds(1.5);
    }

    /// <summary>A building of cubes under a level object, placed as game flow places it.</summary>
    public PaperBuilding PlaceBuilding(int index = 0)
    {
        var level = new GameObject("Building Level");
        var body = new GameObject("Player", level.Transform);
        Game.Player.Value = body.AddComponent<ReamRunner.Gameplay.Player.Player>();
        var go = EngineObject.Instantiate(Core.buildingPrefabs[index], new System.Numerics.Vector3(0, 0, 3), System.Numerics.Quaternion.Identity, level.Transform);
        var building = go.GetComponent<PaperBuilding>()!;
        // Published last, when the player is already set and the building's component exists, so
        // subscribers receive a finished building.
        Game.Building.Value = building;
        return building;
    }

    /// <summary>
    /// Stacks the cubes half a unit apart, so part 19 of the large building sits at height 9.5.
    /// Every cube has two material slots that share one paper material.
    /// </summary>
    private GameObject BuildBuilding(Transform? parent, int parts)
    {
        var root = new GameObject("Building", parent);
        var cubes = new GameObject[parts];
        var paper = new Material("Paper", Color.White);
        for (int i = 0; i < parts; i++)
        {
            cubes[i] = Primitives.Create(PrimitiveType.Cube, null, root.Transform, $"Part {i}");
            cubes[i].Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.5f * i, 0f);
            cubes[i].GetComponent<MeshRenderer>()!.SharedMaterials = [paper, paper];
        }
        // The fields are set inside the AddComponent callback, so the component is handed its
        // parts and prefabs as it is added and not afterwards.
        root.AddComponent<PaperBuilding>(b =>
        {
            b.gameObjects = cubes;
            b.chestPrefab = _chest;
            b.matchPrefab = _match;
            b.burnMat = new Material("Burn", Color.White) { Shader = Material.DissolveShader };
        });
        return root;
    }

    /// <summary>
    /// Registers a window that has just a root and a background in the Main zone: enough to be
    /// opened, closed and stacked.
    /// </summary>
    private void Stand<TWindow>(string name) where TWindow : UIBaseX, new() =>
        WindowBuilder.Register<TWindow>(name, UIManagerX.WindowsFolder, parent =>
            WindowBuilder.Root<TWindow>(name, parent, UiStyle.ScreenBackground, w => w._zones = [UiZones.Main]).GameObject);

    public void Dispose()
    {
        T.Dispose();
        Resources.Clear();
    }
}
