namespace ReamRunner.Framework;

public static class WeightExtension
{
    /// <summary>
    /// Item i with probability weight i / total; weight 0 is never chosen. Callers pass at least one
    /// item of positive weight (otherwise the result is the default).
    /// </summary>
    public static T? GetRandomWeight<T>(this IEnumerable<T> items) where T : IWeighted
    {
        int total = 0;
        foreach (var item in items) total += item.Weight;
        int r = total > 0 ? GameRandom.Gameplay.Range(0, total) : 0;
        foreach (var item in items)
        {
            r -= item.Weight;
            if (r < 0) return item;
        }
        return default;
    }

    public static T? GetRandomWeight<T>(this T[] items) where T : IWeighted =>
        GetRandomWeight((IEnumerable<T>)items);
}
