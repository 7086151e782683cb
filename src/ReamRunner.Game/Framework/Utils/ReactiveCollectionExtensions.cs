using System.Collections.ObjectModel;

namespace ReamRunner.Framework;

/// <summary>Loops over an observable (change-notifying) collection.</summary>
public static class ReactiveCollectionExtensions
{
    public static void ForEach<T>(this ObservableCollection<T> collection, Action<T> action)
    {
        for (int i = 0; i < collection.Count; i++) action(collection[i]);
    }

    /// <summary>Every unordered pair once: (i, j) for i &lt; j.</summary>
    public static void ForEachPair<T>(this ObservableCollection<T> collection, Action<T, T> action)
    {
        for (int i = 0; i < collection.Count; i++)
            for (int j = i + 1; j < collection.Count; j++)
                action(collection[i], collection[j]);
    }
}
