/*
 * Guards the limits on numbers in the content files, by reflection over the types they are read
 * into and by feeding in files that break them. The reflection walks from the file types through
 * nested fields and demands a RangeAttribute on the numbers it meets. The broken files must give
 * the same message at the game's start, in the level check command and, for tiles and levels, on a
 * reload. The last test shows the other side of the line, a design rule whose breach only warns.
 * The tests that register templates clear the shared Resources in a finally block.
 */
using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Reflection;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;
using ReamRunner.Content.Services;
using ReamRunner.Content.Windows;
using ReamRunner.Services.Notifications;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Tests.Content;

public class ContentRangesTests
{
    /// <summary>The types the game's content files are read into (playtest.json, read only by the playtest tool, keeps its own checks).</summary>
    private static readonly Type[] FileTypes =
    [
        typeof(CoreConfig), typeof(ColorConfig), typeof(ContentLoader).GetNestedType("CollectionPages", BindingFlags.NonPublic)!,
        typeof(SoundConfig), typeof(VibrationsConfig), typeof(TileDesign), typeof(LevelDesign), typeof(ScreenSettings),
        typeof(GraphicsSettings), typeof(SdkSettings), typeof(NotificationSettings), typeof(OfflineBonusConfig),
    ];

    /// <summary>
    /// The types that need a range. A field of another type, such as bool or string, is passed
    /// over, so a new number type in the content, say decimal, has to be added here to be noticed.
    /// </summary>
    private static readonly HashSet<Type> Numbers = [typeof(int), typeof(long), typeof(float), typeof(double)];

