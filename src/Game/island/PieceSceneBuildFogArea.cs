using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>A fog area: the cells that open together, with a lock cell.</summary>
public class PieceSceneBuildFogArea : IGameData
{
    public int id;
    public int lock_pos_r;
    public int lock_pos_c;
    public List<Vector2Int> rc_list = new();

    public void readFile(BinaryReader br, int version)
    {
        id = br.ReadInt32();
        lock_pos_r = br.ReadInt32();
        lock_pos_c = br.ReadInt32();
        rc_list = IslandDataReading.Cells(br);
    }
}
