using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Game.Data;

/// <summary>An in-memory store that outlives a world (a restart) and records every write.</summary>
public sealed class RecordingStore : IKeyValueStore
{
    private readonly InMemoryKeyValueStore _values = new();

    /// <summary>
    /// Kept in call order, with the value boxed as its own type, so an int 1 does not equal a float
    /// 1. A deleted key is noted with null, and DeleteAll as the key "*" with null.
    /// </summary>
    public List<(string Key, object? Value)> Writes { get; } = new();

    /// <summary>Off, writes are kept but not recorded: a test that counts allocations counts the game's alone.</summary>
    public bool Recording { get; set; } = true;

    public bool HasKey(string key) => _values.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetInt(string key, int value) { if (Recording) Writes.Add((key, value)); _values.SetInt(key, value); }
    public void SetFloat(string key, float value) { if (Recording) Writes.Add((key, value)); _values.SetFloat(key, value); }
    public void SetString(string key, string value) { if (Recording) Writes.Add((key, value)); _values.SetString(key, value); }
    public void DeleteKey(string key) { if (Recording) Writes.Add((key, null)); _values.DeleteKey(key); }
    public void DeleteAll() { if (Recording) Writes.Add(("*", null)); _values.DeleteAll(); }

    public void Save() { }
    public void Flush() { }
    /// <summary>
    /// Does nothing, so the values stay readable for the next world.
    /// </summary>
    public void Dispose() { }
}
