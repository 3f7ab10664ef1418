namespace GameEngine.CharaSLG;

/// <summary>
/// A walk area laid out for searching: the records in one array, each record's eight neighbours (in the
/// search's neighbour order) as indexes into it, and the search state kept by index and reused by every
/// search over this area. Built once per walk area; searches over it copy nothing and look each record's
/// neighbours up by uid only the first time that record is expanded.
/// </summary>
/// <remarks>
/// The neighbours are found from the record's cell, exactly as a search would find them by uid. The graph holds its own index, so a pool that later clears or refills its walk area leaves the
/// graphs handed out before unchanged (they keep the area as it was when they were built).
/// </remarks>
internal sealed class WalkGraph
{
    public const int NeighbourCount = 8;

    /// <summary>(y, z) offsets in the order a search processes neighbours.</summary>
    public static readonly (int dy, int dz)[] Offsets = [(-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1), (0, 1)];

    private readonly Dictionary<long, int> _index;

    public readonly APoint[] records;

    /// <summary>For a linked record i, entries 8i to 8i + 7: the neighbour's record index, or -1 outside the area.</summary>
    private readonly int[] _neighbours;
    private readonly bool[] _linked;

    // Search state by record index, valid where the stamp equals the current search's.
    public readonly int[] closedStamp;
    public readonly int[] openStamp;
    public readonly int[] slotOf;
    private int _stamp;

    // Open set by slot: the record index and its ranking key and h; the heap orders occupied slots.
    public readonly int[] slotRecord;
    public readonly float[] slotCost;
    public readonly float[] slotH;
    public readonly int[] heap;
    public readonly int[] heapPos;
    public readonly int[] freeSlots;

    public WalkGraph(Dictionary<long, APoint>? area)
    {
        var n = area?.Count ?? 0;
        _index = new Dictionary<long, int>(n);
        records = new APoint[n];
        if (area != null)
        {
            var i = 0;
            foreach (var (uid, record) in area)
            {
                _index[uid] = i;
                records[i++] = record;
            }
        }
        _neighbours = new int[n * NeighbourCount];
        _linked = new bool[n];
        closedStamp = new int[n];
        openStamp = new int[n];
        slotOf = new int[n];
        // At most every record is open at once.
        slotRecord = new int[n];
        slotCost = new float[n];
        slotH = new float[n];
        heap = new int[n];
        heapPos = new int[n];
        freeSlots = new int[n];
    }

    public int Count => records.Length;

    /// <summary>The neighbour indexes of record <paramref name="i"/> (8 entries from the returned offset) in <see cref="Neighbours"/>.</summary>
    public int Row(int i)
    {
        var row = i * NeighbourCount;
        if (_linked[i]) return row;
        var c = records[i]._coord;
        for (var k = 0; k < NeighbourCount; k++)
        {
            var (dy, dz) = Offsets[k];
            _neighbours[row + k] = _index.TryGetValue(PointOpsPool.CalculateUid(c.y + dy, c.z + dz), out var j) ? j : -1;
        }
        _linked[i] = true;
        return row;
    }

    public int[] Neighbours => _neighbours;

    /// <summary>The record index under the uid, or -1.</summary>
    public int IndexOf(long uid) => _index.TryGetValue(uid, out var i) ? i : -1;

    public APoint? Get(long uid) => _index.TryGetValue(uid, out var i) ? records[i] : null;

    /// <summary>A stamp no record carries yet: every record is neither open nor closed for it.</summary>
    public int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(closedStamp);
            Array.Clear(openStamp);
            _stamp = 0;
        }
        return ++_stamp;
    }
}
