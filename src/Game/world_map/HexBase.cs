using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// Geometry of the flat-topped hex grid laid out in columns: offset cells (x = row, y = column), cube
/// coordinates, cell centres, neighbour steps, distances and ranges. <see cref="GetDist"/> and
/// <see cref="GetDistRC"/> fill shared six-entry buffers that the next call of either overwrites.
/// </summary>
public static class HexBase
{
    public const int RENDER_ID_TRANS = 1000;
    public const float hex_draw_w = 5.25f;
    public const float hex_draw_h = 4.0f;
    public const float hex_grid_w = 4.0f;
    public const float hex_grid_h = 4.0f;
    public const float hex_dir_x = 4.0f;
    public const float hex_dir_y = 2.0f;

    public static readonly Vector2 Xdir = new(5.25f, 0f);
    public static readonly Vector2 Ydir = new(1.25f, -2f);
    public static readonly Vector2 Zdir = new(1.25f, 2f);

    /// <summary>The six cube steps by direction: 0 up-right, 1 up, 2 up-left, 3 down-left, 4 down, 5 down-right (up is +z).</summary>
    public static readonly Vector3Int[] neighbours =
    [
        new(1, -1, 0), new(0, -1, 1), new(-1, 0, 1), new(-1, 1, 0), new(0, 1, -1), new(1, 0, -1),
    ];

    /// <summary>The six distance-2 diagonal steps, then the six neighbour steps.</summary>
    public static readonly Vector3Int[] neighbours_withdiagnoal =
    [
        new(1, -2, 1), new(2, -1, -1), new(-1, -1, 2), new(1, 1, -2), new(-2, 1, 1), new(-1, 2, -1),
        new(1, -1, 0), new(0, -1, 1), new(-1, 0, 1), new(-1, 1, 0), new(0, 1, -1), new(1, 0, -1),
    ];

    private static readonly Vector3Int[] _results = new Vector3Int[6];
    private static readonly Vector2Int[] _dist_v2_ret = new Vector2Int[6];

    /// <summary>Half a column as the grid computes it: c × 0.5 in single precision, truncated.</summary>
    private static int HalfCol(int c) => (int)(c * 0.5f);

    public static Vector3Int RCToHex(int r, int c)
    {
        var y = -r - HalfCol(c);
        return new Vector3Int(c, y, -c - y);
    }

    public static Vector2Int HexToRC(Vector3Int hex) => new(-HalfCol(hex.x) - hex.y, hex.x);

    public static Vector3Int HexNew(int r, int c) => new(c, -r - c, r);

    public static Vector3 HexToHPos(Vector3Int hex) =>
        new(5.25f * hex.x + 1.25f * hex.y + 1.25f * hex.z + 2.625f, 0f, -2f * hex.y + 2f * hex.z + 4f);

    public static Vector3 RCToHPos(int r, int c) => HexToHPos(RCToHex(r, c));

    public static Vector2Int HPosToRC(float pos_x, float pos_z)
    {
        var c = (int)((pos_x - 0.65625f) * 0.25f);
        var r = (int)((pos_z - (c % 2 == 0 ? 2f : 0f)) * 0.25f);
        return new Vector2Int(r, c);
    }

    public static Vector3 RectRCToHPos(int r, int c) => new(4f * c, 0f, 4f * r);

    public static Vector2Int HPosToRectRC(float pos_x, float pos_z) => new((int)(pos_z * 0.25f), (int)(pos_x * 0.25f));

    public static int GetRCIndex(int r, int c) => c + r * RENDER_ID_TRANS;

    public static int GetRCIndex(Vector2Int cell) => cell.y + cell.x * RENDER_ID_TRANS;

    public static void GetRC(int index, out int row, out int col)
    {
        row = index / RENDER_ID_TRANS;
        col = index % RENDER_ID_TRANS;
    }

    public static int HexDistance(Vector3Int a, Vector3Int b) =>
        Math.Max(Math.Abs(a.x - b.x), Math.Max(Math.Abs(a.y - b.y), Math.Abs(a.z - b.z)));

    public static int HexDistance(int r1, int c1, int r2, int c2) => HexDistance(RCToHex(r1, c1), RCToHex(r2, c2));

    /// <summary>The six cubes at <paramref name="dist"/> steps in each direction, in a shared buffer.</summary>
    public static Vector3Int[] GetDist(Vector3Int start, int dist)
    {
        for (var i = 0; i < 6; i++)
        {
            var n = neighbours[i];
            _results[i] = new Vector3Int(start.x + dist * n.x, start.y + dist * n.y, start.z + dist * n.z);
        }
        return _results;
    }

