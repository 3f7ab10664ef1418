/*
 * Checks how the map overlay builds territory borders: which sides of a cell get a strip, how the
 * strip ends bend, and which colour and texture band they take. A test calls Ready first, then
 * pushes cell records and asks for a window, and only then reads BorderCount, BorderMesh or
 * BorderRecord. The overlay is one shared instance, so pushed cells stay in it until they are
 * overwritten or cleared. Side s runs from corner s - 1 to corner s, and bit s stands for it in a
 * record's lists.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because they drive
/// the same HexShowHelper instance.
/// </summary>
[Collection("Engine")]
public sealed class HexBorderTests : WorldFixture
{
    private static HexShowHelper Hex => HexShowHelper.instance;

    // Corners of a cell box, as the overlay's strips are laid along them.
    private static readonly Vector2[] Corners = [new(4, 0), new(1.25f, 0), new(0, 2), new(1.25f, 4), new(4, 4), new(5.25f, 2)];
    private static readonly Vector2 Centre = new(2.625f, 2);

    /// <summary>
    /// The served list has to be applied before Attach, since Attach starts the material loading.
    /// Loading takes frames, so the loop waits up to 20 of them for the cell material, and two more
    /// follow for the materials the loop does not watch.
    /// </summary>
    private void Ready()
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
        Hex.Attach(new SceneObject("root"));
        for (var i = 0; i < 20 && Hex.CellMaterial == null; i++) Frames(1);
        Frames(2);
        Hex.SetVisible(true);
    }

    /// <summary>Sides of the lone cell whose neighbour belongs to the same territory, and the mode each bordered side must get.</summary>
    public static TheoryData<int[], (int side, int mode)[]> Layouts => new()
    {
        { [], [(0, 1), (1, 1), (2, 1), (3, 1), (4, 1), (5, 1)] },
        { [4, 5], [(0, HexShowHelper.BORDER_RIGHT), (1, HexShowHelper.BORDER_LADER), (2, HexShowHelper.BORDER_LADER), (3, HexShowHelper.BORDER_LEFT)] },
        { [1, 2, 4, 5], [(0, HexShowHelper.BORDER_BOTH), (3, HexShowHelper.BORDER_BOTH)] },
        { [0, 1, 2, 3, 4, 5], [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_strip_end_bends_to_the_centre_or_along_the_free_next_side_and_picks_its_band(int[] sameSides, (int side, int mode)[] expected)
    {
        Ready();
        const int r = 2, c = 2;
        // Copied because GetDistRC hands out a shared array that a later call overwrites, and the
        // overlay runs between the reads below.
        var ring = HexBase.GetDistRC(r, c, 1).ToArray();
        Hex.PushOneHexInfo(r, c, HexShowHelper.GRID_TYPE_SINGLE, 2, 0);
        // The neighbour across side s is ring[5 - s]. A record of type NONE with the same index 2
        // is enough to suppress that side, so the territory index decides and not the cell type.
        foreach (var s in sameSides) Hex.PushOneHexInfo(ring[5 - s].x, ring[5 - s].y, HexShowHelper.GRID_TYPE_NONE, 2, 0);
        Hex.SetAlphaFixValue(0.5f);
        Hex.RefrashBound(r, c, r, c, true);

        Assert.Equal(expected.Length, Hex.BorderCount);
        var mesh = Hex.BorderMesh!;
        var v = mesh.vertices;
        var uv = mesh.uv;
        var origin = new Vector2(4 * c, 4 * r + 2);
        for (var q = 0; q < expected.Length; q++)
        {
            var (s, mode) = expected[q];
            var o = 4 * q;
            // Inner vertices lie halfway between the corner and the point the end bends toward.
            Vector2 Bend(int vertex, int corner) => 2 * (new Vector2(v[vertex].x, v[vertex].z) - origin) - Corners[(corner + 6) % 6];
            var freeAtS = mode is HexShowHelper.BORDER_LEFT or HexShowHelper.BORDER_BOTH;
            var freeAtPrev = mode is HexShowHelper.BORDER_RIGHT or HexShowHelper.BORDER_BOTH;
            // For side 0 with both ends joined, corner (4, 0) and centre (2.625, 2) put the inner
            // vertex at (3.3125, 1) from the origin; doubling that and taking the corner away
            // gives the centre back. A free end gives the far corner of the next side instead.
            AssertNear(freeAtS ? Corners[(s + 1) % 6] : Centre, Bend(o + 2, s));
            AssertNear(freeAtPrev ? Corners[(s + 4) % 6] : Centre, Bend(o + 3, s - 1));
            var outer = Corners[s] + 0.5f * (Corners[s] - (freeAtS ? Corners[(s + 1) % 6] : Centre));
            // The outer vertex lies on the same line, half the distance beyond the corner: (4, 0)
            // bent to the centre gives (4.6875, -1), so the strip straddles the cell's edge.
            AssertNear(origin + outer, new Vector2(v[o].x, v[o].z));
            // Direction 0 everywhere (no neighbour has a record), so u is 0 at corner s and 0.5 at corner s - 1.
            var bands = mode switch { HexShowHelper.BORDER_LADER => (0f, 0.3125f), HexShowHelper.BORDER_LEFT => (0.3125f, 0.625f), _ => (0.625f, 0.9375f) };
            // Outer vertices come first (o, o + 1), inner ones after them (o + 2, o + 3); u
            // changes along the side and v across the strip.
            Assert.Equal((0f, 0.5f), (uv[o].x, uv[o + 1].x));
            Assert.Equal(bands, (uv[o].y, uv[o + 2].y));
        }
        if (expected.Length > 0)
        {
            var col = HexShowHelper.hex_border_color_arr[2];
            // Borders fade less than cells do: a fix value of 0.5 leaves 0.8 + 0.1 = 0.9 of the
            // table's alpha.
            Assert.Equal(col.a * (0.8f + 0.2f * 0.5f), mesh.colors[0].a, 4);
        }
        // A strip uses six indices. Whatever the buffer holds beyond them must be zero, so that
        // the spare triangles collapse and draw nothing.
        Assert.All(mesh.triangles[(expected.Length * 6)..], t => Assert.Equal(0, t));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
    }

    [Fact]
    public void A_lone_foreign_cell_gets_six_joined_sides_and_a_shared_edge_is_recorded_by_both_cells()
    {
        Ready();
        Hex.FillHexInfo(4, 4, 7, 7, HexShowHelper.GRID_TYPE_SINGLE, 1, 0);
        Hex.PushOneHexInfo(5, 5, HexShowHelper.GRID_TYPE_SINGLE, 2, 0);
        Hex.RefrashBound(4, 4, 6, 6, true);
        // The window covers rows and columns 4 to 6, which holds all six neighbours of (5, 5).
        // 0x3F is six set bits, one per side.
        var lone = Hex.BorderRecord(5, 5)!.Value;
        Assert.Equal((0x3F, 0, 0), (lone.border_list, lone.border_mode_list, lone.border_mode_second_list));
        Assert.Equal(2, lone.color_type);

        // Two territories side by side, before the strips are shaped: the cell scanned first points out, the other in.
        Hex.ClearHexInfo();
        var ring = HexBase.GetDistRC(2, 2, 1).ToArray();
        // ring[5] lies across side 0 of the centre cell, so the centre is across side 3 of the
        // other cell. That is why bits 0 and 3 are checked below.
        var other = ring[5];
        Hex.PushOneHexInfo(2, 2, HexShowHelper.GRID_TYPE_SINGLE, 1, 0);
        Hex.PushOneHexInfo(other.x, other.y, HexShowHelper.GRID_TYPE_SINGLE, 3, 0);
        var (minR, maxR) = (Math.Min(2, other.x), Math.Max(2, other.x));
        var (minC, maxC) = (Math.Min(2, other.y), Math.Max(2, other.y));
        // Called directly to get the records and the count without building strips; the window
        // must span both cells, hence the minimum and maximum taken above.
        Hex._CalcShowHex(minR, minC, maxR, maxC);
        // Rows are scanned first, then columns, so (2, 3) would come after (2, 2). The cell met
        // first keeps 0 in its direction bit for the shared edge and the other cell gets 1.
        var firstIsCentre = 2 < other.x || (2 == other.x && 2 < other.y);
        var a = Hex.BorderRecord(2, 2)!.Value;
        var b = Hex.BorderRecord(other.x, other.y)!.Value;
        Assert.Equal(0x3F, a.border_list);
        Assert.Equal(0x3F, b.border_list);
        Assert.Equal(12, Hex.BorderCount);
        Assert.Equal(firstIsCentre ? 0 : 1, a.border_dir & 1);
        Assert.Equal(firstIsCentre ? 1 : 0, (b.border_dir >> 3) & 1);
        // The remaining direction bits must be clear, because those sides face cells without a
        // record.
        Assert.Equal(0, a.border_dir & ~1);
        Assert.Equal(0, b.border_dir & ~(1 << 3));
    }

    [Fact]
    public void Borders_follow_each_rebuild_and_a_bad_territory_index_reads_entry_zero()
    {
        Ready();
        Hex.PushOneHexInfo(3, 3, HexShowHelper.GRID_TYPE_SINGLE, 1, 0);
        Hex.RefrashBound(3, 3, 3, 3, true);
        Assert.Equal(6, Hex.BorderCount);
        Hex.PushOneHexInfo(3, 3, HexShowHelper.GRID_TYPE_NONE, 0, 0);
        // Forced, since the window is the same as before and an unforced call would skip the
        // rebuild.
        Hex.RefrashBound(3, 3, 3, 3, true);
        Assert.Equal(0, Hex.BorderCount);
        Assert.Null(Hex.BorderRecord(3, 3));
        Hex.PushOneHexInfo(3, 3, HexShowHelper.GRID_TYPE_SINGLE, 40, 0);
        Hex.RefrashBound(3, 3, 3, 3, true);
        Assert.True(LoggedContains("border colour index 40 is outside 0..12"));
        Assert.Equal(HexShowHelper.hex_border_color_arr[0].r, Hex.BorderMesh!.colors[0].r, 4);
        Hex.Release();
        Assert.Equal(0, Hex.BorderCount);
        // Release empties the mesh but leaves the object readable.
        Assert.Empty(Hex.BorderMesh.vertices);
    }
}
