using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;

namespace ReamRunner.Services.Sdk;

/// <summary>
/// Brings up the outside SDKs once per run and holds their settings: the social-network SDK, the
/// progression and event analytics, then the ads controller and manager. One is kept for the
/// whole application; a later one (a reloaded scene) removes itself when it wakes.
/// Credentials are never written to the log.
/// </summary>
public sealed class SocialController : Component
{
    public const int DefaultBannerSizeX = 320;
    public const int DefaultBannerSizeY = 50;
    public const string ProgressionAnalyticsSettingsName = "ProgressionAnalyticsSettings";
    public const string EventAnalyticsSettingsName = "EventAnalyticsSettings";
    public const string Locale = "en_US";
    private const string Prefix = "[SocialController]: ";

    private static bool _isInitialized;

    public string? FacebookAppId;
    public string? DevToDevAndroidKey;
    public string? DevToDevAndroidSecret;
    public string? DevToDevIOSKey;
    public string? DevToDevIOSSecret;
    public bool DevToDevIsLogEnabled;
    public string? IronSourceAndroidAppKey;
    public string? IronSourceIOSAppKey;
    internal SCIronSourceBannerPosition _ironSourceBannerPosition = SCIronSourceBannerPosition.BOTTOM;
    public int IronSourceBannerSizeX = DefaultBannerSizeX;
    public int IronSourceBannerSizeY = DefaultBannerSizeY;

    // Settings of attribution and other analytics services; nothing reads them.
    public string? AttributionAppToken;
    public string? AttributionEnvironment;
    public string? AttributionLogLevel;

    /// <summary>The kept controller.</summary>
    public static SocialController? Instance { get; private set; }

    public SCIronSourceBannerPosition IronSourceBannerPosition => _ironSourceBannerPosition;

    protected override void Awake()
    {
        if (_isInitialized)
        {
            Destroy(GameObject);
            return;
        }
        _isInitialized = true;
        DontDestroyOnLoad(GameObject);
        Instance = this;

        Step("social SDK", StartSocialSdk);
        Step("progression analytics", StartProgressionAnalytics);
        Step("event analytics", StartEventAnalytics);
        // The manager looks for the controller as it is enabled, which happens as it is added.
        GameObject.AddComponent<IronSourceController>();
        GameObject.AddComponent<AdsManager>();
    }

    // The kept controller goes only with its world; a new world starts over.
    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        _isInitialized = false;
    }

    private void StartSocialSdk()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            return;
        }
        SocialSdk.Init(new SocialSdkSettings
        {
            AppId = FacebookAppId,
            ClientToken = null,
            Cookie = true,
            Logging = true,
            Status = true,
            Xfbml = false,
            FrictionlessRequests = true,
            AuthResponse = null,
            JavascriptSdkLocale = Locale,
        }, SocialSdk.ActivateApp);
    }

    private void StartProgressionAnalytics()
    {
        if (SpawnSettings(ProgressionAnalyticsSettingsName) is not { } settings) return;
        ProgressionAnalytics.Initialize(settings.Sink);
    }

    private void StartEventAnalytics()
    {
        if (SpawnSettings(EventAnalyticsSettingsName) is not { } settings) return;
        EventAnalytics.LogEnabled = DevToDevIsLogEnabled;
        EventAnalytics.SetCredentials(AnalyticsPlatform.Android, DevToDevAndroidKey ?? "", DevToDevAndroidSecret ?? "");
        EventAnalytics.SetCredentials(AnalyticsPlatform.IOS, DevToDevIOSKey ?? "", DevToDevIOSSecret ?? "");
        EventAnalytics.Initialize(settings.Sink);
        // The first line of every session in the log, so the report can tell sessions apart.
        DevToDevHelper.Track.SessionStart(Application.Version);
    }

    private AnalyticsSdkSettings? SpawnSettings(string name)
    {
        if (Resources.LoadPrefab(name) is not { } template)
        {
            Debug.LogWarning(Prefix + "no settings object '" + name + "' in the resources; that SDK stays off.");
            return null;
        }
        var settings = template.Instantiate(Transform).GetComponent<AnalyticsSdkSettings>();
        if (settings is null) Debug.LogWarning(Prefix + "the settings object '" + name + "' has no analytics settings; that SDK stays off.");
        return settings;
    }

    // An SDK that fails to start leaves the game running without it.
    private static void Step(string sdk, Action start)
    {
        try { start(); }
        catch (Exception e)
        {
            Debug.LogError(Prefix + sdk + " did not start: " + e.Message);
        }
    }

    internal static void ResetForTests()
    {
        Instance = null;
        _isInitialized = false;
    }
}