    /// <summary>The six cells at <paramref name="dist"/> steps in each direction, in a shared buffer.</summary>
    public static Vector2Int[] GetDistRC(int r, int c, int dist)
    {
        var cubes = GetDist(RCToHex(r, c), dist);
        for (var i = 0; i < 6; i++) _dist_v2_ret[i] = HexToRC(cubes[i]);
        return _dist_v2_ret;
    }

    public static Vector2Int GetDirDistRC(int r, int c, int dir, int dist)
    {
        var h = RCToHex(r, c);
        var n = neighbours[dir];
        return HexToRC(new Vector3Int(h.x + dist * n.x, h.y + dist * n.y, h.z + dist * n.z));
    }

    public static Vector3Int GetRCDir(int form_r, int form_c, int to_r, int to_c) => RCToHex(to_r, to_c) - RCToHex(form_r, form_c);

    public static Vector3Int GetIRCIndexDir(int startIRCIndex, int endIRCIndex)
    {
        IRCConverter.GetIRC(startIRCIndex, out _, out var r0, out var c0);
        IRCConverter.GetIRC(endIRCIndex, out _, out var r1, out var c1);
        return GetRCDir(r0, c0, r1, c1);
    }

    public static bool CheckIsTurnPoint(int lastIRCIndex, int curIRCIndex, int nextIRCIndex) =>
        GetIRCIndexDir(lastIRCIndex, curIRCIndex) != GetIRCIndexDir(curIRCIndex, nextIRCIndex);

    /// <summary>A straight run along one of the six directions becomes its unit step; any other direction is unchanged.</summary>
    public static Vector3Int GetSimplifyDir(Vector3Int dir)
    {
        int a = dir.x, b = dir.y, z = dir.z;
        var zeros = (a == 0 ? 1 : 0) + (b == 0 ? 1 : 0) + (z == 0 ? 1 : 0);
        if (zeros != 1) return dir;
        int p, q;
        if (a == 0) (p, q) = (b, z);
        else if (b == 0) (p, q) = (a, z);
        else (p, q) = (a, b);
        var n = Math.Abs(p);
        if (n == 0 || n != Math.Abs(q)) return dir;
        return new Vector3Int(a / n, b / n, z / n);
    }

    public static Vector2Int[] GetRangeRC(int r, int c, int min_dist, int max_dist) =>
        GetRangeRC(r, c, min_dist, max_dist, new Vector2Int(int.MaxValue, int.MaxValue));

    /// <summary>Cells at hex distance min..max from (r, c), column by column from the left, each column from its highest row; negative cells and cells outside (rows, columns) are dropped.</summary>
    public static Vector2Int[] GetRangeRC(int r, int c, int min_dist, int max_dist, Vector2Int bound_rc)
    {
        if (max_dist < 0 || max_dist < min_dist) return [];
        var list = new List<Vector2Int>(3 * max_dist * (max_dist + 1) + 1);
        var half = HalfCol(c);
        for (var dx = -max_dist; dx <= max_dist; dx++)
        {
            var y0 = Math.Max(-max_dist, -max_dist - dx);
            var y1 = Math.Min(max_dist, max_dist - dx);
            for (var dy = y0; dy <= y1; dy++)
            {
                var dz = -dx - dy;
                if (Math.Max(Math.Abs(dx), Math.Max(Math.Abs(dy), Math.Abs(dz))) < min_dist) continue;
                var c2 = c + dx;
                var r2 = r + half - HalfCol(c2) - dy;
                if (c2 < 0 || r2 < 0 || c2 >= bound_rc.y || r2 >= bound_rc.x) continue;
                list.Add(new Vector2Int(r2, c2));
            }
        }
        return list.ToArray();
    }

    /// <summary>A square (type 0) or diamond brush on the square grid; no bounds applied.</summary>
    public static Vector2Int[] GetRectRangeRC(int row, int col, int brush_type, int brush_size)
    {
        if (brush_size == 1) return [new Vector2Int(row, col)];
        var last = brush_size - 1;
        var list = new List<Vector2Int>();
        for (var i = row - last; i <= row + last; i++)
        {
            for (var j = -last; j <= last; j++)
            {
                if (brush_type == 0 || Math.Abs(i - row) + Math.Abs(j) <= last) list.Add(new Vector2Int(i, col + j));
            }
        }
        return list.ToArray();
    }
}
