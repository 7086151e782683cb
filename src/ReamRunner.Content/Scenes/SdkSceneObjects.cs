using ReamRunner.Content.Services;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Ads.LocalAds;
using ReamRunner.Services.Notifications;
using ReamRunner.Services.Sdk;

namespace ReamRunner.Content.Scenes;

/// <summary>The SDK start-up, ads policy, reminder and offline-bonus objects in the game scene, set up as a designer would.</summary>
internal static class SdkSceneObjects
{
    /// <summary>Brings up the outside SDKs; it adds the ads controller and manager to its own object.</summary>
    public static void AddSocialController()
    {
        if (GameContent.Services is not { } content) return;
        var s = content.Sdk.social;
        // The local ad service of this world works as the shipped settings say.
        AdMediation.Settings = content.Sdk.localAds;
        new GameObject(nameof(SocialController)).AddComponent<SocialController>(c =>
        {
            c.FacebookAppId = s.FacebookAppId;
            c.DevToDevAndroidKey = s.DevToDevAndroidKey;
            c.DevToDevAndroidSecret = s.DevToDevAndroidSecret;
            c.DevToDevIOSKey = s.DevToDevIOSKey;
            c.DevToDevIOSSecret = s.DevToDevIOSSecret;
            c.DevToDevIsLogEnabled = s.DevToDevIsLogEnabled;
            c.IronSourceAndroidAppKey = s.IronSourceAndroidAppKey;
            c.IronSourceIOSAppKey = s.IronSourceIOSAppKey;
            c._ironSourceBannerPosition = s.IronSourceBannerPosition;
            c.IronSourceBannerSizeX = s.IronSourceBannerSizeX;
            c.IronSourceBannerSizeY = s.IronSourceBannerSizeY;
        });
    }

    /// <summary>Paces interstitials and relays rewarded ads.</summary>
    public static void AddGameAds() => new GameObject(nameof(MGameAds)).AddComponent<MGameAds>();

    /// <summary>Schedules the come-back reminder at every start.</summary>
    public static void AddNotifications()
    {
        if (GameContent.Services is not { } content) return;
        var n = content.Notifications;
        new GameObject(nameof(NotificationManager)).AddComponent<NotificationManager>(m =>
        {
            m.hours = n.hours;
            m.isCyclic = n.isCyclic;
            m.minutesDev = n.minutesDev;
            m.ANDROID_PREFS_KEY = n.ANDROID_PREFS_KEY;
            m.TITLE_TEXT = n.TITLE_TEXT;
            m.BODY_TEXT = n.BODY_TEXT;
            m.IosIdentifier = n.IosIdentifier;
            m.AndroidIdentifier = n.AndroidIdentifier;
            m.AndroidNotificationChannelName = n.AndroidNotificationChannelName;
            m.AndroidNotificationChannelDescription = n.AndroidNotificationChannelDescription;
        });
    }

    /// <summary>Publishes the offline bonus for callers that bring their last-play time.</summary>
    public static void AddOfflineBonus()
    {
        if (GameContent.Services is not { } content) return;
        new GameObject(nameof(OfflineBonusX)).AddComponent<OfflineBonusX>(o => o._config = content.OfflineBonus);
    }
}
