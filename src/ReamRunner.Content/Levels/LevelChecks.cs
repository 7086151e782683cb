/*
 * Cross-checks loaded tile and level designs against each other and the core tuning, going beyond
 * what a single field's range can express. Each public check walks the designs and returns a
 * message naming the file and field of the first problem, or null when it finds none. The checks
 * only read their arguments and keep no state, so they can run in any order. They overlap little:
 * a check that meets a missing level or tile often skips it and leaves the report to another. Item
 * checks rest on Extent, which works out the space an item's parts span.
 */
using ReamRunner.Content.Config;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>The limits the track code takes for granted in the tile and level designs.</summary>
internal static class LevelChecks
{
    /// <summary>The steering keeps the body within this distance of the track's middle.</summary>
    public const float Corridor = 1.35f;

    /// <summary>
    /// Membership decides the sideways limit in ItemProblem: these must stay within Corridor, where
    /// the body can reach them, while other types may use the whole floor. A new collectible type
    /// has to be added here to get the tighter limit.
    /// </summary>
    private static readonly HashSet<TileItemType> Pickups =
    [
        TileItemType.Paper, TileItemType.PaperLine, TileItemType.PaperArc, TileItemType.PaperBlock,
        TileItemType.Coin, TileItemType.CoinLine, TileItemType.MagnetBooster, TileItemType.SpeedBooster, TileItemType.ChestBooster,
    ];

    private static string F(string template) => LevelContent.FileOf(template);

    /// <summary>
    /// Reports a name in the core level list that has no design. FinishProblem and
    /// FirstLevelProblem pass over such names silently, so this is the check that catches them.
    /// </summary>
    public static string? UnknownLevel(TuningSet c)
    {
        for (int i = 0; i < c.Core.levels.Count; i++)
            if (!c.Levels.Levels.ContainsKey(c.Core.levels[i].Name))
                return $"levels[{i}] '{c.Core.levels[i].Name}' is no level design";
        return null;
    }

    public static string? PoolProblem(TuningSet c)
    {
        foreach (var (name, level) in c.Levels.Levels)
        {
            if (level.startTile is null) return $"{F(name)}: field 'startTile' is missing";
            if (level.tilesAmount < 0) return $"{F(name)}: field 'tilesAmount' is {level.tilesAmount}";
            // With no tiles between start and finish nothing is drawn, so empty pools are fine.
            if (level.tilesAmount == 0) continue;
            if (level.presetLevel)
            {
                if (level.specialTiles.Count == 0) return $"{F(name)}: field 'specialTiles' is empty, and presetLevel takes the tiles from it";
                continue;
            }
            // In the expanded pattern true asks for a special tile and false for a basic one, so a
            // pool may stay empty as long as the pattern never asks for it.
            var pattern = Level.ExpandPattern(level.generator, level.tilesAmount);
            if (pattern.Contains(true) && !CanDraw(c.Levels, level.specialTiles)) return $"{F(name)}: field 'specialTiles' has no tile to draw, and 'generator' asks for one";
            if (pattern.Contains(false) && !CanDraw(c.Levels, level.basicTiles)) return $"{F(name)}: field 'basicTiles' has no tile to draw, and 'generator' asks for one";
        }
        return null;
    }

    /// <summary>
    /// A pool needs one known tile of positive weight; names of unknown tiles and tiles of weight 0
    /// do not count.
    /// </summary>
    private static bool CanDraw(LevelSet set, List<Prefab> pool) =>
        pool.Any(p => set.Tiles.TryGetValue(p.Name, out var tile) && tile.weight > 0);

    public static string? FinishProblem(TuningSet c)
    {
        foreach (var prefab in c.Core.levels)
        {
            if (!c.Levels.Levels.TryGetValue(prefab.Name, out var level)) continue;
            if (level.finishTile is null) return $"{F(prefab.Name)}: field 'finishTile' is missing";
            if (!c.Levels.Tiles.TryGetValue(level.finishTile.Name, out var finish)) return $"{F(prefab.Name)}: field 'finishTile' names '{level.finishTile.Name}', which is no tile file";
            // Sorted by z because designers may list zones in any order, while the multiplier must
            // rise strictly along the track: 1, 1.5, 2 passes, 1, 1.5, 1.5 fails at the third.
            var zones = finish.items.Where(i => i.type == TileItemType.FinishZone).OrderBy(i => i.z).ToList();
            if (zones.Count == 0) return $"{F(level.finishTile.Name)}: field 'items' has no FinishZone";
            for (int i = 1; i < zones.Count; i++)
                if (zones[i].coef <= zones[i - 1].coef)
                    return $"{F(level.finishTile.Name)}: the FinishZone at z {zones[i].z} pays 'coef' x{zones[i].coef}, not more than the one before";
            // The multipliers are already known to rise, so testing the first one covers the rest.
            if (zones[0].coef < 1f) return $"{F(level.finishTile.Name)}: the first FinishZone pays 'coef' x{zones[0].coef}, less than x1";
        }
        return null;
    }

