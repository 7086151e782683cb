namespace ReamRunner.Gameplay.Boosters;

/// <summary>The data of a speed booster on the track.</summary>
public class SpeedBonus : Component
{
    /// <summary>Extra forward speed, world units per second.</summary>
    public float _speedBooster = 2f;

    /// <summary>Seconds the extra speed lasts.</summary>
    public float _speedBoosterDuration = 2f;

    public float SpeedBooster => _speedBooster;
    public float SpeedBoosterDuration => _speedBoosterDuration;
}
