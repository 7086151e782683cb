namespace ReamRunner.Tests.Game.Flow;

public class LevelRulesTests
{
    // Ten levels, cycling from index 3: the list once, then 3..9 over and over.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(10, 3)]
    [InlineData(16, 9)]
    [InlineData(17, 3)]
    [InlineData(24, 3)]
    [InlineData(-4, 0)]
    public void Level_numbers_past_the_list_cycle_from_the_cycling_level(int levelNumber, int index)
    {
        Assert.Equal(index, LevelRules.LevelIndex(levelNumber, levelCount: 10, cyclingLevel: 3));
    }

    [Theory]
    [InlineData(3, 0, 3, 0)]   // cycling from the first level: the whole list repeats
    [InlineData(1, 0, 7, 0)]   // a single level always plays
    [InlineData(5, 4, 9, 4)]   // cycling the last level alone
    public void Cycling_edges(int levelCount, int cyclingLevel, int levelNumber, int index)
    {
        Assert.Equal(index, LevelRules.LevelIndex(levelNumber, levelCount, cyclingLevel));
    }

    // Frequency 5 and five schemes: the last scheme is the bonus look, the others change every five levels.
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(3, false, 0)]
    [InlineData(4, true, 4)]
    [InlineData(5, false, 1)]
    [InlineData(8, false, 1)]
    [InlineData(9, true, 4)]
    [InlineData(10, false, 2)]
    [InlineData(15, false, 3)]
    [InlineData(19, true, 4)]
    [InlineData(20, false, 0)]
    [InlineData(23, false, 0)]
    public void Every_fifth_level_is_a_bonus_level_with_the_last_scheme(int levelNumber, bool bonus, int scheme)
    {
        Assert.Equal(bonus, LevelRules.IsBonusLevel(levelNumber, bonusLevelFrequency: 5));
        Assert.Equal(scheme, LevelRules.ColorSchemeIndex(levelNumber, bonusLevelFrequency: 5, schemeCount: 5));
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 1)]
    public void With_frequency_one_every_level_is_a_bonus_level(int levelNumber, bool bonus, int scheme)
    {
        Assert.Equal(bonus, LevelRules.IsBonusLevel(levelNumber, bonusLevelFrequency: 1));
        Assert.Equal(scheme, LevelRules.ColorSchemeIndex(levelNumber, bonusLevelFrequency: 1, schemeCount: 2));
    }

    // The ends of the int range: every rule gives a valid index and none overflows.
    [Theory]
    [InlineData(-5, 0, false, 0)]
    [InlineData(int.MinValue, 0, false, 0)]
    [InlineData(int.MaxValue, 8, false, 1)]
    [InlineData(int.MaxValue - 3, 5, true, 4)]
    public void Numbers_at_the_ends_of_the_range_give_valid_indices(int levelNumber, int index, bool bonus, int scheme)
    {
        Assert.Equal(index, LevelRules.LevelIndex(levelNumber, levelCount: 10, cyclingLevel: 3));
        Assert.Equal(bonus, LevelRules.IsBonusLevel(levelNumber, bonusLevelFrequency: 5));
        Assert.Equal(scheme, LevelRules.ColorSchemeIndex(levelNumber, bonusLevelFrequency: 5, schemeCount: 5));
    }
}
