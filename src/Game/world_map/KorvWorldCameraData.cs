/*
 * Carries one set of view angle, height, field of view and scale limits, with defaults that serve
 * when no stored set is found. readFile and writeFile must keep the same field order, as the
 * 33-byte record has no field tags.
 */
namespace GameEngine.SceneNS;

/// <summary>A camera parameter set of the world map.</summary>
public sealed class KorvWorldCameraData
{
    public int camera_uid;
    /// <summary>
    /// Not part of the record, so a set read from a file keeps this empty text.
    /// </summary>
    public string desc = "";
    public float view_fov = 28.5f;
    public bool angle_by_height;
    public float min_angle = 27f;
    public float max_angle = 35f;
    public float view_angle = 30f;
    public float view_height = 35f;
    public float min_scale = 0.78f;
    public float max_scale = 1.4f;

    public void readFile(BinaryReader br, int version)
    {
        camera_uid = br.ReadInt32();
        view_fov = br.ReadSingle();
        angle_by_height = br.ReadBoolean();
        min_angle = br.ReadSingle();
        max_angle = br.ReadSingle();
        view_angle = br.ReadSingle();
        view_height = br.ReadSingle();
        min_scale = br.ReadSingle();
        max_scale = br.ReadSingle();
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(camera_uid);
        bw.Write(view_fov);
        bw.Write(angle_by_height);
        bw.Write(min_angle);
        bw.Write(max_angle);
        bw.Write(view_angle);
        bw.Write(view_height);
        bw.Write(min_scale);
        bw.Write(max_scale);
    }
}
