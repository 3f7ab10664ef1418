/*
 * Checks the map overlay's cell quads and its highlight. Ready serves the materials, attaches the
 * shared overlay and waits for its cell material; tests then push cell records and read the
 * meshes, counts and colours that RefrashBound or Update built. In the cell mesh a quad takes four
 * vertices and six indices, main quads come first in window order and secondary ones follow. The
 * highlight has its own mesh and object, refreshed by Update.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class HexOverlayTests : WorldFixture
{
    private static HexShowHelper Hex => HexShowHelper.instance;

    private void ServeMaterials()
    {
        foreach (var path in new[] { HexShowHelper.grid_mat_name, HexShowHelper.grid_border_mat_name, HexShowHelper.grid_hl_mat_name })
        {
            var p = path.ToLowerInvariant();
            var w = new global::Content.Build.BundleWriter(p);
            w.AddAsset("m", "material", null, System.Text.Encoding.UTF8.GetBytes("""{"shader":"Builtin/UnlitVertexColor"}"""), "json");
            Served[p] = w.Build();
        }
        var list = string.Concat(Served.Keys.Select(k => k + ",00000000000000000000000000000000,0\n"));
        Plugins.UpdateSys.CrcResVerMgr.Instance.ApplyServerList(System.Text.Encoding.UTF8.GetBytes(list));
    }

    /// <summary>
    /// With visible false the overlay is left hidden, so a test can watch what happens before it is
    /// shown.
    /// </summary>
    private void Ready(bool visible = true)
    {
        ServeMaterials();
        Hex.Attach(new SceneObject("root"));
        for (var i = 0; i < 20 && Hex.CellMaterial == null; i++) Frames(1);
        Assert.NotNull(Hex.CellMaterial);
        if (visible) Hex.SetVisible(true);
    }

    [Fact]
    public void Nothing_shows_until_visible_and_an_empty_window_draws_neutral_quads_once()
    {
        Ready(false);
        Hex.RefrashBound(0, 0, 2, 2, false);
        // While hidden, a window request is remembered but builds nothing.
        Assert.Equal(0, Hex.RebuildCount);
        Hex.SetVisible(true);
        Hex.Update();
        // Taken after Update, which has already built the remembered window; the two unforced
        // requests for that window below must not add to it.
        var before = Hex.RebuildCount;
        Hex.RefrashBound(0, 0, 2, 2, false);
        Assert.Equal(9, Hex.MainCount);
        Assert.Equal(0, Hex.SubCount);
        // Nine cells at four vertices each make 36. Cells without a record take entry 0 of the
        // table.
        Assert.All(Hex.CellMesh!.colors.Take(36), c => Assert.Equal(HexShowHelper.hex_color_arr[0], c));
        Hex.RefrashBound(0, 0, 2, 2, false);
        Assert.Equal(before, Hex.RebuildCount);
        Hex.RefrashBound(0, 0, 2, 2, true);
        Assert.Equal(before + 1, Hex.RebuildCount);
    }

    [Fact]
    public void Multi_cells_add_secondary_quads_after_the_main_ones_and_water_uses_its_own_table()
    {
        Ready();
        Hex.PushOneHexInfo(0, 0, HexShowHelper.GRID_TYPE_MULTI, 2, 3);
        Hex.PushOneHexInfo(0, 1, HexShowHelper.GRID_TYPE_WATER, 9, 1);
        Hex.FillHexInfo(5, 5, 8, 8, HexShowHelper.GRID_TYPE_SINGLE, 1, 0);
        // The fill has inclusive ends (5 to 8 is four rows by four columns) and rebuilds the
        // overlay at once, which grows the buffers to 16 quads for the capacity check below.
        Assert.Equal(16, Hex.MainCount);
        Hex.RefrashBound(0, 0, 0, 1, false);
        Assert.Equal((2, 1), (Hex.MainCount, Hex.SubCount));
        var colors = Hex.CellMesh!.colors;
        // Vertex 4 starts the second main quad. Water takes its last argument, 1, as index into
        // the water table; the 9 plays no part in the colour.
        Assert.Equal(HexShowHelper.water_color_arr[1], colors[4]);
        var sub = HexShowHelper.hex_sub_color_arr[3];
        // With two main quads, the secondary one starts at vertex 8.
        Assert.Equal(new Color(sub.r, sub.g, sub.b, sub.a * 1f), colors[8]);
        Assert.Equal(16, Hex.QuadCapacity);
        // Three quads use 18 indices. Capacity stays at 16 quads, so the stale rest must be zero
        // or old cells would still be drawn.
        Assert.All(Hex.CellMesh.triangles[18..], t => Assert.Equal(0, t));
        // A territory index from Lua outside the table reads entry 0 with one error line.
        Hex.PushOneHexInfo(0, 0, HexShowHelper.GRID_TYPE_SINGLE, 40, 0);
        Hex.RefrashBound(0, 0, 0, 1, true);
        Assert.True(LoggedContains("colour index 40 is outside 0..12"));
    }

    [Fact]
    public void Alpha_follows_the_fix_value_and_cell_corners_follow_the_column_offset()
    {
        Ready();
        Hex.PushOneHexInfo(3, 4, HexShowHelper.GRID_TYPE_SINGLE, 2, 0);
        Hex.SetAlphaFixValue(0.5f);
        Hex.RefrashBound(3, 4, 3, 5, true);
        var c = HexShowHelper.hex_color_arr[2];
        Assert.Equal(c.a * (0f + 1f * 0.5f), Hex.CellMesh!.colors[0].a, 4);
        // Column 4 is even, so its box starts at z = 4 * 3 + 2 = 14; odd column 5 starts at 12.
        // Boxes are 5.25 wide but only 4 apart, so neighbours overlap by 1.25.
        Assert.Equal(new Vector3(16, 0, 14), Hex.CellMesh.vertices[0]);
        Assert.Equal(new Vector3(21.25f, 0, 18), Hex.CellMesh.vertices[3]);
        Assert.Equal(new Vector3(20, 0, 12), Hex.CellMesh.vertices[4]);
        HexShowHelper.SetColorDefine("hex_color", 99, 1, 1, 1, 1);
        Assert.True(LoggedContains("colour entry 99 of hex_color"));
    }

    [Fact]
    public void Show_on_top_asked_before_the_materials_arrive_applies_on_arrival()
    {
        ServeMaterials();
        Hex.Attach(new SceneObject("root"));
        // No material exists yet, so the overlay has to keep the request and apply it when loading
        // ends.
        Hex.SetShowTop(true);
        for (var i = 0; i < 20 && Hex.CellMaterial == null; i++) Frames(1);
        Frames(2);
        Assert.Equal(3500, Hex.CellMaterial!.renderQueue);
    }
    [Fact]
    public void A_one_cell_highlight_has_six_sides_and_a_large_group_pulses_just_above_one()
    {
        Ready();
        Hex.ShowHighLight(10, 10, null, false);
        Hex.Update();
        Assert.Equal(6 * 4, Hex.HighLightMesh!.vertices.Length);
        Assert.True(Hex.HighLightObject!.activeSelf);
        Hex.ShowHighLight(10, 10, [new Vector2Int(10, 10)], true);
        Hex.Update();
        // The last argument adds one filling quad per cell to the six outline sides.
        Assert.Equal(7 * 4, Hex.HighLightMesh.vertices.Length);
        Hex.ShowHighLightRange(10, 10, 1);
        Hex.Update();
        // Radius 1 holds 7 cells with 42 sides. The 12 edges shared inside the group remove 24 of
        // them, leaving 18 outline quads plus 7 fillings.
        Assert.Equal((7 + 18) * 4, Hex.HighLightMesh.vertices.Length);
        Hex.ShowHighLight(10, 10, HexBase.GetRangeRC(10, 10, 0, 2), false);
        var seen = new List<float>();
        for (var i = 0; i <= 40; i++)
        {
            // The pulse depends on the clock, so it is stepped by hand from 0 to 2 in 41 samples,
            // enough to come close to both ends of the scale range.
            Clock = i * 0.05f;
            Hex.Update();
            seen.Add(Hex.HighLightObject.transform.localScale.x);
        }
        Assert.InRange(seen.Min(), 1f, 1.0005f);
        Assert.InRange(seen.Max(), 1.0095f, 1.01f);
        Hex.ClearHighLight();
        Assert.False(Hex.HighLightObject.activeSelf);
    }
}
