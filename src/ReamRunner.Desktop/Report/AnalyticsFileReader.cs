/*
 * Turns the bytes of one analytics log into sessions of events, with counts of the lines and event
 * names it could not use. Read(path) loads the file and hands the bytes to the span overload,
 * which cuts lines, has TryParse decode them and groups the kept events into sessions. One JSON
 * reader is passed by ref through the parsing helpers, so a helper must leave it on the last token
 * of the value it read. Missing values travel as -1, NaN or null, which the report's code tests
 * for. Events keep file order; nothing is sorted by time.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using Names = ReamRunner.Services.Analytics.DevToDevHelper.EventNames;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Desktop.Report;

/// <summary>One session of play as read from a log: its events in the order they were written.</summary>
internal sealed record SessionLog(string File, int Index, IReadOnlyList<ReportEvent> Events)
{
    /// <summary>The session began with the game's session event; logs of older games have none.</summary>
    public bool Marked => Events.Count > 0 && Events[0].Name == ReportNames.SESSION_START;
}

/// <summary>What one log held: its sessions, and what could not be used.</summary>
internal sealed record FileLog(string File, long Bytes, IReadOnlyList<SessionLog> Sessions, int SkippedLines, IReadOnlyDictionary<string, int> UnknownEvents);

/// <summary>
/// Reads an analytics log line by line and never throws on its content: a line that is not one
/// event (cut off by a crash, not JSON, no name or time) is counted and skipped; an event the
/// report does not know is counted by name; a parameter of the wrong type is left out.
/// </summary>
internal static class AnalyticsFileReader
{
    /// <summary>A pause longer than this between two events of a log from an older game starts a new session.</summary>
    public static readonly TimeSpan SessionGap = TimeSpan.FromMinutes(30);

    private const string ProgressionSource = "progression";
    private const string LevelProgressionPrefix = "level ";

    /// <summary>
    /// Names outside this set, the barrier tags and the progression events are tallied as unknown
    /// and dropped, so an event the report starts to use must be added here as well.
    /// </summary>
    private static readonly HashSet<string> s_known = new(StringComparer.Ordinal)
    {
        Names.AD_X3, Names.AD_SHOP, Names.AD_SPEED, Names.AD_MASS, Names.FAIL_MASS, Names.BUY_SKIN,
        Names.UPGRADE_MASS, Names.UPGRADE_SPEED, Names.INTESTITIAL_OK, Names.AD_REVIE, Names.AD_SKIN,
        Names.LEVEL_START, Names.SKIP_LEVEL, EventAnalytics.LevelUpEvent,
        ReportNames.SESSION_START, ReportNames.SESSION_END, ReportNames.RUN_END, ReportNames.MONEY,
        ReportNames.AD_OFFER, ReportNames.AD_TAKEN,
    };

    // Barrier hits are named by their tag in upper case.
    private static readonly HashSet<string> s_barriers = new(TrackTags.Barriers.Select(t => t.ToUpperInvariant()), StringComparer.Ordinal);

    /// <summary>
    /// The names accepted from a progression event; any other makes Parse reject the line, so it
    /// lands in the skipped count and not among the unknown events.
    /// </summary>
    private static readonly string[] s_progressionNames =
        [ProgressionAnalytics.EventName(ProgressionStatus.Start), ProgressionAnalytics.EventName(ProgressionStatus.Complete), ProgressionAnalytics.EventName(ProgressionStatus.Fail)];

    public static bool IsBarrier(string name) => s_barriers.Contains(name);

    public static FileLog Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is one skipped line: it is in the count, not a crash.
            return new FileLog(path, 0, [], 1, new Dictionary<string, int>());
        }
        return Read(path, bytes);
    }

    /// <summary>
    /// Walks the lines once, with current as the open session and last as the time of the latest
    /// kept event. The path is a label here; this overload opens no file.
    /// </summary>
    public static FileLog Read(string path, ReadOnlySpan<byte> bytes)
    {
        var sessions = new List<SessionLog>();
        var unknown = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        List<ReportEvent>? current = null;
        DateTime last = default;
        int skipped = 0;
        // Taken before the loop, which shrinks bytes to nothing, so the size includes the byte
        // order mark and line ends.
        long size = bytes.Length;

        // The JSON reader rejects a byte order mark, so without this cut the first event of such a
        // log would be counted as skipped.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        while (!bytes.IsEmpty)
        {
            int end = bytes.IndexOf((byte)'\n');
            var line = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? default : bytes[(end + 1)..];
            line = line.TrimEnd("\r"u8).Trim(" \t"u8);
            if (line.IsEmpty) continue;

            if (!TryParse(line, names, out var e))
            {
                skipped++;
                continue;
            }
            if (!e.Progression && !s_known.Contains(e.Name) && !s_barriers.Contains(e.Name))
            {
                // An unknown event neither opens a session nor moves last, so it does not shorten
                // the pause measured between the known events around it.
                unknown[e.Name] = unknown.GetValueOrDefault(e.Name) + 1;
                continue;
            }
            // The pause test applies whether or not the log has session events. It is strict:
            // events at 10:00 and 10:30 share a session, 10:00 and 10:31 do not. A clock set back
            // gives a negative difference and so no split.
            bool newSession = current is null || e.Name == ReportNames.SESSION_START || e.Time - last > SessionGap;
            if (newSession)
            {
                // The index is the count of sessions already closed, so it runs from 0 in file
                // order.
                if (current is { Count: > 0 }) sessions.Add(new SessionLog(path, sessions.Count, current));
                current = new List<ReportEvent>();
            }
            current!.Add(e);
            last = e.Time;
        }
        if (current is { Count: > 0 }) sessions.Add(new SessionLog(path, sessions.Count, current));
        return new FileLog(path, size, sessions, skipped, unknown);
    }

    private static bool TryParse(ReadOnlySpan<byte> line, Dictionary<string, string> names, out ReportEvent result)
    {
        result = default;
        try
        {
            return Parse(line, names, out result);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // The reader throws this for string content it cannot decode, such as invalid UTF-8 in
            // a name.
            return false;
        }
    }

    /// <summary>
    /// Reads one object in a single forward pass, so its properties may come in any order. Checks
    /// that need several of them wait until the object has closed.
    /// </summary>
    private static bool Parse(ReadOnlySpan<byte> line, Dictionary<string, string> names, out ReportEvent result)
    {
        result = default;
        var json = new Utf8JsonReader(line, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!json.Read() || json.TokenType != JsonTokenType.StartObject) return false;

        string? name = null;
        DateTime? time = null;
        bool progression = false;
        // -1 and NaN mark a value the log did not give, so that a real distance of 0 stays
        // distinct.
        var e = new ReportEvent { Name = "", Time = default, Level = -1, Distance = double.NaN, Multiplier = double.NaN, Seconds = double.NaN };

        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            if (json.ValueTextEquals("time"u8))
            {
                json.Read();
                if (json.TokenType == JsonTokenType.String && json.TryGetDateTimeOffset(out var t)) time = t.UtcDateTime;
            }
            else if (json.ValueTextEquals("source"u8))
            {
                json.Read();
                progression = json.TokenType == JsonTokenType.String && json.ValueTextEquals(ProgressionSource);
            }
            else if (json.ValueTextEquals("name"u8))
            {
                json.Read();
                if (json.TokenType == JsonTokenType.String) name = Intern(ref json, names);
            }
            else if (json.ValueTextEquals("params"u8))
            {
                json.Read();
                if (json.TokenType == JsonTokenType.StartObject) e = ReadParameters(ref json, e);
                else json.Skip();
            }
            else
            {
                json.Read();
                json.Skip();
            }
        }
        // The object must close on this line: a line cut off by a crash is not an event.
        if (json.TokenType != JsonTokenType.EndObject || json.Read()) return false;
        if (string.IsNullOrEmpty(name) || time is null) return false;
        if (progression && Array.IndexOf(s_progressionNames, name) < 0) return false;

        // The level of a progression event is worked out only here because source may follow
        // params in the line. Until now Tiles held the text of its progression parameter; it is
        // cleared so that this text is not taken for a track layout.
        result = e with { Name = name, Time = time.Value, Progression = progression, Level = progression ? ProgressionLevel(e) : e.Level, Tiles = progression ? null : e.Tiles };
        return true;
    }

    /// <summary>
    /// Starts on the opening brace of params and stops on its closing one, where Parse goes on. The
    /// value readers return fallbacks, so a wrong type costs that parameter and not the event.
    /// </summary>
    private static ReportEvent ReadParameters(ref Utf8JsonReader json, ReportEvent e)
    {
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            if (json.ValueTextEquals("level"u8)) e = e with { Level = ReadInt(ref json, -1) };
            else if (json.ValueTextEquals("progression"u8) || json.ValueTextEquals("tiles"u8)) e = e with { Tiles = ReadText(ref json) };
            else if (json.ValueTextEquals("cause"u8)) e = e with { Cause = ReadText(ref json) };
            else if (json.ValueTextEquals("place"u8)) e = e with { Place = ReadText(ref json) };
            else if (json.ValueTextEquals("distance"u8)) e = e with { Distance = ReadNumber(ref json) };
            else if (json.ValueTextEquals("multiplier"u8)) e = e with { Multiplier = ReadNumber(ref json) };
            else if (json.ValueTextEquals("seconds"u8)) e = e with { Seconds = ReadNumber(ref json) };
            else if (json.ValueTextEquals("earned"u8)) e = e with { Earned = ReadInt(ref json, 0) };
            else if (json.ValueTextEquals("spent"u8)) e = e with { Spent = ReadInt(ref json, 0) };
            else
            {
                json.Read();
                json.Skip();
            }
        }
        if (json.TokenType != JsonTokenType.EndObject) throw new JsonException("the parameters do not close");
        return e;
    }

    // "level 3" names the stored level number, from 0.
    private static int ProgressionLevel(ReportEvent e) =>
        e.Tiles is { } text && text.StartsWith(LevelProgressionPrefix, StringComparison.Ordinal)
        && int.TryParse(text.AsSpan(LevelProgressionPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n + 1
            : -1;

    /// <summary>
    /// Steps from the property name to its value. A fraction, a number outside the int range or
    /// another type gives the fallback: -1 for a level, 0 for money.
    /// </summary>
    private static int ReadInt(ref Utf8JsonReader json, int missing)
    {
        json.Read();
        if (json.TokenType == JsonTokenType.Number && json.TryGetInt32(out int n)) return n;
        json.Skip();
        return missing;
    }

    /// <summary>
    /// An overflow such as 1e999 becomes NaN, so the result is either finite or NaN.
    /// </summary>
    private static double ReadNumber(ref Utf8JsonReader json)
    {
        json.Read();
        if (json.TokenType == JsonTokenType.Number && json.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        json.Skip();
        return double.NaN;
    }

    private static string? ReadText(ref Utf8JsonReader json)
    {
        json.Read();
        if (json.TokenType == JsonTokenType.String) return json.GetString();
        json.Skip();
        return null;
    }

    // Names repeat on nearly every line; one string per distinct name keeps a large log small in memory.
    private static string Intern(ref Utf8JsonReader json, Dictionary<string, string> names)
    {
        // Looks names up by their characters, without making a string first. This needs the
        // ordinal comparer that names was made with; GetAlternateLookup throws for a comparer that
        // cannot compare spans.
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        // The length in UTF-8 bytes is an upper bound for the characters: decoding and unescaping
        // never yield more chars than bytes, so CopyString fits the buffer.
        int length = json.HasValueSequence ? checked((int)json.ValueSequence.Length) : json.ValueSpan.Length;
        char[]? rented = null;
        Span<char> buffer = length <= 128 ? stackalloc char[128] : (rented = ArrayPool<char>.Shared.Rent(length));
        try
        {
            int written = json.CopyString(buffer);
            var chars = buffer[..written];
            if (lookup.TryGetValue(chars, out var known)) return known;
            string name = chars.ToString();
            names[name] = name;
            return name;
        }
        finally
        {
            // Runs on the early return and when CopyString throws too, so the rented array goes
            // back to the pool.
            if (rented is not null) ArrayPool<char>.Shared.Return(rented);
        }
    }
}
