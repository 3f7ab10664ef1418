/*
 * Checks that world and sub-world files survive a write and read, and how the readers treat
 * damaged or older ones. Well-formed files come from the WorldData builders, while SmallSub
 * assembles one byte by byte so that versions and offsets can be chosen. Faults are made by
 * cutting, extending or patching those bytes, then fed in through LoadFullData, Deliver or
 * ReadMain. The managers are singletons, so tests call DestroyInstance where an earlier load must
 * not show through.
 */
using System.Text;
using Engine.Assets;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class WorldFilesTests : WorldFixture
{
    /// <summary>
    /// Node 1 is the root, 2 hangs under it, and 3 and 4 hang under 2. The extra fields on 2 and 3
    /// give the round trip optional data to carry.
    /// </summary>
    private static LingMaiTree SampleTree()
    {
        var boss = WorldData.Node(3, 2, 4, WorldData.Line(3, 4, 5, 12f, 1, "lock_c"));
        boss.attackLockEffect = new LingMaiLockEffect { EffectName = "boss_lock", Pos = new Vector3(1, 2, 3), Rotation = new Vector3(0, 90, 0) };
        boss.attack_lock_node_list = [1, 2];
        var n2 = WorldData.Node(2, 1, 1, WorldData.Line(2, 3, 1003, 8f, 0, "lock_a", "lock_b"), WorldData.Line(2, 4, 2004, 4f));
        n2.activeOtherNodeList = [4];
        return WorldData.Tree(WorldData.Node(1, 0), n2, boss, WorldData.Node(4, 2));
    }

    [Fact]
    public void World_file_written_and_read_back_keeps_layouts_veins_areas_and_cameras()
    {
        var veined = WorldData.Use(1, 10, new Vector2Int(5, 6), SampleTree());
        veined.area_dict![2] = new KorvWorldAreaData
        {
            bind_lm_node = 2, region_list = { new KorvWorldRegionData(1, new Vector2Int(20, 20)), new KorvWorldRegionData(0, new Vector2Int(8, 8)) },
        };
        var plain = WorldData.Use(2, 11, new Vector2Int(1, 1));
        LoadFiles(WorldData.WorldFile(WorldData.World(1, veined, plain)), WorldData.SubFile(WorldData.Sub(10, 20, 30)));

        Assert.True(KorvWorldDataMgr.instance.lastLoadOk);
        var use = KorvWorldDataMgr.instance.GetData(1)!.GetUseData(1)!;
        Assert.Equal((10, new Vector2Int(5, 6), 2), (use.sub_id, use.start_rc, use.landform_type));
        var tree = use.lingmai_tree!;
        Assert.Equal([1, 2, 3, 4], tree.lingMaiNodeList.Select(n => n.Id));
        var node2 = tree.GetNode(2)!;
        // Lines are grouped by the node they lead to, so the two lines of node 2 sit under keys 3
        // and 4.
        Assert.Equal([3, 4], node2.lingmai_dict.Keys);
        Assert.Equal(["lock_a", "lock_b"], node2.lingmai_dict[3][0].lock_effect_list.Select(e => e.EffectName));
        Assert.All(node2.lingmai_dict[3][0].lock_effect_list, e => Assert.Equal(2, e.lm_id));
        // The line builder sets no land type; the 2 comes from the layout the tree belongs to.
        Assert.All(tree.GetAllLingMaiData(), l => Assert.Equal(2, l.landformType));
        Assert.Equal(102, node2.GetNPCID());
        var boss = tree.GetNode(3)!;
        Assert.Equal("boss_lock", boss.attackLockEffect.EffectName);
        Assert.Equal([1, 2], boss.attack_lock_node_list);
        Assert.Equal(3, node2.GetLMChildNode());
        // Node 4 has no children or lines, which is answered with -1.
        Assert.Equal(-1, tree.GetNode(4)!.GetLMChildNode());
        // Ids follow node order and then line order: two from node 2, then the one from node 3.
        Assert.Equal([1003, 2004, 5], tree.GetAllLingMaiLineId());
        Assert.Equal(2, use.GetBindAreaData(2)!.region_list.Count);
        Assert.Null(KorvWorldDataMgr.instance.GetData(1)!.GetUseData(2)!.lingmai_tree);
        // The size comes from sub-world 10, not from the layout, so both files have to be loaded.
        Assert.Equal(new Vector2Int(20, 30), use.GetRCSize());
        Assert.True(KorvWorldDataMgr.instance.GetCameraData(3).angle_by_height);
        // Camera 99 is not in the file, so the default camera answers.
        Assert.Equal(28.5f, KorvWorldDataMgr.instance.GetCameraData(99).view_fov);
    }

    [Fact]
    public void Defaults_are_cached_on_first_request_and_the_default_layout_is_one_shared_record()
    {
        // Requested before loading, so the default is built without the file; camera 0 with its 50
        // in the file must not replace it later.
        var early = KorvWorldDataMgr.instance.GetDefaultCameraData();
        var file = KorvWorldDataMgr.WriteFile([], [new KorvWorldCameraData { camera_uid = 0, view_fov = 50 }], []);
        LoadFiles(file, WorldData.SubFile(WorldData.Sub(7, 20, 40)));
        Assert.Same(early, KorvWorldDataMgr.instance.GetDefaultCameraData());
        Assert.Equal(28.5f, early.view_fov);
        Assert.Equal(999, KorvWorldDataMgr.instance.GetDefaultLightData().light_uid);

        var a = KorvWorldUseData.GetDefaultUseData(7);
        // The start is half the size of the 20 × 40 sub-world, giving (10,20).
        Assert.Equal((0, "默认数据", new Vector2Int(10, 20)), (a.use_uid, a.show_name, a.start_rc));
        // The second request rewrites the same record, so a caller still holding the first result
        // sees it change. Sub-world 8 is not loaded, hence the zero size and start.
        var b = KorvWorldUseData.GetDefaultUseData(8);
        Assert.Same(a, b);
        Assert.Equal((Vector2Int.zero, Vector2Int.zero), (b.GetRCSize(), b.start_rc));
    }

    [Fact]
    public void Draw_sorted_layouts_break_ties_by_use_id()
    {
        var w = WorldData.World(1, WorldData.Use(5, 1, default), WorldData.Use(2, 1, default), WorldData.Use(9, 1, default));
        // The other two keep equal sort values, so their order, 2 before 5, comes from the id.
        w.use_dic[9].bg_sort_value = -1;
        Assert.Equal([9, 2, 5], w.GetDrawSortDataList().Select(u => u.use_uid));
    }

    [Fact]
    public void World_file_faults_are_logged_and_still_answer_their_callback()
    {
        var good = WorldData.WorldFile(WorldData.World(1, WorldData.Use(1, 1, default)));
        var cases = new (string name, byte[] bytes)[]
        {
            ("trailing byte", [.. good, 0]),
            ("truncated", good[..(good.Length - 7)]),
            ("wrong header", Encoding.UTF8.GetBytes("\u0009WORLD_SUB...")),
            ("huge count", Patch(good, 15, int.MaxValue)),
            ("negative count", Patch(good, 15, -5)),
        };
        foreach (var (name, bytes) in cases)
        {
            // A new manager per case keeps the result of the previous load out of lastLoadOk.
            KorvWorldDataMgr.DestroyInstance();
            Serve(KorvWorldDataMgr.BIN_NAME, bytes);
            var answered = 0;
            KorvWorldDataMgr.instance.LoadFullData(() => answered++, false);
            // Loading finishes over several frames, so the loop waits for the callback but gives
            // up after 20 frames, which keeps a lost callback from hanging the test.
            for (var i = 0; i < 20 && answered == 0; i++) Frames(1);
            Assert.True(answered == 1, name);
            Assert.False(KorvWorldDataMgr.instance.lastLoadOk, name);
        }
        KorvWorldDataMgr.DestroyInstance();
        // Cutting the last seven bytes damages only what follows the worlds, so world 1 stays
        // available although the load failed.
        KorvWorldDataMgr.instance.Deliver(new BytesAsset(good[..(good.Length - 7)]));
        Assert.NotNull(KorvWorldDataMgr.instance.GetData(1));
    }

    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        // Works on a copy, because the cases share the same good array.
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    /// <summary>A hand-assembled WORLD_SUB file with one 10 × 10 sub-world and one object of the given version's size.</summary>
    private static byte[] SmallSub(int version, bool withEffects)
    {
        var render = new MemoryStream();
        using (var w = new BinaryWriter(render))
        {
            w.Write((byte)2);
            w.Write((byte)3);
            w.Write(0);
            w.Write((byte)0);
            // These three ints read back as one object stored under key 0.
            w.Write(1);
            w.Write(0);
            w.Write(1);
            w.Write((byte)2);
            w.Write((byte)7);
            w.Write(1.5f);
            w.Write(2.5f);
            w.Write(1f);
            w.Write(true);
            // The sort order exists only from version 2 on; writing it for version 1 would shift
            // what follows.
            if (version > 1) w.Write(15000);
            if (withEffects)
            {
                w.Write("");
                w.Write(0);
                w.Write(0);
                w.Write(5000);
                w.Write(0);
            }
        }
        var logic = new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0 };
        var r = render.ToArray();
        var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        bw.Write("WORLD_SUB");
        bw.Write(version);
        bw.Write(1);
        bw.Write(1);
        // The section table holds an offset and a length for each of three sections. The data
        // starts at 58: 10 bytes of header string, 12 for three ints, 24 for the table and 12 for
        // the three ints after it.
        bw.Write(58);
        bw.Write(r.Length);
        bw.Write(58 + r.Length);
        bw.Write(logic.Length);
        bw.Write(58 + r.Length + logic.Length);
        // The third section has length 0, so its offset may equal the end of the file.
        bw.Write(0);
        bw.Write(1);
        bw.Write(10);
        bw.Write(10);
        bw.Write(r);
        bw.Write(logic);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(3, false, 15000)]
    [InlineData(4, true, 15000)]
    public void Object_records_and_the_effect_block_follow_the_file_version(int version, bool effects, int sortOrder)
    {
        // The record is the same in the three cases apart from the sort order, which reads as 0
        // when the version does not store it.
        var mgr = KorvWorldSubDataMgr.instance;
        mgr.ReadMain(SmallSub(version, effects));
        var sub = mgr.GetMainData(1)!;
        var render = mgr.GetRenderData(sub)!;
        Assert.True(sub.is_render_ready);
        var obj = Assert.Single(render.grid_rcobj_dic[0]);
        Assert.Equal((2, 7, 1.5f, 2.5f, sortOrder), (obj.path_type, obj.sub_type, obj.pos_x, obj.pos_z, obj.fix_sort_order));
        // This holds without an effect block too, so 5000 is also the default.
        Assert.Equal(5000, render.global_eff_skip_max);
        // A section whose length differs from what was read is logged with this word, so its
        // absence shows that the records were consumed exactly.
        Assert.DoesNotContain(Logged, l => l.text.Contains("读取", StringComparison.Ordinal));
    }

    [Fact]
    public void Sub_file_faults_leave_no_sub_worlds_or_keep_what_was_read()
    {
        var mgr = KorvWorldSubDataMgr.instance;
        var file = SmallSub(4, true);
        // One surplus byte at the end rejects the whole file, leaving no sub-world.
        mgr.ReadMain([.. file, 0]);
        Assert.Null(mgr.GetMainData(1));
        Assert.True(LoggedContains("读取出错啦"));

        var answered = 0;
        KorvWorldSubDataMgr.DestroyInstance();
        // This is the header of the other file type, with 10 as its length byte.
        Serve(KorvWorldSubDataMgr.bin_name, Encoding.UTF8.GetBytes("\u000AKORV_WORLD"));
        KorvWorldSubDataMgr.instance.LoadFullData(() => answered++);
        for (var i = 0; i < 20 && answered == 0; i++) Frames(1);
        Assert.Equal(1, answered);
        // Loading counts as complete even after a refused header, so code waiting on the flag is
        // not stuck.
        Assert.True(KorvWorldSubDataMgr.instance.main_complete);

        // A section one byte shorter than its table entry: logged, what was read stays.
        var shortLen = (byte[])file.Clone();
        // Offset 26 is the render section's length: 10 header bytes, three ints and the render
        // offset come before it.
        BitConverter.GetBytes(BitConverter.ToInt32(file, 26) - 1).CopyTo(shortLen, 26);
        mgr = KorvWorldSubDataMgr.instance;
        mgr.ReadMain(shortLen);
        Assert.Single(mgr.GetRenderData(mgr.GetMainData(1))!.grid_rcobj_dic[0]);
        Assert.True(LoggedContains("读取分段数据出错啦:[Render-1]"));

        // A section that starts past the end of the file is treated as absent.
        var past = (byte[])file.Clone();
        // Offset 30 is where the logic section starts.
        BitConverter.GetBytes(file.Length + 100).CopyTo(past, 30);
        mgr.ReadMain(past);
        // The previous read had loaded sub-world 1, so null also shows that ReadMain drops earlier
        // results.
        Assert.Null(mgr.GetMainData(1));
    }

    [Fact]
    public void Layers_are_interned_outside_cells_take_the_outside_default_and_water_in_slot_one_is_water()
    {
        var sub = WorldData.Sub(1, 20, 20);
        var render = sub.render_data!;
        render.out_default_layer = 4;
        // Keys are column + row × 1000, so this is row 2, column 3. Its values equal those of
        // default layer 1, which is why both resolve to one shared object.
        render.layer_dic[3 + 2 * 1000] = WSD_LayerData.Create(0, 0x1f, 0, 0, 0);
        render.layer_dic[5 + 2 * 1000] = WSD_LayerData.Create(0, 0x1f, 0, 0, 0);
        render.layer_dic[7 + 2 * 1000] = WSD_LayerData.Create(1, 0x1f, 0, 0, 0);
        // For 0x1f the type is the high half, 1. Here that rule would give 2, but the high half of
        // the next byte, 0xf3, is 15 and takes precedence.
        render.layer_dic[6 + 2 * 1000] = WSD_LayerData.Create(0, 0x2f, 0xf3, 0, 0);
        var mgr = KorvWorldSubDataMgr.instance;
        mgr.ReadMain(WorldData.SubFile(sub));
        var read = mgr.GetRenderData(mgr.GetMainData(1))!;
        Assert.Same(read.GetLayerData(2, 3), read.GetLayerData(2, 5));
        Assert.Same(read.GetLayerData(2, 3), WSD_LayerData.CreateByDefault(1));
        Assert.NotSame(read.GetLayerData(2, 3), read.GetLayerData(2, 7));
        Assert.Same(WSD_LayerData.CreateByDefault(4), read.GetLayerData(-1, 3));
        Assert.Same(WSD_LayerData.CreateByDefault(4), read.GetLayerData(20, 0));
        // Outside the map GetZipLayer answers 1 here, not the outside default 4 that GetLayerData
        // uses.
        Assert.Equal(1, read.GetZipLayer(-5, 50));
        Assert.Equal(15, read.GetLayerData(2, 6).GetLayerType());
        Assert.Equal(1, read.GetLayerData(2, 3).GetLayerType());
    }

    [Fact]
    public void Logic_exceptions_override_blocks_and_sizes_that_are_not_multiples_of_ten_stay_in_bounds()
    {
        var sub = WorldData.Sub(1, 20, 20, (4, 4));
        // A 20 × 20 map has four blocks in row order, so index 3 covers rows and columns 10 to 19.
        // Cell (15,15) inside it is then set to 2 as an exception.
        sub.logic_data!.rc_logic_zip_arr[3] = 0;
        sub.logic_data.logic_state_dic[15 + 15 * 1000] = 2;
        var odd = WorldData.Sub(2, 25, 7);
        var mgr = KorvWorldSubDataMgr.instance;
        mgr.ReadMain(WorldData.SubFile(sub, odd));
        var logic = mgr.GetLogicData(mgr.GetMainData(1))!;
        Assert.Equal(0, logic.GetLogicState(4, 4));
        // Only the listed cell (4,4) is blocked; its neighbour still takes the open state of the
        // block.
        Assert.Equal(1, logic.GetLogicState(4, 5));
        Assert.Equal(2, logic.GetLogicState(15, 15));
        Assert.Equal(0, logic.GetLogicState(12, 12));
        Assert.Equal(0, logic.GetLogicState(-1, 0));
        var oddLogic = mgr.GetLogicData(mgr.GetMainData(2))!;
        // Cell (24,6) lies in an incomplete block, so it reads as blocked although the builder
        // filled the block states with 1.
        Assert.Equal(0, oddLogic.GetLogicState(24, 6));
        var oddRender = mgr.GetRenderData(mgr.GetMainData(2))!;
        Assert.Equal(oddRender.out_default_layer, oddRender.GetZipLayer(24, 6));
    }

    [Fact]
    public void Mutated_files_never_throw_and_always_answer()
    {
        var tree = SampleTree();
        var world = WorldData.WorldFile(WorldData.World(1, WorldData.Use(1, 10, new Vector2Int(2, 2), tree)));
        var sub = WorldData.SubFile(WorldData.Sub(10, 20, 30, (3, 3)));
        // The seed is fixed, so a failing iteration can be reproduced.
        var rnd = new Random(11);
        for (var i = 0; i < 300; i++)
        {
            var w = (byte[])world.Clone();
            var s = (byte[])sub.Clone();
            for (var k = 0; k < 3; k++)
            {
                w[rnd.Next(w.Length)] = (byte)rnd.Next(256);
                s[rnd.Next(s.Length)] = (byte)rnd.Next(256);
            }
            // Every fifth world file is also cut at a random length, possibly to nothing.
            if (i % 5 == 0) w = w[..rnd.Next(w.Length)];
            KorvWorldDataMgr.DestroyInstance();
            KorvWorldDataMgr.instance.Deliver(new BytesAsset(w));
            var mgr = KorvWorldSubDataMgr.instance;
            mgr.ReadMain(s);
            foreach (var d in mgr.data_dic.Values)
            {
                // Fetching the sections runs their parsers on the damaged bytes as well. There are
                // no assertions: an exception fails the test, and that includes a null result,
                // since the ! operator checks nothing at run time.
                var logic = mgr.GetLogicData(d);
                var render = mgr.GetRenderData(d);
                _ = logic!.GetLogicState(5, 5);
                _ = render!.GetLayerData(5, 5);
            }
        }
    }
}
