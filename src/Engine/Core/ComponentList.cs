namespace Engine;

/// <summary>
/// An ordered list of components that tolerates removal while it is being walked: removed slots become
/// holes, closed up after the walk. Adding during a walk appends past the walk's end.
/// </summary>
internal sealed class ComponentList
{
    public delegate ref int SlotOf(Component c);

    Component?[] _items = new Component?[64];
    int _count;
    int _holes;
    readonly SlotOf _slot;

    public ComponentList(SlotOf slot) => _slot = slot;

    public int Count => _count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        ref int slot = ref _slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref _slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _slot(c) = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) _slot(c) = -1;
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
    }
}
