using System.Text.Json;
using System.Text.Json.Serialization;

namespace ReamRunner.Services.Notifications;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

public enum LockScreenVisibility
{
    Private,
    Public,
    Secret,
}

/// <summary>A notification channel as the user sees it in the system settings.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance,
    bool CanBypassDnd = false,
    bool CanShowBadge = false,
    bool EnableLights = false,
    bool EnableVibration = false,
    LockScreenVisibility LockScreenVisibility = LockScreenVisibility.Private);

/// <summary>A reminder to come back: what it says, when it fires and how often it repeats.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    DateTimeOffset FireTime,
    TimeSpan? RepeatInterval = null,
    string? LargeIcon = null);

/// <summary>A notification the platform holds, under the id it gave it.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>The device's local notifications: channels, and reminders scheduled by id.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);
    void Cancel(int id);

    /// <summary>Schedules the notification on the channel and returns the id it is kept under.</summary>
    int Send(LocalNotification notification, string channelId);

    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}

/// <summary>
/// Local notifications kept in a JSON file in the user data folder: the registered channels, the
/// scheduled reminders and the last id given. Every change is written through, via a temporary
/// file and a rename, so a crash never leaves the file half-written. An unreadable file is logged
/// and started afresh. Ids keep growing, so a cancelled id is never handed out again.
/// </summary>
public sealed class LocalNotificationStore : ILocalNotifications
{
    public const string FileName = "notifications.json";

    private readonly string _path;
    private readonly State _state;

    public LocalNotificationStore(string path)
    {
        _path = path;
        _state = Read(path);
    }

    /// <summary>The store in the user data folder of the running application.</summary>
    public static LocalNotificationStore InUserData() => new(System.IO.Path.Combine(Application.PersistentDataPath, FileName));

    public string Path => _path;
    public IReadOnlyList<NotificationChannel> Channels => _state.Channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _state.Scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        // Every start registers its channel again; the file is only written when it changed.
        if (_state.Channels.Contains(channel)) return;
        _state.Channels.RemoveAll(c => c.Id == channel.Id);
        _state.Channels.Add(channel);
        Write();
    }

    public void Cancel(int id)
    {
        if (_state.Scheduled.RemoveAll(n => n.Id == id) > 0) Write();
    }

    public int Send(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        int id = ++_state.LastId;
        _state.Scheduled.Add(new ScheduledNotification(id, channelId, notification));
        Write();
        return id;
    }

    /// <summary>
    /// Writes and reads back a sample state without touching the file. The serializer builds and
    /// compiles its metadata for these types on first use, about 70 ms on a first start; done on a
    /// spare core early, the start-up path finds it made.
    /// </summary>
    public static void WarmUp()
    {
        var sample = new State { LastId = 1 };
        sample.Channels.Add(new NotificationChannel("warm-up", "", "", NotificationImportance.Default));
        sample.Scheduled.Add(new ScheduledNotification(1, "warm-up", new LocalNotification("", "", DateTimeOffset.UnixEpoch, TimeSpan.FromDays(1), "")));
        JsonSerializer.Deserialize(JsonSerializer.Serialize(sample, LocalNotificationsJsonContext.Default.State), LocalNotificationsJsonContext.Default.State);
    }

    private static State Read(string path)
    {
        if (!File.Exists(path)) return new State();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), LocalNotificationsJsonContext.Default.State) ?? new State();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"[LocalNotifications]: {path} cannot be read, the reminders start afresh: {e.Message}");
            return new State();
        }
    }

    private void Write()
    {
        string temporary = _path + ".tmp";
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, JsonSerializer.Serialize(_state, LocalNotificationsJsonContext.Default.State));
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[LocalNotifications]: {_path} cannot be written: {e.Message}");
            // A full disk leaves it empty, a blocked rename whole; either way it is no one's state.
            try { File.Delete(temporary); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    internal sealed class State
    {
        public int LastId { get; set; }
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Scheduled { get; set; } = new();
    }
}

// Metadata written at compile time: reflecting over the types costs a tenth of a second at start-up.
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(LocalNotificationStore.State))]
internal sealed partial class LocalNotificationsJsonContext : JsonSerializerContext;
