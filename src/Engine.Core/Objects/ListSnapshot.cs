using System.Buffers;

namespace Engine.Core;

/// <summary>
/// A copy of a list's entries taken before walking it with calls that may change it (activation, parent and
/// children notifications), in a pooled array so that a walk allocates nothing. Dispose gives the array back.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public ListSnapshot(List<T> source)
    {
        Count = source.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        source.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int i] => _items[i];

    public void Dispose()
    {
        if (_items.Length == 0) return;
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