    /// <summary>Every field a content file can set that holds a number or a list of numbers, as "Type.field".</summary>
    private static IEnumerable<(string Name, FieldInfo Field)> NumberFields()
    {
        // Types already walked. Without it, a type that holds a list of its own type would be
        // queued again and again and the walk would not end.
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(FileTypes);
        while (queue.TryDequeue(out var type))
        {
            if (!seen.Add(type)) continue;
            // Looks at public instance fields, inherited ones included, and not at properties.
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var inner = Inner(field.FieldType);
                // A number is reported and goes no deeper. Otherwise the walk follows only types
                // in the ReamRunner namespaces: concrete classes with a public constructor without
                // arguments, and structs. Enums and framework types end it.
                if (Numbers.Contains(inner)) yield return ($"{type.Name}.{field.Name}", field);
                else if (inner.IsClass && inner != typeof(string) && inner.Namespace?.StartsWith("ReamRunner", StringComparison.Ordinal) == true && !inner.IsAbstract
                         && inner.GetConstructor(Type.EmptyTypes) is not null)
                    queue.Enqueue(inner);
                else if (inner.IsValueType && !inner.IsPrimitive && !inner.IsEnum && inner.Namespace?.StartsWith("ReamRunner", StringComparison.Ordinal) == true)
                    queue.Enqueue(inner);
            }
        }
    }

    /// <summary>
    /// Strips containers until the type of the values is left, calling itself for nested ones.
    /// Dictionary&lt;Quality, List&lt;int&gt;&gt; gives List&lt;int&gt;, then int; the key type is
    /// ignored. A type that is no container comes back unchanged.
    /// </summary>
    private static Type Inner(Type t)
    {
        if (t.IsArray) return Inner(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Inner(t.GetGenericArguments()[0]);
        // Climbs the base types, so a class derived from Dictionary is unwrapped as well. It is
        // then judged by its values, and fields of its own are not walked.
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Inner(b.GetGenericArguments()[1]);
        return t;
    }

    [Fact]
    public void Every_number_a_content_file_can_hold_has_a_range()
    {
        // Collects the names before asserting, so one run lists all the fields that lack a range.
        // Only the presence of the attribute is tested here; the table below tries some of the
        // bounds.
        var missing = NumberFields().Where(f => f.Field.GetCustomAttribute<RangeAttribute>() is null).Select(f => f.Name).ToList();

        Assert.True(missing.Count == 0, "no range for " + string.Join(", ", missing));
    }

    /// <summary>A file edited out of range, and how the one-line message that refuses it begins.</summary>
    public sealed record OutOfRange(string File, string Description, Action<System.Text.Json.Nodes.JsonObject> Edit, string Message)
    {
        /// <summary>Tile and level files are read again by F5; core.json is not.</summary>
        public bool Reloaded => File.StartsWith("tiles/", StringComparison.Ordinal) || File.StartsWith("levels/", StringComparison.Ordinal);

        public override string ToString() => $"{File} <- {Description}";
    }

    /// <summary>
    /// Message is only a beginning, so a row may stop before figures that vary. Some values break
    /// the field's range and others a wider rule: cyclingLevel -1 is outside 0 to 10000, while 99
    /// is inside it and fails against the 30 listed levels. In the same way tilesAmount 1000 is
    /// allowed by its field but refused for the track it makes. A trillion is too big for a 32-bit
    /// integer and is refused as no whole number, not as out of range. JsonNode.Parse keeps "1e9"
    /// in exponent form, where a C# number could be written out in digits.
    /// </summary>
    public static TheoryData<OutOfRange> OutOfRanges => new()
    {
        new("tiles/paper_line.json", "a line of a billion sheets", t => t["items"]![0]!["count"] = 1_000_000_000,
            "content/tiles/paper_line.json: field 'items[0].count' must be from 1 to 1000, not 1000000000"),
        new("tiles/paper_line.json", "a count in exponent form", t => t["items"]![0]!["count"] = System.Text.Json.Nodes.JsonNode.Parse("1e9"),
            "content/tiles/paper_line.json: field 'items[0].count' must be a whole number"),
        new("levels/level05.json", "a billion middle tiles", l => l["tilesAmount"] = 1_000_000_000,
            "content/levels/level05.json: field 'tilesAmount' must be from 0 to 1000, not 1000000000"),
        new("levels/level05.json", "fewer than no middle tiles", l => l["tilesAmount"] = -3,
            "content/levels/level05.json: field 'tilesAmount' must be from 0 to 1000, not -3"),
        new("levels/level05.json", "no start tile", l => l.Remove("startTile"),
            "content/levels/level05.json: field 'startTile' is missing (every level can lay out its middle tiles)"),
        new("levels/level05.json", "a thousand middle tiles", l => l["tilesAmount"] = 1000,
            "content/levels/level05.json: field 'tilesAmount' 1000 makes a track up to"),
        new("tiles/platform.json", "a tile of no length", t => t["length"] = 0,
            "content/tiles/platform.json: field 'length' must be from 1 to 1000, not 0"),
        new("tiles/platform.json", "a tile of negative length", t => t["length"] = -5,
            "content/tiles/platform.json: field 'length' must be from 1 to 1000, not -5"),
        new("tiles/saw_center.json", "a saw far off the track", t => t["items"]![0]!["x"] = 1e6,
            "content/tiles/saw_center.json: field 'items[0].x' must be from -10 to 10, not 1000000"),
        new("core.json", "no levels", c => c["levels"] = new System.Text.Json.Nodes.JsonArray(),
            "content/core.json: 0 level(s), cyclingLevel 10 (levels are listed and cycling starts within them)"),
        new("core.json", "cycling from past the last level", c => c["cyclingLevel"] = 99,
            "content/core.json: 30 level(s), cyclingLevel 99 (levels are listed and cycling starts within them)"),
        new("core.json", "cycling from before the first level", c => c["cyclingLevel"] = -1,
            "content/core.json: field 'cyclingLevel' must be from 0 to 10000, not -1"),
        new("core.json", "no speed prices", c => c["speedPrices"] = new System.Text.Json.Nodes.JsonArray(),
            "content/core.json: field 'speedPrices' must hold from 1 to 1000 entries, not 0"),
        new("core.json", "a price of a trillion", c => c["startSizePrices"]![3] = 1_000_000_000_000,
            "content/core.json: field 'startSizePrices[3]' must be a whole number"),
        new("core.json", "a negative price", c => c["startSizePrices"]![3] = -10,
            "content/core.json: field 'startSizePrices[3]' must be from 1 to 1000000000, not -10"),
        new("core.json", "a standing roll", c => c["androidSpeedSettings"]!["High"]!["PlayerSpeed"] = 0,
            "content/core.json: field 'androidSpeedSettings.High.PlayerSpeed' must be above 0 and at most 1000, not 0"),
        new("colors.json", "a scheme id far out", c => c["colorSchemes"]![1]!["id"] = 5000,
            "content/colors.json: field 'colorSchemes[1].id' must be from 0 to 1000, not 5000"),
        new("sounds.json", "music louder than full", s => s["music"]!["volume"] = 3,
            "content/sounds.json: field 'music.volume' must be from 0 to 1, not 3"),
    };

    [Theory]
    [MemberData(nameof(OutOfRanges))]
    public void Content_out_of_range_is_refused_by_the_game_by_the_level_check_and_by_a_reload(OutOfRange mistake)
    {
        using var folder = new ContentFolder();
        // Disposed before the folder, as using declarations end in reverse order, and after the
        // finally block has cleared Resources.
        using var world = new ReamRunner.Tests.Support.GameTestWorld();
        try
        {
            // The tuning files name these templates, so Load needs them first, and this class has
            // no constructor that registers them.
            ReamRunner.Content.GameContent.RegisterTemplates();
            // Built while the folder is still good, because Load would throw after the edit and
            // the reloader needs running content to start from.
            var reloader = new ContentReloader(folder.Directory, ContentLoader.Load(folder.Directory));
            folder.Edit(mistake.File, mistake.Edit);

            // The game's own start.
            var e = Assert.Throws<ContentException>(() => ReamRunner.Content.GameContent.Register(folder.Directory));
            Assert.StartsWith(mistake.Message, e.Message);
            // Holds the whole message to one line, including the part after the beginning compared
            // above.
            Assert.DoesNotContain('\n', e.Message);

            // --check-levels: exit 1 with the same line, no level lines.
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(1, ReamRunner.Desktop.Host.LevelCheckCommand.Run(stdout, stderr, folder.Directory));
            Assert.StartsWith(mistake.Message, stderr.ToString());
            Assert.Equal("", stdout.ToString());

            // F5 under --dev: refused, the running content kept.
            if (mistake.Reloaded)
            {
                // Registered once more, so that the reload can resolve names whatever the two runs
                // above left in the registry.
                ReamRunner.Content.GameContent.RegisterTemplates();
                // A reload reports through its return value and Error, where the game's start
                // throws.
                Assert.False(reloader.Reload());
                Assert.StartsWith(mistake.Message, reloader.Error);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so a failing row does not leave its templates to
            // the next one.
            Resources.Clear();
        }
    }

    [Fact]
    public void A_broken_design_rule_is_a_warning_the_game_starts_and_the_level_check_passes()
    {
        using var folder = new ContentFolder();
        using var world = new ReamRunner.Tests.Support.GameTestWorld();
        var warnings = new List<string>();
        void Listen(string text, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(text);
        }
        // Subscribed before Register, the call that must log the warning.
        Debug.MessageReceived += Listen;
        try
        {
            // Sheets worth too little for the first level to teach: poor design, not a broken game.
            folder.Edit("core.json", c => c["paperAdd"] = 0.005);
            // The beginning both outputs share: the log puts "[Content] " before it and the
            // command puts "warning: ".
            const string Expected = "content/levels/level01.json: taking half of its";

            // Must return normally, whereas the rows of OutOfRanges make the same call end in a
            // ContentException.
            ReamRunner.Content.GameContent.Register(folder.Directory);
            // Only the start and end are compared, which leaves the figures between them free. The
            // end is the name of the check in brackets, the same check that paperAdd = 0.005f
            // trips in ContentChecksTests.
            Assert.Contains(warnings, w => w.StartsWith("[Content] " + Expected, StringComparison.Ordinal) && w.EndsWith("(the first level can be won taking half its sheets)", StringComparison.Ordinal));

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The exit code stays 0 although a warning is written: the warning goes to stderr, and
            // stdout still carries the lines about the levels.
            Assert.Equal(0, ReamRunner.Desktop.Host.LevelCheckCommand.Run(stdout, stderr, folder.Directory));
            Assert.StartsWith("warning: " + Expected, stderr.ToString());
            Assert.StartsWith("level 1: ok", stdout.ToString());
        }
        finally
        {
            // The event is static, so a handler left on it would go on filling this list during
            // later tests.
            Debug.MessageReceived -= Listen;
            Resources.Clear();
        }
    }
}
