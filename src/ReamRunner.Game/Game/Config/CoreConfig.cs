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

    public float paperAdd = 0.1f;
    public float maxPlayerScale = 1.5f;
    public float playerStartScale = 0.4f;

    // Another platform's table, kept so the asset carries both; this build reads only the android one.
    [OptionalField] public QualitySpeedSettings iOSSpeedSettings = new();
    public QualitySpeedSettings androidSpeedSettings = new();

    // Set from the graphics-quality module whenever the quality changes.
    [OptionalField] public Quality CurrQuality = Quality.Low;

    public int cyclingLevel;
    public List<Prefab> levels = new();
    public List<Prefab> environmentPrefabs = new();

    public float magnetBoosterDuration;
    public int chestBoosterCoins;
    public float sawTimeDamage = 0.01f;

    public float speedUpgradeStep;
    public int[] speedPrices = [];
    public float startSizeUpgradeStep;
    public int[] startSizePrices = [];

    public Prefab? buildingLevel;
    public List<Prefab> buildingPrefabs = new();

    public int startLevel;
    public int winsForIncrease = 3;
    public int failsForDecrease = 3;
    public float decreaseValue = 0.0001f;
    public float increaseValue = 0.0001f;
    public float timeDamage = 0.002f;
    public float minTimeDamage = 0.001f;
    public float maxTimeDamage = 0.003f;

    public int rateUsFrequency = 5;
    public int bonusLevelFrequency = 5;
    public int interstitialAdsCounter = 30;
    public int interstitialStartLevel;
    public int collectionAdReward = 100;
    public float noThanksDelay = 1f;
    public float reviveTimer = 5f;
    public float immortalAfterRevive = 3f;
    public int giftSkinStep = 10;
    public int collectionOpenFrequency = 5;
    [OptionalField] public int NotificationsPermissionLevel = 1;

    public int minAdReward = 100;
    public int minAdRewardMultiplier = 3;
    public float adMultiplierIncreaseStep = 1f;
    public int adRewardMinIncreaseStep = 100;
    public int adRewardIncreaseIterations = 2;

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
        public float PlayerSpeed = 5f;
        public float PlayerMaxSideSpeed = 2.5f;
        public float PlayerMaxVisualRotationAngle = 7.5f;
        public float TouchSensivityCoef = 100f;
        public float RotationSpeed = 5f;
    }

    /// <summary>Speed tuning per graphics quality; it must hold an entry for every level.</summary>
    public sealed class QualitySpeedSettings : Dictionary<Quality, SpeedConfig>
    {
    }
}
