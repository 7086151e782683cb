namespace ReamRunner.Engine.Storage;

/// <summary>
/// The engine-wide settings store, reached statically as game code expects of an engine.
/// The desktop host sets <see cref="Current"/> to the SQLite store at start; tests may set their own.
/// </summary>
public static class PlayerPrefs
{
    private static IKeyValueStore _current = new InMemoryKeyValueStore();

    public static IKeyValueStore Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => _current.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => _current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _current.SetInt(key, value);
    public static void SetFloat(string key, float value) => _current.SetFloat(key, value);
    public static void SetString(string key, string value) => _current.SetString(key, value);
    public static void DeleteKey(string key) => _current.DeleteKey(key);
    public static void DeleteAll() => _current.DeleteAll();
    public static void Save() => _current.Save();
}
