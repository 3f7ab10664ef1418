/*
 * Covers the island's diamond ground tiles from table file to scene object. IslandDiamondDataMgr
 * reads sets of frames, GridDiamondCache turns a frame into a mesh and template, and
 * GridTerrainDiamondMgr keeps groups whose pages hold tiles until the page's material has loaded.
 * A set must be loaded before the first tile of its group is added. All of these are static
 * singletons, which the fixture releases around each test.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandDiamondTests : IslandFixture
{
    private const string Page1 = "scene/island/mat/terrain_comb_1_mat.assetbundle";
    private const string Page2 = "scene/island/mat/terrain_comb_2_mat.assetbundle";

    /// <summary>The example frame of the format: a 256 × 128 diamond on a 1024² page, uv points equal to the vertices.</summary>
    private static IslandDiamondFrame Frame(string name, int page = 1) =>
        new(name, page, (1024, 1024), (256, 128), (0.5f, 0.5f), [(0, 1, 2), (0, 2, 3)],
            [(0, 64), (128, 0), (256, 64), (128, 128)], [(0, 64), (128, 0), (256, 64), (128, 128)]);

    /// <summary>
    /// Loading finishes through a callback, so frames run until it fires; lookups made earlier
    /// would miss the table.
    /// </summary>
    private void LoadTable(params (string type, float texScale, int tileSize, int pages, (float x, float y, float z) fix, IReadOnlyList<IslandDiamondFrame>? frames)[] sets)
    {
        ServeData(IslandDiamondDataMgr.BinName, IslandTables.Diamonds(sets));
        var done = false;
        IslandDiamondDataMgr.instance.LoadFullData(() => done = true, false);
        RunUntil(() => done);
    }

    [Fact]
    public void The_example_file_is_215_bytes_and_reads_its_frame()
    {
        var bytes = IslandTables.Diamonds([("terrain", 1f, 1, 1, (0f, 0f, 0f), [Frame("terrain_01_01")])]);
        // 20 bytes come before the first set, and the set takes 36 up to its frame: 1 + 7 for
        // "terrain", then 4 + 4 + 4 + 12 + 4. The frame fills the remaining 159.
        Assert.Equal(215, bytes.Length);
        LoadTable(("terrain", 1f, 1, 1, (0f, 0f, 0f), [Frame("terrain_01_01")]));
        var f = IslandDiamondDataMgr.instance.GetData("terrain")!.GetFrameInfo("terrain_01_01")!;
        Assert.Equal((1, new Vector2Int(256, 128), 4, 2), (f.tex_order, f.spriteSourceSize, f.vertices.Count, f.triangles.Count));
    }

    /// <summary>
    /// Sub type and level are padded to two digits: 7 becomes "07", while 100 and above keep their
    /// three digits.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "terrain_07_03")]
    [InlineData(99, 1, "terrain_99_01")]
    [InlineData(100, 1, "terrain_100_01")]
    [InlineData(105, 2, "terrain_105_02")]
    public void Frame_names_pad_sub_types_below_100(int sub, int level, string name) =>
        Assert.Equal(name, IslandDiamondDataMgr.instance.GetFrameName("terrain", sub, level));

    [Fact]
    public void Lookups_fall_back_to_level_one_and_the_last_duplicate_wins()
    {
        // Holds two duplicates on purpose: a frame name repeated on another page, and a set name
        // repeated with another tile size. Null stands for a set without frames.
        LoadTable(
            ("terrain", 1f, 1, 1, (0f, 0f, 0f), [Frame("terrain_05_01"), Frame("terrain_05_01", 2)]),
            ("terrain_1", 1f, 1, 1, (0f, 0f, 0f), null),
            ("terrain_1", 1f, 2, 1, (0f, 0f, 0f), null));
        var data = IslandDiamondDataMgr.instance;
        // Level 4 of sub type 5 is missing, so the name falls back to terrain_05_01. Sub type 6
        // has no level one either and gives null.
        Assert.Equal("terrain_05_01", data.CheckAssetName("terrain", 5, 4));
        Assert.Null(data.CheckAssetName("terrain", 6, 1));
        Assert.Null(data.CheckAssetName("terrain_1", 5, 1));
        Assert.Null(data.GetData("terrain_1")!.GetFrameInfo("terrain_05_01"));
        Assert.Equal(2, data.GetData("terrain_1")!.grid_tile_size);
        Assert.Equal(2, data.GetData("terrain")!.GetFrameInfo("terrain_05_01")!.tex_order);
    }

    [Fact]
    public void A_negative_set_count_keeps_nothing_and_a_negative_frame_count_keeps_the_earlier_sets()
    {
        var good = IslandTables.Diamonds([("a", 1f, 1, 1, (0f, 0f, 0f), null), ("b", 1f, 1, 1, (0f, 0f, 0f), null)]);
        // The second set's frame count sits at the end: 16 + 4 + (1+1+4+4+4+12+4) × 2.
        var bad = (byte[])good.Clone();
        // The second set has no frames, so its count is the last 4 bytes of the file. Overwriting
        // it with -1 breaks the read only after set "a" has been stored.
        BitConverter.GetBytes(-1).CopyTo(bad, bad.Length - 4);
        ServeData(IslandDiamondDataMgr.BinName, bad);
        var done = false;
        IslandDiamondDataMgr.instance.LoadFullData(() => done = true, false);
        // The completion callback must come even when the read fails, or callers would wait
        // forever.
        RunUntil(() => done);
        Assert.NotNull(IslandDiamondDataMgr.instance.GetData("a"));
        Assert.True(LoggedContains("读取出错啦:"));
    }

    [Fact]
    public void The_tile_mesh_matches_the_worked_example_and_is_shared_by_every_copy()
    {
        var mesh = GridDiamondCache.SetMesh(GameEngine.CharaSLG.FrameInfo.readFile(Reader(Frame("terrain_01_01"))), 1);
        // This is 2√2, half the tile's width. A pixel (px, py) becomes x = (px − 128) / 128 · a
        // and z = (128 − py) / 128 · a, with y fixed at a / 2. So (0, 64) gives (−a, a/2, a/2).
        var a = 2.828427f;
        var v = mesh.vertices;
        Vector3[] expected = [new(-a, a / 2, a / 2), new(0, a / 2, a), new(a, a / 2, a / 2), new(0, a / 2, 0)];
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].x, v[i].x, 4);
            Assert.Equal(expected[i].y, v[i].y, 4);
            Assert.Equal(expected[i].z, v[i].z, 4);
        }
        // Pixels count down from the top and texture coordinates up from the bottom: (0, 64) on
        // the 1024 page becomes (0, 1 − 64/1024) = (0, 0.9375).
        Assert.Equal([new Vector2(0, 0.9375f), new Vector2(0.125f, 1), new Vector2(0.25f, 0.9375f), new Vector2(0.125f, 0.875f)], mesh.uv);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
        // The rotation takes (x, y, z) to (−x, −z, −y), which turns the mesh from its flat xz
        // plane into the xy plane.
        var root = GridDiamondCache.TileRotation * new Vector3(1, 2, 3);
        Assert.Equal(-1f, root.x, 4);
        Assert.Equal(-3f, root.y, 4);
        Assert.Equal(-2f, root.z, 4);
    }

    private static BinaryReader Reader(IslandDiamondFrame f)
    {
        var bytes = IslandTables.Diamonds([("x", 1f, 1, 1, (0f, 0f, 0f), [f])]);
        // Skips to the first frame: 20 bytes before the set, then 2 for the name "x", 4 + 4 + 4
        // for scale, tile size and pages, 12 for the offset and 4 for the frame count, 50 in all.
        // A longer set name would shift this.
        var ms = new MemoryStream(bytes) { Position = 12 + 4 + 4 + 2 + 4 + 4 + 4 + 12 + 4 };
        return new BinaryReader(ms);
    }

    private static long Irc(int r, int c) => RectBase.GetIRCIndex(1, r, c);

    [Fact]
    public void Tiles_wait_for_their_page_material_and_are_placed_scaled_and_pooled()
    {
        // The set declares two pages, but the fourth frame names page 3, which sets up the refusal
        // below.
        LoadTable(("terrain", 1f, 1, 2, (0.5f, 0.25f, -0.2f), [Frame("terrain_01_01"), Frame("terrain_02_01"), Frame("terrain_03_01", 2), Frame("terrain_04_01", 3)]));
        // Page1 is listed without being served, so its fetch stays pending until the test
        // completes it by hand. That opens the window in which tiles have to wait.
        List(Page1);
        Serve(Page2, MaterialBundle(Page2));
        var calls = new List<string>();
        var small = new GridTerrainLoadItem(7, 0, 1, 1, Irc(2, 3), new Vector2(1, 1), _ => calls.Add("ok"), () => calls.Add("fail"));
        small.StartLoad();
        Assert.Equal(["ok"], calls); // inside the call, before any object exists
        var mgr = GridTerrainDiamondMgr.instance;
        // A tile is identified by its group and cell together, so the same cell works in group 8,
        // while a repeat in group 7 is refused and logged.
        Assert.True(mgr.AddDiamond(7, 0, 2, 1, Irc(4, 4), new Vector2(2, 2)));
        Assert.True(mgr.AddDiamond(8, 0, 2, 1, Irc(4, 4), new Vector2(2, 2))); // same cell, another group
        Assert.False(mgr.AddDiamond(7, 0, 2, 1, Irc(4, 4), new Vector2(2, 2)));
        Assert.True(LoggedContains("Diamond AddImpl Err:7 " + Irc(4, 4)));
        Assert.False(mgr.AddDiamond(7, 0, 4, 1, Irc(6, 6), new Vector2(1, 1))); // page 3 of 2: refused
        Assert.True(mgr.AddDiamond(7, 0, 1, 1, Irc(6, 6), new Vector2(1, 1))); // the index is still free
        Assert.True(mgr.AddDiamond(7, 0, 1, 1, Irc(8, 8), new Vector2(1, 1)));
        // Deleted while its page is still loading, this tile must not appear later; the count of 3
        // below confirms it.
        mgr.DelDiamond(7, 0, Irc(8, 8));
        // No object, not even the shared root, is built before a material is ready.
        Assert.Null(GridDiamondCache.root);

        RunUntil(() => Fetch.IsPending(Page1));
        Fetch.Succeed(Page1, Bundle.LoadFromMemory(MaterialBundle(Page1))!);
        Frames(3);
        // Pages count from 1 in the table and from 0 in this list.
        var page = mgr.Group(7, 0)!.pages[0];
        var s = page.tiles[Irc(2, 3)].obj!;
        var d = page.tiles[Irc(4, 4)].obj!;
        Assert.Equal("terrain_01_01_" + Irc(2, 3), s.name);
        Assert.Equal(Layers.NameToLayer("CityBuild"), s.layer);
        var cell = RectBase.RCToWorldPos(4, 4);
        // The table's x and y offsets are added to the cell position, but z starts at -0.01 rather
        // than the table's -0.2.
        Assert.Equal(new Vector3(0.5f + cell.x, 0.25f + cell.y, -0.01f), d.transform.localPosition);
        // The 1 × 1 tile starts 0.256 below its cell position, unlike the 2 × 2 tile above.
        Assert.Equal(0.256f, RectBase.RCToWorldPos(2, 3).y + 0.25f - s.transform.localPosition.y, 4);
        Assert.Equal(new Vector3(0.36f, 0.36f, 0.36f), d.transform.localScale);
        // Cells (2, 3), (4, 4) and (6, 6). The other tile on (4, 4) belongs to group 8, which has
        // pages of its own.
        Assert.Equal(3, page.tiles.Count);
        var mesh = s.transform.GetChild(0).sceneObject.GetComponent<MeshFilter>()!.sharedMesh;
        Assert.NotNull(mesh);
        Assert.Equal(4, mesh!.vertexCount);
        Assert.True(s.activeInHierarchy);
        // Two tiles of one frame must share a single mesh instance instead of each building one.
        Assert.Same(mesh, page.tiles[Irc(6, 6)].obj!.transform.GetChild(0).sceneObject.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(s.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);

        small.ResetDiamond(7, Irc(2, 3));
        // A reset removes the 0.256 drop and moves z to the table's -0.2.
        Assert.Equal(new Vector3(0.5f + RectBase.RCToWorldPos(2, 3).x, 0.25f + RectBase.RCToWorldPos(2, 3).y, -0.2f), s.transform.localPosition);

        // A deleted tile's object comes back for the next tile of its frame.
        small.DeleteDiamond();
        Assert.False(s.activeSelf);
        Assert.True(mgr.AddDiamond(7, 0, 1, 1, Irc(9, 9), new Vector2(3, 3)));
        // The page is ready now, so the tile gets its object inside the call. It is the pooled
        // one, renamed and rescaled for its new cell.
        Assert.Same(s, page.tiles[Irc(9, 9)].obj);
        Assert.True(s.activeSelf);
        Assert.Equal("terrain_01_01_" + Irc(9, 9), s.name);
        Assert.Equal(0.545f, s.transform.localScale.x, 4);

        // Known footprints have a scale of their own, 0.36 for 2 × 2 and 0.545 for 3 × 3. A 2 × 3
        // footprint has none, so it is logged and keeps scale 1.
        Assert.True(mgr.AddDiamond(7, 0, 1, 1, Irc(10, 10), new Vector2(2, 3)));
        Assert.True(LoggedContains("未适配的建筑地表占地配置") || Engine.Log.Any(e => e.Condition.Contains("未适配的建筑地表占地配置")));
        Assert.Equal(1f, page.tiles[Irc(10, 10)].obj!.transform.localScale.x);

        // Group 9 was never created; deleting or resetting in it must log an error and not throw.
        mgr.DelDiamond(9, 0, Irc(1, 1));
        mgr.ResetDiamond(9, 0, Irc(1, 1));
        Assert.True(LoggedContains("DelDiamond err:9 " + Irc(1, 1)));
        Assert.True(LoggedContains("ResetDiamond err:9 " + Irc(1, 1)));

        // Teardown gives back the ready pages and destroys the objects.
        Assert.Equal(2, Refs(Page1)); // one page of each group (main types 7 and 8)
        GridTerrainDiamondMgr.Release();
        Assert.Equal(0, Refs(Page1));
        Assert.Equal(0, Refs(Page2));
        // Destruction may be deferred, so an object that is only marked for it counts too.
        Assert.True(d.IsDestroyed || d.IsPendingDestroy);
    }

    [Fact]
    public void A_failed_page_gives_tiles_without_material_and_a_destroyed_root_is_rebuilt()
    {
        LoadTable(("terrain", 1f, 1, 1, (0f, 0f, 0f), [Frame("terrain_01_01")]));
        ServeFailing(Page1);
        var mgr = GridTerrainDiamondMgr.instance;
        Assert.True(mgr.AddDiamond(1, 0, 1, 1, Irc(1, 1), new Vector2(1, 1)));
        // A page whose material failed must still become ready, otherwise its tiles would wait
        // forever.
        RunUntil(() => mgr.Group(1, 0)!.pages[0].isReady);
        Assert.True(LoggedContains(DiamondTexImpl.mat_path.Replace("{0}", "terrain").Replace("{1}", "1") + "资源加载错误:") || LoggedContains("资源加载错误:"));
        var obj = mgr.Group(1, 0)!.pages[0].tiles[Irc(1, 1)].obj!;
        Assert.Null(obj.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);

        mgr.DelDiamond(1, 0, Irc(1, 1));
        // The deleted tile's object is in the pool at this point. Destroying the root leaves the
        // cache with dead references, so the next add has to notice and build new objects.
        EngineObject.DestroyNow(GridDiamondCache.root!);
        Assert.True(mgr.AddDiamond(1, 0, 1, 1, Irc(2, 2), new Vector2(1, 1)));
        Assert.True(EngineObject.IsAlive(GridDiamondCache.root));
        Assert.True(EngineObject.IsAlive(mgr.Group(1, 0)!.pages[0].tiles[Irc(2, 2)].obj));
        // The rebuilt template takes the dead one's place; a count of 2 would mean the stale entry
        // was kept.
        Assert.Equal(1, GridDiamondCache.templateCount);

        // A group made before its set was in the table never shows tiles.
        Assert.False(mgr.AddDiamond(1, 4, 1, 1, Irc(3, 3), new Vector2(1, 1)));
    }
}
