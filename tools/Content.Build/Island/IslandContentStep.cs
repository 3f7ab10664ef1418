/*
 * Fills a ContentBuild with the sample island by calling AddBundle once per bundle path, each time
 * with a callback that writes the assets. Run is the entry: it adds the data tables through
 * AddTables, then pieces, masks, materials and pictures. AddTexture stores an IslandArt image as a
 * PNG asset, and IslandShaders.AddMaterial puts a material beside its shader in the same bundle.
 * Grid size and tile set names occur in both tables and pictures, so they have to change together.
 */
using System.Text.Json.Nodes;
using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// The sample home island: the scene and area tables, 150 background pieces (15 × 10), the backdrop and
/// terrain materials, the terrain base mask and a stamp picture, the three grid overlay materials, building
/// pictures and their material. Every bundle is lower case, as the resource manager asks for them.
/// </summary>
public static class IslandContentStep
{
    /// <summary>
    /// The grid has to cover IslandArt's scene: 10 rows × 512 = 5120 = SceneHeight and 15 columns ×
    /// 512 = 7680 = SceneWidth. At 128 texels per piece, one texel stands for 4 scene pixels.
    /// </summary>
    public const int Rows = 10, Columns = 15, PieceTexels = 128;
    public const string Source = "island sample";

    /// <summary>The fog areas by id: (first row, first column, rows, columns) in build cells.</summary>
    public static readonly (int id, int r, int c, int rows, int cols)[] FogAreas =
    [
        (1, 30, 45, 40, 60), (2, 30, 105, 40, 30), (3, 10, 15, 20, 120), (4, 70, 15, 20, 120), (5, 30, 15, 40, 30),
    ];

    /// <summary>Sample building pictures by bundle name: wall and roof colours, tower or house.</summary>
    public static readonly (string name, Color32 wall, Color32 roof, bool tower)[] Buildings =
    [
        ("build_hall", new Color32(236, 224, 196, 255), new Color32(186, 58, 44, 255), false),
        ("build_tower", new Color32(200, 200, 210, 255), new Color32(90, 96, 120, 255), true),
        ("build_farm", new Color32(222, 196, 150, 255), new Color32(70, 130, 70, 255), false),
    ];

