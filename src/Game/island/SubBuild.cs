using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One sub-building of a placement configuration, offset in cells (x row, y column).</summary>
public class SubBuild : IGameData
{
    public int sub_type;
    public int rotate_y;
    public int rotate_z;
    public int scale = 100;
    public Vector2Int rc_offset;

    public void readFile(BinaryReader br, int version)
    {
        sub_type = br.ReadInt32();
        rotate_y = br.ReadInt32();
        rotate_z = br.ReadInt32();
        scale = br.ReadInt32();
        rc_offset = new Vector2Int(br.ReadInt32(), br.ReadInt32());
    }
}
