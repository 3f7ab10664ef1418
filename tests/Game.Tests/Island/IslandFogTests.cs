/*
 * Checks the fog mask that PieceSceneFOGManager paints into a buffer of 256 × 256 texels and
 * copies to the texture mask_tex1. The tests load scene and fog area tables, call InitMap to size
 * and blacken the buffer, open areas by id and compare texels. The manager's static settings and
 * the shader globals are shared state, so the order of calls within a test matters. At world size
 * 76 a cell of 0.512 units is about 1.72 texels wide, and the expected spans come from rounding
 * its edges.
 */
using Content.Build;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandFogTests : IslandFixture
{
    private static PieceSceneFOGManager Fog => PieceSceneFOGManager.instance;

    /// <summary>
    /// Reads column tx of row ty in the row-major buffer, which is null until InitMap has run.
    /// </summary>
    private static byte Red(int tx, int ty) => Fog.buffer![ty * 256 + tx].r;

    private static readonly (int r, int c)[] Single = [(0, 0)];

    [Fact]
    public void A_single_cell_stamps_only_the_soft_brush_around_its_lower_left_corner()
    {
        LoadFogTables(7680, 5120, (1, Single));
        Fog.InitMap();
        Fog.SetFogItemOpen(1);
        // Rows are ty and columns tx, with the brush centred on texel (0, 0), so the table is
        // symmetric. The -1 marks the one texel left untouched: its squared distance 16 + 16 = 32
        // is beyond the limit of 27, while (4, 3) with 25 still gets 6.
        int[,] expected =
        {
            { 255, 254, 248, 214, 119 },
            { 254, 253, 244, 203, 104 },
            { 248, 244, 223, 164, 59 },
            { 214, 203, 164, 88, 6 },
            { 119, 104, 59, 6, -1 },
        };
        for (var ty = 0; ty < 5; ty++)
            for (var tx = 0; tx < 5; tx++)
            {
                var t = Fog.buffer![ty * 256 + tx];
                if (expected[ty, tx] < 0) Assert.Equal(new Color32(0, 0, 0, 255), t);
                else Assert.Equal(new Color32((byte)expected[ty, tx], 255, 255, 255), t);
            }
        Assert.Equal(0, Red(5, 0)); // d2 = 25 < 27, but the brush square ends at R(5.17) = 5
        Assert.Equal(256 * 256 - 24, Fog.buffer!.Count(c => c == new Color32(0, 0, 0, 255)));
    }

    [Fact]
    public void Interior_cells_fill_their_rounded_texel_span_and_a_block_is_hard_only_inside()
    {
        // A 5 × 7 block at rows 10.., columns 0..: every inner cell (rows 11..13, columns 1..5) is hard.
        LoadFogTables(7680, 5120, (2, IslandTables.Block(10, 0, 5, 7)), (3, IslandTables.Block(20, 20, 3, 3)));
        Fog.InitMap();
        Fog.SetFogItemOpen(2);
        var w = 256f / 76;
        // Rounds a cell edge to a texel: column 2 starts at 2 × 0.512 × 256 / 76 = 3.45, which
        // gives 3, and column 5 at 8.62, which gives 9.
        int R(float v) => (int)Math.Round((double)v);
        // Columns 1..4 span texels [2, 3), [3, 5), [5, 7), [7, 9) of rows 11..13.
        Assert.Equal([2, 3, 5, 7, 9], Enumerable.Range(1, 5).Select(c => R(c * 0.512f * w)));
        // Row 12 starts at 20.7, so texel row 21 is checked; texels 2 to 8 are the spans of
        // columns 1 to 4.
        var y = R(12 * 0.512f * w);
        Assert.All(Enumerable.Range(2, 7), tx => Assert.Equal(255, Red(tx, y)));

        // A solid 3 × 3 block: its centre cell's own square is hard (the rim brushes stop short of it).
        Fog.InitMap();
        Fog.SetFogItemOpen(3);
        // The centre cell (21, 21) runs from 36.2 to 37.9, so its square is texels 36 and 37 each
        // way.
        var cx0 = R(21 * 0.512f * w);
        var cx1 = R(22 * 0.512f * w);
        for (var ty = R(21 * 0.512f * w); ty < R(22 * 0.512f * w); ty++)
            for (var tx = cx0; tx < cx1; tx++) Assert.Equal(new Color32(255, 255, 255, 255), Fog.buffer![ty * 256 + tx]);
        var rimCentre = Fog.buffer![R(20 * 0.512f * w) * 256 + R(20 * 0.512f * w)];
        Assert.Equal(255, rimCentre.r);
    }

    [Fact]
    public void Opening_is_idempotent_and_order_free_and_neighbours_of_other_areas_stay_rims()
    {
        LoadFogTables(7680, 5120, (1, IslandTables.Block(4, 4, 3, 3)), (2, IslandTables.Block(4, 7, 3, 3)));
        Fog.InitMap();
        Fog.SetFogItemListOpen([1, 2]);
        var once = (Color32[])Fog.buffer!.Clone();
        Fog.SetFogItemListOpen([2, 1, 2]);
        Assert.Equal(once, Fog.buffer);
        Fog.InitMap();
        Fog.SetFogItemListOpen([2]);
        Fog.SetFogItemListOpen([1]);
        Assert.Equal(once, Fog.buffer);
        Assert.Equal(once, Fog.mask_tex1!.GetPixels32());

        // Cell (5, 6) has its right neighbour (5, 7) in area 2 only: it is a rim of area 1, not filled hard,
        // so texels of its own square far from its corner are below full openness.
        var w = 256f / 76;
        int R(float v) => (int)Math.Round((double)v);
        Fog.InitMap();
        Fog.SetFogItemOpen(1);
        // Column 7 starts at 12.07 and row 6 at 10.35, so this picks texel (11, 9), the far corner
        // of that cell's square.
        var tx = R(7 * 0.512f * w) - 1;
        var ty = R(6 * 0.512f * w) - 1;
        Assert.True(Red(tx, ty) < 255);
    }

    [Fact]
    public void Only_batch_operations_upload_and_the_step_publishes_while_begun_and_enabled()
    {
        LoadFogTables(7680, 5120, (1, Single));
        Fog.InitMap();
        Assert.Equal(76, Fog.world_size);
        Fog.SetFogItemOpen(1);
        Assert.NotEqual(Fog.buffer, Fog.mask_tex1!.GetPixels32());
        // A null or empty list opens nothing but still uploads, which brings the texture level
        // with the earlier single stamp.
        Fog.SetFogItemListOpen(null);
        Fog.SetFogItemListOpen([]);
        Assert.Equal(Fog.buffer, Fog.mask_tex1.GetPixels32());
        Fog.OpenAllRC();
        Assert.All(Fog.mask_tex1.GetPixels32(), c => Assert.Equal(new Color32(255, 255, 255, 255), c));
        Fog.CloseAllRC();
        Assert.All(Fog.mask_tex1.GetPixels32(), c => Assert.Equal(new Color32(0, 0, 0, 255), c));

        // A marker value: as long as it survives an Update, the step has published nothing.
        Shader.SetGlobalVector("_Params", new Vector4(9, 9, 9, 9));
        Fog.Update(0.1f);
        Assert.Equal(new Vector4(9, 9, 9, 9), Shader.globals.GetVector("_Params"));
        Fog.BeginFOW();
        // The repeated begin logs the one error counted below; the pair of ends further down works
        // the same way.
        Fog.BeginFOW();
        Assert.Equal(1, LoggedCount("PieceSceneFOWManager BeginFow Error"));
        Fog.enable_fow = false;
        Assert.False(Fog.enable_fow);
        Fog.Update(0.1f);
        Assert.Equal(new Vector4(9, 9, 9, 9), Shader.globals.GetVector("_Params"));
        Fog.enable_fow = true;
        Fog.Update(0.1f);
        Assert.Equal(new Vector4(0, 0, 1f / 76, 0), Shader.globals.GetVector("_Params"));
        Assert.Same(Fog.mask_tex1, Shader.globals.GetTexture("_FogMask1"));
        Fog.EndFOW();
        Fog.EndFOW();
        Assert.Equal(1, LoggedCount("PieceSceneFOWManager EndFOW Error"));
        Assert.False(Fog.IsFOWBegin());
        // CloseAllRC left the whole mask black, yet cell (0, 0) does not count as fogged once the
        // fog has ended.
        Assert.False(Fog.IsRCInFog(0, 0));
    }

    [Fact]
    public void Sizes_come_from_scene_one_and_bad_or_missing_records_keep_the_last_size()
    {
        // Before any buffer exists nothing changes.
        Fog.OpenAllRC();
        Fog.SetFogItemListOpen([1]);
        Assert.Null(Fog.buffer);

        // The longer side sets the size: 9000 px at 100 px per unit gives 90.
        LoadFogTables(4000, 9000, (1, Single));
        Fog.InitMap();
        Assert.Equal(90, Fog.world_size);
        // 50 px is less than one unit, so this record gives no usable size and 90 stays.
        ServeData(PieceSceneDataMgr.BinName, IslandTables.Scenes([(1, 50, 50, 512, 0f, 0f, [])]));
        var done = false;
        PieceSceneDataMgr.instance.LoadFullData(() => done = true, false);
        RunUntil(() => done);
        Fog.InitMap();
        Assert.Equal(90, Fog.world_size);

        // A new instance has no earlier size to keep, so it falls back to 76.
        PieceSceneFOGManager.Release();
        Fog.InitMap(); // the table still holds the 50 px scene
        Assert.Equal(76, Fog.world_size);
    }

    [Fact]
    public void The_brush_radius_is_fixed_at_creation_and_the_fall_off_is_read_per_stamp()
    {
        LoadFogTables(7680, 5120, (1, Single));
        Fog.InitMap();
        Fog.SetFogItemOpen(1);
        var normal = (Color32[])Fog.buffer!.Clone();
        PieceSceneFOGManager.range_param = 10;
        Fog.InitMap();
        Fog.SetFogItemOpen(1);
        Assert.Equal(normal, Fog.buffer);
        // Unlike range_param, this takes effect from the next stamp and lifts texel (2, 2) above
        // its former 223.
        PieceSceneFOGManager.range_pow = 3;
        Fog.InitMap();
        Fog.SetFogItemOpen(1);
        Assert.True(Red(2, 2) > normal[2 * 256 + 2].r);
    }

    [Fact]
    public void Destroying_the_instance_keeps_the_buffer_and_a_later_begin_makes_a_new_texture()
    {
        LoadFogTables(7680, 5120, (1, Single));
        Fog.InitMap();
        Fog.SetFogItemListOpen([1]);
        Fog.BeginFOW();
        var tex = Fog.mask_tex1;
        PieceSceneFOGManager.InstanceDestroy();
        Assert.False(Fog.IsFOWBegin());
        Assert.Null(Fog.mask_tex1);
        Assert.Equal(255, Red(0, 0));
        Fog.SetFogItemListOpen([1]); // no texture: nothing to upload, no fault
        Fog.BeginFOW();
        Assert.NotSame(tex, Fog.mask_tex1);
    }
}
