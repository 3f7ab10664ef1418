/*
 * Checks how terrain cells are sorted into material items, how those items follow the map's water
 * skins, and how map object requests are answered. ReadyTerrain runs the two asynchronous steps in
 * order, Init and then RecheckMatItem, and insists that each calls back once. The tests serve no
 * materials, so loading fails, yet the terrain must still become usable. Types 0 to 3 are land
 * items, 5 and 6 water items held per skin.
 */
using Engine.Core;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class TerrainTests : WorldFixture
{
    private KorvLayerTerrain ReadyTerrain(params byte[] skins)
    {
        var root = new SceneObject("root");
        var terrain = new KorvLayerTerrain();
        var ready = 0;
        terrain.Init(root, () => ready++);
        // Frames are run until the callback fires; the limit of 30 turns a lost callback into a
        // failed assertion instead of an endless loop.
        for (var i = 0; i < 30 && ready == 0; i++) Frames(1);
        Assert.Equal(1, ready);
        var render = WorldData.Sub(1, 10, 10).render_data!;
        render.water_skin_ary = skins;
        var answered = 0;
        terrain.RecheckMatItem(render, () => answered++);
        for (var i = 0; i < 30 && answered == 0; i++) Frames(1);
        Assert.Equal(1, answered);
        return terrain;
    }

    /// <summary>
    /// A negative skin means that the skin is not filtered.
    /// </summary>
    private static int Cells(KorvLayerTerrain t, int type, int skin = -1) =>
        t.mat_item_list.Where(i => i.terrain_item_type == type && (skin < 0 || i.aim_water_type == skin)).Sum(i => i.grid_cnt);

    /// <summary>
    /// A code with high half F marks water. The land item is the number of codes before the first
    /// zero or water code, less one: 0x11, 0x12, 0, 0x14 stops at the zero and goes to item 1.
    /// Water in the first slot goes to item 5 without land; in a later slot it goes to item 6 and
    /// the codes before it still fill a land item.
    /// </summary>
    [Theory]
    [InlineData(0xF0, 0x11, 0, 0, 5, -1)]
    [InlineData(0x11, 0xF2, 0, 0, 6, 0)]
    [InlineData(0x11, 0x12, 0xF3, 0, 6, 1)]
    [InlineData(0x11, 0x12, 0x13, 0xF4, 6, 2)]
    [InlineData(0x11, 0, 0, 0, 0, -1)]
    [InlineData(0x11, 0x12, 0, 0x14, 1, -1)]
    [InlineData(0x11, 0x12, 0x13, 0, 2, -1)]
    [InlineData(0x11, 0x12, 0x13, 0x14, 3, -1)]
    public void Each_cell_goes_to_one_land_item_and_water_cells_to_their_skin(int t0, int t1, int t2, int t3, int waterOrFirst, int land)
    {
        var t = ReadyTerrain(0);
        t.CreateOneGrid(1, 1, t0, t1, t2, t3, 0);
        if (waterOrFirst >= 5)
        {
            Assert.Equal(1, Cells(t, waterOrFirst, 0));
            Assert.Equal(waterOrFirst == 5 ? 0 : 1, Enumerable.Range(0, 4).Sum(k => Cells(t, k)));
            if (land >= 0) Assert.Equal(1, Cells(t, land));
        }
        else Assert.Equal(1, Cells(t, waterOrFirst));
    }

    [Fact]
    public void Failed_materials_still_count_as_ready_and_water_items_follow_the_skins()
    {
        var t = ReadyTerrain(0, 2);
        Assert.All(t.mat_item_list, i => Assert.True(i.IsMatReady()));
        // Four land items plus two for each of the skins 0 and 2.
        Assert.Equal(8, t.mat_item_list.Count);
        var render = WorldData.Sub(2, 10, 10).render_data!;
        render.water_skin_ary = [2, 3];
        var answered = 0;
        t.RecheckMatItem(render, () => answered++);
        // Skin 3 is new and has to load, so the answer may not come within the call.
        Assert.Equal(0, answered);
        for (var i = 0; i < 30 && answered == 0; i++) Frames(1);
        Assert.Equal(1, answered);
        // Items of skin 0 are dropped, and each remaining skin has its pair.
        Assert.Equal([2, 2, 3, 3], t.mat_item_list.Where(i => i.terrain_item_type >= 5).Select(i => (int)i.aim_water_type).OrderBy(x => x));
        render.water_skin_ary = [];
        answered = 0;
        t.RecheckMatItem(render, () => answered++);
        // With no skins there is nothing to load, so the callback runs before the call returns.
        Assert.Equal(1, answered);
        Assert.Equal(4, t.mat_item_list.Count);
    }

    [Fact]
    public void Codes_and_triangle_buffers_follow_the_cell_count()
    {
        // Zero stays 0, and other values become (n + 1) / 256: 1 gives 2 / 256 and 255 gives
        // exactly 1.
        Assert.Equal((0f, 2f / 256f, 1f), (KorvTerrainMatLogicItem.Code(0), KorvTerrainMatLogicItem.Code(1), KorvTerrainMatLogicItem.Code(255)));
        var t = ReadyTerrain();
        var single = t.mat_item_list[0];
        for (var i = 0; i < 5; i++) single.CreateGrid(4 * i, 0, 0x11, 0, 0, 0);
        single.UpdateMatMesh();
        Assert.Equal([0, 3, 1, 0, 2, 3], single.trigles[..6]);
        single.Release_Base(false);
        for (var i = 0; i < 2; i++) single.CreateGrid(4 * i, 0, 0x11, 0, 0, 0);
        single.UpdateMatMesh();
        // Five cells needed 30 indices. Two cells use 12 of them in the same array, and the rest
        // is zeroed so the old cells vanish.
        Assert.Equal(30, single.trigles.Length);
        Assert.All(single.trigles[12..], x => Assert.Equal(0, x));
    }

    [Fact]
    public void Map_object_requests_for_a_missing_package_or_type_are_answered_with_none_and_retried()
    {
        var res = SubObjResHelper.instance;
        res.InitPackageSetting();
        var answers = new List<EngineObject?>();
        var first = 0;
        res.LoadGridObj(91, 1, 0, o => { answers.Add(o); first++; });
        res.LoadGridObj(91, 2, 0, answers.Add);
        for (var i = 0; i < 30 && answers.Count < 2; i++) Frames(1);
        Assert.Equal([null, null], answers);
        // A failed load leaves no cache entry, so the next request for the same object tries
        // again, as the single new entry below shows.
        Assert.Empty(res.objCacheListDict);
        res.LoadGridObj(91, 1, 0, answers.Add);
        Assert.Single(res.objCacheListDict);
        res.LoadGridObj(7, 1, 0, answers.Add);
        // Two earlier answers plus the one for type 7, which comes within the call. No frame has
        // run since, so the repeated request is still open.
        Assert.Equal(3, answers.Count);
        Assert.True(LoggedContains("no such type:7"));
        // Type 91 leaves the last argument out of the key and writes 0; type 95, added with true,
        // puts it in.
        Assert.Equal("7_0", res.GetObjUID(91, 7, 3));
        res.AddResType(95, "x", true);
        Assert.Equal("7_3", res.GetObjUID(95, 7, 3));
    }
}
