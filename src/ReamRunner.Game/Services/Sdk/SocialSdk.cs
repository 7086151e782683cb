namespace ReamRunner.Services.Sdk;

/// <summary>What the social-network SDK is initialised with.</summary>
public sealed record SocialSdkSettings
{
    public static readonly SocialSdkSettings Default = new();

    public string? AppId { get; init; }
    public string? ClientToken { get; init; }
    public bool Cookie { get; init; } = true;
    public bool Logging { get; init; } = true;
    public bool Status { get; init; } = true;
    public bool Xfbml { get; init; }
    public bool FrictionlessRequests { get; init; } = true;
    public string? AuthResponse { get; init; }
    public string JavascriptSdkLocale { get; init; } = "en_US";
}

/// <summary>
/// The social-network SDK: all the game asks of it is to be initialised once and to note that the
/// application was activated. Initialisation completes on the main thread after the call returns,
/// as the SDK's own does.
/// </summary>
public static class SocialSdk
{
    public const string ActivationLog = "[SocialSdk]: app activated";

    private static readonly List<double> s_activations = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Set by <see cref="Init"/> until it completes.</summary>
    public static bool IsInitializing { get; private set; }

    public static SocialSdkSettings? Settings { get; private set; }

    /// <summary>The real time of every app-activation event, in order.</summary>
    public static IReadOnlyList<double> Activations => s_activations;

    public static void Init(SocialSdkSettings settings, Action? onInitComplete = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        IsInitializing = true;
        World.Current.MainThread.Post(static state =>
        {
            IsInitializing = false;
            IsInitialized = true;
            ((Action?)state)?.Invoke();
        }, onInitComplete);
    }

    /// <summary>Records that the application came to the front; ignored before initialisation.</summary>
    public static void ActivateApp()
    {
        if (!IsInitialized) return;
        s_activations.Add(Time.UnscaledTime);
        Debug.Log(ActivationLog);
    }

    internal static void ResetForTests()
    {
        IsInitialized = false;
        IsInitializing = false;
        Settings = null;
        s_activations.Clear();
    }
}
