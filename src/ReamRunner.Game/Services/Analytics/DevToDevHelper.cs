namespace ReamRunner.Services.Analytics;

/// <summary>The game's analytics vocabulary: every event the game reports goes through <see cref="Track"/>.</summary>
public static class DevToDevHelper
{
    /// <summary>Event names as sent (the spellings are the ones the dashboards already use).</summary>
    public static class EventNames
    {
        public const string AD_X3 = "AD_X3";
        public const string AD_SHOP = "AD_SHOP";
        public const string AD_SPEED = "AD_SPEED";
        public const string AD_MASS = "AD_MASS";
        public const string FAIL_MASS = "FAIL_MASS";
        public const string BUY_SKIN = "BUY_SKIN";
        public const string UPGRADE_MASS = "UPGRADE_MASS";
        public const string UPGRADE_SPEED = "UPGRADE_SPEED";
        public const string INTESTITIAL_OK = "INTESTITIAL_OK";
        public const string AD_REVIE = "AD_REVIE";
        public const string AD_SKIN = "AD_SKIN";
        public const string LEVEL_START = "LEVEL_START";
        public const string SKIP_LEVEL = "SKIP_LEVEL";
    }

    /// <summary>
    /// Each operation takes the stored, zero-based level number where it has one and reports it
    /// plus one, as players count levels.
    /// </summary>
    public static class Track
    {
        private const string LevelParameter = "level";

        /// <summary>Echoes every report to the log at error level (so it shows in release logs).</summary>
        public static bool LogToConsole { get; set; }

        public static void PlayerLevel(int level)
        {
            EventAnalytics.LevelUp(level + 1);
            Echo("D2D: Player level");
        }

        public static void LevelStart(int level) => WithLevel(EventNames.LEVEL_START, level, "D2D: Level start");

        public static void FailMass(int level) => WithLevel(EventNames.FAIL_MASS, level, "D2D: Level failed");

        /// <summary>Every barrier tag is its own event, named by the tag in upper case.</summary>
        public static void Barrier(string barrier, int level)
        {
            var texts = BarrierTexts(barrier ?? string.Empty);
            WithLevel(texts.EventName, level, texts.ConsoleText);
        }

        /// <summary>Makes a barrier tag's texts before play, so that its first hit allocates nothing.</summary>
        internal static void PrepareBarrier(string barrier) => BarrierTexts(barrier ?? string.Empty);

        // Barriers are hit all run long and their tags are few: the two texts of each are made once.
        private static (string EventName, string ConsoleText) BarrierTexts(string barrier)
        {
            if (!s_barrierTexts.TryGetValue(barrier, out var texts))
                s_barrierTexts[barrier] = texts = (barrier.ToUpperInvariant(), "D2D: " + barrier);
            return texts;
        }

        private static readonly Dictionary<string, (string EventName, string ConsoleText)> s_barrierTexts = new(StringComparer.Ordinal);

        public static void BuySkin(int level) => WithLevel(EventNames.BUY_SKIN, level, "D2D: Buy skin");

        public static void UpgradeSpeed(int level) => WithLevel(EventNames.UPGRADE_SPEED, level, "D2D: Upgrade speed");

        public static void UpgradeMass(int level) => WithLevel(EventNames.UPGRADE_MASS, level, "D2D: Upgrade mass");

        public static void AdSpeed() => Plain(EventNames.AD_SPEED, "D2D: Ad speed");

        public static void AdMass() => Plain(EventNames.AD_MASS, "D2D: Ad mass");

        public static void Interstitial() => Plain(EventNames.INTESTITIAL_OK, "D2D: Interstitial");

        public static void AdX3() => Plain(EventNames.AD_X3, "D2D: Ad x3");

        public static void AdShop() => Plain(EventNames.AD_SHOP, "D2D: Ad shop");

        public static void AdSkin() => Plain(EventNames.AD_SKIN, "D2D: Ad skin");

        public static void AdSkipLevel() => Plain(EventNames.SKIP_LEVEL, "D2D: Ad skip level");

        public static void AdRevive() => Plain(EventNames.AD_REVIE, "D2D: Ad revive");

        private static void WithLevel(string eventName, int level, string consoleText)
        {
            EventAnalytics.CustomEvent(eventName, LevelParameter, level + 1);
            Echo(consoleText);
        }

        private static void Plain(string eventName, string consoleText)
        {
            EventAnalytics.CustomEvent(eventName);
            Echo(consoleText);
        }

        private static void Echo(string text)
        {
            if (LogToConsole) Debug.LogError(text);
        }
    }
}
