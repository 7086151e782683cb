using System.ComponentModel.DataAnnotations;
using System.Runtime.Serialization;
using ReamRunner.Engine.Rendering;
using ReamRunner.Services.Quality;

namespace ReamRunner.Game.Config;

/// <summary>
/// The main tuning asset. Field initialisers are the values a newly created asset carries; the
/// shipped content replaces them. Read-only at run time except <see cref="CurrQuality"/> and the
/// writable speed properties.
/// </summary>
public sealed class CoreConfig
{
    public Prefab? playerPrefab;
    public Prefab? DamageText;
    public Prefab? FlyingPaperPrefab;
    public Texture2D? bonusPlayerTexture;
    public Texture2D? bonusTrailTexture;
    public Prefab? trailPrefab;

    [Range(0.0, 10.0, MinimumIsExclusive = true)] public float paperAdd = 0.1f;
    [Range(0.0, 100.0, MinimumIsExclusive = true)] public float maxPlayerScale = 1.5f;
    [Range(0.0, 100.0, MinimumIsExclusive = true)] public float playerStartScale = 0.4f;

    // Another platform's table, kept so the asset carries both; this build reads only the android one.
    [OptionalField] public QualitySpeedSettings iOSSpeedSettings = new();
    public QualitySpeedSettings androidSpeedSettings = new();

    // Set from the graphics-quality module whenever the quality changes.
    [OptionalField] public Quality CurrQuality = Quality.Low;

    [Range(0, 10000)] public int cyclingLevel;
    public List<Prefab> levels = new();
    public List<Prefab> environmentPrefabs = new();

    [Range(0.0, 600.0)] public float magnetBoosterDuration;
    [Range(0, 1000000)] public int chestBoosterCoins;
    [Range(0.0, 10.0)] public float sawTimeDamage = 0.01f;

    [Range(0.0, 10.0)] public float speedUpgradeStep;
    [Range(1, 1000000000)] [Length(1, 1000)] public int[] speedPrices = [];
    [Range(0.0, 10.0)] public float startSizeUpgradeStep;
    [Range(1, 1000000000)] [Length(1, 1000)] public int[] startSizePrices = [];

    public Prefab? buildingLevel;
    public List<Prefab> buildingPrefabs = new();

    [Range(0, 1000000)] public int startLevel;
    [Range(1, 1000)] public int winsForIncrease = 3;
    [Range(1, 1000)] public int failsForDecrease = 3;
    [Range(0.0, 1.0)] public float decreaseValue = 0.0001f;
    [Range(0.0, 1.0)] public float increaseValue = 0.0001f;
    [Range(0.0, 1.0)] public float timeDamage = 0.002f;
    [Range(0.0, 1.0)] public float minTimeDamage = 0.001f;
    [Range(0.0, 1.0)] public float maxTimeDamage = 0.003f;

    [Range(1, 10000)] public int rateUsFrequency = 5;
    [Range(1, 10000)] public int bonusLevelFrequency = 5;
    [Range(0, 3600)] public int interstitialAdsCounter = 30;
    [Range(0, 1000000)] public int interstitialStartLevel;
    [Range(0, 1000000)] public int collectionAdReward = 100;
    [Range(0.0, 60.0)] public float noThanksDelay = 1f;
    [Range(0.0, 120.0)] public float reviveTimer = 5f;
    [Range(0.0, 60.0)] public float immortalAfterRevive = 3f;
    [Range(1, 100)] public int giftSkinStep = 10;
    [Range(1, 10000)] public int collectionOpenFrequency = 5;
    [Range(0, 1000000)] [OptionalField] public int NotificationsPermissionLevel = 1;

    [Range(0, 1000000)] public int minAdReward = 100;
    [Range(1, 1000)] public int minAdRewardMultiplier = 3;
    [Range(0.0, 1000.0)] public float adMultiplierIncreaseStep = 1f;
    [Range(0, 1000000)] public int adRewardMinIncreaseStep = 100;
    [Range(0, 1000)] public int adRewardIncreaseIterations = 2;

    // A quality without an entry is a content error (the content checks require all of them).
    private SpeedConfig CurrentSpeed => androidSpeedSettings[CurrQuality];

    public float playerSpeed => CurrentSpeed.PlayerSpeed;
    public float rotationSpeed => CurrentSpeed.RotationSpeed;

    // The writes below are the developer panel's nudges: they change the current quality's entry, in memory only.
    public float playerMaxSideSpeed
    {
        get => CurrentSpeed.PlayerMaxSideSpeed;
        set => CurrentSpeed.PlayerMaxSideSpeed = value;
    }

    public float playerMaxVisualRotationAngle
    {
        get => CurrentSpeed.PlayerMaxVisualRotationAngle;
        set => CurrentSpeed.PlayerMaxVisualRotationAngle = value;
    }

    public float touchSensivityCoef
    {
        get => CurrentSpeed.TouchSensivityCoef;
        set => CurrentSpeed.TouchSensivityCoef = value;
    }

    /// <summary>Movement tuning of one quality level.</summary>
    public sealed record SpeedConfig
    {
        [Range(0.0, 1000.0, MinimumIsExclusive = true)] public float PlayerSpeed = 5f;
        [Range(0.0, 100.0, MinimumIsExclusive = true)] public float PlayerMaxSideSpeed = 2.5f;
        [Range(0.0, 90.0)] public float PlayerMaxVisualRotationAngle = 7.5f;
        [Range(0.0, 100000.0, MinimumIsExclusive = true)] public float TouchSensivityCoef = 100f;
        [Range(0.0, 1000.0, MinimumIsExclusive = true)] public float RotationSpeed = 5f;
    }

    /// <summary>Speed tuning per graphics quality; it must hold an entry for every level.</summary>
    public sealed class QualitySpeedSettings : Dictionary<Quality, SpeedConfig>
    {
    }
}
