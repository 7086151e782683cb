/*
 * Puts damaged, foreign, blocked or shared files in the store's folder and checks that
 * SqliteKeyValueStore keeps the player's progress and destroys nobody's data. Most tests arrange
 * the trouble through StoreTestFolder, open the store, then compare its Health, Problem,
 * MovedAsidePath and log with what is on disk. Unusable files are moved aside under a stamped
 * name; failing writes stay in memory and are retried as frames run; a second copy or an
 * unreadable save leads to no writes. RunFrames and RunPastRetry drive the frames, so the trouble
 * has to be cleared before RunPastRetry for a recovery to show.
 */
using Microsoft.Data.Sqlite;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Engine.Storage;

public sealed class StoreRecoveryTests : IDisposable
{
    /// <summary>
    /// The exact name expected after a move. A constant stamp works because the store takes its
    /// time from the folder's Time, not from the system clock.
    /// </summary>
    private const string AsideName = "settings.db.corrupt-20300102-030405";
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each pair is a case name, which WriteUnusableFile switches on, and a piece of the reason
    /// expected in the log. The id 0x000004d2 is 1234 in hex, the number that case writes; format 2
    /// is the user_version the last case sets. Change both places together.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles => new()
    {
        { "garbage beside a wal", "file is not a database" },
        { "truncated to half", "malformed" },
        { "header wiped", "file is not a database" },
        { "foreign table", "not a settings database" },
        { "another program's database", "it holds notes" },
        { "another application's id", "application id 0x000004d2" },
        { "a later version's store", "later version of the game (format 2)" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_intact_and_the_store_starts_empty(string kind, string reason)
    {
        // The returned bytes are the yardstick for the moved files, so they are taken before the
        // store gets to touch the folder.
        var written = WriteUnusableFile(kind);

        using var store = _folder.Open();

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        var aside = Path.Combine(_folder.DataDirectory, AsideName);
        Assert.Equal(aside, store.MovedAsidePath);
        // The suffix is carried over to the new name, so a -wal stays beside its database and the
        // pair can still be examined together.
        foreach (var (suffix, bytes) in written)
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        // One line has to carry both the reason and the new name, since Assert.Single rejects a
        // second one.
        var line = Assert.Single(_folder.Log);
        Assert.Contains(reason, line);
        Assert.Contains(AsideName, line);

        // Several of the bad files contain key0, so finding it here would mean that data leaked
        // out of a rejected file.
        Assert.False(store.HasKey("key0"));
        Assert.Empty(_folder.ReadFile());
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1L, _folder.ReadFile()["fresh"]);
    }

    /// <summary>
    /// Two different obstacles: in the first the data folder cannot be created at all, in the
    /// second the folder is fine but SQLite cannot use its -wal path.
    /// </summary>
    public static TheoryData<string> BlockedFolders => ["data folder is a file", "settings.db-wal is a directory"];

    // Real failures of the OS, not a seam, and they hold for root too (a chmod would not).
    [Theory]
    [MemberData(nameof(BlockedFolders))]
    public void Progress_made_while_the_folder_is_unwritable_stays_in_memory_and_is_saved_once_it_clears(string kind)
    {
        if (kind == "data folder is a file")
            File.WriteAllText(_folder.DataDirectory, "in the way");
        else
            Directory.CreateDirectory(_folder.DatabasePath + "-wal");

        var store = _folder.Open();
        var seen = new List<StoreHealth>();
        // Subscribed after the open, yet the list expected below begins with WritesFailing: a new
        // subscriber is first given the current value. Exactly one change, to Ok, may follow, so a
        // failed retry must not publish its state again.
        using var subscription = store.Health.Subscribe(seen.Add);
        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        Assert.NotNull(store.Problem);

        // Five seconds of play: one retry falls inside, fails again, and says nothing new.
        _folder.RunFrames(store, TimeSpan.FromSeconds(5), frame => store.SetInt("level", frame));
        store.SetString("skin", "gold");
        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        // Told once, although a retry has failed in the meantime; a line per retry would flood the
        // log during a long outage.
        Assert.Single(_folder.Log, line => line.Contains("cannot be saved"));
        Assert.Equal("gold", store.GetString("skin"));

        if (kind == "data folder is a file")
            File.Delete(_folder.DataDirectory);
        else
            Directory.Delete(_folder.DatabasePath + "-wal");

        // The next retry is three seconds after the last one, not the next frame.
        _folder.RunFrames(store, TimeSpan.FromSeconds(0.5));
        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        Assert.Null(store.Problem);
        Assert.Equal([StoreHealth.WritesFailing, StoreHealth.Ok], seen);
        var level = store.GetInt("level");
        // Frames run at about 60 a second, so five seconds end near frame 300. The bound of 250
        // leaves room for the exact count while proving that late frames were kept, not just the
        // first.
        Assert.True(level > 250, $"level {level}");
        // Up to here the values could have come from memory; a fresh store has to find them in the
        // file.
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
        // Committed before the trigger exists, which gives the file a known state to fall back to.
        // The trigger's WHEN clause singles out gems, so the coins write of the next frame
        // succeeds by itself and has to be rolled back.
        store.SetInt("coins", 1);
        store.Flush();
        using var side = _folder.OpenSideConnection();
        StoreTestFolder.Execute(side, """
            CREATE TRIGGER fail_gems BEFORE INSERT ON prefs WHEN NEW.key = 'gems'
            BEGIN SELECT RAISE(ABORT, 'simulated disk full'); END
            """);

        store.SetInt("coins", 2);
        store.SetInt("gems", 3);
        store.Flush();

        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        Assert.Contains("simulated disk full", store.Problem);
        // One transaction: the coins of the failed frame did not go in alone.
        Assert.Equal(new Dictionary<string, object?> { ["coins"] = 1L }, _folder.ReadFile());
        // Memory and file part ways here: the game goes on with 2 while the file still holds 1.
        Assert.Equal(2, store.GetInt("coins"));

        // With three seconds between retries, seven seconds cover more than one failed attempt,
        // and coins changes in the meantime. None of it may reach the file while gems is refused.
        _folder.RunFrames(store, TimeSpan.FromSeconds(7), frame => store.SetInt("coins", 10 + frame));
        Assert.Equal(new Dictionary<string, object?> { ["coins"] = 1L }, _folder.ReadFile());
        Assert.Single(_folder.Log, line => line.Contains("cannot be saved"));

        StoreTestFolder.Execute(side, "DROP TRIGGER fail_gems");
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        // Coins is compared with the store's latest value, not with the 2 of the failed frame: a
        // retry writes what is current. Gems was set just once, so its presence shows that the
        // failed frame's changes stayed pending.
        Assert.Equal(new Dictionary<string, object?> { ["coins"] = (long)store.GetInt("coins"), ["gems"] = 3L }, _folder.ReadFile());
        Assert.Single(_folder.Log, line => line.Contains("saving again"));
    }

    /// <summary>
    /// Skin and coins were already committed and no longer pending when the file vanished. Writing
    /// the pending gems alone would lose them, so recovery into a new file has to write the full
    /// contents of memory.
    /// </summary>
    [Fact]
    public void A_file_lost_while_writes_fail_is_rebuilt_from_memory()
    {
        using var store = _folder.Open();
        store.SetString("skin", "gold");
        store.SetInt("coins", 1);
        store.Flush();
        // The side connection is closed before the deletion below, so that it does not hold on to
        // the files or bring its own -shm back into play.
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
        // Opened directly instead of through the folder helper to give this copy its own log,
        // while sharing the first copy's directory and clock.
        var second = SqliteKeyValueStore.Open(_folder.DataDirectory, secondLog.Add, _folder.Time);
        Assert.Equal(StoreHealth.InUse, second.Health.CurrentValue);
        Assert.Contains("save is in use", second.Problem);
        Assert.Equal(7, second.GetInt("level"));

        // The changes are offered to each route that normally writes: frames with ten seconds for
        // retries, an explicit Save, and Dispose. Level 7 and skin gold at the end show that none
        // of them got through.
        second.SetInt("level", 99);
        second.DeleteKey("skin");
        _folder.RunFrames(second, TimeSpan.FromSeconds(10));
        second.Save();
        second.Dispose();
        Assert.Single(secondLog, line => line.Contains("save is in use"));

        // The second copy's exit must not release the first copy's hold on the folder.
        using (var third = SqliteKeyValueStore.Open(_folder.DataDirectory, _ => { }, _folder.Time))
            Assert.Equal(StoreHealth.InUse, third.Health.CurrentValue);

        // The owner must still be able to write after the other copies have come and gone.
        first.SetInt("coins", 5);
        first.Flush();
        first.Dispose();
        using var reopened = _folder.Open();
        Assert.Equal(StoreHealth.Ok, reopened.Health.CurrentValue);
        Assert.Equal(7, reopened.GetInt("level"));
        Assert.Equal("gold", reopened.GetString("skin"));
        Assert.Equal(5, reopened.GetInt("coins"));
        using var side = _folder.OpenSideConnection(SqliteOpenMode.ReadOnly);
        // Values alone could look right in a damaged file, so SQLite also checks the structure of
        // its pages and indexes.
        Assert.Equal("ok", StoreTestFolder.Scalar(side, "PRAGMA integrity_check"));
    }

    // Its frames would replace the file's pages: the WAL goes aside, and the progress the file
    // itself holds (all but the frames that WAL stood in for) is kept.
    [Fact]
    public void A_wal_of_another_database_is_moved_aside_and_the_files_own_progress_kept()
    {
        // The first action ends up in the database file, the second only in the -wal left by the
        // crash. Replacing that -wal therefore takes the 9 away and leaves the 5 as the newest
        // value that can be recovered.
        _folder.LeaveCrashedSave(store => store.SetInt("key0", 5), store => store.SetInt("key0", 9));
        var foreign = ForeignWal();
        File.WriteAllBytes(_folder.DatabasePath + "-wal", foreign);

        using var store = _folder.Open();

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        Assert.Equal(5, store.GetInt("key0"));
        var aside = Path.Combine(_folder.DataDirectory, AsideName);
        // MovedAsidePath names the base path even when just the -wal was moved; the two checks
        // below show which file is really there.
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(foreign, File.ReadAllBytes(aside + "-wal"));
        Assert.False(File.Exists(aside));
        var line = Assert.Single(_folder.Log);
        Assert.Contains("it holds notes", line);
        Assert.Contains(AsideName + "-wal", line);
        store.SetInt("key0", 6);
        store.Save();
        Assert.Equal(6L, _folder.ReadFile()["key0"]);
    }

    /// <summary>
    /// Such a file has the right table but SQLite's default of 0 for both application_id and
    /// user_version. It must not be mistaken for another program's database: the store adopts it,
    /// keeps its rows and writes its own two marks.
    /// </summary>
    [Fact]
    public void A_store_from_before_the_mark_keeps_its_values_and_is_marked_as_the_games()
    {
        Directory.CreateDirectory(_folder.DataDirectory);
        using (var connection = _folder.OpenSideConnection(SqliteOpenMode.ReadWriteCreate))
            StoreTestFolder.Execute(connection, """
                PRAGMA journal_mode = WAL;
                CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;
                INSERT INTO prefs VALUES ('Money', 0, 652)
                """);

        // Closed before the marks are read, so the side connection sees the file as the store
        // leaves it.
        using (var store = _folder.Open())
        {
            Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(652, store.GetInt("Money"));
        }

        using var side = _folder.OpenSideConnection(SqliteOpenMode.ReadOnly);
        Assert.Equal((long)SettingsDatabase.ApplicationId, StoreTestFolder.Scalar(side, "PRAGMA application_id"));
        Assert.Equal((long)SettingsDatabase.FormatVersion, StoreTestFolder.Scalar(side, "PRAGMA user_version"));
    }

    /// <summary>
    /// Shared by the test for the database path and the one for the lock path; the second string is
    /// the part of the reason that the log must contain.
    /// </summary>
    public static TheoryData<string, string> ThingsInTheFilesPlace => new()
    {
        { "a folder", "it is a folder" },
        { "a link to nowhere", "which does not exist" },
    };

    // Either would fail every open for ever; moved aside, the game saves again at once.
    [Theory]
    [MemberData(nameof(ThingsInTheFilesPlace))]
    public void Something_that_is_no_file_in_the_files_place_is_moved_aside_and_saving_starts(string kind, string reason)
    {
        Directory.CreateDirectory(_folder.DataDirectory);
        // The folder "gone" is not created, so the link has no target and SQLite could not create
        // one through it either.
        var nowhere = Path.Combine(_folder.Root, "gone", "settings.db");
        if (kind == "a folder")
        {
            Directory.CreateDirectory(_folder.DatabasePath);
            // A file inside shows whether the folder was moved with its contents or replaced by an
            // empty one.
            File.WriteAllText(Path.Combine(_folder.DatabasePath, "inside.txt"), "kept");
        }
        else
            File.CreateSymbolicLink(_folder.DatabasePath, nowhere);

        using var store = _folder.Open();

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        var aside = Path.Combine(_folder.DataDirectory, AsideName);
        Assert.Equal(aside, store.MovedAsidePath);
        // For the link, the link itself has to be moved with its target text unchanged; following
        // it would find nothing.
        if (kind == "a folder")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else
            Assert.Equal(nowhere, new FileInfo(aside).LinkTarget);
        var line = Assert.Single(_folder.Log);
        Assert.Contains(reason, line);
        Assert.Contains(AsideName, line);
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1L, _folder.ReadFile()["fresh"]);
    }

