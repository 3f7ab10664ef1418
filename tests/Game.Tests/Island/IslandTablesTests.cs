/*
 * Checks what the island table readers make of good, damaged and missing data. Most tests serve
 * hand-built bytes under a table's bundle name, start a load through a shared manager instance,
 * and pump frames until the callback counter moves; only then are the looked-up values compared.
 * The per-scene registries hold one loader per scene id, which is why an unasked scene answers
 * null while a loading or failed one answers an empty list. The last test skips loading and gives
 * a build-state grid to its reader directly.
 */
using Content.Build;
using Engine.Assets;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandTablesTests : IslandFixture
{
    /// <summary>
    /// Two cells in one row, used as the cell list wherever a test needs an area that isn't empty.
    /// </summary>
    private static readonly (int, int)[] TwoCells = [(0, 0), (0, 1)];

    [Fact]
    public void The_scene_table_keeps_the_last_record_of_an_id_and_one_entry_per_piece_key()
    {
        // The minimal file of the format: scene 1, 1024², tile 512, four pieces, is 64 bytes.
        var minimal = IslandTables.Scenes([(1, 1024, 1024, 512, 0f, 0f, IslandTables.AllPieceKeys(1, 2, 2))]);
        Assert.Equal(64, minimal.Length);
        Assert.Equal([0x0B, (byte)'P'], minimal[..2]);

        // Id 1 comes twice with different sizes, so reading 7680 x 5120 back shows that the later
        // record replaced the earlier one. Its key 1001 is repeated too: four keys in the table
        // must give three entries.
        ServeData(PieceSceneDataMgr.BinName, IslandTables.Scenes(
        [
            (1, 1024, 1024, 512, 0f, 0f, [1000]),
            (1, 7680, 5120, 512, 300f, 200f, [1000, 1001, 1001, 1100]),
            (2, 512, 512, 512, 0f, 0f, [2000]),
        ]));
        var calls = 0;
        PieceSceneDataMgr.instance.LoadFullData(() => calls++, false);
        RunUntil(() => calls > 0);
        Assert.Equal(1, calls);
        var s = PieceSceneDataMgr.instance.GetData(1)!;
        Assert.Equal((new Vector2Int(7680, 5120), 512, new Vector2(300, 200)), (s.total_size, s.tile_size, s.base_pos_offset));
        Assert.Equal([1000, 1001, 1100], s.rc_info_dic.Keys.Order());
        Assert.True(PieceSceneDataMgr.instance.IsDataExsit(2));
        Assert.False(PieceSceneDataMgr.instance.IsDataExsit(3));
        Assert.Null(PieceSceneDataMgr.instance.GetData(3));
    }

    [Fact]
    public void Area_tables_read_every_kind_and_look_up_the_first_match()
    {
        // The second number of a plain area decides is_auto_island: 1 reads back as true and 2 as
        // false.
        ServeData(BuildAreaSingleDataMgr.BinName, IslandTables.PlainAreas([(4, 1, TwoCells), (5, 2, [])]));
        // Fog id 3 is stored twice. A lookup must give the first, with lock (0, 0) and two cells,
        // while the full list still holds all three areas.
        ServeData(BuildAreaSingleFogDataMgr.BinName, IslandTables.LockAreas(IslandTables.FogHead,
            [(3, 0, 0, TwoCells), (3, 9, 9, [(5, 5)]), (6, 1, 2, [])]));
        ServeData(BuildAreaSingleTerrainDataMgr.BinName, IslandTables.LockAreas(IslandTables.TerrainHead, [(8, 4, 5, [(4, 5)])]));
        // Config 11 is repeated with no sub-builds. Were the last match returned, indexing
        // sub_build_list[0] below would fail.
        ServeData(BuildAreaSingleBuildDataMgr.BinName, IslandTables.Configs(
            [(11, [(1, 90, 0, 100, 2, 3)]), (12, []), (11, [])]));
        var calls = 0;
        BuildAreaDataMgr.instance.LoadData(1, () => calls++);
        BuildAreaFogDataMgr.instance.LoadData(1, () => calls++);
        BuildAreaTerrainDataMgr.instance.LoadData(1, () => calls++);
        BuildAreaBuildDataMgr.instance.LoadData(1, () => calls++);
        // No frame has run yet, so nothing is read. The registry entry is there from the moment of
        // the LoadData call, so the list is empty and not null, while IsDataExist stays false
        // until there are areas.
        Assert.False(BuildAreaFogDataMgr.instance.IsDataExist(1));
        Assert.Empty(RectCoord_World.instance.GetIslandBuildFogArea()!);
        RunUntil(() => calls == 4);

        var plain = RectCoord_World.instance.GetIslandBuildArea()!;
        Assert.Equal([(4, true), (5, false)], plain.Select(a => (a.id, a.is_auto_island)));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(0, 1)], plain[0].rc_list);
        var fog = BuildAreaFogDataMgr.instance.GetItemBuildFogArea(1, 3)!;
        Assert.Equal((0, 0, 2), (fog.lock_pos_r, fog.lock_pos_c, fog.rc_list.Count));
        Assert.Equal(3, BuildAreaFogDataMgr.instance.GetAllBuildFogArea(1)!.Count);
        Assert.Equal(5, BuildAreaTerrainDataMgr.instance.GetItemBuildTerrainArea(1, 8)!.lock_pos_c);
        var cfg = BuildAreaBuildDataMgr.instance.GetItemBuildCfgArea(1, 11)!;
        Assert.Equal((1, 90, 100, new Vector2Int(2, 3)), (cfg.sub_build_list[0].sub_type, cfg.sub_build_list[0].rotate_y,
            cfg.sub_build_list[0].scale, cfg.sub_build_list[0].rc_offset));
        // The 1 is the sub_type inside config 11, not a config id, so the lookup must find
        // nothing.
        Assert.Null(BuildAreaBuildDataMgr.instance.GetItemBuildCfgArea(1, 1));
        Assert.True(BuildAreaBuildDataMgr.instance.is_load_complete);

        // Scenes never asked for answer null.
        Assert.Null(BuildAreaFogDataMgr.instance.GetItemBuildFogArea(2, 3));
        Assert.Null(BuildAreaBuildDataMgr.instance.GetAllBuildCfgArea(2));
        Assert.Null(BuildAreaDataMgr.instance.GetFowData(2));
        Assert.False(BuildAreaTerrainDataMgr.instance.IsDataExist(2));
    }

    [Fact]
    public void Each_scene_gets_its_own_copy_and_a_reload_replaces_the_loader()
    {
        ServeData(BuildAreaSingleFogDataMgr.BinName, IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, TwoCells)]));
        var calls = new List<string>();
        var reg = BuildAreaFogDataMgr.instance;
        reg.LoadData(5, () => calls.Add("5a"));
        reg.LoadData(7, () => calls.Add("7"));
        // Taken before the second load of scene 5, because that call puts another loader in the
        // same slot. Both loads still run their callbacks, so three are awaited for two scenes.
        var first = reg.dataMgr_dic[5];
        reg.LoadData(5, () => calls.Add("5b"));
        RunUntil(() => calls.Count == 3);
        Assert.Equal(["5a", "5b", "7"], calls.Order());
        Assert.NotSame(first, reg.dataMgr_dic[5]);
        // Scenes 5 and 7 read the same bytes into separate objects: equal cells, different
        // instances.
        Assert.NotSame(reg.GetData(5), reg.GetData(7));
        Assert.Equal(reg.GetData(5)!.buildAreaList[0].rc_list, reg.GetData(7)!.buildAreaList[0].rc_list);
        Assert.True(first.IsExistData()); // the replaced load finished too, out of reach
    }

    /// <summary>
    /// Each row holds a case name, the table bytes and the log text expected, or null where no log
    /// is checked. The name also selects the expected area count in the test, so renaming a case
    /// means changing the switch there.
    /// </summary>
    public static TheoryData<string, byte[], string?> Faulty => new()
    {
        { "count 0", IslandTables.LockAreas(IslandTables.FogHead, []), null },
        { "trailing bytes", [.. IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, TwoCells)]), 9], "读取出错啦:" + BuildAreaSingleFogDataMgr.BinName },
        { "wrong header", IslandTables.LockAreas(IslandTables.TerrainHead, [(3, 0, 0, TwoCells)]), "文件头读取出错啦:" },
        { "count past the end", Patch(IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, TwoCells), (4, 0, 0, [])]), 19, 3), "读取出错啦:" },
        { "count far past the end", Patch(IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, TwoCells)]), 19, int.MaxValue), "读取出错啦:" },
        { "cell count past the end", Patch(IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, TwoCells)]), 35, 1000), "读取出错啦:" },
        { "negative count", Patch(IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, TwoCells)]), 19, -1), "读取出错啦:" },
    };

    /// <summary>
    /// Overwrites four bytes at the given offset in a copy, leaving the table's length as it was.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, int value)
    {
        var copy = (byte[])b.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_damaged_or_empty_table_logs_keeps_what_was_read_and_calls_back_once(string name, byte[] bytes, string? log)
    {
        ServeData(BuildAreaSingleFogDataMgr.BinName, bytes);
        var calls = 0;
        BuildAreaFogDataMgr.instance.LoadData(1, () => calls++);
        RunUntil(() => calls > 0);
        // The extra frames give a second callback time to show up before the count is checked.
        Frames(5);
        Assert.Equal(1, calls);
        if (log != null) Assert.True(LoggedContains(log), name);
        var list = BuildAreaFogDataMgr.instance.GetAllBuildFogArea(1)!;
        var expectAreas = name switch { "trailing bytes" => 1, "count past the end" => 2, _ => 0 };
        Assert.Equal(expectAreas, list.Count);
        Assert.Equal(expectAreas > 0, BuildAreaFogDataMgr.instance.IsDataExist(1));
    }

    [Fact]
    public void A_missing_bundle_leaves_the_tables_empty_and_still_calls_back()
    {
        // The failing paths are given in lower case, the form in which bundles are requested.
        ServeFailing(PieceSceneDataMgr.BinName.ToLowerInvariant());
        ServeFailing(BuildAreaSingleDataMgr.BinName.ToLowerInvariant());
        var calls = 0;
        PieceSceneDataMgr.instance.LoadFullData(() => calls++, false);
        BuildAreaDataMgr.instance.LoadData(1, () => calls++);
        RunUntil(() => calls == 2);
        Assert.Empty(PieceSceneDataMgr.instance.data_dic);
        Assert.Empty(BuildAreaDataMgr.instance.GetAllBuildArea(1)!);
        // Fog was not loaded for this scene, so there is no registry entry and the answer is null,
        // unlike the empty list of the failed plain table.
        Assert.Null(RectCoord_World.instance.GetIslandBuildFogArea());
    }

    /// <summary>
    /// The data is width, height, then one byte per cell, row by row. 1000 x 1000 pixels give 19 x
    /// 19 cells; a width of 50 gives no columns, so no state bytes follow.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 19, 19)]
    [InlineData(50, 1000, 19, 0)]
    public void Build_state_grids_size_their_cells_from_the_pixels(int w, int h, int rows, int cols)
    {
        var states = new byte[rows * cols];
        // Index 1 is cell (0, 1) and index cols + 2 is cell (1, 2). Both non-zero states, 3 and 1,
        // must be listed by GetCanBuildRC.
        if (states.Length > 0) { states[1] = 3; states[cols + 2] = 1; }
        using var ms = new MemoryStream();
        // Leaving the stream open lets the writer be disposed, which flushes it, while the reader
        // below still uses the same stream.
        using (var bw = new BinaryWriter(ms, System.Text.Encoding.UTF8, true)) { bw.Write(w); bw.Write(h); bw.Write(states); }
        ms.Position = 0;
        var g = new IslandRes_Build();
        g.readFile(new BinaryReader(ms), 1);
        // The reader must consume exactly the cells it derived from the pixel size, neither
        // leaving bytes nor running past them.
        Assert.Equal(ms.Length, ms.Position);
        if (cols == 0)
        {
            Assert.Empty(g.GetCanBuildRC());
            Assert.Equal(0, g.GetRCFullState(0, 0));
            return;
        }
        Assert.Equal([new Vector2Int(0, 1), new Vector2Int(1, 2)], g.GetCanBuildRC());
        Assert.Equal(3, g.GetRCFullState(0, 1));
        Assert.Equal(0, g.GetRCFullState(-1, 1));
        Assert.Equal(0, g.GetRCFullState(rows, 0));
        Assert.Equal(0, g.GetRCFullState(0, cols));
    }
}
