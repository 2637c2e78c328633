namespace WingSlide.Engine;

/// <summary>Where an item keeps its slot in one <see cref="SlotList{T}"/> (−1 when in none).</summary>
internal delegate ref int SlotOf<in T>(T item);

/// <summary>
/// An unordered registry whose items remember their own index, so adding, finding and removing are O(1): a removal moves the last item
/// into the hole (swap-remove) and updates that item's slot. An item may sit in several lists, with a slot field for each. A slot that
/// does not point back at the item (a copy of a registered component carries the original's number) counts as not registered.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly SlotOf<T> _slot;

    public SlotList(SlotOf<T> slot) => _slot = slot;

    public int Count => _items.Count;

    /// <summary>Makes room for <paramref name="capacity"/> items, so adding up to that many allocates nothing.</summary>
    public void EnsureCapacity(int capacity) => _items.EnsureCapacity(capacity);

    /// <summary>Item <paramref name="i"/> of 0 .. <see cref="Count"/> − 1, in no particular order.</summary>
    public T this[int i] => _items[i];

    public bool Contains(T item)
    {
        int s = _slot(item);
        return (uint)s < (uint)_items.Count && ReferenceEquals(_items[s], item);
    }

    /// <summary>Adds <paramref name="item"/> unless it is here already; true when it was added.</summary>
    public bool Add(T item)
    {
        if (Contains(item)) return false;
        _slot(item) = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Removes <paramref name="item"/> if it is here, moving the last item into its slot; true when it was removed.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        int s = _slot(item);
        int last = _items.Count - 1;
        if (s != last)
        {
            var moved = _items[last];
            _items[s] = moved;
            _slot(moved) = s;
        }
        _items.RemoveAt(last);
        _slot(item) = -1;
        return true;
    }

    /// <summary>Empties the list, marking every item as in none.</summary>
    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++) _slot(_items[i]) = -1;
        _items.Clear();
    }
}
