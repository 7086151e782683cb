using ReamRunner.Engine.Pooling;

namespace ReamRunner.Gameplay.Track;

/// <summary>
/// Taking a sheet, coin or booster off the track. On a tile of the track pool it is hidden, not
/// destroyed: the tile goes back to the pool with its level and shows it again, as built, in a
/// later one. Anywhere else it is destroyed.
/// </summary>
public static class TrackItems
{
    /// <summary>Still lying there: neither taken nor gone with its level.</summary>
    public static bool IsOnTrack(GameObject item) => item.IsAlive && !item.IsHidePending && item.ActiveInHierarchy;

    /// <summary>Gone at the end of the frame either way, so the rest of the frame sees the same.</summary>
    public static void Take(GameObject item)
    {
        if (SpawnPool.IsInRestoredInstance(item)) item.HideAtEndOfFrame();
        else EngineObject.Destroy(item);
    }
}
