/*
 * Resolves a cell's logic byte on two levels: a sparse dictionary of single cells wins over a
 * coarse grid of 10 × 10 blocks. The constructor sizes the grid from the sub-world's rows (x) and
 * columns (y), and readTile relies on that size to know how many block bytes to take from the
 * stream. GetLogicState does the lookup and falls back on GetZipState. Write emits the layout that
 * readTile consumes, so the two must change together.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>The Logic section of a sub-world: one state per 10 × 10 block and per-cell exceptions; 0 means the cell cannot be entered.</summary>
public sealed class WSD_Logic : IGameTileData
{
    public const int ZIP_LAYER_SIZE = 10;

    public bool init_tile_data;
    public Vector2Int sub_bound_rc;
    public readonly int logic_zip_r;
    public readonly int logic_zip_c;
    public readonly byte[] rc_logic_zip_arr;
    public readonly Dictionary<int, byte> logic_state_dic = new();

    public WSD_Logic(Vector2Int bound_rc)
    {
        sub_bound_rc = bound_rc;
        // Only whole blocks get an entry: 25 rows give 2, and a size below 10 gives 0 and so an
        // empty grid.
        logic_zip_r = Math.Max(bound_rc.x, 0) / ZIP_LAYER_SIZE;
        logic_zip_c = Math.Max(bound_rc.y, 0) / ZIP_LAYER_SIZE;
        rc_logic_zip_arr = new byte[logic_zip_r * logic_zip_c];
    }

    public void readTile(BinaryReader br, int version)
    {
        var blocks = br.ReadBytes(rc_logic_zip_arr.Length);
        if (blocks.Length < rc_logic_zip_arr.Length) throw new EndOfStreamException("block states cut short");
        blocks.CopyTo(rc_logic_zip_arr, 0);
        _ = br.ReadInt32(); // size hint for the exception map; not trusted
        var groups = Math.Max(br.ReadInt32(), 0);
        // A group takes at least 5 bytes: its state byte and a 4-byte cell count.
        DataReading.CheckCount(br, groups, 5);
        for (var g = 0; g < groups; g++)
        {
            var state = br.ReadByte();
            var n = Math.Max(br.ReadInt32(), 0);
            DataReading.CheckCount(br, n, 4);
            // Keys are col + row * 1000, so row 3, column 7 is 3007; a key that occurs twice keeps
            // the last state.
            for (var i = 0; i < n; i++) logic_state_dic[br.ReadInt32()] = state;
        }
        init_tile_data = true;
    }

    public void Write(BinaryWriter bw)
    {
        bw.Write(rc_logic_zip_arr);
        bw.Write(logic_state_dic.Count);
        // Cells are regrouped by state so that each state byte is stored once, ahead of its cells.
        var groups = logic_state_dic.GroupBy(kv => kv.Value).ToList();
        bw.Write(groups.Count);
        foreach (var g in groups)
        {
            bw.Write(g.Key);
            bw.Write(g.Count());
            foreach (var kv in g) bw.Write(kv.Key);
        }
    }

    public byte GetLogicState(int row, int col)
    {
        if (row < 0 || col < 0 || row >= sub_bound_rc.x || col >= sub_bound_rc.y) return 0;
        return logic_state_dic.TryGetValue(col + row * 1000, out var s) ? s : GetZipState(row, col);
    }

    /// <summary>The block state of a cell; 0 outside the sub-world, the nearest whole block for a trailing partial block.</summary>
    public byte GetZipState(int r, int c)
    {
        if (r < 0 || c < 0 || r >= sub_bound_rc.x || c >= sub_bound_rc.y || logic_zip_r == 0 || logic_zip_c == 0) return 0;
        // Rows 20 to 24 of a 25-row sub-world divide to 2, which is pulled back to 1, the last
        // whole block.
        var zr = Math.Min(r / ZIP_LAYER_SIZE, logic_zip_r - 1);
        var zc = Math.Min(c / ZIP_LAYER_SIZE, logic_zip_c - 1);
        return rc_logic_zip_arr[zc + logic_zip_c * zr];
    }
}
