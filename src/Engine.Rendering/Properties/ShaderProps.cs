namespace Engine.Rendering;

/// <summary>
/// The process-wide intern table of shader property names. Ids are small positive integers, stable for the
/// life of the process; the same id space is used by materials, property blocks and global properties.
/// </summary>
public static class ShaderProps
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [""];

    /// <summary>The id of <paramref name="name"/>, interned on first use.</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name of an interned id, or "" for an unknown id.</summary>
    public static string ToName(int id)
    {
        lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : "";
    }

    public static readonly int MainTex = ToId("_MainTex");
    public static readonly int Color = ToId("_Color");
    public static readonly int TintColor = ToId("_TintColor");
    public static readonly int Lightmap = ToId("_Lightmap");
}
