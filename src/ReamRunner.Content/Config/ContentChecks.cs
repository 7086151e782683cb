using ReamRunner.Content.Buildings;
using ReamRunner.Content.Levels;
using ReamRunner.Game.Config;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Sound;

namespace ReamRunner.Content.Config;

/// <summary>
/// The limits the game's code takes for granted in its content. Outside them behaviour is
/// undefined (an index past a list, a division by zero, a pick from nothing), so a designer's
/// mistake must fail a test instead of a player's session.
/// </summary>
public static class ContentChecks
{
    private const string Core = ContentLoader.FolderName + "/" + ContentLoader.CoreFile;
    private const string Colors = ContentLoader.FolderName + "/" + ContentLoader.ColorsFile;
    private const string Collection = ContentLoader.FolderName + "/" + ContentLoader.CollectionFile;
    private const string Sounds = ContentLoader.FolderName + "/" + ContentLoader.SoundsFile;
    private const string Vibrations = ContentLoader.FolderName + "/" + ContentLoader.VibrationsFile;

    /// <summary>Vibration ids the game asks for.</summary>
    public static readonly int[] UsedVibrationIds = [0, 1, 2, 3];

    public static IReadOnlyList<ContentCheck> All { get; } =
    [
        new("bonus level frequency is at least 1", c =>
            c.Core.bonusLevelFrequency >= 1 ? null : $"bonusLevelFrequency is {c.Core.bonusLevelFrequency}", Core),
        new("rate-us frequency is at least 1", c =>
            c.Core.rateUsFrequency >= 1 ? null : $"rateUsFrequency is {c.Core.rateUsFrequency}", Core),
        new("collection open frequency is at least 1", c =>
            c.Core.collectionOpenFrequency >= 1 ? null : $"collectionOpenFrequency is {c.Core.collectionOpenFrequency}", Core),
        new("gift skin step is between 1 and 100", c =>
            c.Core.giftSkinStep is >= 1 and <= 100 ? null : $"giftSkinStep is {c.Core.giftSkinStep}", Core),
        new("a speed entry for every quality", c =>
            MissingQualities(c.Core.androidSpeedSettings) is { Length: > 0 } missing ? $"androidSpeedSettings has no entry for {missing}" : null, Core),
        new("speeds, side step and touch sensitivity are positive", c => SpeedProblem(c.Core.androidSpeedSettings), Core),
        new("upgrade price lists are not empty and positive", c =>
            PriceProblem("speedPrices", c.Core.speedPrices) ?? PriceProblem("startSizePrices", c.Core.startSizePrices), Core),
        new("time damage starts within its bounds", c =>
            c.Core is { minTimeDamage: > 0f } core && core.minTimeDamage <= core.timeDamage && core.timeDamage <= core.maxTimeDamage
                ? null
                : $"expected 0 < minTimeDamage <= timeDamage <= maxTimeDamage, got {c.Core.minTimeDamage}, {c.Core.timeDamage}, {c.Core.maxTimeDamage}", Core),
        new("player starts below its largest scale and paper makes it grow", c =>
            c.Core is { playerStartScale: > 0f, paperAdd: > 0f } core && core.playerStartScale < core.maxPlayerScale
                ? null
                : $"expected 0 < playerStartScale < maxPlayerScale and paperAdd > 0, got {c.Core.playerStartScale}, {c.Core.maxPlayerScale}, {c.Core.paperAdd}", Core, Design: true),
        // Game flow picks levels[n] by the cycling rule and builds a player and a building after every win.
        new("levels are listed and cycling starts within them", c =>
            c.Core is { levels.Count: > 0 } core && core.cyclingLevel >= 0 && core.cyclingLevel < core.levels.Count
                ? null
                : $"{c.Core.levels.Count} level(s), cyclingLevel {c.Core.cyclingLevel}", Core),
        new("player and buildings are set", c =>
            c.Core.playerPrefab is null ? "no playerPrefab"
            : c.Core.buildingPrefabs.Count == 0 ? "no buildingPrefabs"
            : null, Core),
        new("at least two colour schemes", c =>
            c.Colors.colorSchemes.Length >= 2 ? null : $"{c.Colors.colorSchemes.Length} colour scheme(s)", Colors),
        // Scheme ids index the per-scheme material lists of the track.
        new("colour scheme ids number the schemes from 0", c => SchemeIdProblem(c.Colors.colorSchemes), Colors),
        new("at least one collection page", c => c.CollectionPages.Count >= 1 ? null : "no collection pages", Collection),
        new("every collection page has skins and prices", c => PageProblem(c.CollectionPages), Collection),
        new("every skin can be picked at random", c => WeightProblem(c.CollectionPages), Collection),
        // The roll and its trail wear the textures; the collection, gift and skip screens show the preview.
        new("every skin has a preview and textures for the roll and its trail", c => SkinPictureProblem(c.CollectionPages), Collection),
        new("a sound entry for every sound type", c =>
            Enum.GetValues<SoundType>().Where(t => c.Sounds.soundClips.All(s => s.type != t)).ToArray() is { Length: > 0 } missing
                ? $"no entry for {string.Join(", ", missing)}"
                : null, Sounds),
        new("sound volumes are between 0 and 1", c =>
            c.Sounds.soundClips.Cast<AudioClipSettings>().Prepend(c.Sounds.music).FirstOrDefault(s => s.volume is < 0f or > 1f) is { } bad
                ? $"volume {bad.volume}"
                : null, Sounds),
        new("a vibration for every id the game uses", c =>
            UsedVibrationIds.Where(id => c.Vibrations.Vibrations.All(v => v.id != id)).ToArray() is { Length: > 0 } missing
                ? $"no vibration with id {string.Join(", ", missing)}"
                : null, Vibrations),
        new("every listed level is a level design", c => LevelChecks.UnknownLevel(c), Core),
        new("every level can lay out its middle tiles", c => LevelChecks.PoolProblem(c)),
        new("every ordinary level ends in a finish with climbing zones", c => LevelChecks.FinishProblem(c)),
        new("the first level can be won taking half its sheets", c => LevelChecks.FirstLevelProblem(c), Design: true),
        new("tiles have a length and a weight", c => LevelChecks.TileSizeProblem(c.Levels)),
        // Every thing on a track is an object of its own, built when the level loads.
        new($"a level runs at most {LevelChecks.MaxLevelSeconds:0} s and places at most {LevelChecks.MaxLevelThings} things", LevelChecks.LevelSizeProblem),
        new("tile items lie on their tile and within reach", c => LevelChecks.ItemPlacementProblem(c.Levels), Design: true),
        new("environment decorations are listed", c => c.Core.environmentPrefabs.Count > 0 ? null : "environmentPrefabs is empty", Core),
        new("a building level and a flying sheet are set", c =>
            c.Core.buildingLevel is null ? "buildingLevel is not set"
            : !c.Levels.Levels.ContainsKey(c.Core.buildingLevel.Name) ? $"buildingLevel '{c.Core.buildingLevel.Name}' is no level design"
            : c.Core.FlyingPaperPrefab is null ? "FlyingPaperPrefab is not set"
            : null, Core),
        // The track's per-scheme materials are indexed by scheme id, and the ids number the schemes from 0.
        new("a track material for every colour scheme", c =>
            c.Colors.colorSchemes.Length > TrackMaterials.SchemeCount
                ? $"{c.Colors.colorSchemes.Length} schemes, track materials for {TrackMaterials.SchemeCount}"
                : null, Colors),
        new("every colour scheme has a sky", c =>
            c.Colors.colorSchemes.FirstOrDefault(s => s.bg is null) is { } scheme ? $"scheme {scheme.id} has no bg" : null, Colors),
        new("every listed building is a building design", BuildingChecks.UnknownBuilding, Core),
        new("every building has at least one part", BuildingChecks.EmptyBuilding),
        new("every building part has two material slots", BuildingChecks.MaterialSlots),
        new("building parts stand on or above the base", BuildingChecks.PartBelowGround, Design: true),
        new("building parts rise from the ground up", BuildingChecks.PartsOutOfOrder, Design: true),
        new("every building part is a piece of its own that shows", BuildingChecks.UnseenPart, Design: true),
        new($"a building has at most {BuildingChecks.MaxParts} parts", BuildingChecks.TooManyParts),
    ];

