/*
 * Tests how a folder of JSON files becomes typed content, and how a bad file is refused. Each case
 * gets a new ContentFolder and the templates built in code; most of the work is to change a file
 * in that folder and then load its directory. A refusal must be a ContentException that names the
 * file and, where there is one, the path of the field. Other tests look at values from the shipped
 * files and at how names in JSON turn into registered templates, textures and materials. Names are
 * looked up in the shared Resources registry during reading, so registration has to come first.
 */
using System.Text.Json.Nodes;
using ReamRunner.Content.Config;
using ReamRunner.Engine.Rendering;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Sound;

namespace ReamRunner.Tests.Content;

public class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// Made anew with each test object, which xUnit creates per case, so a file broken by one row
    /// is whole again for the next. It starts with a full set of content files, as the rows edit
    /// files they never write first.
    /// </summary>
    private readonly ContentFolder _folder = new();

    // The tuning files name templates that are built in code.
    public ContentLoaderTests() => GameContent.RegisterTemplates();

    /// <summary>
    /// Undoes both kinds of setup. Clearing the registry also drops what single tests add, such as
    /// TestPlayer and Sky0, which would otherwise stay registered for later tests in the process.
    /// </summary>
    public void Dispose()
    {
        _folder.Dispose();
        Resources.Clear();
    }

    /// <summary>One way a designer can break a file, and the one message it must end in.</summary>
    public sealed record Broken(string Name, string File, Action<ContentFolder> Break, string? Field, string Message, bool MessageIsPrefix = false)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Wraps an edit of the JSON tree as an action on a folder that is supplied later. The table is
    /// static and cannot reach the _folder of a test object, so the test passes its own folder in
    /// when it calls Break.
    /// </summary>
    private static Action<ContentFolder> Edit(string file, Action<JsonObject> edit) => f => f.Edit(file, edit);

    /// <summary>
    /// Field is a dotted path with list positions from 0, or null when the fault belongs to the
    /// file as a whole. MessageIsPrefix leaves the ending open, for instance for the parser's own
    /// words. The cut-short row keeps 8 characters from the '#' of "#FFD66E", the 7 of the colour
    /// and its closing quote, so the text ends after a complete value and the error is placed at
    /// that field. The syntax row needs the exact text it replaces to be in core.json; otherwise
    /// the file would stay valid and nothing would be thrown.
    /// </summary>
    public static TheoryData<Broken> BrokenFiles => new()
    {
        new("missing file", "colors.json", f => f.Delete("colors.json"),
            null, "content/colors.json: the file is missing"),
        new("syntax error after a field", "core.json",
            f => f.Write("core.json", f.Read("core.json").Replace("\"paperAdd\": 0.05,", "\"paperAdd\": 0.05")),
            "paperAdd", "content/core.json: malformed JSON at line 3 near field 'paperAdd': ", MessageIsPrefix: true),
        new("file cut short inside a list", "colors.json",
            f => f.Write("colors.json", f.Read("colors.json")[..(f.Read("colors.json").IndexOf("#FFD66E", StringComparison.Ordinal) + 8)]),
            "colorSchemes[4].fogColor", "content/colors.json: malformed JSON at line 7 near field 'colorSchemes[4].fogColor': ", MessageIsPrefix: true),
        new("empty file", "sounds.json", f => f.Write("sounds.json", ""),
            null, "content/sounds.json: malformed JSON", MessageIsPrefix: true),
        new("a list where an object belongs", "vibrations.json", f => f.Write("vibrations.json", "[]"),
            null, "content/vibrations.json: the file must hold one JSON object"),
        new("text for a number", "core.json", Edit("core.json", r => r["paperAdd"] = "lots"),
            "paperAdd", "content/core.json: field 'paperAdd' must be a number"),
        new("fraction for a whole number", "core.json", Edit("core.json", r => r["bonusLevelFrequency"] = 2.5),
            "bonusLevelFrequency", "content/core.json: field 'bonusLevelFrequency' must be a whole number"),
        new("number for a list", "core.json", Edit("core.json", r => r["speedPrices"] = 100),
            "speedPrices", "content/core.json: field 'speedPrices' must be a list"),
        new("text inside a price list", "core.json", Edit("core.json", r => r["startSizePrices"]![2] = "cheap"),
            "startSizePrices[2]", "content/core.json: field 'startSizePrices[2]' must be a whole number"),
        new("number for a colour", "colors.json", Edit("colors.json", r => r["colorSchemes"]![1]!["fogColor"] = 12),
            "colorSchemes[1].fogColor",
            "content/colors.json: field 'colorSchemes[1].fogColor' must be a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] with parts from 0 to 1"),
        new("unknown sound type", "sounds.json", Edit("sounds.json", r => r["soundClips"]![2]!["type"] = "Click"),
            "soundClips[2].type", "content/sounds.json: field 'soundClips[2].type' must be one of LevelComplete, LevelFailed, ButtonClick"),
        new("unknown quality key", "core.json", Edit("core.json", r => r["androidSpeedSettings"]!["Extreme"] = new JsonObject()),
            "androidSpeedSettings.Extreme", "content/core.json: field 'androidSpeedSettings.Extreme' is not one of Low, Medium, High, Ultra"),
        new("missing field", "core.json", Edit("core.json", r => r.Remove("bonusLevelFrequency")),
            "bonusLevelFrequency", "content/core.json: field 'bonusLevelFrequency' is missing"),
        new("missing field deep in a list", "collection.json",
            Edit("collection.json", r => r["pages"]![1]!["skinItemConfigs"]![3]!.AsObject().Remove("weight")),
            "pages[1].skinItemConfigs[3].weight", "content/collection.json: field 'pages[1].skinItemConfigs[3].weight' is missing"),
        new("missing speed value", "core.json", Edit("core.json", r => r["androidSpeedSettings"]!["High"]!.AsObject().Remove("TouchSensivityCoef")),
            "androidSpeedSettings.High.TouchSensivityCoef", "content/core.json: field 'androidSpeedSettings.High.TouchSensivityCoef' is missing"),
        new("misspelt field", "core.json", Edit("core.json", r => r["paperAd"] = 0.1),
            "paperAd", "content/core.json: field 'paperAd' is not a field of CoreConfig"),
        new("template that nobody registered", "core.json", Edit("core.json", r => r["playerPrefab"] = "Ghost"),
            "playerPrefab", "content/core.json: field 'playerPrefab' names no template 'Ghost'"),
        new("gap in a template list", "core.json", Edit("core.json", r => r["levels"] = new JsonArray((JsonNode?)null)),
            "levels[0]", "content/core.json: field 'levels[0]' must name a template"),
        new("level naming a tile that does not exist", "levels/level03.json",
            Edit("levels/level03.json", r => r["specialTiles"]![1] = "Tiles/nope"),
            "specialTiles[1]", "content/levels/level03.json: field 'specialTiles[1]' names no template 'Tiles/nope'"),
        new("level naming a template that is no tile", "levels/level05.json",
            Edit("levels/level05.json", r => r["basicTiles"]![0] = "Environment/Houses"),
            "basicTiles[0]", "content/levels/level05.json: field 'basicTiles[0]' names 'Environment/Houses', which is not a tile"),
        new("level without its tile count", "levels/level01.json", Edit("levels/level01.json", r => r.Remove("tilesAmount")),
            "tilesAmount", "content/levels/level01.json: field 'tilesAmount' is missing"),
        new("unknown tile item", "tiles/saw_center.json", Edit("tiles/saw_center.json", r => r["items"]![0]!["type"] = "Laser"),
            "items[0].type", "content/tiles/saw_center.json: field 'items[0].type' must be one of ", MessageIsPrefix: true),
        new("tile item without its place", "tiles/paper_arc.json", Edit("tiles/paper_arc.json", r => r["items"]![0]!.AsObject().Remove("z")),
            "items[0].z", "content/tiles/paper_arc.json: field 'items[0].z' is missing"),
        new("core naming a level that does not exist", "core.json", Edit("core.json", r => r["levels"]![4] = "Levels/level99"),
            "levels[4]", "content/core.json: field 'levels[4]' names no template 'Levels/level99'"),
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stops_loading_with_one_message_naming_file_and_field(Broken broken)
    {
        broken.Break(_folder);

        // Assert.Throws accepts this exact type only, so a parser or file system exception that
        // the loader lets through fails the row.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder.Directory));

        // The name is given relative to content/, although the file was read from the test
        // folder's own directory.
        Assert.Equal("content/" + broken.File, e.File);
        // Null is compared too: an error about the whole file, such as an empty one, must not
        // point at a field.
        Assert.Equal(broken.Field, e.Field);
        if (broken.MessageIsPrefix) Assert.StartsWith(broken.Message, e.Message);
        else Assert.Equal(broken.Message, e.Message);
        // The parser's exception must not be attached as the cause, so that whoever prints the
        // error shows one message only.
        Assert.Null(e.InnerException);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void Shipped_files_load_into_typed_assets()
    {
        var content = ContentLoader.Load();

        // The keys are sorted because a dictionary promises no order. Equal sequences mean that no
        // quality is missing from the file.
        Assert.Equal(Enum.GetValues<Quality>(), content.Core.androidSpeedSettings.Keys.Order());
        Assert.Equal(Color.FromHex("#A9D6F5"), content.Colors.colorSchemes[0].fogColor);
        Assert.Equal(SoundType.ButtonClick, content.Sounds.SoundClips[2].Type);
        Assert.Equal(2, content.CollectionPages.Count);
        // Left out of the file, so the construction value stays.
        Assert.Equal(Quality.Low, content.Core.CurrQuality);
    }

    [Fact]
    public void Named_assets_resolve_to_the_registered_objects_and_null_means_none()
    {
        // Registered after the constructor has added the templates built in code and before Read,
        // which needs the names to resolve.
        var player = Resources.Register("TestPlayer", _ => new GameObject("player"));
        var texture = new Texture2D("bonus", 2, 2);
        var sky = new Material("sky", Color.White);
        Resources.RegisterAsset("BonusPaper", texture);
        Resources.RegisterAsset("Sky0", sky);
        _folder.Edit("core.json", r =>
        {
            r["playerPrefab"] = "TestPlayer";
            r["levels"] = new JsonArray("TestPlayer", "TestPlayer");
            r["bonusPlayerTexture"] = "BonusPaper";
            // Assigning null keeps the key and writes a JSON null, which is not the same as
            // leaving the field out. Inside a list of templates null is refused, as the levels[0]
            // row above shows.
            r["bonusTrailTexture"] = null;
        });
        _folder.Edit("colors.json", r => r["colorSchemes"]![0]!["bg"] = "Sky0");

        // Read, not loaded: a level list of player templates breaks the content checks.
        var content = ContentLoader.Read(_folder.Directory);

        // Same compares references, so a copy of the template with equal contents would not pass.
        Assert.Same(player, content.Core.playerPrefab);
        Assert.Equal([player, player], content.Core.levels);
        Assert.Same(texture, content.Core.bonusPlayerTexture);
        Assert.Null(content.Core.bonusTrailTexture);
        Assert.Same(sky, content.Colors.colorSchemes[0].bg);
    }

    [Fact]
    public void A_name_of_an_asset_of_another_kind_is_not_taken()
    {
        Resources.RegisterAsset("Sky0", new Material("sky", Color.White));
        // The type of the field decides which kind of asset a name may give. "Sky0" is registered,
        // but as a Material, so for a texture field it counts as unknown, and the message says
        // which kind was wanted.
        _folder.Edit("core.json", r => r["bonusPlayerTexture"] = "Sky0");

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder.Directory));

        Assert.Equal("content/core.json: field 'bonusPlayerTexture' names no texture 'Sky0'", e.Message);
    }
}
