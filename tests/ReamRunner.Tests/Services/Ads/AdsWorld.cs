using ReamRunner.Services.Ads;
using ReamRunner.Services.Ads.LocalAds;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Network;
using ReamRunner.Services.Sdk;
using ReamRunner.Services.Vibrations;
using Status = ReamRunner.Services.Network.NetworkManager.InternetStatus;

namespace ReamRunner.Tests.Services.Ads;

/// <summary>
/// A headless world with the ads stack as the game builds it: a start-up component that adds the
/// controller and the manager, a local ad service with the given settings, a network status the
/// test sets, analytics into memory and the log captured.
/// </summary>
public sealed class AdsWorld : GameTestWorld
{
    public AdsWorld(LocalAdSettings? settings = null)
    {
        ResetServices();
        Log = new LogCapture();
        Service = new LocalAdService(settings ?? new LocalAdSettings());
        AdMediation.Use(Service);
        RegisterAnalyticsSettings(Events, Progression);
    }

    public LocalAdService Service { get; }
    public InMemoryAnalyticsSink Events { get; } = new();
    public InMemoryAnalyticsSink Progression { get; } = new();
    public LogCapture Log { get; }
    public ReactiveProperty<Status> Network { get; } = new(Status.None);

    public SocialController? Social { get; private set; }
    /// <summary>
    /// Needs AddSocialController or StartAds to have run; before that Social is null and reading
    /// this throws.
    /// </summary>
    public IronSourceController Controller => Social!.GetComponent<IronSourceController>()!;
    public AdsManager? Manager => Social!.GetComponent<AdsManager>();
    /// <summary>
    /// Throws with a clear message when the contract is absent. A test that expects it to be absent
    /// must ask Modules.All itself.
    /// </summary>
    public CAds Ads => Modules.All.Resolve<CAds>() ?? throw new InvalidOperationException("CAds is not registered.");
    public CGameAds GameAds => App.Common.Resolve<CGameAds>() ?? throw new InvalidOperationException("CGameAds is not registered.");
    public CoreConfig Core { get; } = new();
    public CData Data { get; private set; } = null!;
    public CVibrationsManager Vibrations { get; private set; } = null!;
    public LocalAdCard? Card => Service.Card;

    public static void ResetServices() => ReamRunner.Desktop.Host.GameState.ResetServices();

    /// <summary>Both analytics settings templates, with their events kept in memory.</summary>
    public static void RegisterAnalyticsSettings(IAnalyticsSink events, IAnalyticsSink progression, Action<string>? onBuilt = null)
    {
        Template(SocialController.ProgressionAnalyticsSettingsName, progression, onBuilt);
        Template(SocialController.EventAnalyticsSettingsName, events, onBuilt);
    }

    private static void Template(string name, IAnalyticsSink sink, Action<string>? onBuilt) =>
        Resources.Register(name, parent =>
        {
            // Runs on every instantiation and before the object exists, so a caller can record
            // which templates were built and in what order.
            onBuilt?.Invoke(name);
            var go = new GameObject(name, parent);
            go.AddComponent<AnalyticsSdkSettings>(s => s.sink = sink);
            return go;
        });

    /// <summary>The network module, as the network status manager publishes it.</summary>
    public CNetworkManager RegisterNetwork(Status status = Status.None)
    {
        // The status is set before the contract is published, so the first subscriber already sees
        // it. The contract holds the Network property itself, so later writes by a test reach the
        // subscribers.
        Network.Value = status;
        var network = new CNetworkManager { InternetStatus = Network };
        Modules.All.Register(network);
        return network;
    }

    public SocialController AddSocialController(Action<SocialController>? configure = null, string name = "SocialController")
    {
        var social = new GameObject(name).AddComponent<SocialController>(c =>
        {
            c.IronSourceAndroidAppKey = "test-app-key";
            configure?.Invoke(c);
        });
        // Only the first controller is kept. A test that adds a second one still finds the first
        // in Social and gets the new one as the return value.
        Social ??= social;
        return social;
    }

    /// <summary>The network, then the start-up component: the ads controller initialises at once.</summary>
    public void StartAds(Status status = Status.None, bool logEnabled = true)
    {
        // The network must be registered first, because the controller initialises while the
        // component is being added.
        RegisterNetwork(status);
        AddSocialController();
        // Set once the controller exists, so it has no effect on messages logged during
        // initialisation.
        Controller.LogEnabled = logEnabled;
    }

    /// <summary>The game's ads policy over a started ads stack, with the tuning, progress and vibration contracts it needs.</summary>
    public MGameAds StartGameAds(Action<CoreConfig>? tune = null, Status status = Status.None)
    {
        tune?.Invoke(Core);
        Core.AddManager();
        Data = Contract<CData>.Get(new GameObject("MData"));
        App.Common.Register(Data);
        Vibrations = Contract<CVibrationsManager>.Get(new GameObject("Vibrations"));
        Modules.All.Register(Vibrations);
        StartAds(status);
        var gameAds = new GameObject("MGameAds").AddComponent<MGameAds>();
        AdvanceFrames();
        return gameAds;
    }

    public bool Logged(string text, LogType? type = null) =>
        Log.Any(l => l.Text == text && (type is null || l.Type == type));

    public int CountLogged(string text) => Log.Count(l => l.Text == text);


    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
        ResetServices();
    }
}
