using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Engine.Storage;

/// <summary>A fresh temporary data folder per test, a hand-driven clock and the store's log lines.</summary>
public sealed class StoreTestFolder : IDisposable
{
    public static readonly DateTimeOffset StartTime = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);

    public StoreTestFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "ream-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataDirectory = Path.Combine(Root, "data");
    }

    public string Root { get; }

    /// <summary>Not created up front: the store makes it, and some tests block it first.</summary>
    public string DataDirectory { get; }

    public string DatabasePath => Path.Combine(DataDirectory, "settings.db");

    public FakeTimeProvider Time { get; } = new(StartTime);

    public List<string> Log { get; } = [];

    public SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(DataDirectory, Log.Add, Time);

    public void Reopen(ref SqliteKeyValueStore store)
    {
        store.Dispose();
        store = Open();
    }

    /// <summary>Advances the clock frame by frame for the given time, flushing at the end of each frame.</summary>
    public void RunFrames(IKeyValueStore store, TimeSpan duration, Action<int>? frame = null)
    {
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        for (var i = 0; i < duration / frameTime; i++)
        {
            frame?.Invoke(i);
            store.Flush();
            Time.Advance(frameTime);
        }
    }

    /// <summary>Plays until the store's next retry of a failed write is due, and a frame beyond.</summary>
    public void RunPastRetry(IKeyValueStore store) =>
        RunFrames(store, SqliteKeyValueStore.RetryInterval + TimeSpan.FromSeconds(0.1));

    /// <summary>A second connection on the file, as another tool would open it.</summary>
    public SqliteConnection OpenSideConnection(SqliteOpenMode mode = SqliteOpenMode.ReadWrite)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>The rows in the file right now, key to stored value (long, double, string or null).</summary>
    public Dictionary<string, object?> ReadFile()
    {
        using var connection = OpenSideConnection(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, object?>();
        while (reader.Read())
            rows[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return rows;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Leaves the save as a crash would: the file and its -wal, the last frames' rows only in the
    /// -wal, no -shm. The game played <paramref name="play"/> after a first, checkpointed session.
    /// </summary>
    public void LeaveCrashedSave(Action<SqliteKeyValueStore> before, Action<SqliteKeyValueStore> play)
    {
        using (var first = Open())
            before(first);
        var snapshot = Path.Combine(Root, "snapshot");
        Directory.CreateDirectory(snapshot);
        using (var store = Open())
        {
            play(store);
            store.Save();
            foreach (var suffix in (string[])["", "-wal"])
                File.Copy(DatabasePath + suffix, Path.Combine(snapshot, "settings.db" + suffix));
        }
        foreach (var suffix in (string[])["", "-wal"])
            File.Copy(Path.Combine(snapshot, "settings.db" + suffix), DatabasePath + suffix, overwrite: true);
        Directory.Delete(snapshot, recursive: true);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
