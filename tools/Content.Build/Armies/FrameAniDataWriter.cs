using System.Text;

namespace Content.Build;

/// <summary>
/// Writes the force animation data file ("SLGANI_DATA"): four tables, little-endian, strings length-prefixed
/// UTF-8. The sample has one record in each of the first three tables (read and dropped by the client) and
/// frame models whose frames are rectangles cut from one atlas page.
/// </summary>
public sealed class FrameAniDataWriter
{
    public const string Header = "SLGANI_DATA";

    /// <summary>One frame: its cell on the page (pixels, y downwards) and the untrimmed source size.</summary>
    public sealed record Frame(string Name, int CellX, int CellY, int Width, int Height, float PivotX = 0.5f, float PivotY = 0);

    /// <summary>One model: animation names with frame counts, and its frames in file order.</summary>
    public sealed record Model(int Id, (string Name, int Frames)[] Animations, Frame[] Frames, int PageWidth = 256, int PageHeight = 256);

    private readonly List<Model> _models = new();

    public bool includeDroppedTables = true;

    public IReadOnlyList<Model> models => _models;

    public FrameAniDataWriter Add(Model m)
    {
        _models.Add(m);
        return this;
    }

    /// <summary>A model whose animations each have <c>Frames</c> frames laid out row by row in cells of the given size.</summary>
    public static Model Grid(int id, int cellW, int cellH, params (string Name, int Frames)[] animations)
    {
        var frames = new List<Frame>();
        var perRow = Math.Max(1, 256 / cellW);
        var n = 0;
        foreach (var (name, count) in animations)
            for (var i = 0; i < count; i++, n++)
                frames.Add(new Frame(name + "_" + i, n % perRow * cellW, n / perRow * cellH, cellW, cellH));
        return new Model(id, animations, frames.ToArray());
    }

    public byte[] Build(int version = 1)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), true))
        {
            w.Write(Header);
            w.Write(version);
            WriteDroppedTables(w);
            w.Write(_models.Count);
            foreach (var m in _models) WriteModel(w, m);
        }
        return ms.ToArray();
    }

    private void WriteDroppedTables(BinaryWriter w)
    {
        if (!includeDroppedTables)
        {
            w.Write(0);
            w.Write(0);
            w.Write(0);
            return;
        }
        // model parameters: one record with one animation
        w.Write(1);
        w.Write(1001); w.Write(1); w.Write(1); w.Write(false); w.Write(true);
        w.Write("Yingzi_01");
        for (var i = 0; i < 9; i++) w.Write(i * 0.5f);
        w.Write(1);
        w.Write(7); w.Write(4); w.Write(0);
        for (var i = 0; i < 6; i++) w.Write(1f);
        w.Write(true); w.Write(false); w.Write(12); w.Write(false);
        for (var i = 0; i < 24; i++) w.Write(i * 0.25f);
        // bone bindings: one record with one binding, values stored ×1000
        w.Write(1);
        w.Write(1001); w.Write(1);
        w.Write(3); w.Write(123456);
        for (var i = 0; i < 16; i++) w.Write(i == 0 ? 1500f : i * 1000f);
        // avatar components: one record with one entry
        w.Write(1);
        w.Write("body");
        w.Write(1);
        w.Write("male"); w.Write(2); w.Write(3);
    }

    private static void WriteModel(BinaryWriter w, Model m)
    {
        w.Write(m.Id);
        w.Write(1);
        w.Write(m.Animations.Length);
        foreach (var (name, _) in m.Animations) w.Write(name);
        foreach (var (_, frames) in m.Animations) w.Write(frames);
        w.Write(m.Frames.Length);
        foreach (var f in m.Frames) WriteFrame(w, m, f);
    }

    /// <summary>One frame record: a quad (0,0), (W,0), (W,H), (0,H) with triangles (0,1,2), (0,2,3) and its cell's UVs.</summary>
    public static void WriteFrame(BinaryWriter w, Model m, Frame f)
    {
        w.Write(f.Name);
        w.Write(1);
        w.Write(m.PageWidth); w.Write(m.PageHeight);
        w.Write(false);
        w.Write(0f); w.Write(0f);
        w.Write(f.Width); w.Write(f.Height);
        w.Write(f.Width); w.Write(f.Height);
        w.Write(f.PivotX); w.Write(f.PivotY);
        w.Write(2);
        w.Write(0); w.Write(1); w.Write(2);
        w.Write(0); w.Write(2); w.Write(3);
        w.Write(4);
        w.Write(0); w.Write(0);
        w.Write(f.Width); w.Write(0);
        w.Write(f.Width); w.Write(f.Height);
        w.Write(0); w.Write(f.Height);
        w.Write(4);
        w.Write(f.CellX); w.Write(f.CellY);
        w.Write(f.CellX + f.Width); w.Write(f.CellY);
        w.Write(f.CellX + f.Width); w.Write(f.CellY + f.Height);
        w.Write(f.CellX); w.Write(f.CellY + f.Height);
    }
}
