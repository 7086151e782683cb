using ReamRunner.Engine.Storage;

namespace ReamRunner.Services.Notifications;

/// <summary>
/// Schedules one reminder to come back to the game, <see cref="hours"/> from each start, in place
/// of the one scheduled before; a player who comes back in time never sees it.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string LargeIcon = "large_1";

    public int hours = 24;
    public bool isCyclic;
    public int minutesDev;
    public string ANDROID_PREFS_KEY = "NotificationId";
    public string TITLE_TEXT = "";
    public string BODY_TEXT = "";
    public string IosIdentifier = "";
    public string AndroidIdentifier = "";
    public string AndroidNotificationChannelName = "";
    public string AndroidNotificationChannelDescription = "";

    /// <summary>The platform's notifications; the file in the user data folder unless set.</summary>
    internal ILocalNotifications? _notifications;

    /// <summary>The local clock the fire time is counted from.</summary>
    internal TimeProvider _clock = TimeProvider.System;

    private readonly CompositeDisposable _lifetimeDisposables = new();

    protected override void OnEnable()
    {
        var notifications = _notifications ??= LocalNotificationStore.InUserData();
        Debug.Log("Notification manager enabled -> " + IosIdentifier);
        notifications.RegisterChannel(new NotificationChannel(
            AndroidIdentifier,
            AndroidNotificationChannelName,
            AndroidNotificationChannelDescription,
            NotificationImportance.High,
            CanBypassDnd: false,
            CanShowBadge: false,
            EnableLights: false,
            EnableVibration: false,
            LockScreenVisibility: LockScreenVisibility.Private));
        ScheduleNotification(notifications);
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    private void ScheduleNotification(ILocalNotifications notifications)
    {
        Debug.Log("ScheduleNotification -> " + IosIdentifier);
        notifications.Cancel(PlayerPrefs.GetInt(ANDROID_PREFS_KEY, 0));

        var delay = TimeSpan.FromHours(hours);
        var reminder = new LocalNotification(
            TITLE_TEXT,
            BODY_TEXT,
            _clock.GetLocalNow() + delay,
            isCyclic ? delay : null,
            LargeIcon);
        PlayerPrefs.SetInt(ANDROID_PREFS_KEY, notifications.Send(reminder, AndroidIdentifier));
    }
}
