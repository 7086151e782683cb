namespace ReamRunner.Framework;

public static class IListExtension
{
    internal const string EmptyWarning = "Trying to get random from empty collection!";

    /// <summary>A uniform element; the list must not be empty.</summary>
    public static T RandomElement<T>(this IList<T> list) => list[GameRandom.Gameplay.Range(0, list.Count)];

    /// <summary>Removes and returns a uniform element; warns and returns the default when empty.</summary>
    public static T? GetRandomAndRemove<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            Debug.LogWarning(EmptyWarning);
            return default;
        }
        int index = GameRandom.Gameplay.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>In place: each position swaps with a uniform one at or after it.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = GameRandom.Gameplay.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static T GetFirst<T>(this IList<T> list) => list[0];

    public static T GetLast<T>(this IList<T> list) => list[list.Count - 1];

    /// <summary>Index loop that re-reads the count each round, so the action may shrink the list.</summary>
    public static void For<T>(this IList<T> list, Action<T, int> action)
    {
        for (int i = 0; i < list.Count; i++) action(list[i], i);
    }

    public static void ForEach<T>(this IList<T> list, Action<T> action)
    {
        for (int i = 0; i < list.Count; i++) action(list[i]);
    }
}
