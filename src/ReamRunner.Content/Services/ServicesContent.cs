using System.ComponentModel.DataAnnotations;
using ReamRunner.Content.Config;
using ReamRunner.Services.Ads.LocalAds;
using ReamRunner.Services.Notifications;
using ReamRunner.Services.Sdk;

namespace ReamRunner.Content.Services;

/// <summary>The SDK start-up component's settings as designers set them. Credentials are never logged.</summary>
public sealed class SocialSettings
{
    public string FacebookAppId = "";
    public string DevToDevAndroidKey = "";
    public string DevToDevAndroidSecret = "";
    public string DevToDevIOSKey = "";
    public string DevToDevIOSSecret = "";
    public bool DevToDevIsLogEnabled;
    public string IronSourceAndroidAppKey = "";
    public string IronSourceIOSAppKey = "";
    public SCIronSourceBannerPosition IronSourceBannerPosition = SCIronSourceBannerPosition.BOTTOM;
    [Range(1, 4096)] public int IronSourceBannerSizeX = SocialController.DefaultBannerSizeX;
    [Range(1, 4096)] public int IronSourceBannerSizeY = SocialController.DefaultBannerSizeY;
}

/// <summary>The outside SDKs: the start-up component's settings and the local ad service's.</summary>
public sealed class SdkSettings
{
    public SocialSettings social = new();
    public LocalAdSettings localAds = new();
}

/// <summary>The reminder the notification manager schedules at every start.</summary>
public sealed class NotificationSettings
{
    [Range(0, 8760)] public int hours = 24;
    public bool isCyclic;
    [Range(0, 525600)] public int minutesDev;
    public string ANDROID_PREFS_KEY = "";
    public string TITLE_TEXT = "";
    public string BODY_TEXT = "";
    public string IosIdentifier = "";
    public string AndroidIdentifier = "";
    public string AndroidNotificationChannelName = "";
    public string AndroidNotificationChannelDescription = "";
}

/// <summary>The settings of the platform services, read from the content folder at registration.</summary>
public sealed record ServicesContent(SdkSettings Sdk, NotificationSettings Notifications, OfflineBonusConfig OfflineBonus)
{
    public const string SdkFile = "sdk.json";
    public const string NotificationsFile = "notifications.json";
    public const string OfflineBonusFile = "offlineBonus.json";

    /// <summary>Throws <see cref="ContentException"/> naming the file and the field when one is missing, malformed or breaks a limit.</summary>
    public static ServicesContent Load(string? directory = null)
    {
        var content = Read(directory);
        // As with the tuning: settings that break a limit never reach a session.
        foreach (var (name, file, problem) in Checks)
            if (problem(content) is { } detail)
            {
                string shown = $"{ContentLoader.FolderName}/{file}";
                throw new ContentException(shown, null, $"{shown}: {detail} ({name})");
            }
        return content;
    }

    /// <summary>The files as they are, without the limits of <see cref="Checks"/>.</summary>
    public static ServicesContent Read(string? directory = null)
    {
        directory ??= ContentLoader.DefaultDirectory;
        return new ServicesContent(
            ContentLoader.LoadFile<SdkSettings>(directory, SdkFile),
            ContentLoader.LoadFile<NotificationSettings>(directory, NotificationsFile),
            ContentLoader.LoadFile<OfflineBonusConfig>(directory, OfflineBonusFile));
    }

    /// <summary>The limits the services rely on; each returns the problem, or null when the content keeps it.</summary>
    public static IReadOnlyList<(string Name, string File, Func<ServicesContent, string?> Problem)> Checks { get; } =
    [
        ("ad fill rate is between 0 and 1", SdkFile, c =>
            c.Sdk.localAds.fillRate is >= 0f and <= 1f ? null : $"fillRate is {c.Sdk.localAds.fillRate}"),
        // A card that never counts down could never be closed.
        ("ad delays and countdowns are not negative, cards count down", SdkFile, c =>
            c.Sdk.localAds is { loadDelaySeconds: >= 0f, rewardedRetrySeconds: > 0f, interstitialSeconds: > 0f, rewardedSeconds: > 0f }
                ? null
                : $"loadDelaySeconds {c.Sdk.localAds.loadDelaySeconds}, rewardedRetrySeconds {c.Sdk.localAds.rewardedRetrySeconds}, " +
                  $"interstitialSeconds {c.Sdk.localAds.interstitialSeconds}, rewardedSeconds {c.Sdk.localAds.rewardedSeconds}"),
        ("banner size is positive", SdkFile, c =>
            c.Sdk.social is { IronSourceBannerSizeX: > 0, IronSourceBannerSizeY: > 0 }
                ? null
                : $"{c.Sdk.social.IronSourceBannerSizeX}x{c.Sdk.social.IronSourceBannerSizeY}"),
        // A repeating reminder every 0 hours would fire without end.
        ("reminder comes at least an hour later", NotificationsFile, c => c.Notifications.hours >= 1 ? null : $"hours is {c.Notifications.hours}"),
        ("reminder has a settings key and a channel", NotificationsFile, c =>
            c.Notifications is { ANDROID_PREFS_KEY.Length: > 0, AndroidIdentifier.Length: > 0 } ? null : "ANDROID_PREFS_KEY or AndroidIdentifier is empty"),
        ("offline bonus limits are not negative", OfflineBonusFile, c =>
            c.OfflineBonus is { maxWaitDays: >= 0f, maxBonusAmount: >= 0f, secondsForGenerateBonus: >= 0f }
                ? null
                : $"maxWaitDays {c.OfflineBonus.maxWaitDays}, maxBonusAmount {c.OfflineBonus.maxBonusAmount}, secondsForGenerateBonus {c.OfflineBonus.secondsForGenerateBonus}"),
    ];

    /// <summary>Every broken limit as "name: problem"; empty when the content keeps them all.</summary>
    public IReadOnlyList<string> Failures() =>
        Checks.Select(check => check.Problem(this) is { } problem ? $"{check.Name}: {problem}" : null).OfType<string>().ToList();
}
