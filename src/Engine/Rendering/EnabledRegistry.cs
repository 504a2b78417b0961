namespace Engine.Rendering;

/// <summary>A component's place in the <see cref="EnabledRegistry{T}"/> of its kind (-1 while out of it).</summary>
internal interface IEnabledSlot
{
    int EnabledSlot { get; set; }
}

/// <summary>
/// The enabled components of one kind that the renderer walks each frame, in no fixed order. Each
/// remembers its place, so joining and leaving cost the same however many there are: a leaver's place
/// goes to the last one. Thousands of tile renderers come and go as tiles are pooled.
/// </summary>
internal sealed class EnabledRegistry<T> where T : class, IEnabledSlot
{
    readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public void Add(T item)
    {
        // a copy made by Instantiate arrives with its template's place: trust only our own entry
        if (Holds(item)) return;
        item.EnabledSlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (Holds(item))
        {
            int i = item.EnabledSlot, last = _items.Count - 1;
            if (i != last)
            {
                _items[i] = _items[last];
                _items[i].EnabledSlot = i;
            }
            _items.RemoveAt(last);
        }
        item.EnabledSlot = -1;
    }

    public void Clear() => _items.Clear();

    bool Holds(T item)
    {
        int i = item.EnabledSlot;
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }
}
