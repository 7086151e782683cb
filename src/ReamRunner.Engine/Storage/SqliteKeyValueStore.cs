using Microsoft.Data.Sqlite;
using R3;

namespace ReamRunner.Engine.Storage;

/// <summary>
/// The game's settings store. Values live in memory, so a read is a dictionary look-up; changes
/// are written behind to settings.db in the data folder, all of a frame's changes coalesced (the
/// last value per key wins) into one SQLite transaction at <see cref="Flush"/>. With WAL and
/// synchronous=NORMAL a crash loses at most the changes since the last flush and never leaves the
/// file half-written. Main thread only.
/// </summary>
/// <remarks>
/// <para>A file that cannot be read as a settings database is moved aside for inspection and the
/// store starts empty. When the folder cannot be written, progress stays in memory, the problem is
/// reported once through the log and <see cref="Health"/>, and the write is retried every
/// <see cref="RetryInterval"/> until it succeeds.</para>
/// <para>Only one running copy of the game saves into a data folder: the store holds settings.lock
/// exclusively while open. A second copy loads the saved values read-only, if it can read them, and
/// then runs without saving (<see cref="StoreHealth.InUse"/>). Both copies writing behind from their
/// own memory would overwrite each other's progress key by key, which is worse than one of them
/// not saving.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(3);

    private const string LogPrefix = "[SqliteKeyValueStore] ";

    private readonly InMemoryKeyValueStore _values = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly ReactiveProperty<StoreHealth> _health = new(StoreHealth.Ok);
    private readonly Action<string> _log;
    private readonly TimeProvider _time;
    private SettingsDatabase? _database;
    private SaveLock? _lock;
    private bool _deleteAllPending;
    // A file was there but could not be read: what memory holds is not the player's progress, so
    // writing it would put first-start values over the real save. Set for the rest of the session.
    private bool _saveUnread;
    // Whether a save was there before this session touched the folder; null until the first look.
    private bool? _saveExisted;
    private long _nextRetryTimestamp;
    private bool _disposed;

    private SqliteKeyValueStore(string dataDirectory, Action<string> log, TimeProvider time)
    {
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, SettingsDatabase.FileName);
        _log = log;
        _time = time;
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>Ok, or why progress is not being saved; notifies on change, current value first.</summary>
    public ReadOnlyReactiveProperty<StoreHealth> Health => _health;

    /// <summary>The text for the player when <see cref="Health"/> is not Ok.</summary>
    public string? Problem { get; private set; }

    /// <summary>Where an unusable settings file was moved at open, if one was; only its -wal, with that suffix, when the file itself was sound.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasPendingChanges => _deleteAllPending || _dirty.Count > 0;

    /// <summary>
    /// Opens the store on settings.db in <paramref name="dataDirectory"/>. Never throws for a bad
    /// file or folder: the outcome is in <see cref="Health"/>, <see cref="Problem"/> and the log.
    /// </summary>
    /// <param name="time">Paces the retries of failed writes; the system clock when null.</param>
    public static SqliteKeyValueStore Open(string dataDirectory, Action<string> log, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var store = new SqliteKeyValueStore(Path.GetFullPath(dataDirectory), log, time ?? TimeProvider.System);
        store.Connect();
        return store;
    }

    /// <summary>Loads SQLite and compiles the store's database code without touching any file; safe on any thread, before <see cref="Open"/>.</summary>
    public static void WarmUp() => SettingsDatabase.WarmUp();

    public bool HasKey(string key) => _values.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        // Until the file has been read, a key missing from memory may still be in it.
        if (_values.Remove(key) || _database == null)
            MarkDirty(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.DeleteAll();
        _dirty.Clear();
        _deleteAllPending = _health.Value != StoreHealth.InUse;
    }

    /// <summary>Writes pending changes now; while writes are failing it waits for the next retry like <see cref="Flush"/>.</summary>
    public void Save()
    {
        ThrowIfDisposed();
        if (HasPendingChanges && !WaitingToRetry())
            WritePending();
    }

    public void Flush()
    {
        // The common frame: nothing changed, nothing to do.
        if (!HasPendingChanges || WaitingToRetry())
            return;
        ThrowIfDisposed();
        WritePending();
    }

    /// <summary>Makes a last attempt to write what is pending, then closes the file and the lock.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (HasPendingChanges)
        {
            WritePending();
            if (HasPendingChanges)
                _log(LogPrefix + "closing with unsaved changes: " + Problem);
        }
        _disposed = true;
        _database?.Dispose();
        _database = null;
        _lock?.Dispose();
        _lock = null;
        _health.Dispose();
    }

    private void Set(string key, StoredValue value)
    {
        ThrowIfDisposed();
        _values.Set(key, value);
        MarkDirty(key);
    }

    private void MarkDirty(string key)
    {
        if (_health.Value != StoreHealth.InUse)
            _dirty.Add(key);
    }

    private bool WaitingToRetry() =>
        _health.Value == StoreHealth.WritesFailing && _time.GetTimestamp() < _nextRetryTimestamp;

    private void WritePending()
    {
        if (_database == null && !Connect())
            return;
        var database = _database!;
        try
        {
            database.Begin();
            if (_deleteAllPending)
                database.DeleteAll();
            foreach (var key in _dirty)
            {
                if (_values.TryGet(key, out var value))
                    database.Upsert(key, value);
                else
                    database.Delete(key);
            }
            database.Commit();
        }
        catch (SqliteException e)
        {
            database.RollbackIfOpen();
            // A fresh connection on the retry also picks up a file that was replaced or repaired meanwhile.
            database.Dispose();
            _database = null;
            ReportWriteFailure(e.Message);
            return;
        }
        _dirty.Clear();
        _deleteAllPending = false;
        ReportWritesOk();
    }

    /// <summary>Takes the lock, opens (or replaces) the file and merges its values under the ones in memory.</summary>
    private bool Connect()
    {
        _saveExisted ??= SettingsDatabase.MayHoldProgress(FilePath);
        if (_lock == null && !TryTakeLock())
            return false;
        if (_saveUnread)
        {
            ReportWriteFailure(UnreadProblem);
            return false;
        }
        try
        {
            if (SettingsDatabase.FindPlaceProblem(FilePath) is { } placeProblem)
                MoveAside(placeProblem);
            // Ours to remove: the lock says no other copy of the game has the file open.
            if (SettingsDatabase.RemoveUnusableShm(FilePath))
                _log($"{LogPrefix}removed a {SettingsDatabase.FileName}-shm that could not be written; SQLite rebuilds it");
            var database = SettingsDatabase.Open(FilePath, out var unusableReason);
            if (database == null)
            {
                if (SettingsDatabase.HoldsProgressWithoutWal(FilePath))
                    MoveWalAside(unusableReason?.TrimEnd('.'));
                else
                    MoveAside(unusableReason?.TrimEnd('.'));
                database = SettingsDatabase.Open(FilePath, out unusableReason)
                           ?? throw new IOException("a fresh settings file is unusable: " + unusableReason);
            }
            // On a reconnect the file may have lost what memory holds (replaced, moved aside,
            // never written): rewrite it all once so the file matches memory again.
            var rewriteAll = _values.Count > 0;
            Merge(database.ReadAll());
            if (rewriteAll)
            {
                foreach (var key in _values.Keys)
                    _dirty.Add(key);
            }
            _database = database;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            ReadWithoutWriting();
            ReportWriteFailure(_saveUnread ? UnreadProblem : e.Message);
            return false;
        }
    }

    private const string UnreadProblem =
        SettingsDatabase.FileName + " is there but cannot be read, so it is left as it is; start the game again once it can be read";

    private void MoveAside(string? reason)
    {
        MovedAsidePath = SettingsDatabase.MoveAside(FilePath, _time.GetUtcNow());
        _log($"{LogPrefix}{SettingsDatabase.FileName} is unusable ({reason}); " +
             $"moved it to {Path.GetFileName(MovedAsidePath)} and starting with empty settings");
    }

    private void MoveWalAside(string? reason)
    {
        MovedAsidePath = SettingsDatabase.MoveAside(FilePath, _time.GetUtcNow(), walOnly: true);
        _log($"{LogPrefix}{SettingsDatabase.FileName}-wal does not belong with {SettingsDatabase.FileName} ({reason}); " +
             $"moved it to {Path.GetFileName(MovedAsidePath)}-wal and kept the progress saved in {SettingsDatabase.FileName}");
    }

    /// <summary>Whatever is readable still beats starting empty; what cannot be read must not be written over.</summary>
    private void ReadWithoutWriting()
    {
        if (_values.Count > 0 || _saveUnread)
            return;
        var rows = SettingsDatabase.TryReadOnly(FilePath);
        Merge(rows);
        if (rows == null && _saveExisted == true)
            _saveUnread = true;
    }

    private bool TryTakeLock()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
            MoveLockObstacleAside();
            _lock = SaveLock.Acquire(DataDirectory);
            return true;
        }
        catch (IOException e) when (SaveLock.IsHeldElsewhere(e))
        {
            EnterInUse();
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadWithoutWriting();
            ReportWriteFailure(_saveUnread ? UnreadProblem : e.Message);
            return false;
        }
    }

    // No copy of the game can hold a folder or a link to nowhere as its lock, so moving one aside
    // takes the folder from nobody; left in place it would fail every save for ever.
    private void MoveLockObstacleAside()
    {
        var lockPath = Path.Combine(DataDirectory, SaveLock.FileName);
        if (SettingsDatabase.FindPlaceProblem(lockPath) is not { } problem)
            return;
        var aside = SettingsDatabase.MoveAside(lockPath, _time.GetUtcNow());
        _log($"{LogPrefix}{SaveLock.FileName} is unusable ({problem}); moved it to {Path.GetFileName(aside)}");
    }

    private void EnterInUse()
    {
        Merge(SettingsDatabase.TryReadOnly(FilePath));
        // This copy will never save: what it has not written belongs to the copy that holds the lock.
        _dirty.Clear();
        _deleteAllPending = false;
        Problem = "save is in use by another running copy of the game; progress here is not saved";
        _log(LogPrefix + Problem);
        _health.Value = StoreHealth.InUse;
    }

    /// <summary>Memory wins: a key changed, deleted or cleared since start keeps its in-memory state.</summary>
    private void Merge(List<KeyValuePair<string, StoredValue>>? rows)
    {
        if (rows == null || _deleteAllPending)
            return;
        foreach (var (key, value) in rows)
        {
            if (!_dirty.Contains(key))
                _values.TryAdd(key, value);
        }
    }

    private void ReportWriteFailure(string reason)
    {
        _nextRetryTimestamp = _time.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _time.TimestampFrequency);
        if (_health.Value == StoreHealth.WritesFailing)
            return;
        Problem = "progress cannot be saved: " + reason.TrimEnd('.');
        _log($"{LogPrefix}{Problem}; keeping it in memory and retrying every {RetryInterval.TotalSeconds:0} s");
        _health.Value = StoreHealth.WritesFailing;
    }

    private void ReportWritesOk()
    {
        if (_health.Value != StoreHealth.WritesFailing)
            return;
        Problem = null;
        _log(LogPrefix + "saving again; pending changes written");
        _health.Value = StoreHealth.Ok;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
