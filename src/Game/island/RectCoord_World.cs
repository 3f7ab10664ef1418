using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Lua's view of the build grid, which it always treats as island 1 of scene 1.</summary>
public class RectCoord_World
{
    private static RectCoord_World? s_Instance;

    public RectCoord_World() => s_Instance = this;

    public static RectCoord_World instance => s_Instance ?? new RectCoord_World();

    public Vector3 IRCToWorld(int use_island_id, int r, int c)
    {
        var p = RectBase.RCToWorldPos(r, c);
        return new Vector3(p.x, p.y, 0);
    }

    public Vector3Int WorldToIRC(Vector3 world_pos)
    {
        var rc = RectBase.WorldPosToRC(world_pos);
        return new Vector3Int(1, rc.x, rc.y);
    }

    /// <summary>The square of (2·(max/2) + 1)² cells around (r, c), rows outer; empty for a bad range.</summary>
    public Vector2Int[] GetRectRangeRC(int r, int c, int min_dist, int max_dist)
    {
        if (max_dist < 0 || min_dist > max_dist) return [];
        var half = max_dist / 2;
        var side = 2 * half + 1;
        var cells = new Vector2Int[side * side];
        var k = 0;
        for (var row = r - half; row <= r + half; row++)
            for (var col = c - half; col <= c + half; col++)
                cells[k++] = new Vector2Int(row, col);
        return cells;
    }

    public Vector2Int[]? GetIslandCanBuildRC(int use_island_id) => null;

    public List<PieceSceneBuildArea>? GetIslandBuildArea() => BuildAreaDataMgr.instance.GetAllBuildArea(1);

    public List<PieceSceneBuildFogArea>? GetIslandBuildFogArea() => BuildAreaFogDataMgr.instance.GetAllBuildFogArea(1);
}
