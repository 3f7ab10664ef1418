using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>A plain build area: an id, whether it belongs to the automatic island, and its cells (x row, y column).</summary>
public class PieceSceneBuildArea : IGameData
{
    public int id;
    public bool is_auto_island;
    public List<Vector2Int> rc_list = new();

    public void readFile(BinaryReader br, int version)
    {
        id = br.ReadInt32();
        is_auto_island = br.ReadInt32() == 1;
        rc_list = IslandDataReading.Cells(br);
    }
}
