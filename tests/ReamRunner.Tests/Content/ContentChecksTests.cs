/*
 * Tests the content checks from both sides: the shipped tuning files must pass each one, and each
 * mistake in a table must trip exactly one. The constructor registers the templates built in code,
 * a test loads the tuning into a TuningSet, and the mistake test changes that object in memory
 * before it asks ContentChecks for failures. Templates sit in the shared Resources registry, so
 * they have to be there before loading and are cleared after each case. The strings in the table
 * tie the two sides together, since they must match the names of the checks.
 */
using ReamRunner.Content.Buildings;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Sound;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Tests.Content;

/// <summary>
/// xUnit makes a new object of this class for each case, so the constructor and Dispose run around
/// each row of the theories, not once for the class.
/// </summary>
public class ContentChecksTests : IDisposable
{
    // The tuning files name templates that are built in code.
    public ContentChecksTests() => GameContent.RegisterTemplates();

    /// <summary>
    /// Empties the process-wide registry, so that what this case registered is not still there when
    /// the next one registers its own templates.
    /// </summary>
    public void Dispose() => Resources.Clear();

    /// <summary>
    /// The rows come from ContentChecks.All, so a check added there is run against the shipped
    /// files without a change here. Only the name is passed on, which gives each row a readable
    /// label, and the test looks the check up again by it.
    /// </summary>
    public static TheoryData<string> CheckNames => new(ContentChecks.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CheckNames))]
    public void Shipped_content_keeps_the_limit(string check)
    {
        // Without a folder argument the loader reads the shipped files. If it throws, the row
        // fails before its own check is asked, so one unreadable file fails these rows together.
        var content = ContentLoader.Load();

        // Problem gives null when the rule holds; anything else is printed by xUnit as the reason
        // for the failure.
        Assert.Null(ContentChecks.Get(check).Problem(content));
    }

    /// <summary>A designer's mistake and the check that must catch it.</summary>
    public sealed record Mistake(string Check, string Description, Action<TuningSet> Make)
    {
        /// <summary>
        /// Labels the row in the test output, for example "bonus level frequency is at least 1
        /// &lt;- zero". The text a record makes by itself would also list the delegate, which tells
        /// nothing about the mistake.
        /// </summary>
        public override string ToString() => $"{Check} <- {Description}";
    }

    /// <summary>
    /// Check must be the exact name of a check, so names that contain a limit are built from the
    /// LevelChecks and BuildingChecks constants and follow them. An edit must break one rule and
    /// leave the others whole. Some sit just past an edge: cyclingLevel = levels.Count is the first
    /// index outside the list, and giftSkinStep 101 is one above 100. The lighthouse row takes
    /// parts 0 to 24, then 35 to 44, then 25 to 34, then 45 onwards, which swaps two runs of ten
    /// without losing a part.
    /// </summary>
    public static TheoryData<Mistake> Mistakes => new()
    {
        new("bonus level frequency is at least 1", "zero", c => c.Core.bonusLevelFrequency = 0),
        new("rate-us frequency is at least 1", "zero", c => c.Core.rateUsFrequency = 0),
        new("collection open frequency is at least 1", "negative", c => c.Core.collectionOpenFrequency = -1),
        new("gift skin step is between 1 and 100", "above 100", c => c.Core.giftSkinStep = 101),
        new("a speed entry for every quality", "no Ultra", c => c.Core.androidSpeedSettings.Remove(Quality.Ultra)),
        new("speeds, side step and touch sensitivity are positive", "zero touch sensitivity",
            c => c.Core.androidSpeedSettings[Quality.Medium].TouchSensivityCoef = 0),
        new("speeds, side step and touch sensitivity are positive", "zero side step",
            c => c.Core.androidSpeedSettings[Quality.Low].PlayerMaxSideSpeed = 0),
        new("upgrade price lists are not empty and positive", "no speed prices", c => c.Core.speedPrices = []),
        new("upgrade price lists are not empty and positive", "free start size", c => c.Core.startSizePrices = [0, 10]),
        new("time damage starts within its bounds", "above the maximum", c => c.Core.timeDamage = c.Core.maxTimeDamage * 2),
        new("time damage starts within its bounds", "zero minimum", c => c.Core.minTimeDamage = 0),
        new("player starts below its largest scale and paper makes it grow", "start above max",
            c => c.Core.playerStartScale = c.Core.maxPlayerScale + 0.1f),
        new("player starts below its largest scale and paper makes it grow", "paper adds nothing", c => c.Core.paperAdd = 0),
        new("levels are listed and cycling starts within them", "no levels", c => c.Core.levels.Clear()),
        new("levels are listed and cycling starts within them", "cycling past the list", c => c.Core.cyclingLevel = c.Core.levels.Count),
        new("levels are listed and cycling starts within them", "negative cycling level", c => c.Core.cyclingLevel = -1),
        new("player and buildings are set", "no player", c => c.Core.playerPrefab = null),
        new("player and buildings are set", "no buildings", c => c.Core.buildingPrefabs.Clear()),
        new("at least two colour schemes", "one scheme", c => c.Colors.colorSchemes = c.Colors.colorSchemes[..1]),
        new("colour scheme ids number the schemes from 0", "duplicate id", c => c.Colors.colorSchemes[2] = c.Colors.colorSchemes[2] with { id = 1 }),
        new("colour scheme ids number the schemes from 0", "gap in ids", c => c.Colors.colorSchemes[0] = c.Colors.colorSchemes[0] with { id = 9 }),
        new("at least one collection page", "no pages", c => ((List<CollectionPageConfig>)c.CollectionPages).Clear()),
        new("every collection page has skins and prices", "no prices on page 2", c => c.CollectionPages[1].skinPrices.Clear()),
        new("every collection page has skins and prices", "no skins on page 1", c => c.CollectionPages[0].skinItemConfigs.Clear()),
        new("every skin can be picked at random", "weight 0", c => c.CollectionPages[1].skinItemConfigs[5].weight = 0),
        new("every skin has a preview and textures for the roll and its trail", "no trail texture",
            c => c.CollectionPages[0].skinItemConfigs[2] = c.CollectionPages[0].skinItemConfigs[2] with { trailTexture = null }),
        new("a sound entry for every sound type", "no click", c => c.Sounds.soundClips.RemoveAll(s => s.type == SoundType.ButtonClick)),
        new("sound volumes are between 0 and 1", "loud music", c => c.Sounds.music.volume = 1.5f),
        new("a vibration for every id the game uses", "no barrier pulse",
            c => c.Vibrations.Vibrations = c.Vibrations.Vibrations.Where(v => v.id != 3).ToArray()),
        new("every listed level is a level design", "a tile in the level list", c => c.Core.levels[2] = Resources.GetPrefab("Tiles/paper_line")),
        new("every level can lay out its middle tiles", "preset level without tiles", c => c.Levels.Levels["Levels/level01"].specialTiles.Clear()),
        new("every level can lay out its middle tiles", "pattern asks for an empty pool", c => c.Levels.Levels["Levels/level05"].basicTiles.Clear()),
        new("every level can lay out its middle tiles", "pool of weight 0 only",
            c => c.Levels.Levels["Levels/level05"].specialTiles.ForEach(t => c.Levels.Tiles[t.Name].weight = 0)),
        new("every ordinary level ends in a finish with climbing zones", "no finish", c => c.Levels.Levels["Levels/level07"].finishTile = null),
        new("every ordinary level ends in a finish with climbing zones", "finish without zones",
            c => c.Levels.Tiles["Tiles/finish"].items.RemoveAll(i => i.type == TileItemType.FinishZone)),
        new("every ordinary level ends in a finish with climbing zones", "a zone pays less than the one before",
            c => c.Levels.Tiles["Tiles/finish"].items[3].coef = 1.1f),
        new("the first level can be won taking half its sheets", "sheets worth little", c => c.Core.paperAdd = 0.005f),
        new("the first level can be won taking half its sheets", "play cycles back to it at the hardest drain", c => c.Core.cyclingLevel = 0),
        new("the first level can be won taking half its sheets", "a long bare first level",
            c => c.Levels.Levels["Levels/level01"].specialTiles.Insert(0, Resources.GetPrefab("Tiles/platform"))),
        new("tiles have a length and a weight", "empty tile of length 0", c => c.Levels.Tiles["Tiles/start"].length = 0),
        new("tiles have a length and a weight", "negative weight", c => c.Levels.Tiles["Tiles/platform"].weight = -5),
        new($"a level runs at most {LevelChecks.MaxLevelSeconds:0} s and places at most {LevelChecks.MaxLevelThings} things", "a thousand middle tiles",
            c => c.Levels.Levels["Levels/level05"].tilesAmount = 1000),
        new($"a level runs at most {LevelChecks.MaxLevelSeconds:0} s and places at most {LevelChecks.MaxLevelThings} things", "a block of six thousand sheets in one place",
            c => c.Levels.Tiles["Tiles/paper_block"].items.Add(new TileItem { type = TileItemType.PaperBlock, x = 0, z = 1, count = 60, columns = 100, spacing = 0 })),
        new("tile items lie on their tile and within reach", "a line running off the tile", c => c.Levels.Tiles["Tiles/paper_line"].items[0].count = 20),
        new("tile items lie on their tile and within reach", "a sheet out of the steering's reach", c => c.Levels.Tiles["Tiles/paper_lanes"].items[0].x = -1.6f),
        new("tile items lie on their tile and within reach", "a mover sliding off the floor", c => c.Levels.Tiles["Tiles/moving_saw"].items[0].to = 2.5f),
        new("environment decorations are listed", "none", c => c.Core.environmentPrefabs.Clear()),
        new("a building level and a flying sheet are set", "no building level", c => c.Core.buildingLevel = null),
        new("a building level and a flying sheet are set", "no flying sheet", c => c.Core.FlyingPaperPrefab = null),
        new("a track material for every colour scheme", "a sixth scheme",
            c => c.Colors.colorSchemes = [.. c.Colors.colorSchemes, c.Colors.colorSchemes[0] with { id = c.Colors.colorSchemes.Length }]),
        new("every colour scheme has a sky", "scheme without bg", c => c.Colors.colorSchemes[1] = c.Colors.colorSchemes[1] with { bg = null }),
        new("every listed building is a building design", "the flying sheet listed as a building",
            c => c.Core.buildingPrefabs[1] = Resources.GetPrefab("Buildings/Sheet")),
        new("every building has at least one part", "a castle of nothing", c => EditBuilding(c, 2, d => d with { Parts = [] })),
        new("every building part has two material slots", "a part with one material",
            c => EditPart(c, 0, 5, p => p with { Materials = [p.Materials[0]] })),
        new("every building part has two material slots", "a part whose second slot is empty",
            c => EditPart(c, 1, 0, p => p with { Materials = [p.Materials[0], null] })),
        new("building parts stand on or above the base", "a part under the ground",
            c => EditPart(c, 2, 0, p => p with { Position = p.Position with { Y = -0.2f } })),
        new("building parts rise from the ground up", "the chimney cap listed first",
            c => EditBuilding(c, 0, d => d with { Parts = [d.Parts[^1], .. d.Parts.SkipLast(1)] })),
        new("building parts rise from the ground up", "two courses of the lighthouse swapped",
            c => EditBuilding(c, 1, d => d with { Parts = [.. d.Parts.Take(25), .. d.Parts.Skip(35).Take(10), .. d.Parts.Skip(25).Take(10), .. d.Parts.Skip(45)] })),
        new("every building part is a piece of its own that shows", "a piece given twice",
            c => EditBuilding(c, 2, d => d with { Parts = [.. d.Parts.Take(50), d.Parts[49], .. d.Parts.Skip(50)] })),
        new("every building part is a piece of its own that shows", "the chimney cap shrunk to a crumb",
            c => EditPart(c, 0, ^1, p => p with { Size = new Vector3(0.05f, 0.01f, 0.05f) })),
        new("every building part is a piece of its own that shows", "a window lost inside a base slab",
            c => EditBuilding(c, 0, d => d with { Parts = [.. d.Parts.Take(6), d.Parts[0] with { Name = "Lost Window", Size = d.Parts[0].Size * 0.5f }, .. d.Parts.Skip(6)] })),
        new($"a building has at most {BuildingChecks.MaxParts} parts", "a castle with 100 more flags up its pole",
            c => EditBuilding(c, 2, d => d with
            {
                Parts = [.. d.Parts, .. Enumerable.Range(0, 100).Select(i => d.Parts[^1] with { Name = $"Flag {i}", Position = d.Parts[^1].Position + new Vector3(0, 1f + 0.3f * i, 0) })],
            })),
    };

    /// <summary>
    /// Replaces one building's design with an edited one. The index counts along
    /// Core.buildingPrefabs, while the designs are kept in a dictionary by name, so the prefab's
    /// name leads from one to the other. The edit returns a new design, and the prefab list stays
    /// as it was.
    /// </summary>
    private static void EditBuilding(TuningSet c, int index, Func<BuildingDesign, BuildingDesign> edit)
    {
        // The rows rely on the order of the shipped list: 0 is the building with the chimney cap,
        // 1 the lighthouse and 2 the castle. Reordering it would send their edits to other
        // buildings.
        string name = c.Core.buildingPrefabs[index].Name;
        c.Buildings[name] = edit(c.Buildings[name]);
    }

    /// <summary>
    /// Edits a single part and keeps the rest in order, which matters because one check is about
    /// the order of parts. The part may be counted from the end: with 40 parts, ^1 has offset 39,
    /// so only i = 39 is edited. An offset past the end matches no part and nothing throws; the
    /// design then stays valid and the row fails later for want of a failure.
    /// </summary>
    private static void EditPart(TuningSet c, int building, Index part, Func<PartDesign, PartDesign> edit) =>
        EditBuilding(c, building, d => d with { Parts = d.Parts.Select((p, i) => i == part.GetOffset(d.Parts.Count) ? edit(p) : p).ToArray() });

    /// <summary>
    /// Proves two things for each row: the check notices the mistake, and no other check complains
    /// about it. The second keeps the checks apart, so that one error gives one message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_designer_mistake_fails_its_check_and_only_that_one(Mistake mistake)
    {
        // Loaded again for each row, because the mistake writes into the object it is given,
        // including tile designs that levels refer to by name.
        var content = ContentLoader.Load();
        // Has to come after loading. Load itself refuses some broken content, so the same mistake
        // in the files could throw there and not reach Failures.
        mistake.Make(content);

        // Runs the whole set of checks, not just the one named in the row; that is how a second,
        // unwanted failure comes to light.
        var failures = ContentChecks.Failures(content);

        // Fails on an empty list as well as on two or more entries, and hands back the one text it
        // found.
        var failure = Assert.Single(failures);
        // The colon and space close the name, so a check whose name merely begins with these words
        // does not match. The detail after them is left free.
        Assert.StartsWith(mistake.Check + ": ", failure);
    }
}
