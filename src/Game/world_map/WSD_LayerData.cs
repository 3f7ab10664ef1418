namespace GameEngine.SceneNS;

/// <summary>The terrain of one cell: a water skin and up to four texture indices (slot 0 the base). Equal values share one interned record.</summary>
public sealed class WSD_LayerData
{
    private static readonly Dictionary<ulong, WSD_LayerData> s_Interned = new();
    private static readonly WSD_LayerData s_Scratch = new();

    public byte water_skin;
    public readonly byte[] tex_indexs = new byte[4];

    public static int InternedCount => s_Interned.Count;

    public ulong Key => ((ulong)water_skin << 32) | (uint)(tex_indexs[0] | tex_indexs[1] << 8 | tex_indexs[2] << 16 | tex_indexs[3] << 24);

    public static WSD_LayerData CreateByFile(BinaryReader br, int version)
    {
        s_Scratch.water_skin = br.ReadByte();
        for (var i = 0; i < 4; i++) s_Scratch.tex_indexs[i] = br.ReadByte();
        return Intern();
    }

    public static WSD_LayerData CreateByDefault(int layer)
    {
        s_Scratch.water_skin = 0;
        s_Scratch.tex_indexs[0] = WSD_Render_Define.render_editor_use ? (byte)0 : (byte)(layer * 16 + 15);
        s_Scratch.tex_indexs[1] = 0;
        s_Scratch.tex_indexs[2] = 0;
        s_Scratch.tex_indexs[3] = 0;
        return Intern();
    }

    /// <summary>The shared record for these values.</summary>
    public static WSD_LayerData Create(byte water_skin, byte t0, byte t1, byte t2, byte t3)
    {
        s_Scratch.water_skin = water_skin;
        s_Scratch.tex_indexs[0] = t0;
        s_Scratch.tex_indexs[1] = t1;
        s_Scratch.tex_indexs[2] = t2;
        s_Scratch.tex_indexs[3] = t3;
        return Intern();
    }

    private static WSD_LayerData Intern()
    {
        var key = s_Scratch.Key;
        if (s_Interned.TryGetValue(key, out var found)) return found;
        var rec = s_Scratch.Clone();
        s_Interned[key] = rec;
        return rec;
    }

    public WSD_LayerData Clone()
    {
        var c = new WSD_LayerData();
        CopyTo(c);
        return c;
    }

    public void CopyTo(WSD_LayerData dest)
    {
        dest.water_skin = water_skin;
        Array.Copy(tex_indexs, dest.tex_indexs, 4);
    }

    /// <summary>15 (water) when slot 1 holds a water index, otherwise the type of slot 0.</summary>
    public int GetLayerType() =>
        tex_indexs[1] != 0 && tex_indexs[1] >= 240 ? WSD_Render_Define.RENDER_TYPE_WATER : WSD_Render_Define.GetTexTypeByIndex(tex_indexs[0]);

    public void Write(BinaryWriter bw)
    {
        bw.Write(water_skin);
        bw.Write(tex_indexs);
    }

    /// <summary>Empties the intern table (the terrain calls it when it is destroyed).</summary>
    public static void Destroy() => s_Interned.Clear();
}
