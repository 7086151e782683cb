using System.ComponentModel.DataAnnotations;
using System.Runtime.Serialization;

namespace ReamRunner.Content.Levels;

/// <summary>
/// One tile as a designer lays it out in content/tiles/*.json: its length along the track, its
/// weight in a level's weighted choice, and the things on it.
/// </summary>
public sealed class TileDesign
{
    /// <summary>Extent along z in world units.</summary>
    [Range(1, 1000)] public int length = 10;

    [Range(0, 1000000)] [OptionalField] public int weight = 100;

    /// <summary>Draw the floor and rails; off for a tile that brings its own ground.</summary>
    [OptionalField] public bool floor = true;

    [Length(0, 5000)] public List<TileItem> items = new();
}

/// <summary>What a tile item places.</summary>
public enum TileItemType
{
    /// <summary>One sheet of paper.</summary>
    Paper,
    /// <summary><c>count</c> sheets <c>spacing</c> apart along z, each <c>dx</c> further sideways.</summary>
    PaperLine,
    /// <summary><c>count</c> sheets along z bending out to <c>x</c> + <c>width</c> halfway.</summary>
    PaperArc,
    /// <summary><c>count</c> rows of <c>columns</c> sheets, <c>spacing</c> apart both ways.</summary>
    PaperBlock,
    Coin,
    /// <summary><c>count</c> coins <c>spacing</c> apart along z, each <c>dx</c> further sideways.</summary>
    CoinLine,
    /// <summary>A solid wall <c>size</c> long along z that splits the track into lanes.</summary>
    Wall,
    /// <summary>A spinning saw of diameter <c>size</c>.</summary>
    Saw,
    /// <summary>A saw that slides between <c>x</c> and <c>to</c>.</summary>
    MovingSaw,
    /// <summary>A block <c>size</c> wide that slides between <c>x</c> and <c>to</c>.</summary>
    MovingBlock,
    MagnetBooster,
    /// <summary>Extra speed <c>boost</c> for <c>duration</c> seconds.</summary>
    SpeedBooster,
    ChestBooster,
    /// <summary>A finish zone <c>size</c> long with multiplier <c>coef</c> and extra drain <c>damage</c>.</summary>
    FinishZone,
    /// <summary>A wall across the whole track (the end of the finish).</summary>
    EndWall,
}

/// <summary>One thing on a tile, at <see cref="x"/> across and <see cref="z"/> from the tile's start.</summary>
public sealed class TileItem
{
    public TileItemType type;
    [Range(-10.0, 10.0)] public float x;
    [Range(0.0, 1000.0)] public float z;

    [Range(1, 1000)] [OptionalField] public int count = 1;
    [Range(0.0, 100.0)] [OptionalField] public float spacing = 1f;
    [Range(-10.0, 10.0)] [OptionalField] public float dx;
    [Range(-10.0, 10.0)] [OptionalField] public float width;
    [Range(1, 100)] [OptionalField] public int columns = 1;
    [Range(0.0, 100.0, MinimumIsExclusive = true)] [OptionalField] public float size = 1f;
    [Range(-10.0, 10.0)] [OptionalField] public float to;

    /// <summary>Seconds a mover waits before each move, counted from the start of the previous one.</summary>
    [Range(0.0, 60.0)] [OptionalField] public float wait = 1.5f;

    [Range(0.0, 60.0)] [OptionalField] public float moveTime = 0.6f;
    [Range(0.0, 1000.0)] [OptionalField] public float coef = 1f;
    [Range(0.0, 10.0)] [OptionalField] public float damage;
    [Range(0.0, 100.0)] [OptionalField] public float boost = 2f;
    [Range(0.0, 600.0)] [OptionalField] public float duration = 2f;
}
