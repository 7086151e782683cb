/*
 * Sets up a small world in which MGame runs on hand-made settings, prefabs and contracts, with
 * recorders where a test needs to see what happened. The constructor points the static analytics
 * at in-memory sinks, fills CoreConfig, registers the contracts in App.Common, Modules.All and
 * UIManagerX.Windows, and subscribes their commands to one shared Journal. Because all of them
 * write to the same list, the order of entries across windows can be asserted as well. Start then
 * stores a level number, adds MGame and runs one frame; Manager and Game are usable only after
 * that call. Dispose resets the analytics and disposes the world.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Player;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Quality;
using ReamRunner.Tests.Services.Analytics;

namespace ReamRunner.Tests.Game.Flow;

/// <summary>A quality module that reports what game flow does with it.</summary>
public sealed class RecordingQuality : IQualityManager
{
    public Quality Quality { get; set; } = Quality.Medium;
    public GraphicsSettings Settings { get; } = new();
    public int InitCalls { get; private set; }
    /// <summary>
    /// An event without subscribers is null, hence the fallback to 0. The count lets a test prove
    /// that game flow removed its handler when it was disabled.
    /// </summary>
    public int HandlerCount => OnQualityChanged?.GetInvocationList().Length ?? 0;
    public event Action? OnQualityChanged;

    public void InitManager()
    {
        InitCalls++;
        // Raised without changing Quality, so a handler that is already subscribed reads the
        // starting value, Medium.
        OnQualityChanged?.Invoke();
    }

    public void SetQuality(Quality quality)
    {
        // Assigned before the event is raised, because handlers read the new value back from this
        // property.
        Quality = quality;
        OnQualityChanged?.Invoke();
    }
}

/// <summary>
/// Game flow on its own: every contract it awaits registered by hand, ten level templates (named
/// "Level 0" … "Level 9", cycling from 3), five colour schemes, and a journal of every window,
/// fade and collection command it executes, and of the analytics it reports.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public const int LevelCount = 10;
    /// <summary>
    /// With ten levels the numbers 10 to 16 play templates 3 to 9, and 17 starts again at 3.
    /// </summary>
    public const int CyclingLevel = 3;
    /// <summary>
    /// Results on levels below this number leave the difficulty alone: three wins on level 2 change
    /// nothing, three wins on level 3 raise it.
    /// </summary>
    public const int StartLevel = 3;

    /// <summary>
    /// Initialised ahead of the other fields and the constructor body, so the world exists before
    /// the first GameObject is made.
    /// </summary>
    public readonly GameTestWorld T = new();
    public readonly CoreConfig Core;
    public readonly ColorConfig Colors = new() { colorSchemes = Enumerable.Range(0, 5).Select(i => new ColorConfig.Scheme { id = i }).ToArray() };
    public readonly RecordingQuality Quality = new();
    public readonly GameObject Systems;
    public readonly CData Data;
    public readonly CCollection Collection;
    public readonly CUI Ui;
    public readonly InMemoryAnalyticsSink Events = new();
    public readonly InMemoryAnalyticsSink Progression = new();

    /// <summary>"lobby", "fail", "building", "back", "fade out 0", "tap to burn True", "open if available" …</summary>
    public readonly List<string> Journal = new();

    private readonly GameObject _holder;

    public FlowFixture()
    {
        // The analytics services are static, so whatever was set on them earlier is cleared before
        // this fixture's sinks go in.
        DevToDevHelperTests.ResetAnalytics();
        EventAnalytics.Initialize(Events);
        ProgressionAnalytics.Initialize(Progression);

        Core = new CoreConfig
        {
            levels = Enumerable.Range(0, LevelCount).Select(i => new Prefab($"Level {i}", p => Object<Level>($"Level {i}", p))).ToList(),
            cyclingLevel = CyclingLevel,
            playerPrefab = new Prefab("Player", BuildPlayer),
            buildingLevel = new Prefab("Building Level", p => Object<Level>("Building Level", p)),
            buildingPrefabs = [new Prefab("Building 0", p => Object<PaperBuilding>("Building 0", p)), new Prefab("Building 1", p => Object<PaperBuilding>("Building 1", p))],
            bonusLevelFrequency = 5,
            startLevel = StartLevel,
            winsForIncrease = 3,
            failsForDecrease = 3,
            increaseValue = 0.0001f,
            decreaseValue = 0.0001f,
            minTimeDamage = 0.001f,
            maxTimeDamage = 0.003f,
        };
        Core.AddManager(Colors);

        Systems = T.AddSystemsRoot();

        _holder = new GameObject("contracts");
        Data = Contract<CData>.Get(_holder);
        // Halfway between minTimeDamage and maxTimeDamage, which leaves room for steps of 0.0001
        // in both directions before a bound is reached.
        Data.CurrentTimeDamage.Value = 0.002f;
        App.Common.Register(Data);
        Collection = Contract<CCollection>.Get(_holder);
        Collection.OpenIfAvailable.Subscribe(_ => Journal.Add("open if available"));
        App.Common.Register(Collection);

        Ui = Contract<CUI>.Get(_holder);
        Ui.DoFadeOut.Subscribe(d => Journal.Add($"fade out {d}"));
        Ui.DoFadeIn.Subscribe(d => Journal.Add($"fade in {d}"));
        Ui.Back.Subscribe(_ => Journal.Add("back"));
        Modules.All.Register(Ui);
        var quality = new CQM();
        quality.QualityManager.Value = Quality;
        Modules.All.Register(quality);

        Window<CUILobby>("lobby", w => w.Open);
        Window<CUIFail>("fail", w => w.Open);
        var building = Window<CUIBuilding>("building", w => w.Open);
        building.ShowTapToBurn.Subscribe(v => Journal.Add($"tap to burn {v}"));
        building.ShowTapToContinue.Subscribe(v => Journal.Add($"tap to continue {v}"));
        building.ShowTapToOpenChest.Subscribe(v => Journal.Add($"tap to open chest {v}"));
    }

    public MGame Manager { get; private set; } = null!;

    /// <summary>
    /// Resolved anew on each access, since the contract is registered only while game flow is
    /// enabled. Before Start, or after MGame is disabled, this throws instead of handing a test
    /// null.
    /// </summary>
    public CGame Game => App.Common.Resolve<CGame>() ?? throw new InvalidOperationException("CGame is not registered");

    public string LevelName => Game.CurrentLevel.Value!.GameObject.Name;

    /// <summary>Enables game flow at this stored level number and lets it build the first level.</summary>
    public MGame Start(int levelNumber = 0)
    {
        // Stored before the component is added, because MGame picks its first level from this
        // value.
        Data.CurrentLevelNumber.Value = levelNumber;
        Manager = new GameObject("MGame").AddComponent<MGame>();
        T.AdvanceFrames(1);
        return Manager;
    }

    /// <summary>The events of both analytics services as "name level" lines, in order.</summary>
    public IEnumerable<string> Reported(InMemoryAnalyticsSink sink) =>
        sink.Events.Select(e => e.Parameters.Count == 0 ? e.Name : $"{e.Name} {string.Join(" ", e.Parameters.Select(p => p.Value))}");

    public void Dispose()
    {
        DevToDevHelperTests.ResetAnalytics();
        T.Dispose();
    }

    /// <summary>
    /// The type parameter T hides the field T inside this method. The open delegate picks the
    /// command to record, and each window contract gets a GameObject of its own, unlike the
    /// contracts that share _holder.
    /// </summary>
    private T Window<T>(string name, Func<T, ReactiveCommand> open) where T : Contract<T>, new()
    {
        var contract = Contract<T>.Get(new GameObject(name));
        open(contract).Subscribe(_ => Journal.Add(name));
        UIManagerX.Windows.Register(contract);
        return contract;
    }

    private static GameObject Object<TComponent>(string name, Transform? parent) where TComponent : Component, new()
    {
        var go = new GameObject(name, parent);
        go.AddComponent<TComponent>();
        return go;
    }

    /// <summary>
    /// The tests rely on these numbers: buildingPos is where the player must stand in the building
    /// scene, and the root's local position (0, 0.25, 0) is where its roll must end. The Rigidbody
    /// is there so that a test can see it removed for that scene.
    /// </summary>
    private static GameObject BuildPlayer(Transform? parent)
    {
        var body = new GameObject("Player", parent);
        body.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.5f, 2f);
        var rb = body.AddComponent<Rigidbody>();
        var root = new GameObject("Root", body.Transform);
        root.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.25f, 0f);
        var fx = body.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        body.AddComponent<Player>(p =>
        {
            p.rb = rb;
            p.Root = root;
            p.buildingPos = new System.Numerics.Vector3(1f, 0.5f, -1f);
            p.upgradeFx = fx;
        });
        return body;
    }
}
