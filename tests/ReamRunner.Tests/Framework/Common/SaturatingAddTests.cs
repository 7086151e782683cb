/*
 * Checks that adding to an int property clamps at both ends of the int range and is plain addition
 * in between.
 */
namespace ReamRunner.Tests.Framework.Common;

public class SaturatingAddTests
{
    /// <summary>
    /// The third row adds 25 with 30 to spare, so it is not clamped.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 25, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 25, int.MaxValue)]
    [InlineData(int.MaxValue - 30, 25, int.MaxValue - 5)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(652, 40, 692)]
    [InlineData(10, -3, 7)]
    public void Coins_and_levels_stop_at_the_end_of_the_range_instead_of_wrapping_negative(int value, int amount, int sum)
    {
        var money = new ReactiveProperty<int>(value);
        money.Add(amount);
        Assert.Equal(sum, money.Value);
    }
}
