using Engine.Mathematics;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// Army routes on the hex map: A* over the six neighbours with a bucket queue and per-faction weights, at most
/// 9999 expansions, then turn points and straight lines of sight. A walkable cell never steps into a blocked
/// one; only a unit standing on a blocked cell may cross blocked cells to get out. Cells outside the grid are
/// never entered.
/// </summary>
public sealed class HexPathFinder
{
    public const int searchLimit = 10000;
    public const int search_max_dis = 99999;

    private static HexPathFinder? s_Instance;

    private HexCellPriorityQueue? searchFrontier;
    private readonly bool[] neighbors_walkables = new bool[6];
    private readonly bool[] neighbors_searchs = new bool[6];
    private readonly int[] neighbors_ircindexs = new int[6];
    private readonly List<int> _path = new();
    private readonly List<int> _simple = new();

    public static HexPathFinder instance => s_Instance ??= new HexPathFinder();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy() => s_Instance = null;

    public int[]? SearchPath(int startIRCIndex, int endIRCIndex, double faction_id = -1.0, bool simplify_path = true)
    {
        if (startIRCIndex == endIRCIndex) return null;
        switch (CheckCondition(startIRCIndex, endIRCIndex, faction_id))
        {
            case CheckCode.PathTooLong:
                BaseLogger.Warning("Path Too Long");
                return null;
            case CheckCode.ToCantAttach:
                BaseLogger.Warning($"target point cannot attach, ({endIRCIndex})");
                return null;
        }
        Search(new HexCell(startIRCIndex), new HexCell(endIRCIndex), out var list, faction_id, simplify_path);
        return list.ToArray();
    }

    public bool CheckEndIndexCanArrive(int startIRCIndex, int endIRCIndex, double faction_id = -1.0) =>
        CheckCondition(startIRCIndex, endIRCIndex, faction_id) == CheckCode.Success;

    public bool IsRCIndexCanWalk(int irc_index)
    {
        IRCConverter.GetIRC(irc_index, out _, out var r, out var c);
        return KorvWorldDataHelper.IsRCCanWalk(r, c);
    }

    public static bool IsRCCanWalk(int r, int c) => KorvWorldDataHelper.IsRCCanWalk(r, c);

    public CheckCode CheckCondition(int startIRCIndex, int endIRCIndex, double faction_id = -1.0)
    {
        if (!CanWalk(startIRCIndex, faction_id)) return CheckCode.FromCantAttach;
        if (!CanWalk(endIRCIndex, faction_id)) return CheckCode.ToCantAttach;
        IRCConverter.GetIRC(startIRCIndex, out _, out var r0, out var c0);
        IRCConverter.GetIRC(endIRCIndex, out _, out var r1, out var c1);
        return CalcPathLength(r0, c0, r1, c1) > search_max_dis ? CheckCode.PathTooLong : CheckCode.Success;
    }

    public bool CanWalk(int i, int r, int c, double faction_id) =>
        KorvWorldDataHelper.IsRCCanWalk(r, c) && (!HexGridWeightMgr.HasWeights || HexGridWeightMgr.GetCanWalk(IRCConverter.GetIRCIndex(i, r, c), faction_id));

    public bool CanWalk(int irc_index, double faction_id)
    {
        IRCConverter.GetIRC(irc_index, out var i, out var r, out var c);
        return CanWalk(i, r, c, faction_id);
    }

    public bool CanWalk(Vector3Int hex, int i, double faction_id)
    {
        var rc = HexBase.HexToRC(hex);
        return CanWalk(i, rc.x, rc.y, faction_id);
    }

    public static int CalcPathLength(int sourcePointR, int sourcePointC, int targetPointR, int targetPointC) =>
        CalcPathLength(HexBase.RCToHex(sourcePointR, sourcePointC), HexBase.RCToHex(targetPointR, targetPointC));

