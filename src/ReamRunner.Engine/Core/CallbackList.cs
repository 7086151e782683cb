namespace ReamRunner.Engine;

/// <summary>
/// Components that receive one per-frame callback. Removal leaves a hole that is compacted after
/// the walk, so components may enable and disable one another from inside the callbacks.
/// </summary>
internal sealed class CallbackList
{
    public delegate ref int SlotOf(Component c);

    private readonly List<Component?> _items = new(256);
    private readonly SlotOf _slot;
    private int _holes;

    public CallbackList(SlotOf slot) => _slot = slot;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        ref int slot = ref _slot(c);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref _slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Invoke(Action<Component> call)
    {
        int n = _items.Count; // components added during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            _slot(c) = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
