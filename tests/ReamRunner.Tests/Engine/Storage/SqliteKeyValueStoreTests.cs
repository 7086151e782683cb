/*
 * Runs SqliteKeyValueStore against real database files and checks what a caller gets back and what
 * the file holds. StoreTestFolder supplies the folder, opens and reopens the store, and gives a
 * second view of the rows through ReadFile and side connections. Setters and deletes change the
 * store in memory at once; Flush or Save then carries the pending changes to the prefs table. The
 * tests therefore look at the store for the current value and at the file for what was committed.
 * The last two cover cost: the row writes a frame causes and the memory it allocates.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using ReamRunner.Engine.Storage;
using Xunit.Abstractions;

namespace ReamRunner.Tests.Engine.Storage;

public sealed class SqliteKeyValueStoreTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts in a folder
    /// of its own, which Dispose hands back afterwards.
    /// </summary>
    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Typed as object so one theory covers int, float and string; the runtime type picks the
    /// setter and getter. The values sit where a conversion would show: both int limits, floats
    /// that plain equality treats specially, an empty string, non-ASCII text, a long string, and
    /// quotes that would break SQL built by concatenation.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, int.MinValue, int.MaxValue,
        0.1f, -0f, float.NaN, float.PositiveInfinity, float.Epsilon, float.MaxValue,
        "", "päper ✓ 纸", new string('r', 20_000), "quote ' and \" and ;",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_type_round_trips_exactly_across_a_reopen(object value)
    {
        var store = _folder.Open();
        switch (value)
        {
            case int i: store.SetInt("key", i); break;
            case float f: store.SetFloat("key", f); break;
            case string s: store.SetString("key", s); break;
        }
        // The read must come from the file and not from the first store's memory. Reopen swaps the
        // variable by ref, which a using variable does not allow, so disposal is arranged on the
        // line after.
        _folder.Reopen(ref store);
        using var _ = store;

        Assert.True(store.HasKey("key"));
        switch (value)
        {
            case int i:
                // The fallback differs from the stored value, so a lost key cannot pass. For
                // int.MaxValue the sum wraps to int.MinValue under the default unchecked
                // arithmetic, which still differs.
                Assert.Equal(i, store.GetInt("key", i + 1));
                // A getter of another type does not convert: it hands back the caller's fallback,
                // although HasKey is true.
                Assert.Equal(-1f, store.GetFloat("key", -1f));
                break;
            case float f:
                // Bits, so that -0 and NaN count.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat("key", 1f)));
                Assert.Equal(-1, store.GetInt("key", -1));
                break;
            case string s:
                Assert.Equal(s, store.GetString("key", "other"));
                Assert.Equal(-1, store.GetInt("key", -1));
                break;
        }
    }

    [Fact]
    public void Deletes_and_delete_all_persist_across_a_reopen()
    {
        var store = _folder.Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "three");
        _folder.Reopen(ref store);

        store.DeleteKey("a");
        store.Flush();
        _folder.Reopen(ref store);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));

        // Sets after a delete-all in the same frame survive it.
        store.DeleteAll();
        store.SetInt("d", 4);
        store.Flush();
        _folder.Reopen(ref store);
        using var _ = store;
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal(4, store.GetInt("d"));
        // The whole file is compared, so a leftover row would fail too. SQLite integers come back
        // as long, hence 4L for a value stored as int.
        Assert.Equal(new Dictionary<string, object?> { ["d"] = 4L }, _folder.ReadFile());
    }

    // A damaged row is not dropped: its reader sees text of the wrong type and can keep it aside.
    [Fact]
    public void Rows_edited_outside_the_game_load_typed_when_they_make_sense_and_as_text_otherwise()
    {
        // Opening and disposing once creates the file and its prefs table, which the side
        // connection needs for its inserts.
        _folder.Open().Dispose();
        using (var side = _folder.OpenSideConnection())
        {
            // The rows pair a kind with a value: kind 0 is read as int, 1 as float. 1099511627776
            // is 2 to the power of 40, far above int.MaxValue (2147483647), so that row cannot
            // load as an int even though its kind and storage type agree.
            StoreTestFolder.Execute(side, """
                INSERT INTO prefs (key, kind, value) VALUES
                    ('good', 0, 12), ('unknown kind', 9, 1), ('null string', 2, NULL),
                    ('text as int', 0, 'abc'), ('int too big', 0, 1099511627776), ('int as float', 1, 3),
                    ('blob', 0, x'00ff10'), ('kind as text', 'int', 5)
                """);
        }

        using var store = _folder.Open();

        // Odd rows are a matter for whoever reads the key; the store as a whole still reports Ok.
        Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
        Assert.Equal(12, store.GetInt("good"));
        Assert.Equal(3f, store.GetFloat("int as float"));
        // Text follows SQL literals where there is no plain form: NULL becomes the word, and a
        // blob becomes x'..' with upper-case hex digits.
        var asText = new Dictionary<string, string>
        {
            ["unknown kind"] = "1", ["null string"] = "NULL", ["text as int"] = "abc",
            ["int too big"] = "1099511627776", ["blob"] = "x'00FF10'", ["kind as text"] = "5",
        };
        foreach (var (key, text) in asText)
        {
            // Even "1" and "5" are not parsed back into numbers, so the int getter gives the
            // fallback for these keys.
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Equal(text, store.GetString(key, "absent"));
        }
        // Read, not rewritten: the rows stay as they were until their owner stores a value.
        Assert.Equal(new byte[] { 0x00, 0xff, 0x10 }, _folder.ReadFile()["blob"]);
    }

    [Fact]
    public void Changes_reach_the_file_at_flush_or_save_and_not_before()
    {
        using var store = _folder.Open();

        store.SetInt("coins", 10);
        Assert.Empty(_folder.ReadFile());
        Assert.True(store.HasPendingChanges);
        store.Flush();
        Assert.Equal(10L, _folder.ReadFile()["coins"]);
        Assert.False(store.HasPendingChanges);

        // A set followed by a delete of the same key leaves just the delete pending, so the row
        // with 10 goes away at Save and 20 is never seen in the file.
        store.SetInt("coins", 20);
        store.DeleteKey("coins");
        store.SetString("skin", "gold");
        Assert.Equal(10L, _folder.ReadFile()["coins"]);
        store.Save();
        Assert.Equal(new Dictionary<string, object?> { ["skin"] = "gold" }, _folder.ReadFile());
        // WAL mode is recorded in the database file, so a separate read-only connection can report
        // it.
        using var side = _folder.OpenSideConnection(SqliteOpenMode.ReadOnly);
        Assert.Equal("wal", StoreTestFolder.Scalar(side, "PRAGMA journal_mode"));
    }

    [Fact]
    public void A_frame_writes_each_changed_key_once_with_its_last_value()
    {
        using var store = _folder.Open();
        // Both keys need a row before counting starts: score so that its change is an update,
        // saved so that its delete has something to remove.
        store.SetInt("score", 0);
        store.SetInt("saved", 1);
        store.Save();
        // Triggers live in the database and so fire for the store's own connection as well. They
        // are created after the first Save, which keeps the two seeding inserts out of the count.
        using (var side = _folder.OpenSideConnection())
        {
            // Count the row writes the store's own statements make.
            StoreTestFolder.Execute(side, """
                CREATE TABLE row_writes (n INTEGER NOT NULL);
                INSERT INTO row_writes VALUES (0);
                CREATE TRIGGER count_inserts AFTER INSERT ON prefs BEGIN UPDATE row_writes SET n = n + 1; END;
                CREATE TRIGGER count_updates AFTER UPDATE ON prefs BEGIN UPDATE row_writes SET n = n + 1; END;
                CREATE TRIGGER count_deletes AFTER DELETE ON prefs BEGIN UPDATE row_writes SET n = n + 1; END;
                """);
        }

        for (var i = 1; i <= 100; i++)
            store.SetInt("score", i);
        store.SetInt("saved", 5);
        store.DeleteKey("saved");
        store.SetString("never-saved", "x");
        store.DeleteKey("never-saved");
        store.Flush();

        using var check = _folder.OpenSideConnection();
        // score updated once, saved deleted once, never-saved not written at all.
        Assert.Equal(2L, StoreTestFolder.Scalar(check, "SELECT n FROM row_writes"));
        Assert.Equal(new Dictionary<string, object?> { ["score"] = 100L }, _folder.ReadFile());
    }

    [Fact]
    public void Frames_allocate_nothing_with_or_without_changes()
    {
        using var store = _folder.Open();
        const int keys = 5;
        // Names and texts are built ahead, because making strings inside the measured loops would
        // count as allocation.
        var names = Enumerable.Range(0, keys).Select(i => "key" + i).ToArray();
        var texts = Enumerable.Range(0, 8).Select(i => "value " + i).ToArray();
        void ChangeAll(int frame)
        {
            store.SetInt(names[0], frame);
            store.SetFloat(names[1], frame * 0.25f);
            store.SetString(names[2], texts[frame % texts.Length]);
            store.SetInt(names[3], -frame);
            store.SetFloat(names[4], frame);
        }
        // The first round inserts the keys and warms the paths, so the measured rounds overwrite
        // keys that already exist.
        ChangeAll(0);
        store.Flush();

        const int emptyFrames = 100_000;
        // The counter covers the current thread, so tests running in parallel do not disturb the
        // difference.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < emptyFrames; i++)
            store.Flush();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);

        // Game code overwriting keys it has saved before costs nothing either.
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // No Flush inside the loop: this measures the in-memory setters apart from the database
        // write.
        for (var i = 0; i < 1000; i++)
            ChangeAll(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
        store.Flush();

        // Times are reported, not asserted: the best of a few passes, once the JIT has settled.
        const int passes = 8;
        const int changedFrames = 250;
        var clock = new Stopwatch();
        double emptyNs = double.MaxValue, changedUs = double.MaxValue;
        long changedBytes = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            clock.Restart();
            for (var i = 0; i < emptyFrames; i++)
                store.Flush();
            emptyNs = Math.Min(emptyNs, clock.Elapsed.TotalNanoseconds / emptyFrames);

            bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (var i = 0; i < changedFrames; i++)
            {
                ChangeAll(i);
                store.Flush();
            }
            changedUs = Math.Min(changedUs, clock.Elapsed.TotalMicroseconds / changedFrames);
            // Overwritten in each pass, so the assertion below judges the last one, after the
            // earlier passes have warmed the code.
            changedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }
        // The write path binds straight into prepared statements.
        Assert.Equal(0, changedBytes);
        output.WriteLine($"empty flush: {emptyNs:0.0} ns");
        output.WriteLine($"flush of {keys} changed keys: {changedUs:0.0} us, {(double)changedBytes / changedFrames:0.#} bytes allocated");
    }
}
