/*
 * Reads one tile set from the binary table and answers frame lookups by name. readFile consumes
 * the fields in stored order, so its reads must not be reordered.
 */
using Engine.Mathematics;
using GameEngine.CharaSLG;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One diamond tile set: its pages, tile size, position offset and frames by name (none when it has no frames).</summary>
public class GridDiamondInfo : IGameData
{
    public string diamon_type { get; set; } = "";
    public float tex_scale { get; set; }
    public int grid_tile_size { get; set; }
    public int tex_cnt { get; set; }
    public Vector3 fix_pos { get; set; }
    private Dictionary<string, FrameInfo>? frame_dic;

    public void readFile(BinaryReader br, int version)
    {
        diamon_type = br.ReadString();
        tex_scale = br.ReadSingle();
        grid_tile_size = br.ReadInt32();
        tex_cnt = br.ReadInt32();
        fix_pos = new Vector3(br.ReadSingle(), br.ReadSingle(), br.ReadSingle());
        // Reset first, so reading into the same instance again cannot keep frames of the previous
        // set.
        frame_dic = null;
        // The count is checked against the bytes left at 58 per frame, so a damaged count throws
        // before the dictionary is sized from it.
        var n = IslandDataReading.Count(br, 58);
        if (n == 0) return;
        frame_dic = new Dictionary<string, FrameInfo>(n, StringComparer.Ordinal);
        for (var i = 0; i < n; i++)
        {
            var f = FrameInfo.readFile(br, version);
            // A repeated frame name replaces the earlier frame.
            frame_dic[f.frame_name] = f;
        }
    }

    public FrameInfo? GetFrameInfo(string frame_name) => frame_dic?.GetValueOrDefault(frame_name);

    internal bool hasFrames => frame_dic != null;
}