    // Nothing can hold a folder or a link to nowhere as the lock, so moving it aside cannot take
    // the folder from another copy; left there, it would fail every save for ever.
    [Theory]
    [MemberData(nameof(ThingsInTheFilesPlace))]
    public void Something_that_is_no_file_in_the_locks_place_is_moved_aside_once_and_the_save_is_kept(string kind, string reason)
    {
        // A real save comes first, so the test can tell apart moving the lock aside and losing or
        // moving the database next to it.
        using (var before = _folder.Open())
        {
            before.SetInt("level", 7);
            before.Save();
        }
        var lockPath = Path.Combine(_folder.DataDirectory, "settings.lock");
        var nowhere = Path.Combine(_folder.Root, "gone", "settings.lock");
        File.Delete(lockPath);
        if (kind == "a folder")
        {
            Directory.CreateDirectory(lockPath);
            File.WriteAllText(Path.Combine(lockPath, "inside.txt"), "kept");
        }
        else
            File.CreateSymbolicLink(lockPath, nowhere);
        // Drops whatever the first store logged, so that the single line required below belongs to
        // the open with the blocked lock.
        _folder.Log.Clear();

        using var store = _folder.Open();
        store.SetInt("coins", 3);
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal(new Dictionary<string, object?> { ["level"] = 7L, ["coins"] = 3L }, _folder.ReadFile());
        const string lockAside = "settings.lock.corrupt-20300102-030405";
        var aside = Path.Combine(_folder.DataDirectory, lockAside);
        if (kind == "a folder")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else
            Assert.Equal(nowhere, new FileInfo(aside).LinkTarget);
        // File.Exists is false for a folder and for a link without a target, so this proves that a
        // regular lock file has taken the path again.
        Assert.True(File.Exists(lockPath));
        // A single line even though frames and a retry have run, which shows that the lock was
        // moved one time and not at each attempt.
        var line = Assert.Single(_folder.Log);
        Assert.Contains(reason, line);
        Assert.Contains(lockAside, line);
    }

