/*
 * Checks the grid arithmetic of RectBase and RectCoord_World, which turn world positions into
 * cells and back, pack an island and a cell into one number, and list the cells around a centre. A
 * cell is 0.512 units wide; x gives the column and y the row, and cells are written row first.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandGridTests : IslandFixture
{
    /// <summary>
    /// Negative coordinates are truncated and then lowered by one, so -0.5119 gives -1 but the
    /// exact edge -0.512 gives -2; negative zero counts as zero.
    /// </summary>
    public static TheoryData<float, float, int, int> Positions => new()
    {
        { 0.6f, 1.1f, 2, 1 },
        { -0.1f, -0.1f, -1, -1 },
        { -0.512f, 0f, 0, -2 },
        { -1.024f, 0f, 0, -3 },
        { -0.5119f, 0f, 0, -1 },
        { 0.512f, 0f, 0, 1 },
        { -0.0f, -0.0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void World_positions_map_to_cells_with_the_lower_edge_of_negative_cells_one_below(float x, float y, int row, int col)
    {
        Assert.Equal(new Vector2Int(row, col), RectBase.WorldPosToRC(new Vector3(x, y, 5)));
        RectBase.WorldPosToRC(x, y, 5, out var r, out var c);
        Assert.Equal((row, col), (r, c));
        Assert.Equal(new Vector3Int(1, row, col), RectCoord_World.instance.WorldToIRC(new Vector3(x, y, 0)));
    }

    [Fact]
    public void Cells_map_back_to_their_lower_left_corner_from_the_origin_in_pixels()
    {
        // BasePos is in pixels, 100 to the unit: x = -10 + 2 × 0.512 = -8.976 and y = 5 + 3 ×
        // 0.512 = 6.536.
        RectBase.BasePos = new Vector2(-1000, 500);
        var p = RectBase.RCToWorldPos(3, 2);
        Assert.Equal(-8.976f, p.x, 4);
        Assert.Equal(6.536f, p.y, 4);
        Assert.Equal(new Vector3(p.x, p.y, 0), RectCoord_World.instance.IRCToWorld(7, 3, 2));
        Assert.Equal(new Vector2Int(3, 2), RectBase.WorldPosToRC(new Vector3(p.x + 0.1f, p.y + 0.1f, 0)));
    }

    /// <summary>
    /// The index is island × 100000000 + (r + 5000) × 10000 + (c + 5000), so rows and columns from
    /// -5000 to 4999 fit. Island 25 already exceeds a 32-bit int.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 150005000L)]
    [InlineData(1, 13, 35, 150135035L)]
    [InlineData(25, 0, 0, 2550005000L)]
    [InlineData(0, -5000, -5000, 0L)]
    [InlineData(3, 4999, 4999, 399999999L)]
    public void Packed_indices_are_exact_and_round_trip(int island, int r, int c, long irc)
    {
        Assert.Equal(irc, RectBase.GetIRCIndex(island, r, c));
        RectBase.GetIRC(irc, out var i2, out var r2, out var c2);
        Assert.Equal((island, r, c), (i2, r2, c2));
        var rc = RectBase.GetRCIndex(r, c);
        Assert.Equal(irc - (long)island * RectBase.ISLAND_ID_TRANS, rc);
        RectBase.GetRC(rc, out var r3, out var c3);
        Assert.Equal((r, c), (r3, c3));
    }

    /// <summary>
    /// A maximum of 4 reaches 2 cells each way, so 5 × 5 = 25; 1 halves to 0 and leaves the centre.
    /// A maximum below the minimum gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 4, 25)]
    [InlineData(3, 2, 0)]
    [InlineData(0, -1, 0)]
    public void Square_ranges_cover_half_the_maximum_on_each_side_rows_outer(int min, int max, int count)
    {
        var cells = RectCoord_World.instance.GetRectRangeRC(10, 10, min, max);
        Assert.Equal(count, cells.Length);
        if (count == 25)
        {
            Assert.Equal(new Vector2Int(8, 8), cells[0]);
            Assert.All(cells[..5], v => Assert.Equal(8, v.x));
            Assert.Equal(new Vector2Int(12, 12), cells[^1]);
        }
        if (count == 1) Assert.Equal(new Vector2Int(10, 10), cells[0]);
    }
}
