/*
 * Holds what a sub-world looks like and converts it to and from its binary section. readTile fills
 * the block grid, the cell records and the per-tile lists in a fixed order that Write mirrors, and
 * the version decides whether objects carry a sort order and whether the effect part exists. For
 * terrain, GetLayerData prefers the cell's own record and otherwise turns the layer number from
 * GetZipLayer into a WSD_LayerData. Those records are interned, so changing one in place changes
 * every cell that shares it.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>The Render section of a sub-world: default layer per 10 × 10 block, per-cell exceptions, water skins, map objects and scene effects per object tile.</summary>
public sealed class WSD_Render : IGameTileData
{
    public const int ZIP_LAYER_SIZE = 10;

    public readonly int layer_zip_r;
    public readonly int layer_zip_c;
    public byte out_default_layer;
    public readonly byte[] rc_layer_zip_arr;
    public readonly Dictionary<int, WSD_LayerData> layer_dic = new();
    public bool init_tile_data;
    public Vector2Int sub_bound_rc;
    public byte[] water_skin_ary = [];
    public readonly Dictionary<int, List<WSD_Render_Obj>> grid_rcobj_dic = new();
    public string global_eff_name = "";
    public int global_eff_last_time;
    public int global_eff_skip_min;
    public int global_eff_skip_max = 5000;
    public readonly Dictionary<int, List<WSD_Render_Effect>> grid_rceff_dic = new();

    public WSD_Render(Vector2Int bound_rc)
    {
        sub_bound_rc = bound_rc;
        // Counts whole blocks, so 25 rows make 2; the remaining 5 rows borrow the last block in
        // GetZipLayer.
        layer_zip_r = Math.Max(bound_rc.x, 0) / ZIP_LAYER_SIZE;
        layer_zip_c = Math.Max(bound_rc.y, 0) / ZIP_LAYER_SIZE;
        rc_layer_zip_arr = new byte[layer_zip_r * layer_zip_c];
    }

    public void readTile(BinaryReader br, int version)
    {
        init_tile_data = true;
        out_default_layer = br.ReadByte();
        // The grid has no length of its own in the stream: the byte count follows from the size
        // given to the constructor, and a different size would shift everything read after it.
        var blocks = br.ReadBytes(rc_layer_zip_arr.Length);
        if (blocks.Length < rc_layer_zip_arr.Length) throw new EndOfStreamException("block layers cut short");
        blocks.CopyTo(rc_layer_zip_arr, 0);
        var layerCount = Math.Max(br.ReadInt32(), 0);
        // A cell entry is 9 bytes: a 4-byte key, the water skin and four texture indices.
        DataReading.CheckCount(br, layerCount, 9);
        for (var i = 0; i < layerCount; i++)
        {
            var key = br.ReadInt32();
            layer_dic[key] = WSD_LayerData.CreateByFile(br, version);
        }
        var skinCount = br.ReadByte();
        water_skin_ary = br.ReadBytes(skinCount);
        if (water_skin_ary.Length < skinCount) throw new EndOfStreamException("water skins cut short");
        // Two type bytes, three 4-byte floats and a flip byte make 15; versions above 1 add a
        // 4-byte sort order, which makes 19.
        var objSize = version > 1 ? 19 : 15;
        var tiles = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, tiles, 8);
        for (var i = 0; i < tiles; i++)
        {
            var key = br.ReadInt32();
            var n = Math.Max(br.ReadInt32(), 0);
            DataReading.CheckCount(br, n, objSize);
            var list = new List<WSD_Render_Obj>(n);
            for (var j = 0; j < n; j++)
            {
                var o = new WSD_Render_Obj();
                o.Read(br, version);
                list.Add(o);
            }
            grid_rcobj_dic[key] = list;
        }
        // Data up to version 3 ends here, so the global effect fields keep their earlier values
        // and no effects are added.
        if (version <= 3) return;
        global_eff_name = br.ReadString();
        global_eff_last_time = br.ReadInt32();
        global_eff_skip_min = br.ReadInt32();
        global_eff_skip_max = br.ReadInt32();
        var effTiles = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, effTiles, 8);
        for (var i = 0; i < effTiles; i++)
        {
            var key = br.ReadInt32();
            var n = Math.Max(br.ReadInt32(), 0);
            // An effect takes at least 17 bytes: one length byte for an empty name plus four
            // 4-byte floats.
            DataReading.CheckCount(br, n, 17);
            var list = new List<WSD_Render_Effect>(n);
            for (var j = 0; j < n; j++)
            {
                var e = new WSD_Render_Effect();
                e.Read(br);
                list.Add(e);
            }
            grid_rceff_dic[key] = list;
        }
    }

    public void Write(BinaryWriter bw, int version)
    {
        bw.Write(out_default_layer);
        bw.Write(rc_layer_zip_arr);
        bw.Write(layer_dic.Count);
        foreach (var (key, rec) in layer_dic)
        {
            bw.Write(key);
            rec.Write(bw);
        }
        bw.Write((byte)water_skin_ary.Length);
        bw.Write(water_skin_ary);
        bw.Write(grid_rcobj_dic.Count);
        foreach (var (key, list) in grid_rcobj_dic)
        {
            bw.Write(key);
            bw.Write(list.Count);
            foreach (var o in list) o.Write(bw, version);
        }
        // This limit must match the one in readTile, or the effect part would be left unread or
        // looked for where none was written.
        if (version <= 3) return;
        bw.Write(global_eff_name);
        bw.Write(global_eff_last_time);
        bw.Write(global_eff_skip_min);
        bw.Write(global_eff_skip_max);
        bw.Write(grid_rceff_dic.Count);
        foreach (var (key, list) in grid_rceff_dic)
        {
            bw.Write(key);
            bw.Write(list.Count);
            foreach (var e in list) e.Write(bw);
        }
    }

    /// <summary>The terrain record of a cell: the outside default, the cell's own record, or its block's default.</summary>
    public WSD_LayerData GetLayerData(int row, int col)
    {
        // For layer 2, CreateByDefault puts 2 * 16 + 15 = 47 in slot 0, or 0 when
        // render_editor_use is set.
        if (row < 0 || col < 0 || row >= sub_bound_rc.x || col >= sub_bound_rc.y) return WSD_LayerData.CreateByDefault(out_default_layer);
        if (layer_dic.TryGetValue(col + row * 1000, out var rec)) return rec;
        return WSD_LayerData.CreateByDefault(GetZipLayer(row, col));
    }

    /// <summary>The default layer of the block holding the cell, clamped into the sub-world; cells of a trailing partial block take the nearest whole block.</summary>
    public byte GetZipLayer(int r, int c)
    {
        // Returning here also guards the clamps below: past this point both sizes are at least 10,
        // whereas Math.Clamp throws when its upper bound is below its lower one.
        if (layer_zip_r == 0 || layer_zip_c == 0) return out_default_layer;
        // Row -3 counts as row 0; in a 25-row sub-world, row 40 becomes 24, then block 2, then
        // block 1.
        var zr = Math.Clamp(Math.Clamp(r, 0, sub_bound_rc.x - 1) / ZIP_LAYER_SIZE, 0, layer_zip_r - 1);
        var zc = Math.Clamp(Math.Clamp(c, 0, sub_bound_rc.y - 1) / ZIP_LAYER_SIZE, 0, layer_zip_c - 1);
        return rc_layer_zip_arr[zc + zr * layer_zip_c];
    }
}
