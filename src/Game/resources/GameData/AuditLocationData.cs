/*
 * Reads one 16-byte record, an int id then floats x, y and z, the same for every version.
 */
using System.Numerics;

namespace GameEngine.GameData;

/// <summary>One location of the audit map.</summary>
public class AuditLocationData
{
    public int location_id;
    public Vector3 pos;

    public void readFile(BinaryReader br, int version)
    {
        location_id = br.ReadInt32();
        pos = new Vector3(br.ReadSingle(), br.ReadSingle(), br.ReadSingle());
    }
}
