namespace ReamRunner.Gameplay.Track;

/// <summary>Collider tags of the things on the track that the player and the systems react to.</summary>
public static class TrackTags
{
    public const string Death = "Death";
    public const string Finish = "Finish";
    public const string MagnetBoost = "MagnetBoost";
    public const string SpeedBoost = "SpeedBoost";
    public const string ChestBoost = "ChestBoost";
    public const string Paper = "Paper";

    /// <summary>A spinning saw: touching it strips sheets off the player.</summary>
    public const string Saw = "Saw";

    /// <summary>A moving block: touching it strips sheets off the player.</summary>
    public const string Barrier = "Barrier";

    /// <summary>The tags the player's barrier map lists.</summary>
    public static readonly string[] Barriers = [Saw, Barrier];
}

/// <summary>The object pool that track objects, effects and flying sheets share, by its name in the scene.</summary>
public static class ScenePools
{
    public const string Shared = CameraFx.MDamagePopupInfo.SharedPoolName;
}
