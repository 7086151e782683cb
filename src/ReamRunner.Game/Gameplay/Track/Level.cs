namespace ReamRunner.Gameplay.Track;

/// <summary>The level object: lays out its track when enabled.</summary>
public class Level : Component
{
}
