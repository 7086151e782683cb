/*
 * Tests what NotificationManager leaves behind when it is enabled, and how LocalNotificationStore
 * keeps that in its file. StartGame plays one run of the game: it enables a manager on a store
 * over FilePath and destroys it at once, so only the file and the id in PlayerPrefs carry over to
 * the next run. Several tests therefore open a second store on the same path and assert on what it
 * reads. Time comes from a fake clock, which makes due times exact, and each test instance has a
 * folder of its own.
 */
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Notifications;
using Microsoft.Extensions.Time.Testing;

namespace ReamRunner.Tests.Services.Notifications;

public class NotificationManagerTests : IDisposable
{
    /// <summary>
    /// PlayerPrefs entry that holds the id of the scheduled reminder from one start to the next.
    /// </summary>
    private const string Key = "ReminderId";
    private static readonly DateTimeOffset Start = new(2024, 6, 11, 9, 0, 0, TimeSpan.FromHours(2));

    private readonly GameTestWorld _t = new();
    /// <summary>
    /// Only a path at this point. The store creates the folder when it writes; tests that put
    /// something there beforehand create it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rr-notifications-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(Start);
    private readonly LogCapture _log;

    public NotificationManagerTests() => _log = new LogCapture();

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
        // The check is needed because Directory.Delete throws when the folder does not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }


    private string FilePath => Path.Combine(_folder, LocalNotificationStore.FileName);

    /// <summary>One start of the game: a manager enabled with the reminders of the file.</summary>
    private LocalNotificationStore StartGame(bool cyclic = true)
    {
        var store = new LocalNotificationStore(FilePath);
        var go = new GameObject("NotificationManager");
        go.AddComponent<NotificationManager>(m =>
        {
            m.hours = 24;
            m.isCyclic = cyclic;
            m.ANDROID_PREFS_KEY = Key;
            m.TITLE_TEXT = "Come back";
            m.BODY_TEXT = "Your roll waits";
            m.IosIdentifier = "ios-reminder";
            m.AndroidIdentifier = "reminders";
            m.AndroidNotificationChannelName = "Reminders";
            m.AndroidNotificationChannelDescription = "Come-back reminders";
            m._notifications = store;
            m._clock = _clock;
        });
        // Ends this start, so a second call does not run beside a manager that is still enabled.
        // The returned store can still be inspected.
        EngineObject.DestroyImmediate(go);
        return store;
    }

    [Fact]
    public void Two_starts_leave_one_reminder_due_hours_after_the_second()
    {
        StartGame();
        int firstId = PlayerPrefs.GetInt(Key);
        _clock.Advance(TimeSpan.FromHours(5));
        StartGame();

        // Read back from the file, as the next start would.
        var reloaded = new LocalNotificationStore(FilePath);
        // A single entry with a new id means that the second start replaced the first one's
        // reminder instead of adding to it.
        var reminder = Assert.Single(reloaded.Scheduled);
        Assert.NotEqual(firstId, reminder.Id);
        Assert.Equal(reminder.Id, PlayerPrefs.GetInt(Key));
        Assert.Equal("reminders", reminder.ChannelId);
        // The second start happens 5 h after Start and the reminder is due 24 h later, hence 29 h.
        // A reminder left from the first start would be due at 24 h.
        Assert.Equal(new LocalNotification("Come back", "Your roll waits", Start.AddHours(29), TimeSpan.FromHours(24), "large_1"), reminder.Notification);

        var channel = Assert.Single(reloaded.Channels);
        Assert.Equal(new NotificationChannel("reminders", "Reminders", "Come-back reminders", NotificationImportance.High), channel);
        // Both starts write to the same capture, so only the first two matching lines are
        // compared; they show that enabling is logged before scheduling.
        Assert.Equal(new[] { "Notification manager enabled -> ios-reminder", "ScheduleNotification -> ios-reminder" },
            _log.Texts.Where(l => l.EndsWith("ios-reminder", StringComparison.Ordinal)).Take(2));
    }

    [Fact]
    public void A_reminder_that_does_not_repeat_has_no_interval()
    {
        var store = StartGame(cyclic: false);
        Assert.Null(Assert.Single(store.Scheduled).Notification.RepeatInterval);
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_the_reminders_start_afresh()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{ not json");
        var store = StartGame();
        Assert.Single(store.Scheduled);
        Assert.Contains(_log.Texts, l => l.StartsWith("[LocalNotifications]: ", StringComparison.Ordinal));
        // Reading through a new store shows that the broken file was replaced by a valid one, not
        // merely ignored in memory.
        Assert.Single(new LocalNotificationStore(FilePath).Scheduled);
    }

    public static TheoryData<string> FailedWrites => OperatingSystem.IsLinux() ? ["full disk", "folder in the file's place"] : ["folder in the file's place"];

    // The temporary file is no one's state: a failed write must not leave it behind.
    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void A_write_that_fails_is_logged_and_leaves_no_temporary_file(string kind)
    {
        Directory.CreateDirectory(_folder);
        string temporary = FilePath + ".tmp";
        // On Linux every write to /dev/full fails for lack of space, so the link makes writing the
        // temporary file fail. In the other case the temporary file can be written, but a folder
        // occupies the final path and it cannot take that place.
        if (kind == "full disk")
            File.CreateSymbolicLink(temporary, "/dev/full");
        else
            Directory.CreateDirectory(FilePath);

        var store = new LocalNotificationStore(FilePath);
        store.RegisterChannel(new NotificationChannel("reminder", "Reminders", "Come back", NotificationImportance.Default));

        Assert.Contains(_log.Texts, l => l.StartsWith($"[LocalNotifications]: {FilePath} cannot be written", StringComparison.Ordinal));
        // Looks at file system entries rather than files, so the pattern covers whatever kind of
        // entry might be left under that name.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder, "*.tmp"));
    }

    [Fact]
    public void Registering_the_same_channel_again_writes_nothing_and_a_changed_one_replaces_it()
    {
        var store = new LocalNotificationStore(FilePath);
        var channel = new NotificationChannel("reminder", "Reminders", "Come back", NotificationImportance.Default);
        store.RegisterChannel(channel);
        // Deleting the file makes writes observable: it exists again only if a later registration
        // writes it.
        File.Delete(FilePath);

        // An empty "with" makes a separate but equal record, so the store has to compare by value
        // to skip the write.
        store.RegisterChannel(channel with { });
        Assert.False(File.Exists(FilePath));

        store.RegisterChannel(channel with { Name = "Come back soon" });
        Assert.Equal("Come back soon", Assert.Single(new LocalNotificationStore(FilePath).Channels).Name);
    }
}
