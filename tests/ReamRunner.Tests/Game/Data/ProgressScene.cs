/*
 * Builds what MData needs in a fixed sequence: the world on the given store, the log listener, the
 * config, the vibrations module, the UI contract, then the collection and data managers. One frame
 * at the end lets their awaits complete. Data, Skins and Vibrations are resolved from shared
 * registries on each read, so they reflect the run registered at that moment. Disposing ends the
 * run.
 */
using ReamRunner.Engine.Storage;
using ReamRunner.Game.Collection;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Tests.Game.Data;

/// <summary>
/// One run of the game's progress managers (config, vibrations, collection, data) on a store;
/// disposing it and making another on the same store is a restart.
/// </summary>
public sealed class ProgressScene : IDisposable
{
    /// <summary>
    /// Lies strictly between the minimum and the maximum, so a test can tell a fallback to the
    /// default from a move to either end. These constants feed the CoreConfig below, except
    /// MaxAdMultiplier, which has to match it by hand: 4 + 2 * 1 = 6.
    /// </summary>
    public const float TimeDamage = 0.0125f;
    public const float MinTimeDamage = 0.005f;
    public const float MaxTimeDamage = 1f;
    public const int MinAdMultiplier = 4;
    /// <summary>Two declines above the minimum.</summary>
    public const float MaxAdMultiplier = 6f;
    public const int UpgradePrices = 6;
    public const int Buildings = 3;
    /// <summary>
    /// With three wins and four fails, the stored difficulty counter may run from -3 to 2.
    /// </summary>
    public const int WinsForIncrease = 3;
    public const int FailsForDecrease = 4;

    /// <param name="withUi">Registers a stand-in of the window manager's contract, which both managers await.</param>
    public ProgressScene(IKeyValueStore store, List<CollectionPageConfig>? pages = null, bool withUi = true)
    {
        Store = store;
        Pages = pages ?? ThreeAndFourSkins();
        World = new GameTestWorld(new WorldOptions { Store = store });
        // Attached before the managers exist, so that errors logged while they load are caught.
        Debug.MessageReceived += OnLog;

        new CoreConfig
        {
            timeDamage = TimeDamage,
            minTimeDamage = MinTimeDamage,
            maxTimeDamage = MaxTimeDamage,
            minAdRewardMultiplier = MinAdMultiplier,
            adMultiplierIncreaseStep = 1f,
            adRewardIncreaseIterations = 2,
            speedPrices = Enumerable.Repeat(10, UpgradePrices).ToArray(),
            startSizePrices = Enumerable.Repeat(20, UpgradePrices).ToArray(),
            buildingPrefabs = Enumerable.Range(0, Buildings).Select(i => new Prefab("Building" + i, parent => new GameObject("Building" + i))).ToList(),
            winsForIncrease = WinsForIncrease,
            failsForDecrease = FailsForDecrease,
        }.AddManager(pages: Pages);
        new GameObject("Vibrations").AddComponent<VibrationsManager>();
        if (withUi) RegisterUi();
        Collection = new GameObject("MCollection").AddComponent<MCollection>();
        Manager = new GameObject("MData").AddComponent<MData>();
        World.AdvanceFrames(1);
    }

    public IKeyValueStore Store { get; }
    public List<CollectionPageConfig> Pages { get; }
    public GameTestWorld World { get; }
    public MData Manager { get; }
    public MCollection Collection { get; }
    public List<(LogType Type, string Text)> Log { get; } = new();

    /// <summary>
    /// Throws if read before the data manager has published, or after it was disabled.
    /// </summary>
    public CData Data => App.Common.Resolve<CData>() ?? throw new InvalidOperationException("CData was never registered");
    public CCollection Skins => App.Common.Resolve<CCollection>() ?? throw new InvalidOperationException("CCollection was never registered");
    public CVibrationsManager Vibrations => Modules.All.Resolve<CVibrationsManager>()!;

    /// <summary>
    /// Flattens the pages in order into a new list per read; the items in it are the collection's
    /// own.
    /// </summary>
    public List<CollectionItem> AllItems => Skins.Items.SelectMany(p => p).ToList();

    /// <summary>Page 0: three skins at 100 then 200; page 1: four skins at 300.</summary>
    public static void RegisterUi() => Modules.All.Register(CUI.Get(new GameObject("UI")));

    /// <summary>
    /// Seven skins in all; tests rely on that count and on position 3 being the first of page 1.
    /// </summary>
    public static List<CollectionPageConfig> ThreeAndFourSkins() =>
    [
        Page([1, 1, 1], [100, 200]),
        Page([1, 2, 3, 4], [300]),
    ];

    /// <summary>
    /// The number of weights sets the number of skins; prices may be fewer, since the last one
    /// repeats.
    /// </summary>
    public static CollectionPageConfig Page(int[] weights, List<int> prices) => new()
    {
        skinItemConfigs = weights.Select(w => new SkinItemConfig { weight = w }).ToList(),
        skinPrices = prices,
    };

    /// <summary>
    /// Must match the game's written form to the character, without spaces, because tests compare
    /// whole strings.
    /// </summary>
    public static string SkinJson(params bool[] unlocked) =>
        "[" + string.Join(",", unlocked.Select(u => u ? "{\"IsUnlocked\":true}" : "{\"IsUnlocked\":false}")) + "]";

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Warning or LogType.Exception) Log.Add((type, text));
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would record the next run's messages in this
        // scene's Log.
        Debug.MessageReceived -= OnLog;
        World.Dispose();
    }
}
