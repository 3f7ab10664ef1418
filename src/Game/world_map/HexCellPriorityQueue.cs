using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// The search frontier: buckets by priority, each a singly linked list (newest first), scanned upward from the
/// lowest priority that may hold cells; the target is taken first from its bucket. Reused across searches:
/// cells and the closed set are stamped per search instead of cleared.
/// </summary>
public sealed class HexCellPriorityQueue
{
    private HexCell?[] _buckets = new HexCell?[256];
    private readonly Dictionary<int, HexCell> _cells = new();
    private readonly HashSet<int> _searched = new();
    private int count;
    private int minimum = int.MaxValue;
    private int max_priority;
    private HexCell? target_cell;
    private int target_cell_priority = -1;
    private int _stamp;

    public int Count => count;

    public HexCell? Target_Cell
    {
        get => target_cell;
        set => target_cell = value;
    }

    public void Clear()
    {
        target_cell = null;
        if (count > 0 || max_priority > 0) Array.Clear(_buckets, 0, Math.Min(_buckets.Length, max_priority + 1));
        max_priority = 0;
        count = 0;
        minimum = int.MaxValue;
        target_cell_priority = -1;
        _searched.Clear();
        _stamp++;
    }

    public void Enqueue(HexCell cell)
    {
        count++;
        var p = cell.SearchPriority;
        if (p >= _buckets.Length) Array.Resize(ref _buckets, Math.Max(_buckets.Length * 2, p + 1));
        if (p < minimum) minimum = p;
        cell.NextWithSamePriority = _buckets[p];
        _buckets[p] = cell;
        if (p > max_priority) max_priority = p;
        if (target_cell_priority == -1 && target_cell != null && cell.IRCIndex == target_cell.IRCIndex) target_cell_priority = p;
    }

    public HexCell? Dequeue()
    {
        if (count <= 0) return null;
        count--;
        for (; minimum <= max_priority; minimum++)
        {
            var head = _buckets[minimum];
            if (head == null) continue;
            if (minimum == target_cell_priority && target_cell != null)
            {
                for (var x = head; x != null; x = x.NextWithSamePriority)
                {
                    if (x.IRCIndex == target_cell.IRCIndex) return x;
                }
            }
            _buckets[minimum] = head.NextWithSamePriority;
            return head;
        }
        return null;
    }

    public void Change(HexCell cell, int oldPriority)
    {
        if (oldPriority >= 0 && oldPriority < _buckets.Length)
        {
            var cur = _buckets[oldPriority];
            if (cur == cell) _buckets[oldPriority] = cell.NextWithSamePriority;
            else
            {
                while (cur != null && cur.NextWithSamePriority != cell) cur = cur.NextWithSamePriority;
                if (cur != null) cur.NextWithSamePriority = cell.NextWithSamePriority;
            }
        }
        count--;
        Enqueue(cell);
    }

    public bool CheckRCIndexHasSearched(int irc_index) => _searched.Contains(irc_index);

    public void SetRCIndexHasSearched(int irc_index) => _searched.Add(irc_index);

    /// <summary>The cell of this search for the key, reset on first use in a search (cells are kept across searches).</summary>
    public HexCell GetCacheHexCell(int irc_index)
    {
        if (!_cells.TryGetValue(irc_index, out var cell))
        {
            cell = new HexCell(irc_index);
            _cells[irc_index] = cell;
            cell.Reset(_stamp);
        }
        else if (cell.stamp != _stamp) cell.Reset(_stamp);
        return cell;
    }

    public HexCell GetCacheHexCell(Vector3Int hex, int i)
    {
        var rc = HexBase.HexToRC(hex);
        return GetCacheHexCell(IRCConverter.GetIRCIndex(i, rc.x, rc.y));
    }

    public void UpdateCacheHexCell(HexCell cell) => _cells[cell.IRCIndex] = cell;

    /// <summary>True when the cell has been reached in this search.</summary>
    internal static bool IsReached(HexCell cell) => cell.weight != int.MaxValue;
}
