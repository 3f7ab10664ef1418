using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One island scene: its size and piece size in pixels, grid origin and which pieces exist.</summary>
public class PieceSceneData : IGameData
{
    public int scene_id;
    public string? desc;
    public Vector2Int total_size;
    public int tile_size;
    public Vector2 base_pos_offset;
    public Dictionary<int, PieceTileData> rc_info_dic = new();

    public void readFile(BinaryReader br, int version)
    {
        scene_id = br.ReadInt32();
        total_size = new Vector2Int(br.ReadInt32(), br.ReadInt32());
        tile_size = br.ReadInt32();
        base_pos_offset = new Vector2(br.ReadSingle(), br.ReadSingle());
        var n = IslandDataReading.Count(br, 4);
        for (var i = 0; i < n; i++) rc_info_dic.TryAdd(br.ReadInt32(), new PieceTileData());
    }
}
