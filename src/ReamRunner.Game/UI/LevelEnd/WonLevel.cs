using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;

namespace ReamRunner.UI.LevelEnd;

/// <summary>
/// A won level is in the progress only once the next level loads. Between the win and that, the
/// finale and its screens keep it safe: a quit settles it as Continue without an advertisement
/// would; a pause writes that outcome to the store alone, so a game that never comes back has the
/// level and its coins while the player who does finds the same screen and the same choice.
/// </summary>
public sealed class WonLevel
{
    private CData? _storedAheadOf;

    /// <summary>What Continue without an advertisement gives: the finish-zone bonus if still due, the offer declined, then the next level, which pays the reward.</summary>
    public static void Settle(CGame game, CData data, CoreConfig core, bool bonusDue, bool offerDeclined)
    {
        if (bonusDue) game.CurrentReward.Value = Reward(game, bonusDue);
        if (offerDeclined) AdRewardOffer.Decline(data, core);
        game.LoadNextLevel.Execute(Unit.Default);
    }

    /// <summary>
    /// Stores what <see cref="Settle"/> would leave, with <paramref name="buildingParts"/> standing,
    /// and changes nothing in the game; <see cref="Resume"/> puts the live progress back.
    /// </summary>
    public void StoreAhead(CGame game, CData data, CoreConfig core, bool bonusDue, bool offerDeclined, int buildingParts)
    {
        float adMultiplier = offerDeclined ? AdRewardOffer.Declined(data.CurrentAdMultiplier.Value, core) : data.CurrentAdMultiplier.Value;
        MData.StoreProgressAhead(data, Reward(game, bonusDue), adMultiplier, buildingParts);
        _storedAheadOf = data;
    }

    /// <summary>Play goes on: the store holds the live progress again.</summary>
    public void Resume()
    {
        if (_storedAheadOf is null) return;
        MData.StoreLiveProgress(_storedAheadOf);
        _storedAheadOf = null;
    }

    private static int Reward(CGame game, bool bonusDue) =>
        bonusDue ? UIWin.Reward(game.CurrentMultiplier.Value, game.CurrentReward.Value) : game.CurrentReward.Value;
}
