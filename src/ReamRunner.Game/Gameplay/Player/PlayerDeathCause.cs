namespace ReamRunner.Gameplay.Player;

/// <summary>Why a run ended: the fail screen explains it, the playtest and the report count it.</summary>
public enum PlayerDeathCause
{
    None,
    /// <summary>The roll ran out of paper in a finish zone: the level is won.</summary>
    Finished,
    /// <summary>The roll ran out of paper away from any barrier.</summary>
    Drained,
    /// <summary>The roll ran out of paper while a saw was cutting it.</summary>
    Saw,
    /// <summary>A death trigger swallowed the roll.</summary>
    Trap,
    /// <summary>The roll ran out of paper stopped against a wall in its way.</summary>
    Wall,
}

public static class PlayerDeathCauseNames
{
    /// <summary>The cause's name in analytics and the designer tools.</summary>
    public static string Name(this PlayerDeathCause cause) => cause switch
    {
        PlayerDeathCause.Finished => "finished",
        PlayerDeathCause.Drained => "drained",
        PlayerDeathCause.Saw => "saw",
        PlayerDeathCause.Trap => "trap",
        PlayerDeathCause.Wall => "wall",
        _ => "none",
    };
}
