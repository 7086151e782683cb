using System.Runtime.Serialization;

namespace ReamRunner.Content.Levels;

/// <summary>One level as a designer sets it up in content/levels/*.json; tiles are named as "Tiles/&lt;file&gt;".</summary>
public sealed class LevelDesign
{
    public int tilesAmount;
    public Prefab? startTile;
    public Prefab? finishTile;
    [OptionalField] public bool presetLevel;
    [OptionalField] public bool[] generator = [];
    public List<Prefab> basicTiles = new();
    public List<Prefab> specialTiles = new();
}