    public static int CalcPathLength(Vector3Int a, Vector3Int b)
    {
        double dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return (int)Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    private static int Weight(int irc, double faction) => HexGridWeightMgr.HasWeights ? HexGridWeightMgr.GetHexGridWeight(irc, faction) : HexGridWeightMgr.SPACE_WEIGHT;

    public void Search(HexCell fromCell, HexCell toCell, out List<int> ircIndexList, double faction_id = -1.0, bool simplify_path = true)
    {
        ircIndexList = new List<int>();
        var q = searchFrontier ??= new HexCellPriorityQueue();
        q.Clear();
        var start = q.GetCacheHexCell(fromCell.IRCIndex);
        start.weight = 0;
        var target = q.GetCacheHexCell(toCell.IRCIndex);
        q.Target_Cell = target;
        var targetHex = HexBase.RCToHex(target.r, target.c);
        var island = start.i;
        var rows = KorvWorldDataHelper.Rows;
        var cols = KorvWorldDataHelper.Cols;
        q.Enqueue(start);
        HexCell? found = null;
        for (var i = 0; ; i++)
        {
            if (q.Count == 0) break;
            if (i >= searchLimit - 1)
            {
                BaseLogger.Error("超过搜索限制次数");
                break;
            }
            var cur = q.Dequeue();
            if (cur == null) break;
            if (cur.IRCIndex == target.IRCIndex)
            {
                found = cur;
                break;
            }
            var curHex = HexBase.RCToHex(cur.r, cur.c);
            var curWalkable = CanWalk(island, cur.r, cur.c, faction_id);
            var open = 0;
            for (var d = 0; d < 6; d++)
            {
                var n = HexBase.neighbours[d];
                var rc = HexBase.HexToRC(new Vector3Int(curHex.x + n.x, curHex.y + n.y, curHex.z + n.z));
                var inside = rc.x >= 0 && rc.y >= 0 && rc.x < rows && rc.y < cols;
                var irc = inside ? IRCConverter.GetIRCIndex(island, rc.x, rc.y) : -1;
                neighbors_ircindexs[d] = irc;
                neighbors_searchs[d] = !inside || q.CheckRCIndexHasSearched(irc);
                neighbors_walkables[d] = inside && CanWalk(island, rc.x, rc.y, faction_id);
                if (neighbors_walkables[d] && !neighbors_searchs[d]) open++;
            }
            // A walkable cell only steps into walkable cells; a blocked one (a blocked start) may step anywhere to get out.
            var allowBlocked = !curWalkable && open == 0;
            for (var d = 0; d < 6; d++)
            {
                if (neighbors_searchs[d]) continue;
                if (!neighbors_walkables[d] && (curWalkable || !allowBlocked && open > 0)) continue;
                var irc = neighbors_ircindexs[d];
                var cell = q.GetCacheHexCell(irc);
                var cost = cur.weight + Weight(irc, faction_id) / 100 + 1;
                if (!HexCellPriorityQueue.IsReached(cell))
                {
                    cell.weight = cost;
                    cell.PathFrom = cur;
                    cell.SearchHeuristic = HexBase.HexDistance(HexBase.RCToHex(cell.r, cell.c), targetHex);
                    q.Enqueue(cell);
                }
                else if (cost < cell.weight)
                {
                    var old = cell.weight + cell.SearchHeuristic;
                    cell.weight = cost;
                    cell.PathFrom = cur;
                    q.Change(cell, old);
                }
            }
            q.SetRCIndexHasSearched(cur.IRCIndex);
        }
        if (found == null) return;
        _path.Clear();
        var after = found;
        for (var cell = found.PathFrom; cell != null && cell != start; cell = cell.PathFrom)
        {
            var before = cell.PathFrom ?? start;
            if (!simplify_path || HexBase.CheckIsTurnPoint(after.IRCIndex, cell.IRCIndex, before.IRCIndex)) _path.Add(cell.IRCIndex);
            after = cell;
        }
        _path.Reverse();
        ircIndexList.Add(start.IRCIndex);
        ircIndexList.AddRange(_path);
        ircIndexList.Add(found.IRCIndex);
        if (simplify_path) ircIndexList = BresenhamSimplifyPath(ircIndexList, faction_id)!;
    }

    public List<int>? BresenhamSimplifyPath(List<int>? list, double faction_id = -1.0)
    {
        if (list == null || list.Count <= 2) return list;
        var result = new List<int> { list[0] };
        var anchor = 0;
        var probe = 2;
        var last = list.Count - 1;
        while (true)
        {
            if (probe > last)
            {
                result.Add(list[last]);
                return result;
            }
            while (probe <= last && IsLineWalkable(list[anchor], list[probe], faction_id)) probe++;
            anchor = probe - 1;
            result.Add(list[anchor]);
            probe = anchor + 2;
            if (anchor >= last) return result;
        }
    }

    public bool IsLineWalkable(int startIRCIndex, int endIRCIndex, double faction_id = -1.0)
    {
        foreach (var irc in BresenhamLineIRCIndexList(startIRCIndex, endIRCIndex))
        {
            IRCConverter.GetIRC(irc, out _, out var r, out var c);
            if (!KorvWorldDataHelper.IsRCCanWalk(r, c) || Weight(irc, faction_id) > HexGridWeightMgr.SPACE_WEIGHT) return false;
        }
        return true;
    }

    public List<int> BresenhamLineIRCIndexList(int startIRCIndex, int endIRCIndex)
    {
        IRCConverter.GetIRC(startIRCIndex, out var island, out var r, out var c);
        IRCConverter.GetIRC(endIRCIndex, out _, out var r1, out var c1);
        var dr = Math.Abs(r1 - r);
        var dc = Math.Abs(c1 - c);
        var sr = r1 > r ? 1 : -1;
        var sc = c1 > c ? 1 : -1;
        var err = dr - dc;
        var list = new List<int>();
        while (true)
        {
            list.Add(IRCConverter.GetIRCIndex(island, r, c));
            if (r == r1 && c == c1) return list;
            var e2 = 2 * err;
            if (e2 > -dc)
            {
                r += sr;
                err -= dc;
            }
            if (e2 < dr)
            {
                c += sc;
                err += dr;
            }
        }
    }
}
