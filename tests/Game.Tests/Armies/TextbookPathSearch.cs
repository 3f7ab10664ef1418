using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>
/// The square-grid search written the plain way: its own copy of the walk area in a map, closed and open sets
/// as maps by uid, and every selection a scan of the open set's slots in order (smallest g + h, then h, then
/// the first slot; a freed slot is reused first). The reference the game's search must agree with, path for path.
/// </summary>
public sealed class TextbookPathSearch
{
    private static readonly (int dy, int dz)[] Neighbours = [(-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1), (0, 1)];

    private readonly Dictionary<long, APoint> _walk = new();
    private readonly Dictionary<long, APoint> _closed = new();
    private readonly Dictionary<long, int> _openSlot = new();
    private readonly List<APoint?> _slots = new();
    private readonly Stack<int> _free = new();
    private readonly APoint _start;
    private readonly APoint _end;

    public TextbookPathSearch(Vector3Int start, Vector3Int end, Dictionary<long, APoint> walk)
    {
        _start = new APoint(PointOpsPool.CalculateUid(start.y, start.z), start);
        _end = new APoint(PointOpsPool.CalculateUid(end.y, end.z), end);
        foreach (var (k, v) in walk) _walk[k] = v;
    }

    /// <summary>The path from start to end, or an empty list.</summary>
    public List<Vector3Int> Find()
    {
        if (_walk.TryGetValue(_start._uid, out var startRecord))
        {
            startRecord._g_cost = 0;
            startRecord._parent = null;
        }
        Add(_start);
        while (true)
        {
            var slot = Select();
            if (slot < 0 || !_walk.TryGetValue(_slots[slot]!._uid, out var cur)) return [];
            if (cur._uid == _end._uid) return PathTo(cur);
            _openSlot.Remove(_slots[slot]!._uid);
            _slots[slot] = null;
            _free.Push(slot);
            _closed[cur._uid] = cur;
            foreach (var (dy, dz) in Neighbours)
            {
                var uid = PointOpsPool.CalculateUid(cur._coord.y + dy, cur._coord.z + dz);
                if (!_walk.TryGetValue(uid, out var n) || _closed.ContainsKey(uid)) continue;
                var g = cur._g_cost + PointCost.GetDistance(cur._coord, n._coord);
                var inOpen = _openSlot.ContainsKey(uid);
                if (inOpen && !(g < n._g_cost)) continue;
                n._g_cost = g;
                n._h_cost = PointCost.GetDistance(n._coord, _end._coord);
                n._cost = g + n._h_cost;
                n._parent = cur;
                if (!inOpen) Add(n);
            }
        }
    }

    private void Add(APoint p)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
            _slots[slot] = p;
        }
        else
        {
            slot = _slots.Count;
            _slots.Add(p);
        }
        _openSlot[p._uid] = slot;
    }

    private int Select()
    {
        var best = -1;
        for (var s = 0; s < _slots.Count; s++)
        {
            var p = _slots[s];
            if (p == null) continue;
            if (best < 0) best = s;
            else
            {
                var b = _slots[best]!;
                if (p._cost < b._cost || (p._cost == b._cost && p._h_cost < b._h_cost)) best = s;
            }
        }
        return best;
    }

    private List<Vector3Int> PathTo(APoint end)
    {
        var path = new List<Vector3Int>();
        var p = end;
        var guard = _walk.Count + 2;
        while (p != null && guard-- > 0)
        {
            path.Add(p._coord);
            if (p._uid == _start._uid) break;
            p = p._parent;
        }
        path.Reverse();
        return path;
    }
}