    // A pipe in the -shm's place fails every open in place, for root too, as a folder that refuses
    // to create the -shm does for a player: the save is read from a copy, WAL and all.
    [Fact]
    public void A_save_that_cannot_be_opened_in_place_is_played_from_memory_and_saved_once_it_can()
    {
        _folder.LeaveCrashedSave(
            before: s => { s.SetInt("level", 8); s.SetInt("money", 600); },
            play: s => { s.SetInt("level", 9); s.SetInt("money", 652); });
        // Returns 0 on success; without the check a failed call would leave a plain, openable save
        // and the test would prove nothing. C# has no octal literals: 0x1a4 is 420, which is mode
        // 0644.
        Assert.Equal(0, MakeFifo(_folder.DatabasePath + "-shm", 0x1a4));

        var store = _folder.Open();

        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        // The values 9 and 652 exist only in the -wal; 8 and 600 would mean that the database file
        // was read without it.
        Assert.Equal(9, store.GetInt("level"));
        Assert.Equal(652, store.GetInt("money"));
        // The game binds every value at start and plays on.
        store.SetInt("level", 9);
        // Integer division raises money by one for every 60 frames, so at 60 frames a second seven
        // seconds bring it from 652 to about 659.
        _folder.RunFrames(store, TimeSpan.FromSeconds(7), frame => store.SetInt("money", 652 + frame / 60));

        File.Delete(_folder.DatabasePath + "-shm");
        _folder.RunPastRetry(store);

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        var money = store.GetInt("money");
        // 420 / 60 gives 7, hence 659; the upper end of 660 allows for a small difference in how
        // frames are counted.
        Assert.InRange(money, 659, 660);
        Assert.Equal(new Dictionary<string, object?> { ["level"] = 9L, ["money"] = (long)money }, _folder.ReadFile());
        store.Dispose();
    }

