/*
 * Tests the walk grid that KorvWorldDataHelper builds from a layout and its sub-world. Set loads
 * the sub-world and hands both to SetToUseData, after which cells are queried by row and column,
 * by index or by position. In the results 0 is walkable, 1 is blocked and 2 is locked by a vein
 * node. The helper holds its grid statically, so a test has to install its own data before asking.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class WalkGridTests : WorldFixture
{
    private static void Set(KorvWorldUseData use, WorldSubData sub)
    {
        // The sub-world must be read first, because GetMainData looks it up among the loaded ones.
        KorvWorldSubDataMgr.instance.ReadMain(WorldData.SubFile(sub));
        KorvWorldDataHelper.SetToUseData(null, use, KorvWorldSubDataMgr.instance.GetMainData(sub.sub_id));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void The_start_area_is_centred_one_row_past_the_start_with_its_radius(int useId, int radius)
    {
        var use = WorldData.Use(useId, 1, new Vector2Int(20, 20));
        // Removes the radius 2 region the builder adds, leaving the start area as the only source
        // of open cells.
        use.fog_open_area.region_list.Clear();
        Set(use, WorldData.Sub(1, 50, 50));
        Assert.Equal(1, KorvWorldDataHelper.GetLMAreaValue(21, 20));
        var ring = HexBase.GetRangeRC(21, 20, radius, radius);
        Assert.All(ring, c => Assert.Equal(1, KorvWorldDataHelper.GetLMAreaValue(c.x, c.y)));
        // The next ring out must be 0, which pins the radius exactly and not just as a minimum.
        Assert.All(HexBase.GetRangeRC(21, 20, radius + 1, radius + 1), c => Assert.Equal(0, KorvWorldDataHelper.GetLMAreaValue(c.x, c.y)));
    }

    [Fact]
    public void Later_areas_overwrite_earlier_and_blocked_cells_stay_blocked()
    {
        var tree = WorldData.Tree(WorldData.Node(1, 0), WorldData.Node(2, 1), WorldData.Node(3, 0));
        var use = WorldData.Use(2, 1, new Vector2Int(1, 1), tree);
        use.fog_open_area.region_list.Add(new KorvWorldRegionData { region_type = 1, rect_lb_real = new Vector2Int(10, 10), rect_rt_real = new Vector2Int(14, 14) });
        use.area_dict![2] = new KorvWorldAreaData { bind_lm_node = 2, region_list = { new KorvWorldRegionData { region_type = 1, rect_lb_real = new Vector2Int(12, 12), rect_rt_real = new Vector2Int(16, 16) } } };
        // Node 3 has no parent to wait for, so its area counts as open (1), while area 2 stays
        // locked (2) because node 1 is closed.
        use.area_dict[3] = new KorvWorldAreaData { bind_lm_node = 3, region_list = { new KorvWorldRegionData { region_type = 0, round_center_real = new Vector2Int(16, 16), round_radius = 1 } } };
        Set(use, WorldData.Sub(1, 30, 30, (13, 13), (16, 16), (16, 17)));

        Assert.Equal(0, KorvWorldDataHelper.GetRCWalkState(11, 11));
        Assert.Equal(2, KorvWorldDataHelper.GetRCWalkState(14, 14));
        // A rectangle also writes its value to a blocked cell, but the walk state still reports 1,
        // as blocking comes before the lock.
        Assert.Equal(2, KorvWorldDataHelper.GetLMAreaValue(13, 13));
        Assert.Equal(1, KorvWorldDataHelper.GetRCWalkState(13, 13));
        Assert.False(KorvWorldDataHelper.IsRCCanWalk(13, 13));
        // The round region skips this blocked centre, so the 2 from area 2 remains, while its open
        // neighbour (15,16) is overwritten with 1.
        Assert.Equal(2, KorvWorldDataHelper.GetLMAreaValue(16, 16));
        Assert.Equal(1, KorvWorldDataHelper.GetLMAreaValue(15, 16));

        tree.GetNode(1)!.isActive = true;
        // Opening node 1 unlocks the area of its child 2, although node 2 itself is still closed;
        // the grid is recalculated here to pick that up.
        KorvWorldDataHelper.CalcLMLock();
        Assert.True(KorvWorldDataHelper.IsRCCanWalk(14, 14));
        Assert.True(KorvWorldDataHelper.IsIRCIndexCanWalk(IRCConverter.GetIRCIndex(5, 14, 14)));
        var p = HexBase.RCToHPos(14, 14);
        Assert.True(KorvWorldDataHelper.IsPosCanWalk(p.x, 0, p.z));
    }

    [Fact]
    public void Without_data_every_cell_is_blocked_and_outside_cells_are_too()
    {
        KorvWorldDataHelper.SetToUseData(null, null, null);
        Assert.True(KorvWorldDataHelper.IsRCLogicBlock(3, 3));
        Assert.Equal(1, KorvWorldDataHelper.GetRCWalkState(3, 3));
        Set(WorldData.Use(2, 1, new Vector2Int(3, 3)), WorldData.Sub(1, 10, 10));
        // Valid indices of the 10 × 10 map run from 0 to 9.
        Assert.Equal(1, KorvWorldDataHelper.GetRCWalkState(-1, 3));
        Assert.Equal(1, KorvWorldDataHelper.GetRCWalkState(10, 3));
        Assert.False(KorvWorldDataHelper.IsRCCanWalk(3, 10));
    }

    [Fact]
    public void Check_cells_of_an_area_are_at_most_ten_and_near_the_position()
    {
        var area = new KorvWorldAreaData
        {
            region_list =
            {
                new KorvWorldRegionData { region_type = 0, round_center_real = new Vector2Int(20, 20), round_radius = 9 },
                new KorvWorldRegionData { region_type = 1, rect_lb_real = new Vector2Int(10, 10), rect_rt_real = new Vector2Int(30, 30) },
                new KorvWorldRegionData { region_type = 0, round_center_real = new Vector2Int(80, 80), round_radius = 3 },
            },
        };
        // Two slots more than the limit, so an overrun would show in ret[10]. Zero can mark an
        // unused slot because no region here contains cell (0,0).
        var ret = new Vector2Int[12];
        var p = HexBase.RCToHPos(20, 20);
        area.GetAreaRCs(p.x, 0, p.z, ref ret);
        Assert.Equal(new Vector2Int(20, 20), ret[0]);
        Assert.Equal(10, ret.Count(x => x != Vector2Int.zero));
        Assert.All(ret.Take(10), x => Assert.True(HexBase.HexDistance(20, 20, x.x, x.y) < KorvWorldAreaData.LIMIT_CHECK_DIST));
        Assert.Equal(Vector2Int.zero, ret[10]);
    }
}
