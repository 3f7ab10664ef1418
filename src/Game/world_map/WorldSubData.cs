using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>One sub-world of the file: its size, and its Render and Logic sections once they have been asked for.</summary>
public sealed class WorldSubData
{
    public int sub_id;
    public string sub_desc = "";
    public Vector2Int sub_bound_rc;
    public WSD_Render? render_data;
    public WSD_Logic? logic_data;

    public WorldSubData()
    {
    }

    /// <summary>A sub-world built in code (the tools' side): both sections exist and count as read.</summary>
    public WorldSubData(int id, int rows, int cols)
    {
        sub_id = id;
        sub_bound_rc = new Vector2Int(rows, cols);
        render_data = new WSD_Render(sub_bound_rc) { init_tile_data = true };
        logic_data = new WSD_Logic(sub_bound_rc) { init_tile_data = true };
    }

    public bool is_render_ready => render_data is { init_tile_data: true };

    public bool is_logic_ready => logic_data is { init_tile_data: true };

    public void readOverHead(BinaryReader br)
    {
        sub_id = br.ReadInt32();
        sub_bound_rc = new Vector2Int(br.ReadInt32(), br.ReadInt32());
    }

    public void writeOverHead(BinaryWriter bw)
    {
        bw.Write(sub_id);
        bw.Write(sub_bound_rc.x);
        bw.Write(sub_bound_rc.y);
    }
}