    /// <summary>
    /// Compares names exactly, case included. An unknown name throws instead of giving null, so a
    /// caller with a stale name fails at once rather than skipping its check.
    /// </summary>
    public static ContentCheck Get(string name) =>
        All.FirstOrDefault(c => c.Name == name) ?? throw new KeyNotFoundException($"No content check named '{name}'.");

    /// <summary>Every broken limit as "name: problem"; empty when the content keeps them all.</summary>
    public static IReadOnlyList<string> Failures(TuningSet content) =>
        All.Select(check => check.Problem(content) is { } problem ? $"{check.Name}: {problem}" : null)
            .OfType<string>()
            .ToList();

    /// <summary>
    /// Throws a <see cref="ContentException"/> for the first broken limit the code relies on, in one
    /// line that names the file, what is wrong and the limit: such content never reaches a session.
    /// A broken design rule is only a warning here (the game runs on it, a designer may be trying
    /// something out); the tests hold the shipped content to every rule.
    /// </summary>
    public static void Enforce(TuningSet content)
    {
        foreach (var check in All)
        {
            if (check.Problem(content) is not { } problem) continue;
            if (check.Design)
            {
                Debug.LogWarning($"[Content] {Describe(check, problem)}");
                continue;
            }
            throw new ContentException(check.File ?? ContentLoader.FolderName, null, Describe(check, problem));
        }
    }

