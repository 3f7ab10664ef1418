/*
 * Carries a named effect's position and scale between memory and the stream, where Read and Write
 * must keep the same field order; eff_uid is not stored.
 */
namespace GameEngine.SceneNS;

/// <summary>One scene effect of a sub-world tile.</summary>
public sealed class WSD_Render_Effect
{
    public int eff_uid;
    public string eff_name = "";
    public float pos_x;
    public float pos_y;
    public float pos_z;
    public float scale = 1f;

    /// <summary>
    /// Uses the object formula, so an effect and an object at the same position get the same tile
    /// key.
    /// </summary>
    public static int CalcObjRC(float x, float z) => WSD_Render_Obj.CalcObjRC(x, z);

    public void Read(BinaryReader br)
    {
        eff_name = br.ReadString();
        pos_x = br.ReadSingle();
        pos_y = br.ReadSingle();
        pos_z = br.ReadSingle();
        scale = br.ReadSingle();
    }

    public void Write(BinaryWriter bw)
    {
        bw.Write(eff_name);
        bw.Write(pos_x);
        bw.Write(pos_y);
        bw.Write(pos_z);
        bw.Write(scale);
    }
}
