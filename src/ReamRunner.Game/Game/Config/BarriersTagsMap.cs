namespace ReamRunner.Game.Config;

/// <summary>
/// Collider tags that count as barriers, each with an optional effect object on the player that
/// is shown while such a barrier is touched (none: sheets fly off instead).
/// </summary>
public sealed class BarriersTagsMap : Dictionary<string, GameObject?>
{
    public BarriersTagsMap() : base(StringComparer.Ordinal) { }
}
