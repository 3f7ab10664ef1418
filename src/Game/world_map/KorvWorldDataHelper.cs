/*
 * Answers whether cells of the currently open layout can be walked, from two flat byte grids held
 * in static state. SetToUseData sizes both grids, fills the blocked cells from the Logic section
 * and calls CalcLMLock for the vein areas. The queries then read the grids by row and column, by
 * packed index or by world position. The vein grid is a snapshot, so it has to be recomputed after
 * a vein's state changes.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// Walk answers for the open layout: a byte grid of the cells its Logic section blocks, and one of the cells
/// veins open (1) or lock (2). Without a layout every cell is blocked.
/// </summary>
public static class KorvWorldDataHelper
{
    private static bool has_data;
    private static KorvWorldData? cur_world_data;
    private static KorvWorldUseData? cur_use_data;
    private static WorldSubData? sub_data;
    private static byte[] block_values = [];
    private static byte[] lm_area_values = [];
    private static int _rows;
    private static int _cols;

    public static bool HasData => has_data;

    public static int Rows => _rows;

    public static int Cols => _cols;

    public static KorvWorldUseData? CurUseData => cur_use_data;

    public static void SetToUseData(KorvWorldData? world_data, KorvWorldUseData? use_data, WorldSubData? sub)
    {
        cur_world_data = world_data;
        cur_use_data = use_data;
        sub_data = sub;
        // Everything is reset before the early returns, so a null layout, sub-world or Logic
        // section leaves no data and Inside fails for each cell.
        has_data = false;
        _rows = _cols = 0;
        block_values = [];
        lm_area_values = [];
        if (sub == null || use_data == null) return;
        var logic = KorvWorldSubDataMgr.instance.GetLogicData(sub);
        if (logic == null) return;
        has_data = true;
        var size = use_data.GetRCSize();
        _rows = Math.Max(size.x, 0);
        _cols = Math.Max(size.y, 0);
        // Both grids are row by row, index = c + r * _cols: with 100 columns, row 2, column 5 is
        // 205.
        block_values = new byte[_rows * _cols];
        lm_area_values = new byte[_rows * _cols];
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                if (logic.GetLogicState(r, c) == 0) block_values[c + r * _cols] = 1;
            }
        }
        // Must come after the block grid is filled, since disc fills read it.
        CalcLMLock();
    }

    /// <summary>
    /// Entry point for refreshing the vein grid alone; the block grid stays as it is.
    /// </summary>
    public static void RefrashLMAreaState() => CalcLMLock();

    /// <summary>Recomputes the vein grid: the start area, the fog-open area, then each vein node's area (open or locked); later fills win.</summary>
    public static void CalcLMLock()
    {
        if (!has_data || cur_use_data == null) return;
        Array.Clear(lm_area_values);
        var use = cur_use_data;
        // The start area is a disc centred one row past start_rc, with radius 1 for layout 1 and
        // radius 4 for the others.
        var start = new KorvWorldRegionData
        {
            region_type = 0, round_center_real = new Vector2Int(use.start_rc.x + 1, use.start_rc.y), round_radius = use.use_uid == 1 ? 1 : 4,
        };
        FillRegionValue(start, 1);
        foreach (var r in use.fog_open_area.region_list) FillRegionValue(r, 1);
        var tree = use.lingmai_tree;
        if (tree == null || use.area_dict == null) return;
        foreach (var node in tree.lingMaiNodeList)
        {
            if (!use.area_dict.TryGetValue(node.Id, out var area)) continue;
            // A locked area overwrites cells the start or fog-open area had set to 1, so an
            // overlap ends up closed. Nodes without a bound area are skipped.
            var v = tree.IsNodeCanExplore(node) ? (byte)1 : (byte)2;
            foreach (var r in area.region_list) FillRegionValue(r, v);
        }
    }

    public static void FillRegionValue(KorvWorldRegionData region, byte value)
    {
        if (!region.IsRound)
        {
            // Clipping to the grid allows rectangles that reach past the edges: rows -3 to 4 fill
            // 0 to 4. One wholly outside fills nothing, as its loop bounds cross.
            var r0 = Math.Max(region.rect_lb_real.x, 0);
            var r1 = Math.Min(region.rect_rt_real.x, _rows - 1);
            var c0 = Math.Max(region.rect_lb_real.y, 0);
            var c1 = Math.Min(region.rect_rt_real.y, _cols - 1);
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++) lm_area_values[c + r * _cols] = value;
            }
            return;
        }
        foreach (var cell in HexBase.GetRangeRC(region.round_center_real.x, region.round_center_real.y, 0, region.round_radius, new Vector2Int(_rows, _cols)))
        {
            var i = cell.y + cell.x * _cols;
            // Discs leave blocked cells untouched, while rectangles write to them too. The queries
            // test the block grid first, so walk answers come out the same either way.
            if (block_values[i] != 1) lm_area_values[i] = value;
        }
    }

    private static bool Inside(int r, int c) => has_data && r >= 0 && c >= 0 && r < _rows && c < _cols;

    /// <summary>
    /// Looks at the Logic grid alone; a cell locked by a vein is not blocked here.
    /// </summary>
    public static bool IsRCLogicBlock(int r, int c) => !Inside(r, c) || block_values[c + r * _cols] == 1;

    public static bool IsRCCanWalk(int r, int c)
    {
        if (!Inside(r, c)) return false;
        var i = c + r * _cols;
        // Vein values 0 (no area) and 1 (open) both allow walking.
        return block_values[i] != 1 && lm_area_values[i] != 2;
    }

    /// <summary>
    /// Gives 0 for walkable, 1 for blocked or outside, 2 for locked by a vein. A cell both blocked
    /// and locked answers 1.
    /// </summary>
    public static byte GetRCWalkState(int r, int c)
    {
        if (!Inside(r, c)) return 1;
        var i = c + r * _cols;
        if (block_values[i] == 1) return 1;
        return lm_area_values[i] == 2 ? (byte)2 : (byte)0;
    }

    /// <summary>
    /// 0 can mean a cell outside the grid or one that no area covers.
    /// </summary>
    public static byte GetLMAreaValue(int r, int c) => Inside(r, c) ? lm_area_values[c + r * _cols] : (byte)0;

    public static bool IsIRCIndexCanWalk(int irc_index)
    {
        IRCConverter.GetIRC(irc_index, out _, out var row, out var col);
        return IsRCCanWalk(row, col);
    }

    public static bool IsPosCanWalk(float x, float y, float z)
    {
        var rc = HexBase.HPosToRC(x, z);
        return IsRCCanWalk(rc.x, rc.y);
    }

    public static void CheckPosRegionLink(int node_id, float x, float y, float z, ref Vector2Int[] ret_rcs)
    {
        // With no open layout or no area for the node, ret_rcs is left unchanged.
        var area = cur_use_data?.GetBindAreaData(node_id);
        area?.GetAreaRCs(x, y, z, ref ret_rcs);
    }
}
