/*
 * Checks that progress written to a settings file in a temporary folder is read back by a new
 * scene, and that a reset is still in effect after one more start.
 */
using ReamRunner.Engine.Storage;
using ReamRunner.Game.Data;

namespace ReamRunner.Tests.Game.Data;

/// <summary>Restarts on the game's real settings file: the store is closed and opened again.</summary>
public class SqliteRestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ream-data-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _storeLog = new();
    private ProgressScene? _scene;

    public void Dispose()
    {
        _scene?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private ProgressScene Start()
    {
        // The old scene has to go before the same folder is opened again; references to it are
        // stale from here on.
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
        // Seven skins, three and four on the default pages, with just the first unlocked.
        Assert.Equal([true, false, false, false, false, false, false], s.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        // The defaults must come from the missing key, not from a list written back at start-up.
        Assert.False(s.Store.HasKey(MData.Keys.SkinItemsData));
        Assert.Empty(_storeLog);
    }
}