    // A -wal that cannot be read (here a directory) hides the last frames: the file alone is
    // older than the save, so nothing of it is read and nothing is written over it.
    [Fact]
    public void A_save_that_cannot_be_read_at_all_is_never_written_over()
    {
        // No Flush or Save is called: Dispose writes the pending level. Closing the last
        // connection also removes the -wal, which frees that path for the directory below.
        using (var first = _folder.Open())
            first.SetInt("level", 9);
        Directory.CreateDirectory(_folder.DatabasePath + "-wal");

        var store = _folder.Open();

        Assert.Equal(StoreHealth.WritesFailing, store.Health.CurrentValue);
        Assert.Contains("cannot be read", store.Problem);
        // The store must admit that it has nothing rather than offer a value that may be out of
        // date.
        Assert.False(store.HasKey("level"));
        // Stands for a game that starts with defaults because it found no save. If this 0 were
        // ever written, it would replace the real 9.
        store.SetInt("level", 0);
        _folder.RunFrames(store, TimeSpan.FromSeconds(1));

        Directory.Delete(_folder.DatabasePath + "-wal");
        // The obstacle is gone, so from here on a write could succeed: at the retry and again at
        // Dispose. The store never read the save, so it must leave the file alone both times; the
        // next open then loads it normally.
        _folder.RunPastRetry(store);
        store.Dispose();

        Assert.Equal(new Dictionary<string, object?> { ["level"] = 9L }, _folder.ReadFile());
        using var reopened = _folder.Open();
        Assert.Equal(StoreHealth.Ok, reopened.Health.CurrentValue);
        Assert.Equal(9, reopened.GetInt("level"));
    }

