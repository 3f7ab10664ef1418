/*
 * Holds the regions tied to one vein node, reads and writes them, and picks sample cells from them
 * near a position. GetAreaRCs makes two passes through its local Push, which filters by distance,
 * stores the cell and says when to stop. The first pass offers region centres, so they win the
 * limited slots over the spread cells of the second.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>An area bound to a vein node (or the fog-open area of a layout): a list of regions.</summary>
public sealed class KorvWorldAreaData
{
    public const int LIMIT_CHECK_DIST = 15;
    public const int LIMIT_CHECK_CNT = 10;

    public int bind_lm_node;
    public Vector2Int bound_lb;
    public Vector2Int bound_rt;
    public List<KorvWorldRegionData> region_list = new();

    public void readFile(BinaryReader br, int version)
    {
        bind_lm_node = br.ReadInt32();
        region_list.Clear();
        var n = Math.Max(br.ReadInt32(), 0);
        // 32 is the byte size of one region record: two ints and three cell pairs of 8 bytes.
        DataReading.CheckCount(br, n, 32);
        for (var i = 0; i < n; i++)
        {
            var r = new KorvWorldRegionData();
            r.readFile(br, version);
            region_list.Add(r);
        }
    }

    /// <summary>Up to ten check cells of the area near world position (x, z), written from index 0 of <paramref name="ret_rcs"/>: region centres first, then cells spread along each region.</summary>
    public void GetAreaRCs(float x, float y, float z, ref Vector2Int[] ret_rcs)
    {
        // The height y plays no part; distances are counted in hex cells from this cell.
        var p = HexBase.HPosToRC(x, z);
        var n = 0;
        var arr = ret_rcs;
        bool Push(Vector2Int cell)
        {
            // Cells up to 14 steps away pass; one at 15 is skipped and the search goes on.
            if (HexBase.HexDistance(p.x, p.y, cell.x, cell.y) > LIMIT_CHECK_DIST - 1) return false;
            // True means stop: the caller's array is full or ten cells are stored. The array is
            // never resized, and slots past the last write keep their old content.
            if (n >= arr.Length) return true;
            arr[n++] = cell;
            return n >= LIMIT_CHECK_CNT;
        }
        foreach (var r in region_list)
        {
            var centre = r.IsRound ? r.round_center_real : RectCentre(r);
            if (Push(centre)) return;
        }
        foreach (var r in region_list)
        {
            if (!r.IsRound)
            {
                var c = RectCentre(r);
                var d = Math.Min(r.rect_rt_real.x - r.rect_lb_real.x, r.rect_rt_real.y - r.rect_lb_real.y);
                if (d <= 3) continue;
                var s = 1;
                // Walks the diagonal in steps of two, swapping sides each time. With d = 10 the
                // offsets are -1, +1, +3, -3; with d = 4 just -1, +1.
                for (var i = 1; i < d / 2; i += 2)
                {
                    if (Push(new Vector2Int(c.x - s * i, c.y - s * i))) return;
                    if (Push(new Vector2Int(c.x + s * i, c.y + s * i))) return;
                    s = -s;
                }
            }
            else if (r.round_radius > 1)
            {
                for (var dist = 1; dist < r.round_radius; dist += 2)
                {
                    var cells = HexBase.GetDistRC(r.round_center_real.x, r.round_center_real.y, dist);
                    // Alternate rings use entries 0, 2, 4 or 1, 3, 5, so GetDistRC must return at
                    // least six cells. Radius 5 samples rings 1 and 3.
                    var first = dist % 4 == 1 ? 0 : 1;
                    var c0 = cells[first];
                    var c1 = cells[first + 2];
                    var c2 = cells[first + 4];
                    if (Push(c0) || Push(c1) || Push(c2)) return;
                }
            }
        }
    }

    private static Vector2Int RectCentre(KorvWorldRegionData r) =>
        new((r.rect_lb_real.x + r.rect_rt_real.x) / 2, (r.rect_lb_real.y + r.rect_rt_real.y) / 2);

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(bind_lm_node);
        bw.Write(region_list.Count);
        foreach (var r in region_list) r.writeFile(bw);
    }
}
