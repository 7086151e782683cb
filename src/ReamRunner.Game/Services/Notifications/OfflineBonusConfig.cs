using System.ComponentModel.DataAnnotations;
namespace ReamRunner.Services.Notifications;

/// <summary>How an absence turns into an offline bonus.</summary>
public sealed class OfflineBonusConfig
{
    /// <summary>Longest absence that counts, in days.</summary>
    [Range(0.0, 3650.0)] public float maxWaitDays = 3f;

    public bool limitMaxBonusAmount;
    [Range(0.0, 1e9)] public float maxBonusAmount;

    /// <summary>An absence must be longer than this to earn anything.</summary>
    [Range(1.0, 31536000.0)] public float secondsForGenerateBonus = 300f;
}
