using ReamRunner.Game.Config;
using ReamRunner.Game.Data;

namespace ReamRunner.UI.LevelEnd;

/// <summary>
/// The larger reward the win and fail screens offer for a rewarded advertisement, and the
/// persisted multiplier behind it: each declined offer raises it a step (up to a cap), taking one
/// resets it.
/// </summary>
public static class AdRewardOffer
{
    /// <summary>The offer for a level reward: never below the floor nor below the reward plus the minimum step.</summary>
    public static int Compute(int reward, float adMultiplier, CoreConfig core)
    {
        float multiplied = Math.Max(adMultiplier * reward, reward + (float)core.adRewardMinIncreaseStep);
        // Saturating conversion: a huge reward caps at int.MaxValue instead of wrapping.
        return Math.Max((int)multiplied, core.minAdReward);
    }

    /// <summary>The largest multiplier declining can reach.</summary>
    public static float Cap(CoreConfig core) =>
        core.minAdRewardMultiplier + core.adMultiplierIncreaseStep * core.adRewardIncreaseIterations;

    /// <summary>The multiplier after declining an offer made at <paramref name="current"/>.</summary>
    public static float Declined(float current, CoreConfig core) =>
        Math.Min(current + core.adMultiplierIncreaseStep, Cap(core));

    public static void Decline(CData data, CoreConfig core) =>
        data.CurrentAdMultiplier.Value = Declined(data.CurrentAdMultiplier.Value, core);

    public static void Accept(CData data, CoreConfig core) =>
        data.CurrentAdMultiplier.Value = core.minAdRewardMultiplier;
}
