/*
 * Reads the parts of the game's content that a report needs and answers questions about level
 * numbers. Load goes through the core file, the tile files and the level files in turn, using
 * Files to walk a folder and Int and Text to read single values with a fallback. A file that can't
 * be read or parsed adds a line to Problem and leaves its part at the defaults, while the rest is
 * still loaded. LevelName and IsBonus then turn a player's level number, counted from 1, into the
 * zero-based one LevelRules expects.
 */
using System.Text.Json;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;
using ReamRunner.Game.Flow;

namespace ReamRunner.Desktop.Report;

/// <summary>One tile as the report draws it: its length along the track and what kind of thing it holds.</summary>
internal sealed record TileInfo(string Name, int Length, string Kind);

/// <summary>
/// What the report needs of the game's content: the level list and its cycling, the bonus rule,
/// the interstitial pacing, the preset tile rows and every tile's length and kind. Read from the
/// JSON files themselves, so a report can be made without starting the game; a missing or broken
/// file leaves its part empty and says so in <see cref="Problem"/>.
/// </summary>
internal sealed class TrackContent
{
    /// <summary>
    /// KindOf sorts each tile into exactly one of these kinds.
    /// </summary>
    public const string KindSaw = "saw";
    public const string KindWall = "wall";
    public const string KindBooster = "booster";
    public const string KindCoins = "coins";
    public const string KindPaper = "paper";
    public const string KindFinish = "finish";
    public const string KindPlain = "plain";

    /// <summary>
    /// Stands in when a tile file has no usable whole number as its length.
    /// </summary>
    private const int DefaultTileLength = 10;

    public IReadOnlyList<string> Levels { get; init; } = [];
    public int CyclingLevel { get; init; }
    public int BonusLevelFrequency { get; init; }
    /// <summary>
    /// This default serves an instance made without Load. Load always sets the property, from a
    /// starting value of its own, so the two numbers should be kept equal.
    /// </summary>
    public int InterstitialSeconds { get; init; } = 30;
    public IReadOnlyDictionary<string, TileInfo> Tiles { get; init; } = new Dictionary<string, TileInfo>();

    /// <summary>The tile row of each preset level (start, middle tiles in order, finish), by level name.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> PresetRows { get; init; } = new Dictionary<string, IReadOnlyList<string>>();

    public string? Problem { get; init; }

    /// <summary>The level template a level number (from 1, as players count) plays, or null when the content is unknown.</summary>
    public string? LevelName(int level)
    {
        if (Levels.Count == 0 || level < 1) return null;
        // A cycling level at or past the end of the list leaves nothing to return to. With 10
        // levels and cyclingLevel 10, level 10 still has a name and level 11 gives null.
        if (CyclingLevel >= Levels.Count && level > Levels.Count) return null;
        return Levels[LevelRules.LevelIndex(level - 1, Levels.Count, CyclingLevel)];
    }

    /// <summary>
    /// The frequency is tested first, so a missing or zero setting means no bonus levels and
    /// LevelRules is not asked.
    /// </summary>
    public bool IsBonus(int level) => BonusLevelFrequency >= 1 && LevelRules.IsBonusLevel(level - 1, BonusLevelFrequency);

    public static TrackContent Load(string directory)
    {
        var tiles = new Dictionary<string, TileInfo>(StringComparer.Ordinal);
        var presets = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var problems = new List<string>();
        var levels = new List<string>();
        // These values stay in force when the core file can't be read. The pacing also serves as
        // its own fallback when the key is missing.
        int cycling = 0, bonus = 0, pacing = 30;

        try
        {
            // The document is disposed at the end of the try block, so everything needed from it
            // is copied into strings and ints before then.
            using var core = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(directory, ContentLoader.CoreFile)));
            var root = core.RootElement;
            if (root.TryGetProperty("levels", out var list) && list.ValueKind == JsonValueKind.Array)
                levels.AddRange(list.EnumerateArray().Where(l => l.ValueKind == JsonValueKind.String).Select(l => l.GetString()!));
            cycling = Int(root, "cyclingLevel", 0);
            bonus = Int(root, "bonusLevelFrequency", 0);
            pacing = Int(root, "interstitialAdsCounter", pacing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problems.Add($"{ContentLoader.CoreFile}: {e.Message}");
        }

        foreach (var (name, root, problem) in Files(directory, LevelContent.TilesFolder, LevelContent.TilePrefix))
        {
            // The problem must be checked before the root is used: after a failure the root is an
            // empty default element, and the tile would be entered as a plain one of default
            // length.
            if (problem is not null)
            {
                problems.Add(problem);
                continue;
            }
            tiles[name] = new TileInfo(name, Int(root, "length", DefaultTileLength), KindOf(root));
        }

