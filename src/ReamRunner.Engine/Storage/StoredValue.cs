namespace ReamRunner.Engine.Storage;

/// <summary>The type a value was stored with; persisted as a number, so never renumber.</summary>
internal enum StoredKind : byte
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One typed value. A struct, so replacing a key's value allocates nothing.</summary>
internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private StoredValue(StoredKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);
}
