/*
 * Reads nine 4-byte values, 36 bytes in all, in a fixed order that does not depend on the version.
 */
namespace GameEngine.GameData;

/// <summary>The audit map's view and border settings.</summary>
public class AuditMapBaseData
{
    public float view_dist;
    public float view_fov;
    public float angle_y;
    public float angle_x;
    public float map_center_x;
    public float map_center_y;
    public float map_border_w;
    public float map_border_h;
    public int map_id;

    public void readFile(BinaryReader br, int version)
    {
        view_dist = br.ReadSingle();
        view_fov = br.ReadSingle();
        // The file holds angle_x before angle_y, unlike the field order; swapping these reads
        // would exchange the angles without an error.
        angle_x = br.ReadSingle();
        angle_y = br.ReadSingle();
        map_center_x = br.ReadSingle();
        map_center_y = br.ReadSingle();
        map_border_w = br.ReadSingle();
        map_border_h = br.ReadSingle();
        map_id = br.ReadInt32();
    }
}
