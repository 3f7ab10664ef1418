using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>One region of an area: a hex disc around a centre (type 0) or an inclusive rectangle of cells (row, column).</summary>
public sealed class KorvWorldRegionData
{
    public int region_type;
    public Vector2Int round_center_real;
    public Vector2Int round_center;
    public int round_radius;
    public Vector2Int rect_lb_real;
    public Vector2Int rect_rt_real;
    public Vector2Int rect_lb;
    public Vector2Int rect_rt;

    public KorvWorldRegionData()
    {
    }

    /// <summary>A region of the given kind around one cell: radius 5, or the rectangle of ±5 cells.</summary>
    public KorvWorldRegionData(int type, Vector2Int cell)
    {
        region_type = type;
        if (type == 0)
        {
            round_center_real = cell;
            round_radius = 5;
        }
        else
        {
            rect_lb_real = new Vector2Int(cell.x - 5, cell.y - 5);
            rect_rt_real = new Vector2Int(cell.x + 5, cell.y + 5);
        }
    }

    public bool IsRound => region_type == 0;

    public void readFile(BinaryReader br, int version)
    {
        region_type = br.ReadInt32();
        round_radius = br.ReadInt32();
        round_center_real = br.ReadVector2Int();
        rect_lb_real = br.ReadVector2Int();
        rect_rt_real = br.ReadVector2Int();
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(region_type);
        bw.Write(round_radius);
        bw.Write(round_center_real);
        bw.Write(rect_lb_real);
        bw.Write(rect_rt_real);
    }
}
