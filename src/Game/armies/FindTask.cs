using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>
/// One eight-direction search over the walk area, ranked by g + h, then h, then the open set's slot order
/// (a removed entry's slot is reused first by the next entry added). The open set is a slot array with a
/// last-freed-first free list and a binary heap over (key, h, slot), which selects exactly what a scan of the
/// slots in order would.
/// </summary>
/// <remarks>
/// A task started by the pool searches the pool's walk graph as it stands (nothing is copied per search);
/// a task given walk areas of its own keeps them in its own map and lays them out when it searches.
/// </remarks>
public sealed class FindTask
{
    private Dictionary<long, APoint>? _map_point_dic = new();
    private WalkGraph? _graph;
    private APoint _start_point;
    private APoint _end_point;
    private bool _is_finish;
    private List<Vector3Int>? _path_list = new();

    // The open set of the running search (its arrays belong to the graph).
    private int _slotCount;
    private int _freeCount;
    private int _heapSize;

    public FindTask(Vector3Int start_point, Vector3Int end_point)
    {
        _start_point = PointOpsPool.instance.ConvertVectorToAPoint(start_point);
        _end_point = PointOpsPool.instance.ConvertVectorToAPoint(end_point);
    }

    public bool isFinish => _is_finish;

    /// <summary>Adds every entry of <paramref name="dict"/> to this task's walk area.</summary>
    public void InitWalkArea(Dictionary<long, APoint>? dict)
    {
        if (dict == null || _map_point_dic == null) return;
        TakeOwnArea();
        _map_point_dic.EnsureCapacity(_map_point_dic.Count + dict.Count);
        foreach (var (k, v) in dict) _map_point_dic[k] = v;
    }

    /// <summary>Searches <paramref name="graph"/> while this task has no walk area of its own; adds it to that area otherwise.</summary>
    internal void UseWalkGraph(WalkGraph graph)
    {
        if (_map_point_dic == null) return;
        if (_map_point_dic.Count == 0 && _graph == null)
        {
            _graph = graph;
            return;
        }
        TakeOwnArea();
        foreach (var r in graph.records) _map_point_dic[r._uid] = r;
    }

    /// <summary>Before the own map changes: a borrowed graph's records move into it and the graph is dropped.</summary>
    private void TakeOwnArea()
    {
        if (_graph == null) return;
        if (_map_point_dic!.Count == 0)
            foreach (var r in _graph.records) _map_point_dic[r._uid] = r;
        _graph = null;
    }

    public void Find()
    {
        if (_map_point_dic == null) return;
        var g = _graph ??= new WalkGraph(_map_point_dic);
        _path_list!.Clear();
        _is_finish = false;
        _slotCount = _freeCount = _heapSize = 0;
        var stamp = g.NextStamp();
        var start = g.IndexOf(_start_point._uid);
        if (start < 0)
        {
            // The start is not walkable: nothing to select.
            _is_finish = true;
            return;
        }
        var records = g.records;
        var startRecord = records[start];
        startRecord._g_cost = 0;
        startRecord._parent = null;
        AddOpen(g, start, stamp, _start_point._cost, _start_point._h_cost);
        var endUid = _end_point._uid;
        var endCoord = _end_point._coord;
        var neighbours = g.Neighbours;
        var closed = g.closedStamp;
        var open = g.openStamp;
        while (_heapSize > 0)
        {
            var slot = g.heap[0];
            var i = g.slotRecord[slot];
            var cur = records[i];
            if (cur._uid == endUid)
            {
                BuildPath(cur);
                break;
            }
            RemoveTop(g);
            closed[i] = stamp;
            var curCoord = cur._coord;
            var curG = cur._g_cost;
            var row = g.Row(i);
            for (var k = 0; k < WalkGraph.NeighbourCount; k++)
            {
                var j = neighbours[row + k];
                if (j < 0 || closed[j] == stamp) continue;
                var n = records[j];
                var cost = curG + PointCost.GetDistance(curCoord, n._coord);
                var inOpen = open[j] == stamp;
                if (inOpen && !(cost < n._g_cost)) continue;
                n._g_cost = cost;
                n._h_cost = PointCost.GetDistance(n._coord, endCoord);
                n._cost = cost + n._h_cost;
                n._parent = cur;
                if (inOpen)
                {
                    var s = g.slotOf[j];
                    g.slotCost[s] = n._cost;
                    Up(g, g.heapPos[s]);
                }
                else
                {
                    AddOpen(g, j, stamp, n._cost, n._h_cost);
                }
            }
        }
        _is_finish = true;
    }

