namespace Groundwork.Platform.Rendering;

/// <summary>An item that remembers its index in one <see cref="SlotList{T}"/>.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>Unordered list with O(1) add and remove (swap with the last), no allocation once grown.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.Slot = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        var slot = item.Slot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item)) return;
        var last = _items[--Count];
        _items[slot] = last;
        last.Slot = slot;
        _items[Count] = null!;
        item.Slot = -1;
    }

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);
}