    /// <summary>The broken design rules, each as one line naming its file.</summary>
    public static IReadOnlyList<string> DesignWarnings(TuningSet content) =>
        All.Where(c => c.Design).Select(c => c.Problem(content) is { } p ? Describe(c, p) : null).OfType<string>().ToList();

    private static string Describe(ContentCheck check, string problem) =>
        check.File is { } file ? $"{file}: {problem} ({check.Name})" : $"{problem} ({check.Name})";

    /// <summary>
    /// Goes through the declared Quality values, not the table's keys, so a newly added quality is
    /// reported until the table gets an entry for it. With nothing missing the join gives an empty
    /// string, which the caller's Length test turns into "no problem".
    /// </summary>
    private static string MissingQualities(CoreConfig.QualitySpeedSettings table) =>
        string.Join(", ", Enum.GetValues<Quality>().Where(q => !table.ContainsKey(q)));

    /// <summary>
    /// Reports the first entry with a value of zero or less. An empty or partial table passes here;
    /// absent qualities are the business of MissingQualities.
    /// </summary>
    private static string? SpeedProblem(CoreConfig.QualitySpeedSettings table)
    {
        foreach (var (quality, speed) in table)
        {
            // The steering divides by the side step and the touch sensitivity.
            if (speed.PlayerSpeed <= 0f || speed.PlayerMaxSideSpeed <= 0f || speed.TouchSensivityCoef <= 0f || speed.RotationSpeed <= 0f)
                return $"{quality}: {speed}";
        }
        return null;
    }

    /// <summary>
    /// Emptiness is tested first because Any is false for an empty array, which would otherwise
    /// pass as a good price list. The null for a sound list lets the caller chain two calls with
    /// ??, so startSizePrices is looked at only when speedPrices is in order.
    /// </summary>
    private static string? PriceProblem(string field, int[] prices) =>
        prices.Length == 0 ? $"{field} is empty"
        : prices.Any(p => p <= 0) ? $"{field} holds a price below 1"
        : null;

    /// <summary>
    /// Ids are used as indexes, so n schemes must carry exactly the ids 0 to n - 1, in any order.
    /// No schemes at all passes here and is caught by the check that asks for at least two.
    /// </summary>
    private static string? SchemeIdProblem(ColorConfig.Scheme[] schemes)
    {
        // Sorting makes the file's order irrelevant: ids 2, 0, 1 become 0, 1, 2 and pass. Ids 0,
        // 1, 1 differ from 0, 1, 2 in the last place, so a duplicate fails just as a gap does.
        var ids = schemes.Select(s => s.id).OrderBy(id => id).ToArray();
        // The message lists the ids in their original order, not sorted, so they can be matched
        // against the file.
        return ids.SequenceEqual(Enumerable.Range(0, ids.Length)) ? null : $"ids are {string.Join(", ", schemes.Select(s => s.id))}";
    }

    /// <summary>
    /// Stops at the first fault, so a page with several needs several runs to show them all. Page
    /// numbers count from 0, like the list indexes in ContentReader's messages. An empty list of
    /// pages passes, since a separate check demands at least one.
    /// </summary>
    private static string? PageProblem(IReadOnlyList<CollectionPageConfig> pages)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].skinItemConfigs.Count == 0) return $"page {i} has no skins";
            // Has to be tested apart from the price values, as the Any below finds nothing wrong
            // with an empty list.
            if (pages[i].skinPrices.Count == 0) return $"page {i} has no prices";
            if (pages[i].skinPrices.Any(p => p <= 0)) return $"page {i} has a price below 1";
        }
        return null;
    }

    /// <summary>
    /// ContentReader accepts an asset field that is absent or null, so content can load without
    /// error and still lack a picture; this is where such a gap is reported, by page and skin
    /// index.
    /// </summary>
    private static string? SkinPictureProblem(IReadOnlyList<CollectionPageConfig> pages)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            // FindIndex gives -1 when no skin matches, so 0 is a real hit and the test below must
            // be >= 0. A page without skins also gives -1 and is left to PageProblem.
            int skin = pages[i].skinItemConfigs.FindIndex(s => s.preview is null || s.playerTexture is null || s.trailTexture is null);
            if (skin >= 0) return $"page {i} skin {skin} lacks a picture";
        }
        return null;
    }

    /// <summary>
    /// Asks for a positive weight on every single skin, which is stricter than a positive total:
    /// weights 5, 0, 3 could still be drawn from, yet skin 1 would have no share, so the page
    /// fails.
    /// </summary>
    private static string? WeightProblem(IReadOnlyList<CollectionPageConfig> pages)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            int skin = pages[i].skinItemConfigs.FindIndex(s => s.weight <= 0);
            // Reads the weight again by the index just found, so the message shows the offending
            // number, zero or negative.
            if (skin >= 0) return $"page {i} skin {skin} has weight {pages[i].skinItemConfigs[skin].weight}";
        }
        return null;
    }
}