    private void BuildPath(APoint end)
    {
        _path_list!.Clear();
        var p = end;
        var guard = _graph!.Count + 2;
        while (p != null && guard-- > 0)
        {
            _path_list.Add(p._coord);
            if (p._uid == _start_point._uid) break;
            p = p._parent;
        }
    }

    public APoint? GetPoint(long uid)
    {
        if (_map_point_dic == null) return null;
        if (_graph != null && _map_point_dic.Count == 0) return _graph.Get(uid);
        return _map_point_dic.TryGetValue(uid, out var p) ? p : null;
    }

    /// <summary>Reverses the stored path in place and returns it: start first on the first call.</summary>
    public List<Vector3Int> GetPath()
    {
        _path_list ??= new List<Vector3Int>();
        _path_list.Reverse();
        return _path_list;
    }

    /// <summary>Forgets the walk area and the path; a borrowed walk graph stays as it is for its other users.</summary>
    public void Dispose()
    {
        _map_point_dic?.Clear();
        _path_list?.Clear();
        _map_point_dic = null;
        _graph = null;
        _path_list = null;
    }

    // ---- open set --------------------------------------------------------------------------------------------

    private void AddOpen(WalkGraph g, int record, int stamp, float cost, float h)
    {
        var slot = _freeCount > 0 ? g.freeSlots[--_freeCount] : _slotCount++;
        g.slotRecord[slot] = record;
        g.slotCost[slot] = cost;
        g.slotH[slot] = h;
        g.openStamp[record] = stamp;
        g.slotOf[record] = slot;
        g.heap[_heapSize] = slot;
        g.heapPos[slot] = _heapSize;
        _heapSize++;
        Up(g, _heapSize - 1);
    }

    /// <summary>Takes the selected entry out: its record leaves the open set and its slot is reused first.</summary>
    private void RemoveTop(WalkGraph g)
    {
        var heap = g.heap;
        var slot = heap[0];
        g.openStamp[g.slotRecord[slot]] = 0;
        _heapSize--;
        if (_heapSize > 0)
        {
            heap[0] = heap[_heapSize];
            g.heapPos[heap[0]] = 0;
            Down(g, 0);
        }
        g.freeSlots[_freeCount++] = slot;
    }

    private static bool Less(WalkGraph g, int a, int b)
    {
        var ca = g.slotCost[a];
        var cb = g.slotCost[b];
        if (ca != cb) return ca < cb;
        var ha = g.slotH[a];
        var hb = g.slotH[b];
        if (ha != hb) return ha < hb;
        return a < b;
    }

    private static void Up(WalkGraph g, int i)
    {
        var heap = g.heap;
        var pos = g.heapPos;
        var slot = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = heap[parent];
            if (!Less(g, slot, p)) break;
            heap[i] = p;
            pos[p] = i;
            i = parent;
        }
        heap[i] = slot;
        pos[slot] = i;
    }

    private void Down(WalkGraph g, int i)
    {
        var heap = g.heap;
        var pos = g.heapPos;
        var slot = heap[i];
        var size = _heapSize;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= size) break;
            var m = l + 1 < size && Less(g, heap[l + 1], heap[l]) ? l + 1 : l;
            if (!Less(g, heap[m], slot)) break;
            heap[i] = heap[m];
            pos[heap[i]] = i;
            i = m;
        }
        heap[i] = slot;
        pos[slot] = i;
    }
}
