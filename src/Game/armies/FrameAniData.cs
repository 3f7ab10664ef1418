/*
 * Reads one animated model from a binary stream as names, frame counts and frames. The fields come
 * in a fixed order, so Read must consume them exactly as they were written.
 */
namespace GameEngine.CharaSLG;

/// <summary>One frame-animated model: its animations with their frame counts and every frame by name ("idle_0", …).</summary>
public sealed class FrameAniData
{
    public int model_id;
    public int tex_cnt;
    public List<string> ani_name_list = new();
    public List<int> frame_cnt_list = new();
    public Dictionary<string, FrameInfo> frame_dic = new(StringComparer.Ordinal);
    public bool has_data;

    internal static FrameAniData Read(BinaryReader r, int version)
    {
        var d = new FrameAniData { model_id = r.ReadInt32(), tex_cnt = r.ReadInt32() };
        // Five bytes is the smallest entry: one length byte for an empty name plus its 4-byte
        // frame count.
        var a = FrameInfo.Count(r, 5);
        for (var i = 0; i < a; i++) d.ani_name_list.Add(r.ReadString());
        for (var i = 0; i < a; i++) d.frame_cnt_list.Add(r.ReadInt32());
        var f = FrameInfo.Count(r, 50);
        for (var i = 0; i < f; i++)
        {
            var info = FrameInfo.readFile(r, version);
            // A repeated frame name replaces the earlier frame.
            d.frame_dic[info.frame_name] = info;
        }
        return d;
    }
}
