/*
 * Repeats the restart and repair checks on a SQLite file in a temporary folder. Start disposes the
 * previous scene and opens the same folder again, so values must come back from the file. The
 * second test edits rows through its own connection between two runs.
 */
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Game.Data;

/// <summary>Restarts on the game's real settings file: the store is closed and opened again.</summary>
public class SqliteRestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ream-data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Messages from the store itself, separate from the scene's Log, which holds what the game
    /// reported.
    /// </summary>
    private readonly List<string> _storeLog = new();
    private ProgressScene? _scene;

    public void Dispose()
    {
        // The scene goes before the folder, since its store works on a file in there.
        _scene?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private ProgressScene Start()
    {
        _scene?.Dispose();
        return _scene = new ProgressScene(SqliteKeyValueStore.Open(_folder, _storeLog.Add));
    }

    [Fact]
    public void Progress_survives_closing_the_settings_file_and_ResetData_leaves_a_first_start()
    {
        var s = Start();
        MDataTests.SetEveryValue(s);
        s.World.AdvanceFrames(1);

        s = Start();
        MDataTests.AssertEveryValue(s);

        s.Data.ResetData.Execute(R3.Unit.Default);
        s = Start();
        Assert.Equal(0, s.Data.Money.Value);
        Assert.True(s.Data.SoundEnabled.Value);
        Assert.Equal([true, false, false, false, false, false, false], s.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.False(s.Store.HasKey(MData.Keys.SkinItemsData));
        Assert.Empty(_storeLog);
    }

    // Rows as an editor or a damaged disk leaves them: the wrong type, a blob. Each is kept
    // aside and replaced like any other bad value, on the real file.
    [Fact]
    public void Wrongly_typed_rows_in_the_file_are_kept_aside_and_replaced()
    {
        // A first run creates the file and its rows; the UPDATE statements below would change
        // nothing without them.
        Start().Dispose();
        // Already disposed, so the field is cleared to keep Start from disposing it twice.
        _scene = null;
        // Without pooling, closing this connection releases the file instead of leaving it open in
        // the pool.
        using (var side = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "settings.db")};Pooling=False"))
        {
            side.Open();
            using var command = side.CreateCommand();
            // Money and CurrentLevelNumber get values that do not fit their unchanged kind, and
            // Sound changes both. SpeedUpgradeLvl keeps its type, but 7 is one above the six
            // prices, so it becomes 6.
            command.CommandText = """
                UPDATE prefs SET value = x'00ff' WHERE key = 'Money';
                UPDATE prefs SET value = 'nine' WHERE key = 'CurrentLevelNumber';
                UPDATE prefs SET value = 7 WHERE key = 'SpeedUpgradeLvl';
                UPDATE prefs SET kind = 2, value = 'loud' WHERE key = 'Sound'
                """;
            command.ExecuteNonQuery();
        }

        var s = Start();

        Assert.Equal(0, s.Data.Money.Value);
        Assert.Equal(0, s.Data.CurrentLevelNumber.Value);
        Assert.Equal(ProgressScene.UpgradePrices, s.Data.SpeedUpgradeLvl.Value);
        Assert.True(s.Data.SoundEnabled.Value);
        // A blob is kept as its SQL literal, with the hex digits in upper case.
        Assert.Equal("x'00FF'", s.Store.GetString("Money.corrupt"));
        Assert.Equal("nine", s.Store.GetString("CurrentLevelNumber.corrupt"));
        Assert.Equal("7", s.Store.GetString("SpeedUpgradeLvl.corrupt"));
        Assert.Equal("loud", s.Store.GetString("Sound.corrupt"));
        Assert.Equal(4, s.Log.Count);
        s.World.AdvanceFrames(1);

        s = Start();
        // The replacements reached the file, so the reopened store has no bad rows to report.
        Assert.Empty(s.Log);
        Assert.Equal(ProgressScene.UpgradePrices, s.Data.SpeedUpgradeLvl.Value);
    }
}
