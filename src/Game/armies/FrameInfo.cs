using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>One atlas frame with its polygon mesh, as stored in the frame-animation data file.</summary>
public sealed class FrameInfo
{
    public string frame_name = "";
    public int tex_order;
    public Vector2Int texSize;
    public bool textureRotated;
    public Vector2 spriteOffset;
    public Vector2Int spriteSize;
    public Vector2Int spriteSourceSize;
    public Vector2 pivot;
    public List<Vector3Int> triangles = new();
    public List<Vector2Int> vertices = new();
    public List<Vector2Int> verticesUV = new();

    /// <summary>Reads one record (the version is not consulted). Counts are capped by the bytes left, so a corrupt count ends in an end-of-data error instead of a huge allocation.</summary>
    public static FrameInfo readFile(BinaryReader reader, int version = 0)
    {
        var f = new FrameInfo
        {
            frame_name = reader.ReadString(),
            tex_order = reader.ReadInt32(),
            texSize = ReadInt2(reader),
            textureRotated = reader.ReadBoolean(),
            spriteOffset = new Vector2(reader.ReadSingle(), reader.ReadSingle()),
            spriteSize = ReadInt2(reader),
            spriteSourceSize = ReadInt2(reader),
            pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle()),
        };
        var t = Count(reader, 12);
        for (var i = 0; i < t; i++) f.triangles.Add(new Vector3Int(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32()));
        var v = Count(reader, 8);
        for (var i = 0; i < v; i++) f.vertices.Add(ReadInt2(reader));
        var u = Count(reader, 8);
        for (var i = 0; i < u; i++) f.verticesUV.Add(ReadInt2(reader));
        return f;
    }

    private static Vector2Int ReadInt2(BinaryReader r) => new(r.ReadInt32(), r.ReadInt32());

    /// <summary>A record count: negative reads nothing; more than the bytes left can hold is a truncated file.</summary>
    internal static int Count(BinaryReader r, int bytesPerRecord)
    {
        var n = r.ReadInt32();
        if (n <= 0) return 0;
        var left = r.BaseStream.Length - r.BaseStream.Position;
        if ((long)n * bytesPerRecord > left) throw new EndOfStreamException("count " + n + " beyond the data left");
        return n;
    }

    /// <summary>Whether a mesh can be built from the record: a source size and page size that are not zero, indices within the vertices, one UV per vertex.</summary>
    public bool IsMeshValid(out string reason)
    {
        if (spriteSourceSize.y == 0 || texSize.x == 0 || texSize.y == 0)
        {
            reason = "zero source height or page size";
            return false;
        }
        if (verticesUV.Count != vertices.Count)
        {
            reason = "uv count " + verticesUV.Count + " for " + vertices.Count + " vertices";
            return false;
        }
        foreach (var tri in triangles)
        {
            if ((uint)tri.x >= (uint)vertices.Count || (uint)tri.y >= (uint)vertices.Count || (uint)tri.z >= (uint)vertices.Count)
            {
                reason = "triangle index outside the vertices";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
