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
    /// Events the designer's report reads beside the vocabulary above: where a session begins and
    /// ends, how each run ended, the money of each level and the rewarded offers made and taken.
    /// </summary>
    public static class ReportEventNames
    {
        public const string SESSION_START = "SESSION_START";
        public const string SESSION_END = "SESSION_END";
        public const string RUN_END = "RUN_END";
        public const string MONEY = "MONEY";
        public const string AD_OFFER = "AD_OFFER";
        public const string AD_TAKEN = "AD_TAKEN";
    }

    /// <summary>Where a rewarded offer is made, as <see cref="Track.AdOffer"/> and <see cref="Track.AdTaken"/> name it.</summary>
    public static class OfferPlaces
    {
        public const string Win = "win";
        public const string Fail = "fail";
        public const string Revive = "revive";
        public const string Gift = "gift";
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

        /// <summary>The same event, also naming the level's tiles in track order, so a run's deaths can be placed on its track.</summary>
        public static void LevelStartOnTrack(int level, string tiles)
        {
            EventAnalytics.CustomEvent(EventNames.LEVEL_START, [Number(LevelParameter, level + 1), new(TilesParameter, tiles ?? string.Empty)]);
            Echo("D2D: Level start");
        }

        public static void SessionStart(string version) =>
            EventAnalytics.CustomEvent(ReportEventNames.SESSION_START, [new(VersionParameter, version ?? string.Empty)]);

        /// <summary>The session's length in seconds of real time since the game started.</summary>
        public static void SessionEnd(double seconds) =>
            EventAnalytics.CustomEvent(ReportEventNames.SESSION_END, [new(SecondsParameter, Math.Round(seconds, 2))]);

        /// <summary>How a run ended: the cause in lower case, metres from the start of the track, the finish zone's multiplier (1 elsewhere).</summary>
        public static void RunEnd(int level, string cause, float distance, float multiplier) =>
            EventAnalytics.CustomEvent(ReportEventNames.RUN_END,
            [
                Number(LevelParameter, level + 1),
                new(CauseParameter, cause ?? string.Empty),
                new(DistanceParameter, MathF.Round(distance, 2)),
                new(MultiplierParameter, multiplier),
            ]);

        /// <summary>The money earned and spent while the level was the current one, and the balance after.</summary>
        public static void Money(int level, int earned, int spent, int balance) =>
            EventAnalytics.CustomEvent(ReportEventNames.MONEY,
            [
                Number(LevelParameter, level + 1),
                Number(EarnedParameter, earned),
                Number(SpentParameter, spent),
                Number(BalanceParameter, balance),
            ]);

        /// <summary>A rewarded advertisement was offered at <paramref name="place"/> (one of <see cref="OfferPlaces"/>).</summary>
        public static void AdOffer(string place, int level) => Offer(ReportEventNames.AD_OFFER, place, level);

        /// <summary>The user chose to watch the offered advertisement.</summary>
        public static void AdTaken(string place, int level) => Offer(ReportEventNames.AD_TAKEN, place, level);

        private static void Offer(string eventName, string place, int level) =>
            EventAnalytics.CustomEvent(eventName, [Number(LevelParameter, level + 1), new(PlaceParameter, place ?? string.Empty)]);

        private static KeyValuePair<string, object> Number(string key, int value) => new(key, value);

        private const string TilesParameter = "tiles";
        private const string VersionParameter = "version";
        private const string SecondsParameter = "seconds";
        private const string CauseParameter = "cause";
        private const string DistanceParameter = "distance";
        private const string MultiplierParameter = "multiplier";
        private const string EarnedParameter = "earned";
        private const string SpentParameter = "spent";
        private const string BalanceParameter = "balance";
        private const string PlaceParameter = "place";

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
