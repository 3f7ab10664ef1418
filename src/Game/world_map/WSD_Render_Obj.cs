/*
 * Describes a placed object and moves the stored part of it through Read and Write, which share
 * one field order and one version limit. The uid, the battle fields and fix_quene_level stay out
 * of the stream.
 */
namespace GameEngine.SceneNS;

/// <summary>One map object of a sub-world: its kind, its place (local to the sub-world), scale, flip and fixed sort order.</summary>
public sealed class WSD_Render_Obj
{
    public int obj_uid;
    public byte path_type;
    public byte sub_type;
    public float pos_x;
    public float pos_z;
    public float scale = 1f;
    public bool is_flip;
    public int battle_rot;
    public bool battle_layer;
    public int fix_sort_order;
    public int fix_quene_level;
    public int battle_group;

    public int main_type => WSD_Render_Define.GetMainType(path_type);

    /// <summary>
    /// Tiles are 40 units wide, with x giving the low part and z the thousands: x = 85, z = 130
    /// gives 2 + 3 * 1000 = 3002. Negative coordinates count as 0.
    /// </summary>
    public static int CalcObjRC(float x, float z) => (int)(MathF.Max(x, 0) / 40f) + (int)(MathF.Max(z, 0) / 40f) * 1000;

    public void Read(BinaryReader br, int version)
    {
        path_type = br.ReadByte();
        sub_type = br.ReadByte();
        pos_x = br.ReadSingle();
        pos_z = br.ReadSingle();
        scale = br.ReadSingle();
        is_flip = br.ReadBoolean();
        // Version 1 data holds no sort order, so a new object keeps 0.
        if (version > 1) fix_sort_order = br.ReadInt32();
    }

    public void Write(BinaryWriter bw, int version)
    {
        bw.Write(path_type);
        bw.Write(sub_type);
        bw.Write(pos_x);
        bw.Write(pos_z);
        bw.Write(scale);
        bw.Write(is_flip);
        if (version > 1) bw.Write(fix_sort_order);
    }
}