        foreach (var (name, root, problem) in Files(directory, LevelContent.LevelsFolder, LevelContent.LevelPrefix))
        {
            if (problem is not null)
            {
                problems.Add(problem);
                continue;
            }
            // Only a literal true counts. Other levels get no row, so a lookup in PresetRows can
            // miss for a level that exists.
            if (!(root.TryGetProperty("presetLevel", out var preset) && preset.ValueKind == JsonValueKind.True)) continue;
            var row = new List<string>();
            if (Text(root, "startTile") is { } start) row.Add(start);
            var special = root.TryGetProperty("specialTiles", out var s) && s.ValueKind == JsonValueKind.Array
                ? s.EnumerateArray().Select(t => t.GetString() ?? "").ToList()
                : [];
            int amount = Int(root, "tilesAmount", 0);
            // Goes round the special tiles until the amount is reached: a, b, c with an amount of
            // 5 gives a, b, c, a, b. With no special tiles the loop does not start, which also
            // avoids a remainder by zero, and the row holds just the start and finish tiles that
            // are present.
            for (int i = 0; i < amount && special.Count > 0; i++) row.Add(special[i % special.Count]);
            if (Text(root, "finishTile") is { } finish) row.Add(finish);
            presets[name] = row;
        }

        return new TrackContent
        {
            Levels = levels,
            CyclingLevel = cycling,
            BonusLevelFrequency = bonus,
            InterstitialSeconds = pacing,
            Tiles = tiles,
            PresetRows = presets,
            Problem = problems.Count == 0 ? null : string.Join("; ", problems),
        };
    }

    // The most telling thing on the tile: what can cut the roll first, then what blocks it.
    private static string KindOf(JsonElement tile)
    {
        // Gathers the item types into a set, so repeats don't matter. They are compared with the
        // enum's member names, case included, so renaming a member changes how tiles are sorted.
        var types = tile.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array
            ? items.EnumerateArray().Select(i => Text(i, "type") ?? "").ToHashSet(StringComparer.Ordinal)
            : [];
        // The order of these tests is the rule: the first match wins, so a tile with both a saw
        // and coins is a saw tile, and a finish zone outranks everything else.
        if (types.Contains(nameof(TileItemType.FinishZone))) return KindFinish;
        if (types.Contains(nameof(TileItemType.Saw)) || types.Contains(nameof(TileItemType.MovingSaw))) return KindSaw;
        if (types.Contains(nameof(TileItemType.Wall)) || types.Contains(nameof(TileItemType.MovingBlock))) return KindWall;
        if (types.Contains(nameof(TileItemType.MagnetBooster)) || types.Contains(nameof(TileItemType.SpeedBooster)) || types.Contains(nameof(TileItemType.ChestBooster))) return KindBooster;
        // Matching by prefix takes in every type whose name begins with Paper, and the next test
        // does the same for Coin.
        if (types.Any(t => t.StartsWith(nameof(TileItemType.Paper), StringComparison.Ordinal))) return KindPaper;
        if (types.Any(t => t.StartsWith(nameof(TileItemType.Coin), StringComparison.Ordinal))) return KindCoins;
        return KindPlain;
    }

    /// <summary>
    /// Yields one entry per JSON file directly in the folder, in name order, with either a root or
    /// a problem. A folder that does not exist yields nothing and reports no problem.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Root, string? Problem)> Files(string directory, string folder, string prefix)
    {
        string path = Path.Combine(directory, folder);
        if (!Directory.Exists(path)) yield break;
        foreach (string file in Directory.EnumerateFiles(path, "*.json").Order(StringComparer.Ordinal))
        {
            string name = prefix + Path.GetFileNameWithoutExtension(file);
            JsonElement root;
            string? problem = null;
            // The result is carried out of the try block and yielded afterwards, because C# does
            // not allow yield return inside a try that has a catch.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                // Clone detaches the element from the document, which is disposed at the end of
                // this block; without it the caller's first read would throw.
                root = doc.RootElement.Clone();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                root = default;
                problem = $"{folder}/{Path.GetFileName(file)}: {e.Message}";
            }
            yield return (name, root, problem);
        }
    }

    /// <summary>
    /// Falls back for a missing key, a value that is not a number, and a number that does not fit
    /// an int, such as 2.5. The object check comes first because TryGetProperty throws on any other
    /// kind of element.
    /// </summary>
    private static int Int(JsonElement e, string name, int missing) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : missing;

    /// <summary>
    /// Null means the key is missing or its value is not a string, so callers need one check for
    /// both.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
