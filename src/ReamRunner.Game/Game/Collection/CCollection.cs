using System.Collections.ObjectModel;
using ReamRunner.Framework;

namespace ReamRunner.Game.Collection;

/// <summary>The skin pages, the selected skin and the purchase commands.</summary>
public sealed class CCollection : Contract<CCollection>
{
    /// <summary>Buys a random locked skin of the page with this index.</summary>
    public ReactiveCommand<int> BuyRandomSkinItem { get; } = new();
    public ReactiveCommand OpenIfAvailable { get; } = new();

    /// <summary>Pages in configuration order, each a reactive collection of its items in configuration order.</summary>
    public List<ObservableCollection<CollectionItem>> Items { get; } = new();

    public ReactiveProperty<CollectionItem?> SelectedItem { get; } = new();
    public ReactiveCommand<CollectionItem> OnItemBought { get; } = new();
    public ReactiveCommand<CollectionItem> OnItemUnlocked { get; } = new();
    public ReactiveProperty<bool> EnoughMoney { get; } = new();

    public CollectionItem? GetItem(int id)
    {
        // By index: a reactive page hands out a boxed enumerator.
        foreach (var page in Items)
            for (int i = 0; i < page.Count; i++)
                if (page[i].Id == id) return page[i];
        return null;
    }

    public List<CollectionItem> GetLockedItems()
    {
        var locked = new List<CollectionItem>();
        GetLockedItems(locked);
        return locked;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) with the locked items, so a caller that keeps the list allocates nothing.</summary>
    public void GetLockedItems(List<CollectionItem> results)
    {
        results.Clear();
        // By index: a reactive page hands out a boxed enumerator.
        foreach (var page in Items)
            for (int i = 0; i < page.Count; i++)
                if (!page[i].IsUnlocked) results.Add(page[i]);
    }

    public bool HasLockedItems()
    {
        foreach (var page in Items)
            for (int i = 0; i < page.Count; i++)
                if (!page[i].IsUnlocked) return true;
        return false;
    }
}