    /// <summary>
    /// A new player who takes only half the sheets of the first level still reaches its finish
    /// bigger than at the start, at the hardest time damage it can be played at: the first level
    /// teaches, it does not test. Only a win raises the time damage and a win moves past the first
    /// level, so it is played at the starting time damage unless play cycles back to it.
    /// (Empty pools, paper worth nothing and a starting time damage out of its bounds are other
    /// checks' concern.)
    /// </summary>
    public static string? FirstLevelProblem(TuningSet c)
    {
        if (c.Core.levels.Count == 0 || !c.Levels.Levels.TryGetValue(c.Core.levels[0].Name, out var level)) return null;
        if (c.Core.paperAdd <= 0f || (level.presetLevel && level.specialTiles.Count == 0)) return null;
        if (c.Core.timeDamage < c.Core.minTimeDamage || c.Core.timeDamage > c.Core.maxTimeDamage) return null;
        if (!level.presetLevel) return $"{F(c.Core.levels[0].Name)}: field 'presetLevel' is false, so the first level's sheets are not known in advance";
        var tiles = new List<Prefab?> { level.startTile };
        // Repeats the special tiles in order until tilesAmount is filled: three tiles and an
        // amount of 5 give 0, 1, 2, 0, 1. The finish tile is left out, since the check is about
        // the scale on reaching it.
        for (int i = 0; i < level.tilesAmount && level.specialTiles.Count > 0; i++) tiles.Add(level.specialTiles[i % level.specialTiles.Count]);

        float length = 0f, sheets = 0f;
        foreach (var prefab in tiles)
        {
            if (prefab is null || !c.Levels.Tiles.TryGetValue(prefab.Name, out var tile)) continue;
            length += tile.length;
            sheets += tile.items.Sum(SheetCount);
        }
        const float FramesPerSecond = 60f;
        // When cycling returns to level 0, that level can be replayed after wins have raised the
        // time damage, so the maximum applies.
        float timeDamage = c.Core.cyclingLevel == 0 ? c.Core.maxTimeDamage : c.Core.timeDamage;
        // Time damage is taken per frame, so this converts it to scale lost per unit of track:
        // 0.001 at speed 6 is 0.001 * 60 / 6 = 0.01.
        float drainPerUnit = timeDamage * FramesPerSecond / c.Core.playerSpeed;
        float arrival = c.Core.playerStartScale + sheets * 0.5f * c.Core.paperAdd - length * drainPerUnit;
        // Merely breaking even counts as a problem. With 40 sheets, paperAdd 0.05 and 60 units at
        // a drain of 0.01, the gain is 1 and the loss 0.6, so the level passes.
        return arrival > c.Core.playerStartScale ? null : $"{F(c.Core.levels[0].Name)}: taking half of its {sheets} sheets over {length} units ends at scale {arrival:0.##}, no bigger than the start";
    }

    /// <summary>
    /// Counts paper only, so coins and boosters give 0; Things counts every kind of item.
    /// </summary>
    private static int SheetCount(TileItem item) => item.type switch
    {
        TileItemType.Paper => 1,
        TileItemType.PaperLine or TileItemType.PaperArc => item.count,
        TileItemType.PaperBlock => item.count * item.columns,
        _ => 0,
    };

    /// <summary>Longest a level may run at the base speed: many times the longest a level is designed to last.</summary>
    public const float MaxLevelSeconds = 600f;

    /// <summary>Most things (sheets, coins, barriers, boosters, zones) one tile may place.</summary>
    public const int MaxTileThings = 5_000;

    /// <summary>Most things one level may place, over its longest draw of tiles.</summary>
    public const int MaxLevelThings = 100_000;

    public static string? LevelSizeProblem(TuningSet c)
    {
        foreach (var (name, level) in c.Levels.Levels)
        {
            var (length, things) = Largest(c.Levels, level);
            float seconds = length / c.Core.playerSpeed;
            if (seconds > MaxLevelSeconds)
                return $"{F(name)}: field 'tilesAmount' {level.tilesAmount} makes a track up to {length} units long, {seconds:0} s at the base speed (at most {MaxLevelSeconds:0})";
            if (things > MaxLevelThings)
                return $"{F(name)}: field 'tilesAmount' {level.tilesAmount} places up to {things} things (at most {MaxLevelThings})";
        }
        foreach (var (name, tile) in c.Levels.Tiles)
            if (Things(tile) > MaxTileThings) return $"{F(name)}: field 'items' places {Things(tile)} things (at most {MaxTileThings})";
        return null;
    }

