using ReamRunner.Content.Config;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>The tile and level designs as loaded, by template name, for the content checks.</summary>
public sealed record LevelSet(
    IReadOnlyDictionary<string, TileDesign> Tiles,
    IReadOnlyDictionary<string, LevelDesign> Levels)
{
    public static LevelSet Empty { get; } = new(new Dictionary<string, TileDesign>(), new Dictionary<string, LevelDesign>());
}

/// <summary>
/// Registers the track's assets and templates: textures, materials, props, effects, decorations,
/// then one tile template per file of content/tiles ("Tiles/&lt;file&gt;") and one level template per
/// file of content/levels ("Levels/&lt;file&gt;"), so that core.json can name them.
/// </summary>
public static class LevelContent
{
    public const string TilesFolder = "tiles";
    public const string LevelsFolder = "levels";
    public const string TilePrefix = "Tiles/";
    public const string LevelPrefix = "Levels/";
    public const string FlyingPaperName = "Paper/Flying";
    public const string CoinEffectName = "Effects/CoinBurst";
    public const string MagnetEffectName = "Effects/MagnetBurst";

    /// <summary>The effect every coin spawns where it goes away.</summary>
    public static Prefab? CoinEffect => Resources.LoadPrefab(CoinEffectName);

    public static Prefab? MagnetEffect => Resources.LoadPrefab(MagnetEffectName);

    /// <summary>Throws <see cref="ContentException"/> naming the file and field of a broken design.</summary>
    public static LevelSet Load(string directory)
    {
        TrackTextures.Register();
        TrackMaterials.Register();
        Resources.Register(FlyingPaperName, TrackProps.FlyingSheet);
        Resources.Register(CoinEffectName, TrackEffects.CoinBurst);
        Resources.Register(MagnetEffectName, TrackEffects.MagnetBurst);
        foreach (var (name, build) in Decorations.All) Resources.Register(name, build);

        var tileTemplates = new Dictionary<Prefab, TileTemplate>();
        var tiles = new Dictionary<string, TileDesign>(StringComparer.Ordinal);
        foreach (var (file, stem) in Files(directory, TilesFolder))
        {
            var design = ContentLoader.LoadFile<TileDesign>(directory, file);
            string name = TilePrefix + stem;
            var prefab = Resources.Register(name, parent => TileBuilder.Build(name, design, parent));
            tileTemplates[prefab] = new TileTemplate(prefab, design.weight);
            tiles[name] = design;
        }

        var levels = new Dictionary<string, LevelDesign>(StringComparer.Ordinal);
        foreach (var (file, stem) in Files(directory, LevelsFolder))
        {
            var design = ContentLoader.LoadFile<LevelDesign>(directory, file);
            string name = LevelPrefix + stem;
            var resolve = new TileResolver(tileTemplates, $"{ContentLoader.FolderName}/{file}");
            var start = resolve.One(design.startTile, "startTile");
            var finish = resolve.One(design.finishTile, "finishTile");
            var basic = resolve.Many(design.basicTiles, "basicTiles");
            var special = resolve.Many(design.specialTiles, "specialTiles");
            Resources.Register(name, parent =>
            {
                var level = new GameObject(name, parent);
                level.AddComponent<Level>(l =>
                {
                    l.tilesAmount = design.tilesAmount;
                    l.startTile = start;
                    l.finishTile = finish;
                    l.presetLevel = design.presetLevel;
                    l.generator = design.generator;
                    l.basicTiles = basic;
                    l.specialTiles = special;
                });
                return level;
            });
            levels[name] = design;
        }
        return new LevelSet(tiles, levels);
    }

    /// <summary>The file a tile or level template comes from, as the designer knows it: "Tiles/saw" is "content/tiles/saw.json".</summary>
    public static string FileOf(string template) =>
        template.StartsWith(TilePrefix, StringComparison.Ordinal) ? $"{ContentLoader.FolderName}/{TilesFolder}/{template[TilePrefix.Length..]}.json"
        : template.StartsWith(LevelPrefix, StringComparison.Ordinal) ? $"{ContentLoader.FolderName}/{LevelsFolder}/{template[LevelPrefix.Length..]}.json"
        : template;

    /// <summary>The JSON files of a content subfolder in name order, as (path under the content folder, name without extension).</summary>
    private static IEnumerable<(string File, string Stem)> Files(string directory, string folder)
    {
        string path = Path.Combine(directory, folder);
        if (!Directory.Exists(path))
            throw new ContentException($"{ContentLoader.FolderName}/{folder}", null, $"{ContentLoader.FolderName}/{folder}: the folder is missing");
        return Directory.GetFiles(path, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)
            .Select(stem => ($"{folder}/{stem}.json", stem))
            .ToList();
    }

    /// <summary>Turns the templates a level names into tile templates; a template that is no tile is a mistake of the file.</summary>
    private sealed class TileResolver(Dictionary<Prefab, TileTemplate> tiles, string file)
    {
        public TileTemplate? One(Prefab? prefab, string field)
        {
            if (prefab is null) return null;
            return tiles.TryGetValue(prefab, out var tile)
                ? tile
                : throw new ContentException(file, field, $"{file}: field '{field}' names '{prefab.Name}', which is not a tile");
        }

        public TileTemplate?[] Many(List<Prefab> prefabs, string field) =>
            prefabs.Select((p, i) => One(p, $"{field}[{i}]")).ToArray();
    }
}
