using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// The island's rectangular build grid: cells of 0.512 world units from the origin <see cref="BasePos"/> (in
/// pixels), rows along y and columns along x, with the packed RC and IRC cell indices Lua stores.
/// </summary>
public class RectBase
{
    public const float hex_draw_w = 0.512f;
    public const float hex_draw_h = 0.512f;
    public const int ISLAND_ID_TRANS = 100000000;
    public const int RENDER_ID_TRANS = 10000;
    public const int RENDER_ID_RANGE = 5000;

    /// <summary>Grid origin in pixels: the lower-left corner of cell (0, 0) lies at BasePos / pixelUnit.</summary>
    public static Vector2 BasePos = Vector2.zero;

    public static int pixelUnit = 100;

    /// <summary>The lower-left corner of the cell.</summary>
    public static Vector2 RCToWorldPos(int r, int c) =>
        new(c * hex_draw_w + BasePos.x / pixelUnit, r * hex_draw_h + BasePos.y / pixelUnit);

    /// <summary>The cell holding the position (x row, y column); z is ignored.</summary>
    public static Vector2Int WorldPosToRC(Vector3 worldPos)
    {
        WorldPosToRC(worldPos.x, worldPos.y, worldPos.z, out var r, out var c);
        return new Vector2Int(r, c);
    }

    /// <summary>The same rule as <see cref="WorldPosToRC(Vector3)"/> on plain coordinates (army sorting).</summary>
    public static void WorldPosToRC(float x, float y, float z, out int row, out int col)
    {
        row = Axis(y - BasePos.y / pixelUnit, hex_draw_h);
        col = Axis(x - BasePos.x / pixelUnit, hex_draw_w);
    }

    // Truncation minus one below the origin: a point exactly on a negative cell's lower edge belongs below.
    private static int Axis(float d, float size)
    {
        var q = d / size;
        return (int)q - (d < 0 ? 1 : 0);
    }

    public static int GetRCIndex(int r, int c) => c + r * RENDER_ID_TRANS + RENDER_ID_RANGE * RENDER_ID_TRANS + RENDER_ID_RANGE;

    public static long GetIRCIndex(int use_island_id, int r, int c) =>
        c + (long)use_island_id * ISLAND_ID_TRANS + (long)r * RENDER_ID_TRANS + (long)RENDER_ID_RANGE * RENDER_ID_TRANS + RENDER_ID_RANGE;

    public static void GetIRC(long irc_index, out int use_island_id, out int r, out int c)
    {
        use_island_id = (int)(irc_index / ISLAND_ID_TRANS);
        r = (int)(irc_index % ISLAND_ID_TRANS / RENDER_ID_TRANS) - RENDER_ID_RANGE;
        c = (int)(irc_index % RENDER_ID_TRANS) - RENDER_ID_RANGE;
    }

    public static void GetRC(int index, out int row, out int col)
    {
        row = index % ISLAND_ID_TRANS / RENDER_ID_TRANS - RENDER_ID_RANGE;
        col = index % RENDER_ID_TRANS - RENDER_ID_RANGE;
    }
}
