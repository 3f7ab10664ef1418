namespace Engine.Core;

/// <summary>
/// A multicast callback list with stable dispatch: a dispatch walks the entries present when it started,
/// skips entries removed meanwhile and leaves entries added meanwhile to the next dispatch. Each call is
/// guarded, so one failing listener does not stop the others.
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private sealed class Entry(TDelegate d)
    {
        public readonly TDelegate Delegate = d;
        public bool Removed;
    }

    private readonly List<Entry> _entries = new();
    private int _dispatchDepth;
    private bool _needsCompact;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _entries) if (!e.Removed) n++;
            return n;
        }
    }

    public void Add(TDelegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _entries.Add(new Entry(d));
    }

    /// <summary>Removes the most recently added live entry equal to <paramref name="d"/>.</summary>
    public bool Remove(TDelegate? d)
    {
        if (d == null) return false;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Removed || !DelegateIdentity.Equals(e.Delegate, d)) continue;
            e.Removed = true;
            if (_dispatchDepth == 0) _entries.RemoveAt(i);
            else _needsCompact = true;
            return true;
        }
        return false;
    }

    public void RemoveAll()
    {
        foreach (var e in _entries) e.Removed = true;
        if (_dispatchDepth == 0) _entries.Clear();
        else _needsCompact = true;
    }

    public bool Contains(TDelegate? d)
    {
        if (d == null) return false;
        foreach (var e in _entries)
            if (!e.Removed && DelegateIdentity.Equals(e.Delegate, d)) return true;
        return false;
    }

    /// <summary>Calls <paramref name="invoke"/> for every entry present at the start, under the guard.</summary>
    public void Dispatch(Action<TDelegate> invoke, object? owner = null) =>
        Dispatch(invoke, static (d, call) => call(d), owner);

    /// <summary>
    /// The same with the arguments passed as <paramref name="state"/>, so that a static <paramref name="invoke"/>
    /// needs no closure per dispatch.
    /// </summary>
    public void Dispatch<TState>(TState state, Action<TDelegate, TState> invoke, object? owner = null)
    {
        var n = _entries.Count;
        if (n == 0) return;
        var items = System.Buffers.ArrayPool<Entry>.Shared.Rent(n);
        _entries.CopyTo(0, items, 0, n);
        _dispatchDepth++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var e = items[i];
                if (e.Removed) continue;
                Guard.Run(owner ?? this, invoke, e.Delegate, state);
            }
        }
        finally
        {
            _dispatchDepth--;
            Array.Clear(items, 0, n);
            System.Buffers.ArrayPool<Entry>.Shared.Return(items);
            if (_dispatchDepth == 0 && _needsCompact)
            {
                _entries.RemoveAll(e => e.Removed);
                _needsCompact = false;
            }
        }
    }

    /// <summary>The live delegates, in order of addition.</summary>
    public TDelegate[] ToArray() => _entries.Where(e => !e.Removed).Select(e => e.Delegate).ToArray();
}