    public static void Run(ContentBuild build)
    {
        AddTables(build);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                // A for loop shares r and c between iterations, so a callback capturing them would
                // see later values if it ran after the loop moved on. The copies pin each piece's
                // own pair.
                var (row, col) = (r, c);
                var path = $"scene/innerscene/base/inner_base_1_{r}_{c}.assetbundle";
                // 128 / 5.12 = 25 texels per unit makes a piece 5.12 units wide, or 512 scene
                // pixels at the 100 per unit that WeightMask also uses.
                build.AddBundle(path, w => AddTexture(w, $"inner_base_1_{row}_{col}", IslandArt.Piece(row, col, PieceTexels), "clamp", false,
                    new JsonObject { ["ppu"] = PieceTexels / 5.12f, ["pivot"] = new JsonArray(0, 0) }), Source);
            }
        build.AddBundle("scene/innerscene/back/inner_back_mat.assetbundle", w =>
        {
            AddTexture(w, "inner_back", IslandArt.Backdrop(128), "repeat", false, null);
            IslandShaders.AddMaterial(w, "inner_back_mat", IslandShaders.Backdrop, "inner_back");
        }, Source);
        build.AddBundle("scene/innerscene/mat/inner_terrain_mat.assetbundle", w => IslandShaders.AddMaterial(w, "inner_terrain_mat", IslandShaders.Terrain), Source);
        // 76 units × 100 make the mask span 7600 scene pixels on each axis, about 14.8 per texel.
        build.AddBundle("scene/innerscene/back/terrain_mask.assetbundle",
            w => AddTexture(w, "terrain_mask", IslandArt.WeightMask(512, 76), "clamp", true, null), Source);
        build.AddBundle("scene/innerscene/back/stamp_dirt.assetbundle",
            w => AddTexture(w, "stamp_dirt", IslandArt.DirtStamp(64), "clamp", true, null), Source);
        foreach (var name in new[] { "rect_mat", "rect_mat_hl", "rect_mat_bi" })
            build.AddBundle($"scene/innerscene/mat/{name}.assetbundle", w => IslandShaders.AddMaterial(w, name, IslandShaders.Overlay), Source);
        // 128 texels at 80 per unit give a picture 1.6 units wide. The pivot lies 0.12 × 128 =
        // 15.4 texels up, just under the walls, which start at 18 (house) or 20 (tower).
        foreach (var (name, wall, roof, tower) in Buildings)
            build.AddBundle($"island/build/{name}.assetbundle", w => AddTexture(w, name, IslandArt.Building(128, wall, roof, tower), "clamp", false,
                new JsonObject { ["ppu"] = 80, ["pivot"] = new JsonArray(0.5, 0.12) }), Source);
        build.AddBundle("island/mat/build_mat.assetbundle", w => IslandShaders.AddMaterial(w, "build_mat", IslandShaders.Building), Source);
        foreach (var (set, colours) in DiamondPages)
            build.AddBundle($"scene/island/mat/{set}_comb_1_mat.assetbundle", w =>
            {
                // A 256-texel page holds two 128-wide frames; a third colour would write at x =
                // 256, where Image's indexer throws.
                AddTexture(w, set + "_comb_1", IslandArt.DiamondPage(256, colours), "clamp", false, null);
                IslandShaders.AddMaterial(w, set + "_comb_1_mat", IslandShaders.Tile, set + "_comb_1");
            }, Source);
    }

    /// <summary>Diamond atlas pages by tile set: the colour of each 128 × 64 frame, left to right from the top.</summary>
    public static readonly (string set, Color32[] colours)[] DiamondPages =
    [
        ("terrain", [new Color32(168, 160, 150, 255), new Color32(150, 112, 76, 255)]),
        ("terrain_1", [new Color32(112, 78, 48, 255)]),
    ];

    /// <summary>
    /// Mirrors the layout DiamondPage draws: frame i starts at x = i × 128 in the top row. For
    /// "terrain" and 2 the names are terrain_01_01 and terrain_02_01, at x 0 and 128. The count
    /// must equal the set's number of colours in DiamondPages.
    /// </summary>
    private static IReadOnlyList<IslandDiamondFrame> DiamondFrames(string set, int count)
    {
        var frames = new List<IslandDiamondFrame>();
        for (var i = 0; i < count; i++) frames.Add(IslandTables.Diamond($"{set}_{i + 1:00}_01", 1, 256, i * 128, 0, 128, 64));
        return frames;
    }

    private static void AddTables(ContentBuild build)
    {
        AddData(build, "data/piecescene/piecesceneparamdata.assetbundle",
            IslandTables.Scenes([(1, IslandArt.SceneWidth, IslandArt.SceneHeight, IslandArt.Tile, 0f, 0f, IslandTables.AllPieceKeys(1, Rows, Columns))]));
        AddData(build, "data/piecescene/piecescenebuildparamdata.assetbundle",
            IslandTables.PlainAreas([(1, 1, IslandTables.Block(40, 60, 20, 30)), (2, 0, IslandTables.Block(40, 105, 20, 20))]));
        // The five areas tile rows 10–89 and columns 15–134 without gap or overlap: 3 and 4 are
        // full-width strips, while 5, 1 and 2 sit side by side in rows 30–69.
        AddData(build, "data/piecescene/piecescenebuildfogparamdata.assetbundle",
            IslandTables.LockAreas(IslandTables.FogHead, FogAreas.Select(a => (a.id, a.r, a.c, IslandTables.Block(a.r, a.c, a.rows, a.cols)))));
        AddData(build, "data/piecescene/piecescenebuildterrainparamdata.assetbundle",
            IslandTables.LockAreas(IslandTables.TerrainHead, [(1, 48, 70, IslandTables.Block(46, 68, 6, 6))]));
        AddData(build, "data/piecescene/piecescenebuildbuildparamdata.assetbundle",
            IslandTables.Configs([(101, [(1, 0, 0, 100, 0, 0), (2, 90, 0, 100, 0, 3)])]));
        AddData(build, "data/piecescene/gridsceneparamdata_diamon.assetbundle", IslandTables.Diamonds(
        [
            ("terrain", 1f, 1, 1, (0.256f, -0.26f, 0f), DiamondFrames("terrain", 2)),
            ("terrain_1", 1f, 1, 1, (0.256f, -0.26f, 0f), DiamondFrames("terrain_1", 1)),
        ]));
    }

    private static void AddData(ContentBuild build, string path, byte[] bytes) =>
        build.AddBundle(path, w => w.AddBytes(BundlePaths.MainAssetName(path), bytes), Source);

    private static void AddTexture(BundleWriter w, string name, Image img, string wrap, bool readable, JsonObject? sprite)
    {
        var fields = new JsonObject
        {
            ["texture"] = new JsonObject { ["format"] = "RGBA32", ["filter"] = "bilinear", ["wrap"] = wrap, ["readable"] = readable },
        };
        // Without a sprite object the field is left out, as for the backdrop and masks. Callers
        // pass a new object each time, because a JsonNode can have only one parent.
        if (sprite != null) fields["sprite"] = sprite;
        w.AddAsset(name, "texture", fields, img.EncodePng(), "png");
    }
}
