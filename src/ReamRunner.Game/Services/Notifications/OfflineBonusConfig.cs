namespace ReamRunner.Services.Notifications;

/// <summary>How an absence turns into an offline bonus.</summary>
public sealed class OfflineBonusConfig
{
    /// <summary>Longest absence that counts, in days.</summary>
    public float maxWaitDays = 3f;

    public bool limitMaxBonusAmount;
    public float maxBonusAmount;

    /// <summary>An absence must be longer than this to earn anything.</summary>
    public float secondsForGenerateBonus = 300f;
}
