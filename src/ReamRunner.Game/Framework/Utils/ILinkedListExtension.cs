/*
 * Draws random elements from a linked list and walks it front to back. Both random helpers share
 * NodeAtRandom, which draws from the gameplay generator, so calls on non-empty lists affect a
 * seeded run.
 */
namespace ReamRunner.Framework;

public static class ILinkedListExtension
{
    internal const string WalkEndedEarly = "Couldn't get random element.'";

    /// <summary>A uniform element; warns and returns the default when empty.</summary>
    public static T? RandomElement<T>(this LinkedList<T> list) =>
        NodeAtRandom(list) is { } node ? node.Value : default;

    /// <summary>Unlinks and returns a uniform element; warns and returns the default when empty.</summary>
    public static T? GetRandomAndRemove<T>(this LinkedList<T> list)
    {
        if (NodeAtRandom(list) is not { } node) return default;
        // Unlinking by node avoids a second search and removes the drawn entry even among equal
        // values.
        list.Remove(node);
        return node.Value;
    }

    public static void ForEach<T>(this LinkedList<T> list, Action<T> action)
    {
        // The action must not add or remove nodes: the enumerator throws once the list has
        // changed.
        foreach (var item in list) action(item);
    }

    private static LinkedListNode<T>? NodeAtRandom<T>(LinkedList<T> list)
    {
        if (list.Count == 0)
        {
            Debug.LogWarning(IListExtension.EmptyWarning);
            return null;
        }
        int index = GameRandom.Gameplay.Range(0, list.Count);
        var node = list.First;
        // With three nodes the index is 0 to 2; index 2 takes two steps from First.
        for (int i = 0; i < index && node is not null; i++) node = node.Next;
        if (node is null) Debug.LogError(WalkEndedEarly);
        return node;
    }
}
