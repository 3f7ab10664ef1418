using System.Collections;
using Engine.Mathematics;

/// <summary>
/// A growable list for hot paths. Its backing array <see cref="buffer"/> is public and handed to meshes as it
/// is, so its length is the capacity (32, 64, 128, …); <see cref="Clear"/> keeps the array and its contents;
/// <see cref="Sort"/> is a stable exchange sort. Main thread only.
/// </summary>
public class BetterList<T> : IList<T>, IEnumerable
{
    private static readonly IEqualityComparer<T> s_Equality = ElementEquality.For<T>();

    public T[]? buffer;

    public BetterList()
    {
    }

    public BetterList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        buffer = new T[capacity];
    }

    public int size { get; private set; }

    public virtual int Count => size;

    public virtual bool IsReadOnly => false;

    /// <summary>Slot <paramref name="i"/> of the backing array; any slot below the capacity is answered.</summary>
    public virtual T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    public virtual void Add(T item)
    {
        if (buffer == null || size == buffer.Length) AllocateMore();
        buffer![size++] = item;
    }

    public virtual void Insert(int index, T item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (buffer == null || size == buffer.Length) AllocateMore();
        if (index >= size)
        {
            Add(item);
            return;
        }
        for (var i = size; i > index; i--) buffer![i] = buffer[i - 1];
        buffer![index] = item;
        size++;
    }

    public virtual bool Contains(T item) => IndexOf(item) >= 0;

    public virtual int IndexOf(T item)
    {
        if (buffer == null) return -1;
        for (var i = 0; i < size; i++)
            if (s_Equality.Equals(buffer[i], item)) return i;
        return -1;
    }

    public virtual bool Remove(T item)
    {
        var i = IndexOf(item);
        if (i < 0) return false;
        RemoveSlot(i);
        return true;
    }

    public virtual void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (buffer == null || index >= size) return;
        RemoveSlot(index);
    }

    private void RemoveSlot(int i)
    {
        var n = size;
        size = n - 1;
        buffer![i] = default!;
        for (var j = i; j < n - 1; j++) buffer[j] = buffer[j + 1];
    }

    /// <summary>Forgets the items; the array and its slots stay as they are.</summary>
    public virtual void Clear() => size = 0;

    /// <summary>Forgets the items and the array.</summary>
    public void Release()
    {
        size = 0;
        buffer = null;
    }

    /// <summary>Trims the array to the count and returns it (not a copy); null for an empty list.</summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    /// <summary>
    /// Stable exchange sort: passes over the whole count swap neighbours the comparison puts the wrong way
    /// round, until a pass swaps nothing. At most <see cref="size"/> passes run, which is enough for any
    /// consistent comparison, so an inconsistent one cannot hang the caller.
    /// </summary>
    public void Sort(Comparison<T> comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        if (buffer == null) return;
        for (var pass = 0; pass < size; pass++)
        {
            var swapped = false;
            for (var i = 1; i < size; i++)
            {
                if (comparer(buffer[i - 1], buffer[i]) <= 0) continue;
                (buffer[i - 1], buffer[i]) = (buffer[i], buffer[i - 1]);
                swapped = true;
            }
            if (!swapped) return;
        }
    }

    public virtual void CopyTo(T[] array, int arrayIndex)
    {
        if (buffer == null) return;
        Array.Copy(buffer, 0, array, arrayIndex, size);
    }

    /// <summary>Copies min(<paramref name="length"/>, capacity) slots, stale ones included.</summary>
    public void CopyTo(T[] array, int sourceIndex, int destIndex, int length)
    {
        if (buffer == null) return;
        Array.Copy(buffer, sourceIndex, array, destIndex, Math.Min(length, buffer.Length));
    }

    public virtual IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(this);

    private void AllocateMore()
    {
        var capacity = buffer == null ? 32 : Math.Max(32, buffer.Length * 2);
        var grown = new T[capacity];
        if (buffer != null && size > 0) Array.Copy(buffer, grown, buffer.Length);
        buffer = grown;
    }

    private void Trim()
    {
        if (size <= 0)
        {
            buffer = null;
            return;
        }
        if (size < buffer!.Length)
        {
            var trimmed = new T[size];
            Array.Copy(buffer, trimmed, size);
            buffer = trimmed;
        }
    }

    /// <summary>Reads the count and the array afresh at every step, so items added during a walk are visited.</summary>
    private sealed class Enumerator(BetterList<T> list) : IEnumerator<T>
    {
        private int _position;
        private int _state;

        public T Current { get; private set; } = default!;

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = -1;
                    if (list.buffer == null) return false;
                    _position = 0;
                    break;
                case 1:
                    _state = -1;
                    _position++;
                    break;
                default:
                    return false;
            }
            if (_position >= list.size) return false;
            Current = list.buffer![_position];
            _state = 1;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }

    /// <summary>The element equality of the list: exact components for vectors (NaN never equal), colours with NaN equal to NaN.</summary>
    private static class ElementEquality
    {
        public static IEqualityComparer<TElement> For<TElement>()
        {
            object c = typeof(TElement) == typeof(Vector2) ? new Vector2Exact()
                : typeof(TElement) == typeof(Vector3) ? new Vector3Exact()
                : typeof(TElement) == typeof(Vector4) ? new Vector4Exact()
                : EqualityComparer<TElement>.Default;
            return (IEqualityComparer<TElement>)c;
        }

        private sealed class Vector2Exact : IEqualityComparer<Vector2>
        {
            public bool Equals(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
            public int GetHashCode(Vector2 v) => v.GetHashCode();
        }

        private sealed class Vector3Exact : IEqualityComparer<Vector3>
        {
            public bool Equals(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
            public int GetHashCode(Vector3 v) => v.GetHashCode();
        }

        private sealed class Vector4Exact : IEqualityComparer<Vector4>
        {
            public bool Equals(Vector4 a, Vector4 b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
            public int GetHashCode(Vector4 v) => v.GetHashCode();
        }
    }
}
