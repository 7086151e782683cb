namespace ReamRunner.Game.Flow;

/// <summary>
/// Which template, look and kind a level number gets. Level numbers are the stored, 0-based
/// <c>CData.CurrentLevelNumber</c>; the lobby, the HUD and the player use the same bonus rule.
/// </summary>
public static class LevelRules
{
    /// <summary>
    /// Index into the level list: the list once in order, then from <paramref name="cyclingLevel"/>
    /// to its end, over and over.
    /// </summary>
    public static int LevelIndex(int levelNumber, int levelCount, int cyclingLevel)
    {
        int n = Math.Max(0, levelNumber);
        if (n < levelCount) return n;
        int cycle = levelCount - cyclingLevel;
        return cyclingLevel + (n - cyclingLevel) % cycle;
    }

    /// <summary>Every <paramref name="bonusLevelFrequency"/>-th level played is a bonus level.</summary>
    public static bool IsBonusLevel(int levelNumber, int bonusLevelFrequency) =>
        ((long)levelNumber + 1) % bonusLevelFrequency == 0;

    /// <summary>
    /// The last scheme is kept for bonus levels; the others change every
    /// <paramref name="bonusLevelFrequency"/> levels.
    /// </summary>
    public static int ColorSchemeIndex(int levelNumber, int bonusLevelFrequency, int schemeCount)
    {
        if (IsBonusLevel(levelNumber, bonusLevelFrequency)) return schemeCount - 1;
        // A number below 0 plays as level 0, as in LevelIndex.
        return Math.Max(0, levelNumber) / bonusLevelFrequency % (schemeCount - 1);
    }
}
