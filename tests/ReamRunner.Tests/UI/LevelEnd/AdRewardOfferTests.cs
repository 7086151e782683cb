/*
 * Checks the ad offer's arithmetic in two parts: how large an offered reward is, and how the
 * multiplier behind it moves when offers are declined or taken. Compute needs only numbers and a
 * config, while Decline and Accept change a CData contract attached to an object, so a test world
 * is created for each case and disposed after it.
 */
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.Tests.UI.LevelEnd;

public class AdRewardOfferTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    // reward, ad multiplier, minimum step, floor → offer
    [InlineData(0, 3f, 50, 100, 100)]    // nothing earned: the larger of the step and the floor
    [InlineData(0, 3f, 150, 100, 150)]
    [InlineData(40, 3f, 50, 100, 120)]   // the multiplied reward wins
    [InlineData(10, 3f, 100, 100, 110)]  // reward + step beats 30
    [InlineData(50, 4f, 100, 100, 200)]
    [InlineData(45, 3.5f, 100, 100, 157)] // 157.5 is truncated
    [InlineData(int.MaxValue / 2, 5f, 100, 100, int.MaxValue)] // a huge reward saturates instead of wrapping
    public void The_offer_is_the_multiplied_reward_or_the_reward_plus_the_step_and_never_below_the_floor(
        int reward, float multiplier, int step, int floor, int offer)
    {
        var core = new CoreConfig { adRewardMinIncreaseStep = step, minAdReward = floor };

        Assert.Equal(offer, AdRewardOffer.Compute(reward, multiplier, core));
    }

    [Theory]
    [InlineData(3, 1f, 2, new[] { 4f, 5f, 5f, 5f })]
    [InlineData(3, 0.5f, 3, new[] { 3.5f, 4f, 4.5f, 4.5f })]
    [InlineData(2, 1f, 0, new[] { 2f, 2f })]
    public void Declining_climbs_a_step_at_a_time_up_to_the_cap_and_taking_the_ad_resets_it(
        int start, float step, int iterations, float[] climb)
    {
        // The cap is start plus step times iterations: 3 + 1 × 2 = 5 gives 4, 5, 5, 5, and zero
        // iterations leave the multiplier at 2.
        var core = new CoreConfig { minAdRewardMultiplier = start, adMultiplierIncreaseStep = step, adRewardIncreaseIterations = iterations };
        var data = Contract<CData>.Get(new ReamRunner.Engine.GameObject("data"));
        data.CurrentAdMultiplier.Value = start;

        var seen = new List<float>();
        // One decline per expected value; the repeated last values show that further declines at
        // the cap change nothing.
        foreach (var _ in climb)
        {
            AdRewardOffer.Decline(data, core);
            seen.Add(data.CurrentAdMultiplier.Value);
        }
        AdRewardOffer.Accept(data, core);

        Assert.Equal(climb, seen);
        Assert.Equal(start, data.CurrentAdMultiplier.Value);
    }
}
