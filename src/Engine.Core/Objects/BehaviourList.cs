namespace Engine.Core;

/// <summary>
/// Behaviours that override one ticked method, in registration order. Removal leaves a hole that is
/// compacted between passes, so iteration by index stays valid while callbacks add or remove entries.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        b._slots![slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b._slots![slot];
        if (i < 0) return;
        _items[i] = null;
        b._slots[slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping order. Only between passes.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            b._slots![slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
