using System.ComponentModel.DataAnnotations;
using System.Runtime.Serialization;

namespace ReamRunner.Content.Levels;

/// <summary>One level as a designer sets it up in content/levels/*.json; tiles are named as "Tiles/&lt;file&gt;".</summary>
public sealed class LevelDesign
{
    [Range(0, 1000)] public int tilesAmount;
    public Prefab? startTile;
    public Prefab? finishTile;
    [OptionalField] public bool presetLevel;
    [Length(0, 1000)] [OptionalField] public bool[] generator = [];
    [Length(0, 1000)] public List<Prefab> basicTiles = new();
    [Length(0, 1000)] public List<Prefab> specialTiles = new();
}
