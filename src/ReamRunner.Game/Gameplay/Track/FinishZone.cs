namespace ReamRunner.Gameplay.Track;

/// <summary>A stretch of the finish: the multiplier a player who ends here gets, and its extra drain.</summary>
public class FinishZone : Component
{
    /// <summary>Reward multiplier for a player whose last entered zone this is.</summary>
    public float zoneCoef = 1f;

    /// <summary>Extra scale lost every rendered frame while this is the last zone entered.</summary>
    public float timeDamage;
}
