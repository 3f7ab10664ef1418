/*
 * Turns in-memory tuples into binary tables that carry no field names or record lengths, so the
 * order and type of the writes are the whole format. Each table method hands Container a head
 * string and a callback; Container writes the head and version, then lets the callback write a
 * record count and the records. Variable-length parts inside a record are preceded by their own
 * count. AllPieceKeys, Block and Diamond write nothing: they compute keys, cells and frames in the
 * shapes the table methods take.
 */
using System.Text;

namespace Content.Build;

/// <summary>
/// Writes the island's design-data files: the container (length-prefixed header, int32 version 1) around the
/// scene table, the three kinds of area tables and the diamond tile table. Little-endian, nothing padded.
/// </summary>
public static class IslandTables
{
    /// <summary>
    /// The heads are written to the file exactly as spelled here, mixed case included, so editing
    /// one changes the file's first bytes.
    /// </summary>
    public const string SceneHead = "PIECE_SCENE";
    public const string PlainHead = "BUILA_AREA";
    public const string FogHead = "BUILA_FOG_AREA";
    public const string TerrainHead = "BUILA_TERRAIN_AREA";
    public const string ConfigHead = "BUILA_Build_AREA";
    public const string DiamondHead = "DIAMON_DATA";

    /// <summary>
    /// The body callback runs once, straight after the version. With SceneHead the head takes 1
    /// length byte + 11 characters and the version 4 bytes, so the body starts at byte 16.
    /// </summary>
    public static byte[] Container(string head, Action<BinaryWriter> body)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray, so the writer is flushed first; the final true
        // leaves the stream open for that copy.
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), true))
        {
            w.Write(head);
            // An int literal picks the four-byte overload. The same holds throughout: the static
            // type of each argument sets its width, so changing a tuple field's type changes the
            // layout without a compile error.
            w.Write(1);
            body(w);
        }
        return ms.ToArray();
    }

    /// <summary>Scene records: id, size and tile in pixels, grid origin in pixels, and the piece keys.</summary>
    public static byte[] Scenes(IEnumerable<(int id, int width, int height, int tile, float baseX, float baseY, IReadOnlyList<int> keys)> scenes) =>
        Container(SceneHead, w =>
        {
            // The count goes before the records, so the sequence is copied first; a lazy source is
            // then enumerated only once. Records keep the caller's order and are not checked for
            // duplicate ids.
            var list = scenes.ToList();
            w.Write(list.Count);
            foreach (var s in list)
            {
                w.Write(s.id);
                w.Write(s.width);
                w.Write(s.height);
                w.Write(s.tile);
                w.Write(s.baseX);
                w.Write(s.baseY);
                w.Write(s.keys.Count);
                foreach (var k in s.keys) w.Write(k);
            }
        });

    /// <summary>Every piece key of a scene of rows × columns pieces: column + row × 100 + scene × 1000.</summary>
    public static IReadOnlyList<int> AllPieceKeys(int scene, int rows, int columns)
    {
        var keys = new List<int>(rows * columns);
        // Scene 2, row 3, column 4 gives 4 + 300 + 2000 = 2304. Keys are distinct within a scene
        // while columns is at most 100, and distinct between scenes while rows is also at most 10.
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++) keys.Add(c + r * 100 + scene * 1000);
        return keys;
    }

    /// <summary>
    /// Plain areas carry one autoIsland value where LockAreas writes a lock cell of two values, so
    /// the two layouts are not interchangeable.
    /// </summary>
    public static byte[] PlainAreas(IEnumerable<(int id, int autoIsland, IReadOnlyList<(int r, int c)> cells)> areas) =>
        Container(PlainHead, w =>
        {
            var list = areas.ToList();
            w.Write(list.Count);
            foreach (var a in list)
            {
                w.Write(a.id);
                w.Write(a.autoIsland);
                Cells(w, a.cells);
            }
        });

    /// <summary>Fog or terrain areas (same layout): id, lock cell, cells.</summary>
    public static byte[] LockAreas(string head, IEnumerable<(int id, int lockR, int lockC, IReadOnlyList<(int r, int c)> cells)> areas) =>
        Container(head, w =>
        {
            var list = areas.ToList();
            w.Write(list.Count);
            foreach (var a in list)
            {
                // Three ints, then the cell list: an area with 3 cells takes 12 + 4 + 3 × 8 = 40
                // bytes.
                w.Write(a.id);
                w.Write(a.lockR);
                w.Write(a.lockC);
                Cells(w, a.cells);
            }
        });

    /// <summary>
    /// Each config is its subType, a count and six ints per sub, so one with 2 subs takes 8 + 2 ×
    /// 24 = 56 bytes.
    /// </summary>
    public static byte[] Configs(IEnumerable<(int subType, IReadOnlyList<(int subType, int rotateY, int rotateZ, int scale, int rowOffset, int colOffset)> subs)> configs) =>
        Container(ConfigHead, w =>
        {
            var list = configs.ToList();
            w.Write(list.Count);
            foreach (var cfg in list)
            {
                w.Write(cfg.subType);
                w.Write(cfg.subs.Count);
                foreach (var s in cfg.subs)
                {
                    w.Write(s.subType);
                    w.Write(s.rotateY);
                    w.Write(s.rotateZ);
                    w.Write(s.scale);
                    w.Write(s.rowOffset);
                    w.Write(s.colOffset);
                }
            }
        });

    /// <summary>Diamond tile sets: name, texture scale, tile size, page count, offset and frames (null: none).</summary>
    public static byte[] Diamonds(IEnumerable<(string type, float texScale, int tileSize, int pages, (float x, float y, float z) fix, IReadOnlyList<IslandDiamondFrame>? frames)> sets) =>
        Container(DiamondHead, w =>
        {
            var list = sets.ToList();
            w.Write(list.Count);
            foreach (var s in list)
            {
                w.Write(s.type);
                w.Write(s.texScale);
                w.Write(s.tileSize);
                w.Write(s.pages);
                w.Write(s.fix.x);
                w.Write(s.fix.y);
                w.Write(s.fix.z);
                // A null frame list and an empty one give the same bytes: a count of 0 and no
                // frames.
                w.Write(s.frames?.Count ?? 0);
                foreach (var f in s.frames ?? [])
                {
                    w.Write(f.name);
                    w.Write(f.texOrder);
                    w.Write(f.texSize.w);
                    w.Write(f.texSize.h);
                    // One bool byte and two floats, the same for every frame; they hold their
                    // place in the layout, so dropping them would shift every later field.
                    w.Write(false);
                    w.Write(0f);
                    w.Write(0f);
                    w.Write(f.sourceSize.w);
                    w.Write(f.sourceSize.h);
                    // The source size is written a second time, after the two zero floats.
                    w.Write(f.sourceSize.w);
                    w.Write(f.sourceSize.h);
                    w.Write(f.pivot.x);
                    w.Write(f.pivot.y);
                    w.Write(f.triangles.Count);
                    // The numbers index the vertex list that follows. Diamond's two triangles
                    // share the edge from corner 0 to corner 2, the horizontal diagonal.
                    foreach (var (a, b, c) in f.triangles) { w.Write(a); w.Write(b); w.Write(c); }
                    // Diamond counts vertices from the frame's own corner and uvs in page pixels.
                    // With w 64, h 32 at (10, 20), the vertices are (0,16), (32,0), (64,16),
                    // (32,32) and the uvs (10,36), (42,20), (74,36), (42,52). Halves are integer
                    // divisions, so odd sizes round down.
                    w.Write(f.vertices.Count);
                    foreach (var (x, y) in f.vertices) { w.Write(x); w.Write(y); }
                    w.Write(f.uvs.Count);
                    foreach (var (x, y) in f.uvs) { w.Write(x); w.Write(y); }
                }
            }
        });

    /// <summary>The diamond of a w × h source frame at (x0, y0) on its page: four corners, two triangles.</summary>
    public static IslandDiamondFrame Diamond(string name, int page, int pageSize, int x0, int y0, int w, int h) =>
        new(name, page, (pageSize, pageSize), (w, h), (0.5f, 0.5f), [(0, 1, 2), (0, 2, 3)],
            [(0, h / 2), (w / 2, 0), (w, h / 2), (w / 2, h)],
            [(x0, y0 + h / 2), (x0 + w / 2, y0), (x0 + w, y0 + h / 2), (x0 + w / 2, y0 + h)]);

    /// <summary>The cells of a rectangle, rows outer.</summary>
    public static IReadOnlyList<(int r, int c)> Block(int r0, int c0, int rows, int cols)
    {
        var list = new List<(int, int)>(rows * cols);
        // Block(2, 5, 2, 3) gives (2,5), (2,6), (2,7), (3,5), (3,6), (3,7); zero rows or columns
        // give an empty list.
        for (var r = r0; r < r0 + rows; r++)
            for (var c = c0; c < c0 + cols; c++) list.Add((r, c));
        return list;
    }

    /// <summary>
    /// Shared by PlainAreas and LockAreas, so a change here alters plain, fog and terrain files
    /// together. An empty list still writes its count of 0.
    /// </summary>
    private static void Cells(BinaryWriter w, IReadOnlyList<(int r, int c)> cells)
    {
        w.Write(cells.Count);
        foreach (var (r, c) in cells)
        {
            w.Write(r);
            w.Write(c);
        }
    }
}
