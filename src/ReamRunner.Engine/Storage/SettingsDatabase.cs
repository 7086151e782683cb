using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace ReamRunner.Engine.Storage;

/// <summary>
/// The settings file: one table of typed rows, opened for writing with statements prepared once and
/// reused for every batch. Knows nothing of memory, retries or health; it throws and the store decides.
/// </summary>
/// <remarks>
/// The write path binds and steps SQLite statements directly: Microsoft.Data.Sqlite allocates a
/// reader per execution and boxes every value, about 3 KB for a frame of five changes; this way a
/// frame's writes allocate nothing.
/// </remarks>
internal sealed class SettingsDatabase : IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>SQLite's application_id of the game's store ("ReRu"), so a foreign database is told apart.</summary>
    public const int ApplicationId = 0x52655275;

    /// <summary>The layout of the prefs table; a store of a later layout is not read by this version.</summary>
    public const int FormatVersion = 1;

    // Longest a write waits for a foreign SQLite client's lock before it fails and is retried later:
    // a frame may stall this long, so keep it short.
    private const int WriteBusyTimeoutMs = 50;
    // Opening and reading happen once, outside the frame loop, and may wait longer.
    private const int OpenBusyTimeoutSeconds = 1;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";
    private const string SelectAll = "SELECT key, kind, value FROM prefs";

    private readonly SqliteConnection _connection;
    private readonly sqlite3 _handle;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly sqlite3_stmt _deleteAll;
    private readonly List<sqlite3_stmt> _statements = [];

    private SettingsDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _handle = connection.Handle!;
        raw.sqlite3_busy_timeout(_handle, WriteBusyTimeoutMs);
        try
        {
            // IMMEDIATE takes the write lock at the start, so a busy file fails before any row is written.
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            _upsert = Prepare(
                "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            _delete = Prepare("DELETE FROM prefs WHERE key = ?1");
            _deleteAll = Prepare("DELETE FROM prefs");
        }
        catch
        {
            DisposeStatements();
            throw;
        }
    }

    /// <summary>
    /// Opens the file for writing, creating it when absent. Returns null with the reason when the
    /// file's content is unusable (not a database, corrupt, a foreign table); throws
    /// <see cref="SqliteException"/> when the file cannot be opened or written at all.
    /// </summary>
    public static SettingsDatabase? Open(string path, out string? unusableReason)
    {
        unusableReason = null;
        var inspected = File.Exists(path) && new FileInfo(path).Length > 0 && TryInspect(path, out unusableReason);
        if (unusableReason != null)
            return null;

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            // SQLite silently falls back to read-only when the file is not writable; find out now.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("attempt to write a readonly database", raw.SQLITE_READONLY);
            if (!inspected && (unusableReason = FindContentProblem(connection)) != null)
            {
                connection.Dispose();
                return null;
            }
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, CreateTable);
            Mark(connection);
            return new SettingsDatabase(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads SQLite and runs the open, check, prepare, write and read path once on a database in
    /// memory, so that the real file's open finds the library loaded and the code compiled.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection(ConnectionString(":memory:", SqliteOpenMode.ReadWriteCreate));
        connection.Open();
        FindContentProblem(connection);
        Execute(connection, CreateTable);
        using var database = new SettingsDatabase(connection);
        database.Begin();
        database.Upsert("warm-up", StoredValue.Of(1));
        database.Commit();
        database.ReadAll();
    }

    /// <summary>
    /// Why nothing can be opened at the file's name, or null: a folder or a link to nothing in its
    /// place would fail every open for ever, and moving it aside is the way out.
    /// </summary>
    public static string? FindPlaceProblem(string path)
    {
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null)
                return "it is a folder";
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false })
                return "it is a link to " + info.LinkTarget + ", which does not exist";
            return null;
        }
        catch (IOException)
        {
            // A loop of links, say: opening will say what is wrong.
            return null;
        }
    }

    /// <summary>
    /// Whether progress may be saved under the name: false when nothing is there, or an empty
    /// file alone (the start of an open that failed). True where the folder cannot even be listed.
    /// </summary>
    public static bool MayHoldProgress(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0 && !MayExist(path + "-wal"))
                return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        return MayExist(path);
    }

    /// <summary>Whether the file or anything under its name is there, or may be where the folder cannot be listed.</summary>
    public static bool MayExist(string path)
    {
        try
        {
            if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null)
                return true;
            var folder = Path.GetDirectoryName(path)!;
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(path)).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Reads what it can without writing anything into the folder; null when the file cannot be read.
    /// A folder that refuses the -shm beside the file cannot be read in place, so then the file and
    /// its -wal are read from a copy in the temporary folder: all the rows, the last frames' too.
    /// </summary>
    public static List<KeyValuePair<string, StoredValue>>? TryReadOnly(string path)
    {
        if (!File.Exists(path))
            return null;
        return TryReadInPlace(path) ?? TryReadCopy(path);
    }

    private static List<KeyValuePair<string, StoredValue>>? TryReadInPlace(string path)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            return FindContentProblem(connection) == null ? ReadAll(connection) : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the file holds the game's progress when read without its -wal: then a -wal that
    /// spoils it (another database's, say) is the one to move aside, and the file's rows are kept.
    /// </summary>
    public static bool HoldsProgressWithoutWal(string path)
    {
        if (!File.Exists(path + "-wal"))
            return false;
        var folder = Path.Combine(Path.GetTempPath(), "ream-runner-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, FileName);
            File.Copy(path, copy);
            using var connection = new SqliteConnection(ConnectionString(copy, SqliteOpenMode.ReadOnly));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'";
            return FindContentProblem(connection) == null && (long)command.ExecuteScalar()! == 1;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            DeleteTemporaryFolder(folder);
        }
    }

    private static void DeleteTemporaryFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a temporary copy is left behind.
        }
    }

    private static List<KeyValuePair<string, StoredValue>>? TryReadCopy(string path)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ream-runner-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, FileName);
            File.Copy(path, copy);
            // Without its -wal the file may be older than the save; then it is not read at all.
            if (MayExist(path + "-wal"))
                File.Copy(path + "-wal", copy + "-wal");
            return TryReadInPlace(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            DeleteTemporaryFolder(folder);
        }
    }

    /// <summary>
    /// Deletes a -shm that SQLite cannot use (left read-only by another user, or a link), which
    /// would fail every open. Only for the holder of the save lock: the -shm is an index of the
    /// WAL that SQLite rebuilds, and no other copy of the game has the file open meanwhile.
    /// Only while this process has no connection open either: closing the probe's handle drops
    /// every POSIX lock the process holds on the file, SQLite's included.
    /// </summary>
    public static bool RemoveUnusableShm(string path)
    {
        var shm = path + "-shm";
        try
        {
            var info = new FileInfo(shm);
            if (info.LinkTarget == null)
            {
                if (!info.Exists)
                    return false;
                try
                {
                    using (new FileStream(shm, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
                        return false;
                }
                catch (UnauthorizedAccessException)
                {
                    // Not ours to write: delete it below.
                }
            }
            File.Delete(shm);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves the file and its -wal/-shm aside under one timestamped name, for inspection. The WAL
    /// goes first: a stale WAL left beside a fresh file would be replayed into it. With
    /// <paramref name="walOnly"/> the file itself stays.
    /// </summary>
    public static string MoveAside(string path, DateTimeOffset now, bool walOnly = false)
    {
        var stem = path + ".corrupt-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 1; MayExist(target) || MayExist(target + "-wal"); n++)
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        if (walOnly)
            return target;
        // A folder in the file's place goes as a folder; a link is moved, not what it points to.
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null)
            Directory.Move(path, target);
        else
            File.Move(path, target);
        return target;
    }

    public List<KeyValuePair<string, StoredValue>> ReadAll() => ReadAll(_connection);

    public void Begin() => Step(_begin);

    public void Commit() => Step(_commit);

    /// <summary>Ends an open transaction; SQLite may already have rolled it back after an I/O error.</summary>
    public void RollbackIfOpen()
    {
        if (raw.sqlite3_get_autocommit(_handle) == 0)
            raw.sqlite3_step(_rollback);
        raw.sqlite3_reset(_rollback);
    }

    public void Upsert(string key, in StoredValue value)
    {
        Check(raw.sqlite3_bind_text16(_upsert, 1, key.AsSpan()));
        Check(raw.sqlite3_bind_int(_upsert, 2, (int)value.Kind));
        Check(value.Kind switch
        {
            StoredKind.Int => raw.sqlite3_bind_int(_upsert, 3, value.Int),
            // SQLite has no NaN (it would store NULL), so say NULL and read it back as NaN.
            StoredKind.Float when float.IsNaN(value.Float) => raw.sqlite3_bind_null(_upsert, 3),
            StoredKind.Float => raw.sqlite3_bind_double(_upsert, 3, value.Float),
            _ => raw.sqlite3_bind_text16(_upsert, 3, value.String.AsSpan()),
        });
        Step(_upsert);
    }

    public void Delete(string key)
    {
        Check(raw.sqlite3_bind_text16(_delete, 1, key.AsSpan()));
        Step(_delete);
    }

    public void DeleteAll() => Step(_deleteAll);

    public void Dispose()
    {
        DisposeStatements();
        _connection.Dispose();
    }

    // Before the connection: one closed with live statements stays open as a zombie, holding the
    // file that may be about to move.
    private void DisposeStatements()
    {
        foreach (var statement in _statements)
            statement.Dispose();
        _statements.Clear();
    }

    // Pooling off: a pooled connection would keep the file open after Dispose, and a file that is
    // moved aside or replaced must really be closed.
    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = OpenBusyTimeoutSeconds,
    }.ToString();

    /// <summary>
    /// Checks an existing file on a read-only connection, which cannot checkpoint a WAL into it and
    /// so keeps a bad file's bytes as they were. False when such a connection cannot read the file
    /// (a crash's rollback journal to replay, say); the writing connection checks it then.
    /// </summary>
    private static bool TryInspect(string path, out string? unusableReason)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            unusableReason = FindContentProblem(connection);
            return true;
        }
        catch (SqliteException)
        {
            unusableReason = null;
            return false;
        }
    }

    /// <summary>Why the content is unusable, or null; throws for trouble that is not about the content.</summary>
    private static string? FindContentProblem(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            var verdict = command.ExecuteScalar() as string;
            if (verdict != "ok")
                return "integrity check failed: " + verdict;
            command.CommandText = "PRAGMA application_id";
            var applicationId = (long)command.ExecuteScalar()!;
            command.CommandText = "PRAGMA user_version";
            var version = (long)command.ExecuteScalar()!;
            if (applicationId == ApplicationId && version > FormatVersion)
                return $"made by a later version of the game (format {version})";
            if (applicationId != ApplicationId && applicationId != 0)
                return $"not a settings database: application id 0x{applicationId:x8}";
            // Unmarked: an empty file, a store from before the mark, or someone else's database.
            command.CommandText = "SELECT group_concat(name, ', ') FROM sqlite_schema WHERE type IN ('table', 'view') AND name != 'prefs' AND name NOT LIKE 'sqlite!_%' ESCAPE '!'";
            if (command.ExecuteScalar() is string others)
                return "not a settings database: it holds " + others;
            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'";
            if ((long)command.ExecuteScalar()! == 0)
                return null;
            command.CommandText = SelectAll + " LIMIT 0";
            try
            {
                command.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == raw.SQLITE_ERROR)
            {
                return "not a settings database: " + e.Message;
            }
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)
        {
            return e.Message;
        }
    }

    /// <summary>Marks the file as the game's store, once; a write only when the mark is missing.</summary>
    private static void Mark(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA application_id";
        if ((long)command.ExecuteScalar()! == ApplicationId)
            return;
        command.CommandText = $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {FormatVersion}";
        command.ExecuteNonQuery();
    }

    private static List<KeyValuePair<string, StoredValue>> ReadAll(SqliteConnection connection)
    {
        var rows = new List<KeyValuePair<string, StoredValue>>();
        using var command = connection.CreateCommand();
        command.CommandText = SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Typed by what the row holds, never thrown on. An edited or damaged row comes back as
            // text saying what it holds, so that its reader sees a value of the wrong type, not none.
            var raw = reader.GetValue(2);
            var value = (reader.GetValue(1), raw) switch
            {
                (long kind, long i) when kind == (long)StoredKind.Int && i is >= int.MinValue and <= int.MaxValue => StoredValue.Of((int)i),
                (long kind, double f) when kind == (long)StoredKind.Float => StoredValue.Of((float)f),
                (long kind, long i) when kind == (long)StoredKind.Float => StoredValue.Of((float)i),
                (long kind, DBNull) when kind == (long)StoredKind.Float => StoredValue.Of(float.NaN),
                (long kind, string text) when kind == (long)StoredKind.String => StoredValue.Of(text),
                _ => StoredValue.Of(Describe(raw)),
            };
            if (reader.GetValue(0) is string key)
                rows.Add(new(key, value));
        }
        return rows;
    }

    private static string Describe(object raw) => raw switch
    {
        DBNull => "NULL",
        byte[] blob => "x'" + Convert.ToHexString(blob, 0, Math.Min(blob.Length, 32)) + (blob.Length > 32 ? "…'" : "'"),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString() ?? "",
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v3(_handle, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement));
        _statements.Add(statement);
        return statement;
    }

    private void Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        Check(rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, _handle);
    }
}
