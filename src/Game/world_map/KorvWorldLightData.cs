/*
 * Carries one light colour and strength with its uid, stored as a 24-byte record whose field order
 * readFile and writeFile share. desc is not stored, and the defaults give white at 100.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>A light parameter set of the world map.</summary>
public sealed class KorvWorldLightData
{
    public int light_uid;
    public string desc = "";
    public Color light_color = new(1, 1, 1, 1);
    public int light_value = 100;

    public void readFile(BinaryReader br, int version)
    {
        light_uid = br.ReadInt32();
        light_color = br.ReadColor();
        light_value = br.ReadInt32();
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(light_uid);
        bw.WriteColor(light_color);
        bw.Write(light_value);
    }
}
