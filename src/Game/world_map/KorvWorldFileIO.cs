using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Colour fields of the world files: four little-endian floats r, g, b, a.</summary>
public static class KorvWorldFileIO
{
    public static Color ReadColor(this BinaryReader br) => new(br.ReadSingle(), br.ReadSingle(), br.ReadSingle(), br.ReadSingle());

    public static void WriteColor(this BinaryWriter bw, Color c)
    {
        bw.Write(c.r);
        bw.Write(c.g);
        bw.Write(c.b);
        bw.Write(c.a);
    }
}
