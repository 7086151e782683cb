/*
 * Checks that a skin's price is looked up by the number of skins already unlocked, and that counts
 * past the end, such as 3 or 50 against three prices, give the last one.
 */
namespace ReamRunner.Tests.Game.Config;

public class CollectionPageConfigTests
{
    [Theory]
    [InlineData(new[] { 100, 250, 400 }, 0, 100)]
    [InlineData(new[] { 100, 250, 400 }, 2, 400)]
    [InlineData(new[] { 100, 250, 400 }, 3, 400)]  // first skin past the ladder
    [InlineData(new[] { 100, 250, 400 }, 50, 400)]
    [InlineData(new[] { 700 }, 0, 700)]
    [InlineData(new[] { 700 }, 6, 700)]
    public void Price_follows_the_ladder_and_repeats_its_last_step(int[] prices, int unlocked, int expected)
    {
        var page = new CollectionPageConfig { skinPrices = prices.ToList() };

        Assert.Equal(expected, page.GetSkinItemPrice(unlocked));
    }
}
