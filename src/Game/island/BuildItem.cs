using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>A building footprint for the build-item overlay: lower-left cell, size in cells, rotation and colour.</summary>
public class BuildItem
{
    public int island_id;
    public int r;
    public int c;
    public Vector2Int offset;
    public int rotation;
    public Color item_color = new(1, 1, 1, 1);
}
