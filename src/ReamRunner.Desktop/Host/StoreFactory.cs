using ReamRunner.Engine.Storage;

namespace ReamRunner.Desktop.Host;

/// <summary>The one place the settings store is made, so the file-backed store swaps in on one line.</summary>
internal static class StoreFactory
{
    public const string FileName = "settings.db";

    // In memory until the SQLite store lands; then: new SqliteKeyValueStore(Path.Combine(dataDir, FileName)).
    public static IKeyValueStore Open(string dataDir) => new InMemoryKeyValueStore();
}