    // What a -shm left by another user (mode 0444) does to a player's every open; a link to
    // nowhere does it for root too. The lock says no other copy has the file open, so it goes.
    [Fact]
    public void A_leftover_shm_that_cannot_be_used_is_removed_and_the_save_opens()
    {
        // The 9 is held in the -wal alone, so reading it back shows that removing the -shm did not
        // cost the frames beside it. SQLite can rebuild a -shm from the -wal.
        _folder.LeaveCrashedSave(before: s => s.SetInt("level", 8), play: s => s.SetInt("level", 9));
        File.CreateSymbolicLink(_folder.DatabasePath + "-shm", Path.Combine(_folder.Root, "nowhere"));

        using var store = _folder.Open();

        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        Assert.Equal(9, store.GetInt("level"));
        // Removing a file from the player's folder has to leave a trace in the log.
        Assert.Contains(_folder.Log, line => line.Contains("-shm"));
        store.SetInt("level", 10);
        store.Save();
        Assert.Equal(10L, _folder.ReadFile()["level"]);
    }

    /// <summary>
    /// A call into the C library, so the test that uses it needs a Unix-like system. The path is
    /// passed as it stands, and the result is 0 on success or -1 on failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>Writes the bad file for a case; returns what it wrote per file-name suffix.</summary>
    private Dictionary<string, byte[]> WriteUnusableFile(string kind)
    {
        // Needed before the cases that write or connect directly, since SQLite creates a missing
        // file but not a missing folder.
        Directory.CreateDirectory(_folder.DataDirectory);
        var written = new Dictionary<string, byte[]>();
        switch (kind)
        {
            case "garbage beside a wal":
                written[""] = "these are not the pages you are looking for, just some text"u8.ToArray();
                // The cast keeps the low byte, so the pattern wraps: i = 37 gives 259, stored as
                // 3. It is repeatable, yet has no valid WAL header.
                written["-wal"] = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
                break;
            case "truncated to half":
                var whole = ValidSettingsFile();
                // The header survives in the first half and still describes the full page count,
                // so the file is recognised as SQLite and then found malformed, unlike the garbage
                // case.
                written[""] = whole[..(whole.Length / 2)];
                break;
            case "header wiped":
                var wiped = ValidSettingsFile();
                // The first 100 bytes are SQLite's file header, including the signature it is
                // recognised by. The pages after it stay intact, so the rejection comes from the
                // header.
                Array.Clear(wiped, 0, 100);
                written[""] = wiped;
                break;
            case "foreign table":
                // The table name matches the store's but the columns do not, so a check for the
                // name alone would accept this file.
                using (var connection = _folder.OpenSideConnection(SqliteOpenMode.ReadWriteCreate))
                    StoreTestFolder.Execute(connection, "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('key0', x'00')");
                written[""] = File.ReadAllBytes(_folder.DatabasePath);
                break;
            case "another program's database":
                using (var connection = _folder.OpenSideConnection(SqliteOpenMode.ReadWriteCreate))
                    StoreTestFolder.Execute(connection, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('buy paper')");
                written[""] = File.ReadAllBytes(_folder.DatabasePath);
                break;
            case "another application's id":
                using (var connection = _folder.OpenSideConnection(SqliteOpenMode.ReadWriteCreate))
                {
                    // The table made next has the store's own columns, which leaves the id as the
                    // one thing that marks the file as someone else's.
                    StoreTestFolder.Execute(connection, "PRAGMA application_id = 1234");
                    StoreTestFolder.Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                }
                written[""] = File.ReadAllBytes(_folder.DatabasePath);
                break;
            case "a later version's store":
                // The store is closed before its version is changed, so it cannot write over the
                // mark. The number has to stay above SettingsDatabase.FormatVersion; once that
                // reaches 2, this case and its expected text need a higher one.
                using (var store = _folder.Open())
                    store.SetInt("key0", 1);
                using (var connection = _folder.OpenSideConnection())
                    StoreTestFolder.Execute(connection, "PRAGMA user_version = 2");
                written[""] = File.ReadAllBytes(_folder.DatabasePath);
                break;
            default:
                // A case name added to UnusableFiles without a branch here fails at once instead
                // of testing an empty folder.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        // The cases built in place get the same bytes again; for the garbage, truncated and wiped
        // ones this is what creates the file.
        foreach (var (suffix, bytes) in written)
            File.WriteAllBytes(_folder.DatabasePath + suffix, bytes);
        return written;
    }

    /// <summary>The -wal of another program's database, taken while that program had it open.</summary>
    private byte[] ForeignWal()
    {
        var path = Path.Combine(_folder.Root, "other.db");
        // Without pooling, disposing the connection really closes the database instead of keeping
        // it open for reuse.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // With automatic checkpoints off, the committed notes table stays in the -wal instead of
        // being copied into the database file.
        StoreTestFolder.Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0");
        StoreTestFolder.Execute(connection, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('buy paper')");
        // Read while the connection is still open, because closing the last one checkpoints the
        // -wal and deletes it.
        return File.ReadAllBytes(path + "-wal");
    }

    /// <summary>The bytes of a settings file of many pages, closed and checkpointed.</summary>
    private byte[] ValidSettingsFile()
    {
        using (var store = _folder.Open())
        {
            // 300 values of 200 characters make at least 60,000 bytes, many pages at SQLite's
            // default size. A file of one or two pages might not show damage when cut in half.
            for (var i = 0; i < 300; i++)
                store.SetString("key" + i, new string('p', 200));
        }
        var bytes = File.ReadAllBytes(_folder.DatabasePath);
        // Removes the good file so that the calling case starts from an empty place; the bytes
        // live on in memory.
        File.Delete(_folder.DatabasePath);
        return bytes;
    }
}
