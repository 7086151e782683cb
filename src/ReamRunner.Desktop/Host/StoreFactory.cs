using ReamRunner.Engine.Storage;

namespace ReamRunner.Desktop.Host;

/// <summary>The one place the settings store is made, so the file-backed store swaps in on one line.</summary>
internal static class StoreFactory
{
    /// <summary>The SQLite store in the data folder; a bad file, a failing disk or a second copy of the game are handled inside it and logged.</summary>
    public static IKeyValueStore Open(string dataDir) =>
        SqliteKeyValueStore.Open(dataDir, static message => Debug.LogWarning("[Store] " + message));
}
