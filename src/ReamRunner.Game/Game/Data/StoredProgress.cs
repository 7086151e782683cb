using System.Globalization;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Game.Data;

/// <summary>
/// Reads one stored progress value and holds it to what it means: a number of the right type,
/// finite, inside its range. A value that is not is logged, kept as text under
/// "&lt;key&gt;.corrupt" for a look later, and replaced: by the nearest value in range where that
/// keeps the player's progress, by the value of a first start otherwise.
/// </summary>
public static class StoredProgress
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Who reads the value, as the log names it: the progress unless told otherwise.</summary>
    public const string ProgressOwner = "MData";

    /// <summary>What replaces a stored number outside its range.</summary>
    public enum OutOfRange
    {
        /// <summary>The nearest end of the range: a too-high level stays the highest one.</summary>
        Clamp,

        /// <summary>The value of a first start: an index past its list means nothing.</summary>
        Default,
    }

    /// <param name="absentText">How the log names <paramref name="absent"/> when it replaces a bad value; the number itself when null.</param>
    public static int ReadInt(string key, int absent, int min, int max, OutOfRange rule = OutOfRange.Clamp, string owner = ProgressOwner, string? absentText = null)
    {
        if (!PlayerPrefs.HasKey(key)) return absent;
        if (!TryGetInt(key, out int value))
            return Reject(key, WrongType(key, "a whole number"), absent, absentText, owner);
        if (value >= min && value <= max) return value;
        int replacement = rule == OutOfRange.Clamp ? Math.Clamp(value, min, max) : absent;
        return Reject(key, $"is outside {Text(min)} to {Text(max)}", replacement, replacement == absent ? absentText : null, owner);
    }

    public static float ReadFloat(string key, float absent, float min, float max, string owner = ProgressOwner)
    {
        if (!PlayerPrefs.HasKey(key)) return absent;
        if (!TryGetFloat(key, out float value))
            return Reject(key, WrongType(key, "a float"), absent, owner: owner);
        if (!float.IsFinite(value))
            return Reject(key, "is not finite", absent, owner: owner);
        if (value >= min && value <= max) return value;
        return Reject(key, $"is outside {Text(min)} to {Text(max)}", Math.Clamp(value, min, max), owner: owner);
    }

    /// <summary>A stored integer as a flag, non-zero being on.</summary>
    public static bool ReadBool(string key, bool absent, string owner = ProgressOwner)
    {
        if (!PlayerPrefs.HasKey(key)) return absent;
        if (TryGetInt(key, out int value)) return value != 0;
        return Reject(key, WrongType(key, "a whole number"), absent, owner: owner);
    }

    /// <summary>The stored value as text whatever its type, for the log and the ".corrupt" copy.</summary>
    public static string RawText(string key)
    {
        if (TryGetInt(key, out int i)) return Text(i);
        if (TryGetFloat(key, out float f)) return Text(f);
        return PlayerPrefs.GetString(key);
    }

    /// <summary>
    /// Why a value of another type is refused, saying what was found: a float 0 or the text "0"
    /// logged as (0) alone would read like a whole number.
    /// </summary>
    private static string WrongType(string key, string wanted)
    {
        string found = TryGetInt(key, out _) ? "a whole number" : TryGetFloat(key, out _) ? "a float" : "text";
        return $"is {found}, not {wanted}";
    }

    /// <summary>Keeps the stored value under "&lt;key&gt;.corrupt" and says so; returns the replacement.</summary>
    public static T Reject<T>(string key, string why, T replacement, string? replacementText = null, string owner = ProgressOwner)
    {
        string raw = RawText(key);
        string corruptKey = key + CorruptSuffix;
        PlayerPrefs.SetString(corruptKey, raw);
        Debug.LogError($"[{owner}] Stored \"{key}\" ({Shorten(raw)}) {why}; it is kept under \"{corruptKey}\" and " +
                       $"{replacementText ?? Text(replacement)} is used.");
        return replacement;
    }

    // The store answers a read of another type with the default it is given, so a value of the
    // type asked for is the one that comes back the same under two different defaults.
    private static bool TryGetInt(string key, out int value)
    {
        value = PlayerPrefs.GetInt(key, 0);
        return value != 0 || PlayerPrefs.GetInt(key, 1) == 0;
    }

    private static bool TryGetFloat(string key, out float value)
    {
        value = PlayerPrefs.GetFloat(key, 0f);
        return value != 0f || PlayerPrefs.GetFloat(key, 1f) == 0f;
    }

    private static string Text<T>(T value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    private static string Shorten(string raw) => raw.Length <= 60 ? raw : raw[..60] + "…";
}
