/*
 * Puts the SQLite store into trouble and checks that it keeps running and loses no progress. An
 * unusable file is renamed and replaced by an empty one. When writes fail, changes stay in memory
 * and are retried at intervals as frames run, with Health, Problem and one log line reporting the
 * state. A second store on a folder already in use can read the save but never writes it. Faults
 * are made with real files, directories and SQL triggers, and the helpers at the end build the
 * damaged files.
 */
using Microsoft.Data.Sqlite;
using R3;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Engine.Storage;

public sealed class StoreRecoveryTests : IDisposable
{
    /// <summary>
    /// The suffix has the form of a timestamp, so matching it exactly depends on the test folder's
    /// clock standing at a known time when the store opens.
    /// </summary>
    private const string AsideName = "settings.db.corrupt-20300102-030405";
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each pair is a case name understood by WriteUnusableFile and a piece of text that the log
    /// line must contain.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles => new()
    {
        { "garbage beside a wal", "file is not a database" },
        { "truncated to half", "malformed" },
        { "header wiped", "file is not a database" },
        { "foreign table", "not a settings database" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_intact_and_the_store_starts_empty(string kind, string reason)
    {
        // The damage must be in place before the store opens, because the file is judged and moved
        // aside during Open.
        var written = WriteUnusableFile(kind);

        using var store = _folder.Open();

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        var aside = Path.Combine(_folder.DataDirectory, AsideName);
        Assert.Equal(aside, store.MovedAsidePath);
        foreach (var (suffix, bytes) in written)
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        // One line carries both the reason and the new name, and building the damaged file through
        // a healthy store must not have logged anything either.
        var line = Assert.Single(_folder.Log);
        Assert.Contains(reason, line);
        Assert.Contains(AsideName, line);

        // The key existed in the file before it was damaged, so this shows that nothing is
        // salvaged from it.
        Assert.False(store.HasKey("key0"));
        Assert.Empty(_folder.ReadFile());
        store.SetInt("fresh", 1);
        store.Save();
        // The replacement file accepts writes right away, with no need to reopen the store.
        Assert.Equal(1L, _folder.ReadFile()["fresh"]);
    }

    public static TheoryData<string> BlockedFolders => ["data folder is a file", "settings.db is a directory"];

    // Real failures of the OS, not a seam, and they hold for root too (a chmod would not).
    [Theory]
    [MemberData(nameof(BlockedFolders))]
    public void Progress_made_while_the_folder_is_unwritable_stays_in_memory_and_is_saved_once_it_clears(string kind)
    {
        if (kind == "data folder is a file")
            File.WriteAllText(_folder.DataDirectory, "in the way");
        else
            Directory.CreateDirectory(_folder.DatabasePath);

        // Open does not throw when the folder is blocked; it returns a working store whose health
        // reports the failure.
        var store = _folder.Open();
        var seen = new List<StoreHealth>();
        // An R3 property sends its current value on subscribing, so the list starts with
        // WritesFailing.
        using var subscription = store.Health.Subscribe(seen.Add);
        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        Assert.NotNull(store.Problem);

        // Five seconds of play: one retry falls inside, fails again, and says nothing new.
        _folder.RunFrames(store, TimeSpan.FromSeconds(5), frame => store.SetInt("level", frame));
        store.SetString("skin", "gold");
        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        Assert.Single(_folder.Log, line => line.Contains("cannot be saved"));
        Assert.Equal("gold", store.GetString("skin"));

        if (kind == "data folder is a file")
            File.Delete(_folder.DataDirectory);
        else
            Directory.Delete(_folder.DatabasePath);

        // The next retry is three seconds after the last one, not the next frame.
        _folder.RunFrames(store, TimeSpan.FromSeconds(0.5));
        // The obstacle is gone, but the store waits for its next retry and does not probe the disk
        // on every frame.
        Assert.False(File.Exists(_folder.DatabasePath));
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        Assert.Null(store.Problem);
        // Only the two states appear, so the failed retry in between did not publish a repeated or
        // passing value.
        Assert.Equal([StoreHealth.WritesFailing, StoreHealth.Ok], seen);
        var level = store.GetInt("level");
        // The level is the last frame number passed to the callback, so a high value shows that
        // sets made late in the blocked period were kept.
        Assert.True(level > 250, $"level {level}");
        // Reading after a reopen proves that the values came from the file and not from the memory
        // of the first store.
        _folder.Reopen(ref store);
        using var _ = store;
        Assert.Equal(level, store.GetInt("level"));
        Assert.Equal("gold", store.GetString("skin"));
    }

    // The fault is a trigger that aborts one key's write, standing in for a disk that fills up
    // in the middle of a frame's transaction.
    [Fact]
    public void A_frame_whose_write_fails_leaves_the_file_as_it_was_and_is_retried_until_it_goes_through()
    {
        using var store = _folder.Open();
        // Coins are saved before the trigger exists, which gives the file a known state to fall
        // back to.
        store.SetInt("coins", 1);
        store.Flush();
        using var side = _folder.OpenSideConnection();
        StoreTestFolder.Execute(side, """
            CREATE TRIGGER fail_gems BEFORE INSERT ON prefs WHEN NEW.key = 'gems'
            BEGIN SELECT RAISE(ABORT, 'simulated disk full'); END
            """);

        // Coins alone could be written, but they share a flush with gems, whose insert aborts.
        store.SetInt("coins", 2);
        store.SetInt("gems", 3);
        store.Flush();

        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        Assert.Contains("simulated disk full", store.Problem);
        // One transaction: the coins of the failed frame did not go in alone.
        Assert.Equal(new Dictionary<string, object?> { ["coins"] = 1L }, _folder.ReadFile());
        // The file goes back to 1 while the store keeps answering with the newer 2, so play is not
        // affected.
        Assert.Equal(2, store.GetInt("coins"));

        // Seven seconds span more than one retry interval, with coins changing every frame. Every
        // attempt still includes gems, so none may get through, and the log must not repeat
        // itself.
        _folder.RunFrames(store, TimeSpan.FromSeconds(7), frame => store.SetInt("coins", 10 + frame));
        Assert.Equal(new Dictionary<string, object?> { ["coins"] = 1L }, _folder.ReadFile());
        Assert.Single(_folder.Log, line => line.Contains("cannot be saved"));

        StoreTestFolder.Execute(side, "DROP TRIGGER fail_gems");
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        // Coins are compared with the store because their value depends on the last frame number.
        // Gems were set once, before the first failure, and must still be pending.
        Assert.Equal(new Dictionary<string, object?> { ["coins"] = (long)store.GetInt("coins"), ["gems"] = 3L }, _folder.ReadFile());
        Assert.Single(_folder.Log, line => line.Contains("saving again"));
    }

    [Fact]
    public void A_file_lost_while_writes_fail_is_rebuilt_from_memory()
    {
        using var store = _folder.Open();
        store.SetString("skin", "gold");
        store.SetInt("coins", 1);
        // Skin and coins are saved here and so are no longer pending when the file disappears.
        store.Flush();
        using (var side = _folder.OpenSideConnection())
        {
            StoreTestFolder.Execute(side, """
                CREATE TRIGGER fail_all BEFORE INSERT ON prefs
                BEGIN SELECT RAISE(ABORT, 'simulated disk full'); END
                """);
        }
        store.SetInt("gems", 3);
        store.Flush();
        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);

        // Someone clears the folder; the trigger goes with the file.
        foreach (var suffix in (string[])["", "-wal", "-shm"])
            File.Delete(_folder.DatabasePath + suffix);
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        // Only gems were waiting to be written. The other two return because the retry fills the
        // new file from everything in memory, not just from the pending changes.
        Assert.Equal(new Dictionary<string, object?> { ["skin"] = "gold", ["coins"] = 1L, ["gems"] = 3L }, _folder.ReadFile());
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_reads_the_save_but_never_writes_it()
    {
        using var first = _folder.Open();
        first.SetInt("level", 7);
        first.SetString("skin", "gold");
        first.Save();

        var secondLog = new List<string>();
        // The second store gets its own log list, so its messages can be counted apart from those
        // of the first.
        var second = SqliteKeyValueStore.Open(_folder.DataDirectory, secondLog.Add, _folder.Time);
        Assert.Equal(StoreHealth.InUse, second.Health.CurrentValue);
        Assert.Contains("save is in use", second.Problem);
        Assert.Equal(7, second.GetInt("level"));

        // These changes live only in the second store's memory. Ten seconds of frames, a Save and
        // a Dispose each give it a chance to write, and none may do so.
        second.SetInt("level", 99);
        second.DeleteKey("skin");
        _folder.RunFrames(second, TimeSpan.FromSeconds(10));
        second.Save();
        second.Dispose();
        Assert.Single(secondLog, line => line.Contains("save is in use"));

        // The second copy's exit must not release the first copy's hold on the folder.
        using (var third = SqliteKeyValueStore.Open(_folder.DataDirectory, _ => { }, _folder.Time))
            Assert.Equal(StoreHealth.InUse, third.Health.CurrentValue);

        // The first store can still write after the other two have come and gone.
        first.SetInt("coins", 5);
        first.Flush();
        first.Dispose();
        using var reopened = _folder.Open();
        // Being healthy again also shows that disposing of the first store released its hold on
        // the folder.
        Assert.Equal(StoreHealth.Ok, reopened.Health.CurrentValue);
        // Had the second store written anything, the level would be 99 and the skin would be
        // missing.
        Assert.Equal(7, reopened.GetInt("level"));
        Assert.Equal("gold", reopened.GetString("skin"));
        Assert.Equal(5, reopened.GetInt("coins"));
        using var side = _folder.OpenSideConnection(SqliteOpenMode.ReadOnly);
        Assert.Equal("ok", StoreTestFolder.Scalar(side, "PRAGMA integrity_check"));
    }

    /// <summary>Writes the bad file for a case; returns what it wrote per file-name suffix.</summary>
    private Dictionary<string, byte[]> WriteUnusableFile(string kind)
    {
        Directory.CreateDirectory(_folder.DataDirectory);
        var written = new Dictionary<string, byte[]>();
        switch (kind)
        {
            case "garbage beside a wal":
                written[""] = "these are not the pages you are looking for, just some text"u8.ToArray();
                // The cast keeps the low byte of i * 7, giving a varied pattern in which a changed
                // or shortened copy would show.
                written["-wal"] = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
                break;
            case "truncated to half":
                var whole = ValidSettingsFile();
                // The header at the front survives, so the file still passes for a database and
                // fails only because pages are missing.
                written[""] = whole[..(whole.Length / 2)];
                break;
            case "header wiped":
                var wiped = ValidSettingsFile();
                // The header of an SQLite file is its first 100 bytes; without it the file is not
                // recognised as a database, although all the pages after it are intact.
                Array.Clear(wiped, 0, 100);
                written[""] = wiped;
                break;
            case "foreign table":
                // This is a sound database with a table of the same name but other columns, so
                // only a look at its structure can tell that it is not a settings file.
                using (var connection = _folder.OpenSideConnection(SqliteOpenMode.ReadWriteCreate))
                    StoreTestFolder.Execute(connection, "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('key0', x'00')");
                // Read after the connection is disposed, so that the bytes are those of the
                // finished file.
                written[""] = File.ReadAllBytes(_folder.DatabasePath);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        foreach (var (suffix, bytes) in written)
            File.WriteAllBytes(_folder.DatabasePath + suffix, bytes);
        return written;
    }

    /// <summary>The bytes of a settings file of many pages, closed and checkpointed.</summary>
    private byte[] ValidSettingsFile()
    {
        // The store is disposed before the file is read, since that writes the pending keys and
        // brings them from the WAL into the main file.
        using (var store = _folder.Open())
        {
            // 300 values of 200 characters are about 60,000 bytes, enough that cutting the file in
            // half removes many pages.
            for (var i = 0; i < 300; i++)
                store.SetString("key" + i, new string('p', 200));
        }
        var bytes = File.ReadAllBytes(_folder.DatabasePath);
        // Removed so that the caller can put its damaged version at the same path.
        File.Delete(_folder.DatabasePath);
        return bytes;
    }
}