    /// <summary>The track's length and its things with the longest, fullest tile drawn at every place.</summary>
    private static (long Length, long Things) Largest(LevelSet set, LevelDesign level)
    {
        // Null for a missing or unknown tile, which OfType then drops from the totals.
        TileDesign? Of(Prefab? p) => p is not null && set.Tiles.TryGetValue(p.Name, out var t) ? t : null;
        var pool = level.basicTiles.Concat(level.specialTiles).Select(Of).OfType<TileDesign>().ToList();
        // Length and things are maximised separately and regardless of weight, giving an upper
        // bound no draw exceeds. Tiles of 10 units with 50 things and 30 units with 5 things, at
        // an amount of 4, count as 120 units and 200 things.
        long middleLength = pool.Count == 0 ? 0 : pool.Max(t => (long)t.length);
        long middleThings = pool.Count == 0 ? 0 : pool.Max(Things);
        var ends = new[] { Of(level.startTile), Of(level.finishTile) }.OfType<TileDesign>().ToList();
        return (ends.Sum(t => (long)t.length) + level.tilesAmount * middleLength, ends.Sum(Things) + level.tilesAmount * middleThings);
    }

    /// <summary>
    /// Widened to long before multiplying, so a large count times columns cannot overflow.
    /// </summary>
    private static long Things(TileDesign tile) => tile.items.Sum(i => i.type switch
    {
        TileItemType.PaperLine or TileItemType.PaperArc or TileItemType.CoinLine => (long)i.count,
        TileItemType.PaperBlock => (long)i.count * i.columns,
        _ => 1L,
    });

    public static string? TileSizeProblem(LevelSet set)
    {
        foreach (var (name, tile) in set.Tiles)
        {
            if (tile.length <= 0) return $"{F(name)}: field 'length' is {tile.length}";
            if (tile.weight < 0) return $"{F(name)}: field 'weight' is {tile.weight}";
        }
        return null;
    }

    public static string? ItemPlacementProblem(LevelSet set)
    {
        foreach (var (name, tile) in set.Tiles)
            for (int i = 0; i < tile.items.Count; i++)
                if (ItemProblem(tile, tile.items[i]) is { } problem)
                    return $"{F(name)}: field 'items[{i}]' ({tile.items[i].type}) {problem}";
        return null;
    }

    private static string? ItemProblem(TileDesign tile, TileItem item)
    {
        // Must come before Extent, which takes the minimum and maximum over an arc's sheets and
        // would throw on none.
        if (item.count < 1 || item.columns < 1) return "count and columns must be at least 1";
        if (item.size <= 0f) return $"size is {item.size}";
        var (minX, maxX, lastZ) = Extent(item);
        if (item.z < 0f || lastZ > tile.length) return $"runs from z {item.z} to {lastZ}, off a tile of length {tile.length}";
        float limit = Pickups.Contains(item.type) ? Corridor : TrackProps.FloorHalfWidth;
        // The small tolerance lets an item placed exactly on the limit pass despite float
        // rounding.
        if (minX < -limit - 1e-4f || maxX > limit + 1e-4f) return $"reaches x {minX}..{maxX}, beyond ±{limit}";
        return null;
    }

    private static (float MinX, float MaxX, float LastZ) Extent(TileItem item)
    {
        // Counts gaps, not items: 5 sheets 2 apart span 8, so a line starting at z 2 ends at 10
        // and just fits a tile of length 10.
        float along = (item.count - 1) * item.spacing;
        switch (item.type)
        {
            case TileItemType.PaperLine or TileItemType.CoinLine:
                // A negative dx leads left, hence the Min and Max below: x 1, count 4, dx -0.5
                // ends at -0.5.
                float end = item.x + (item.count - 1) * item.dx;
                return (MathF.Min(item.x, end), MathF.Max(item.x, end), item.z + along);
            case TileItemType.PaperArc:
                // Samples each sheet's real position, as the bend may go to either side.
                var xs = Enumerable.Range(0, item.count).Select(i => TileBuilder.ArcX(item, i)).ToList();
                return (xs.Min(), xs.Max(), item.z + along);
            case TileItemType.PaperBlock:
                // Columns are centred on x: 3 columns 0.5 apart reach 0.5 to each side.
                float half = (item.columns - 1) * item.spacing * 0.5f;
                return (item.x - half, item.x + half, item.z + along);
            case TileItemType.Wall or TileItemType.FinishZone:
                // Here z is the near edge, and size extends the item forward along the track.
                return (item.x, item.x, item.z + item.size);
            case TileItemType.MovingSaw or TileItemType.MovingBlock:
                // Both ends of the slide must be within the limit, whichever of x and to is
                // larger.
                return (MathF.Min(item.x, item.to), MathF.Max(item.x, item.to), item.z);
            default:
                return (item.x, item.x, item.z);
        }
    }
}
