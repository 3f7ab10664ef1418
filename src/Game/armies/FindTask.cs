using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>
/// One eight-direction search over the walk area, ranked by g + h, then h, then the open set's slot order
/// (a removed entry's slot is reused first by the next entry added). The open set is a slot array with a
/// last-freed-first free list and a binary heap over (key, h, slot), which selects exactly what a scan of the
/// slots in order would.
/// </summary>
public sealed class FindTask
{
    private static readonly (int dy, int dz)[] Neighbours = [(-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1), (0, 1)];

    private Dictionary<long, APoint>? _close_set = new();
    private Dictionary<long, APoint>? _map_point_dic = new();
    private Dictionary<long, int>? _open_slot = new();
    private APoint _start_point;
    private APoint _end_point;
    private bool _is_finish;
    private List<Vector3Int>? _path_list = new();

    // open set: slots hold records; free slots are reused last-freed first; the heap orders occupied slots
    private APoint?[] _slots = new APoint?[16];
    private int _slotCount;
    private readonly Stack<int> _free = new();
    private int[] _heap = new int[16];
    private int[] _heapPos = new int[16];
    private int _heapSize;

    public FindTask(Vector3Int start_point, Vector3Int end_point)
    {
        _start_point = PointOpsPool.instance.ConvertVectorToAPoint(start_point);
        _end_point = PointOpsPool.instance.ConvertVectorToAPoint(end_point);
    }

    public bool isFinish => _is_finish;

    public void InitWalkArea(Dictionary<long, APoint>? dict)
    {
        if (dict == null || _map_point_dic == null) return;
        foreach (var (k, v) in dict) _map_point_dic[k] = v;
    }

    public void Find() => Run(useScan: false);

    /// <summary>The same search with the open set scanned in slot order for every selection (the reference the heap must match).</summary>
    internal void FindByScan() => Run(useScan: true);

    private void Run(bool useScan)
    {
        if (_map_point_dic == null || _close_set == null || _open_slot == null) return;
        ResetOpen();
        _close_set.Clear();
        _path_list!.Clear();
        _is_finish = false;
        if (_map_point_dic.TryGetValue(_start_point._uid, out var startRecord))
        {
            startRecord._g_cost = 0;
            startRecord._parent = null;
        }
        AddOpen(_start_point);
        while (!_is_finish)
        {
            var slot = useScan ? SelectByScan() : (_heapSize > 0 ? _heap[0] : -1);
            var selected = slot >= 0 ? _slots[slot] : null;
            if (selected == null || !_map_point_dic.TryGetValue(selected._uid, out var cur))
            {
                _is_finish = true;
                break;
            }
            if (cur._uid == _end_point._uid)
            {
                BuildPath(cur);
                _is_finish = true;
                break;
            }
            RemoveOpen(selected._uid);
            _close_set[cur._uid] = cur;
            foreach (var (dy, dz) in Neighbours)
            {
                var uid = PointOpsPool.CalculateUid(cur._coord.y + dy, cur._coord.z + dz);
                if (!_map_point_dic.TryGetValue(uid, out var n) || _close_set.ContainsKey(uid)) continue;
                var g = cur._g_cost + PointCost.GetDistance(cur._coord, n._coord);
                var inOpen = _open_slot.ContainsKey(uid);
                if (inOpen && !(g < n._g_cost)) continue;
                n._g_cost = g;
                n._h_cost = PointCost.GetDistance(n._coord, _end_point._coord);
                n._cost = g + n._h_cost;
                n._parent = cur;
                if (inOpen) Changed(_open_slot[uid]);
                else AddOpen(n);
            }
        }
    }

    private void BuildPath(APoint end)
    {
        _path_list!.Clear();
        var p = end;
        var guard = _map_point_dic!.Count + 2;
        while (p != null && guard-- > 0)
        {
            _path_list.Add(p._coord);
            if (p._uid == _start_point._uid) break;
            p = p._parent;
        }
    }

    public APoint? GetPoint(long uid) => _map_point_dic != null && _map_point_dic.TryGetValue(uid, out var p) ? p : null;

    /// <summary>Reverses the stored path in place and returns it: start first on the first call.</summary>
    public List<Vector3Int> GetPath()
    {
        _path_list ??= new List<Vector3Int>();
        _path_list.Reverse();
        return _path_list;
    }

    public void Dispose()
    {
        _close_set?.Clear();
        _map_point_dic?.Clear();
        _open_slot?.Clear();
        _path_list?.Clear();
        _close_set = null;
        _map_point_dic = null;
        _open_slot = null;
        _path_list = null;
    }

    // ---- open set --------------------------------------------------------------------------------------------

    private void ResetOpen()
    {
        Array.Clear(_slots, 0, _slotCount);
        _slotCount = 0;
        _free.Clear();
        _heapSize = 0;
        _open_slot!.Clear();
    }

    private void AddOpen(APoint p)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _slotCount++;
            if (slot >= _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _heapPos, _slots.Length);
                Array.Resize(ref _heap, _slots.Length);
            }
        }
        _slots[slot] = p;
        _open_slot![p._uid] = slot;
        _heap[_heapSize] = slot;
        _heapPos[slot] = _heapSize;
        _heapSize++;
        Up(_heapSize - 1);
    }

    private void RemoveOpen(long uid)
    {
        if (!_open_slot!.Remove(uid, out var slot)) return;
        var pos = _heapPos[slot];
        _heapSize--;
        if (pos != _heapSize)
        {
            _heap[pos] = _heap[_heapSize];
            _heapPos[_heap[pos]] = pos;
            Up(pos);
            Down(_heapPos[_heap[pos]]);
        }
        _slots[slot] = null;
        _free.Push(slot);
    }

    private void Changed(int slot) => Up(_heapPos[slot]);

    private int SelectByScan()
    {
        var best = -1;
        for (var s = 0; s < _slotCount; s++)
        {
            if (_slots[s] == null) continue;
            if (best < 0 || Less(s, best)) best = s;
        }
        return best;
    }

    private bool Less(int a, int b)
    {
        var pa = _slots[a]!;
        var pb = _slots[b]!;
        if (pa._cost != pb._cost) return pa._cost < pb._cost;
        if (pa._h_cost != pb._h_cost) return pa._h_cost < pb._h_cost;
        return a < b;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Less(_heap[i], _heap[parent])) break;
            Swap(i, parent);
            i = parent;
        }
    }

    private void Down(int i)
    {
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapSize) break;
            var m = l + 1 < _heapSize && Less(_heap[l + 1], _heap[l]) ? l + 1 : l;
            if (!Less(_heap[m], _heap[i])) break;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapPos[_heap[a]] = a;
        _heapPos[_heap[b]] = b;
    }
}
