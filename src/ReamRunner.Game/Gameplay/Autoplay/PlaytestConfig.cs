namespace ReamRunner.Gameplay.Autoplay;

/// <summary>The simulated players and the store they start a level with: the playtest content file.</summary>
public sealed class PlaytestConfig
{
    /// <summary>Width of one lane of the track, the unit of a model's aiming error.</summary>
    public float laneWidth = 0.9f;

    public List<PlayerModel> models = new();

    /// <summary>Upgrade levels a typical player owns from a level on (the latest entry at or below the level applies).</summary>
    public List<UpgradeStep> upgrades = new();

    public PlayerModel? Model(string name) => models.Find(m => string.Equals(m.name, name, StringComparison.Ordinal));

    /// <summary>The speed and start-size upgrade levels owned on a level (1 = the first level).</summary>
    public (int Speed, int StartSize) UpgradesAt(int level)
    {
        (int, int) owned = (0, 0);
        int from = int.MinValue;
        foreach (var step in upgrades)
            if (step.level <= level && step.level >= from)
            {
                from = step.level;
                owned = (step.speed, step.startSize);
            }
        return owned;
    }
}

/// <summary>From <see cref="level"/> on (1 = the first level), the player owns these upgrade levels.</summary>
public sealed class UpgradeStep
{
    public int level;
    public int speed;
    public int startSize;
}
