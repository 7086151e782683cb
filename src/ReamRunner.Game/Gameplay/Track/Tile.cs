using ReamRunner.Framework;

namespace ReamRunner.Gameplay.Track;

/// <summary>One piece of track; what it holds is designed in its template.</summary>
public class Tile : Component, IWeighted
{
    /// <summary>Weight of the tile in the weighted choice of a level's pools.</summary>
    public int weight = 100;

    /// <summary>Extent along z in world units; the tile is centred on its span.</summary>
    public int Length = 10;

    public int Weight => weight;
}
