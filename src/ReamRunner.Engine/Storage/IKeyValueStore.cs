namespace ReamRunner.Engine.Storage;

/// <summary>
/// The settings store: typed values under string keys. Reads come from memory; writes reach the
/// backing file no later than the end of the frame (<see cref="Flush"/>), and at once on <see cref="Save"/>.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every pending change now (pause, quit, explicit save).</summary>
    void Save();

    /// <summary>End of frame: writes the frame's coalesced changes in one transaction, if any.</summary>
    void Flush();
}
