namespace ReamRunner.Engine.Rendering;

/// <summary>
/// Live components of one kind, kept in an array so the renderer walks them without allocating.
/// Removal moves the last item into the hole; draw order of such items carries no meaning.
/// </summary>
internal sealed class RegistryList<T> where T : Component, IRegistered
{
    private T[] _items = new T[64];
    private int _count;

    public int Count => _count;

    public T this[int index] => _items[index];

    public ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    internal void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        item.RegistryIndex = _count;
        _items[_count++] = item;
    }

    internal void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0) return;
        int last = --_count;
        var moved = _items[last];
        _items[i] = moved;
        moved.RegistryIndex = i;
        _items[last] = null!;
        item.RegistryIndex = -1;
    }
}

/// <summary>A component that the render registry holds while it is enabled.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}
