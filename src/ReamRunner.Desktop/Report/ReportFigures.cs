namespace ReamRunner.Desktop.Report;

/// <summary>Every figure of the report; report.json is this record, and the pages draw from it.</summary>
internal sealed record ReportFigures(
    ReadingFigures Reading,
    IReadOnlyList<FunnelLevel> Funnel,
    IReadOnlyList<LevelFailures> Failures,
    EconomyFigures Economy,
    AdFigures Ads,
    SessionFigures Sessions);

/// <summary>What was read, and what was not: skipped lines, unknown events, logs of older games.</summary>
internal sealed record ReadingFigures(
    int Files,
    long Bytes,
    int Players,
    int PlayersFromLevelOne,
    int Sessions,
    long Events,
    int SkippedLines,
    int UnknownEvents,
    IReadOnlyDictionary<string, int> UnknownEventNames,
    int SessionsWithoutSessionEvents,
    int RunsWithoutRunEnd,
    string? ContentProblem);

/// <summary>
/// One level of the funnel. Sessions count sessions that started, won, failed or skipped the level;
/// the player figures count logs (one per player's data folder): reached, stopped there, and the
/// share of the players who started level 1.
/// </summary>
internal sealed record FunnelLevel(
    int Level,
    bool Bonus,
    int Started,
    int Won,
    int Failed,
    int Skipped,
    int PlayersReached,
    int PlayersStopped,
    double Retention,
    double StopRate,
    bool MoreStopThanBefore);

/// <summary>The deaths of one level by distance along its track and by cause, beside its tiles.</summary>
internal sealed record LevelFailures(
    int Level,
    string? LevelName,
    bool Bonus,
    int Runs,
    int Deaths,
    IReadOnlyDictionary<string, int> ByCause,
    double BinMetres,
    IReadOnlyList<DeathBin> Histogram,
    IReadOnlyList<TileSpan> Layout,
    int RunsWithLayout,
    IReadOnlyList<TileDeaths> ByTile);

internal sealed record DeathBin(double From, IReadOnlyDictionary<string, int> Deaths);

/// <summary>A tile of the drawn strip: where it begins along the track and how long it is.</summary>
internal sealed record TileSpan(string Tile, double Start, int Length, string Kind);

/// <summary>Runs that crossed into a tile, and the runs that died on it.</summary>
internal sealed record TileDeaths(string Tile, string Kind, int Runs, int Deaths);

internal sealed record EconomyFigures(
    IReadOnlyList<LevelEconomy> Levels,
    IReadOnlyList<MultiplierCount> Multipliers);

/// <summary>
/// Money earned and spent while the level was current (sums over sessions), the purchases made
/// then, and what the players seen from level 1 had bought by the time they started it, on average.
/// </summary>
internal sealed record LevelEconomy(
    int Level,
    int Sessions,
    long Earned,
    long Spent,
    int SpeedUpgrades,
    int MassUpgrades,
    int SkinsBought,
    double MeanSpeedLevel,
    double MeanStartSizeLevel,
    double MeanSkinsOwned);

internal sealed record MultiplierCount(double Multiplier, int Runs);

internal sealed record AdFigures(
    double PlayMinutes,
    int Interstitials,
    int Rewarded,
    double InterstitialsPerTenMinutes,
    double RewardedPerTenMinutes,
    int PacingSeconds,
    int PortalMinSeconds,
    int PortalMaxSeconds,
    IReadOnlyList<double> SecondsBetweenInterstitials,
    int IntervalsBelowPortalMin,
    IReadOnlyList<OfferFigures> Offers,
    IReadOnlyList<EarlyInterstitial> EarlyInterstitials);

internal sealed record OfferFigures(string Place, int Offered, int Taken, double ShareTaken);

/// <summary>An interstitial within the first minutes of a session.</summary>
internal sealed record EarlyInterstitial(string File, int Session, double SecondsAfterStart, int Level);

internal sealed record SessionFigures(
    IReadOnlyList<double> LengthSeconds,
    IReadOnlyList<int> LevelsPerSession,
    IReadOnlyList<double> SecondsToFirstFail,
    int SessionsWithoutFail,
    double MedianLengthSeconds,
    double MedianLevelsPerSession);
