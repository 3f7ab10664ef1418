/*
 * Checks the hex grid arithmetic: conversion between row and column, hex coordinates and world
 * positions, plus distances, rings, ranges and packed integer keys. Even columns sit half a cell
 * (2 units) further along z than odd ones, and most expected values below follow from that offset.
 * The tests call static methods directly and need no engine set-up.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

public sealed class HexGridTests
{
    /// <summary>
    /// The fixed seed gives the same 3000 cells on each run, so a failure can be repeated.
    /// </summary>
    private static IEnumerable<(int r, int c)> Sample()
    {
        var rnd = new Random(7);
        for (var i = 0; i < 3000; i++) yield return (rnd.Next(0, 1000), rnd.Next(0, 1000));
    }

    [Fact]
    public void Conversions_round_trip_and_neighbours_and_ranges_keep_their_distances_over_the_grid()
    {
        foreach (var (r, c) in Sample())
        {
            Assert.Equal(new Vector2Int(r, c), HexBase.HexToRC(HexBase.RCToHex(r, c)));
            var p = HexBase.RCToHPos(r, c);
            Assert.Equal(new Vector2Int(r, c), HexBase.HPosToRC(p.x, p.z));
            foreach (var n in HexBase.GetDistRC(r, c, 1)) Assert.Equal(1, HexBase.HexDistance(r, c, n.x, n.y));
        }
        for (var k = 0; k <= 4; k++)
        {
            var cells = HexBase.GetRangeRC(500, 501, 0, k);
            // A full hexagon of radius k has 3k(k + 1) + 1 cells: 1 for k = 0, 19 for k = 2, 61
            // for k = 4. The centre is far from row and column 0, so nothing is clipped.
            Assert.Equal(3 * k * (k + 1) + 1, cells.Length);
            Assert.All(cells, x => Assert.True(HexBase.HexDistance(500, 501, x.x, x.y) <= k));
            Assert.Equal(cells.Length, cells.Distinct().Count());
        }
    }

    /// <summary>
    /// x is 4c + 2.625; z is 4r + 2 for an odd column and 4r + 4 for an even one. Cell (3, 5) gives
    /// 22.625 and 14, cell (3, 4) gives 18.625 and 16.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 22.625f, 14f)]
    [InlineData(3, 4, 18.625f, 16f)]
    [InlineData(0, 0, 2.625f, 4f)]
    public void Cell_centres_follow_the_column_offsets(int r, int c, float x, float z)
    {
        Assert.Equal(new Vector3(x, 0, z), HexBase.RCToHPos(r, c));
        Assert.Equal(new Vector2Int(r, c), HexBase.HPosToRC(x, z));
    }

    /// <summary>
    /// Directions 0 and 5 change column, so their row step depends on the column's parity:
    /// direction 0 raises the row from column 6 but not from column 7. Directions 1 and 4 stay in
    /// the column and ignore parity.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 0, 5, 7)]
    [InlineData(4, 6, 5, 4, 7)]
    [InlineData(4, 7, 0, 4, 8)]
    [InlineData(4, 7, 5, 3, 8)]
    [InlineData(4, 6, 1, 5, 6)]
    [InlineData(4, 6, 4, 3, 6)]
    public void Directions_step_to_the_expected_cells_from_even_and_odd_columns(int r, int c, int dir, int er, int ec) =>
        Assert.Equal(new Vector2Int(er, ec), HexBase.GetDirDistRC(r, c, dir, 1));

    [Fact]
    public void Distances_ranges_and_simplified_directions_match_the_table()
    {
        // Five column steps are needed, and those leaving an even column can gain a row, so three
        // rows come free.
        Assert.Equal(5, HexBase.HexDistance(0, 0, 3, 5));
        // A minimum above the maximum gives an empty array, not null.
        Assert.Empty(HexBase.GetRangeRC(5, 5, 3, 2));
        Assert.NotNull(HexBase.GetRangeRC(5, 5, 3, 2));
        Assert.Equal(6, HexBase.GetRangeRC(10, 10, 1, 1).Length);
        Assert.All(HexBase.GetRangeRC(0, 0, 0, 2), x => Assert.True(x.x >= 0 && x.y >= 0));
        // The optional size is an exclusive upper bound; without it only negative cells are
        // dropped.
        Assert.All(HexBase.GetRangeRC(5, 5, 0, 3, new Vector2Int(6, 7)), x => Assert.True(x.x < 6 && x.y < 7));
        // A direction is divided by its common factor, so (3, -3, 0) shrinks while (2, -1, -1) is
        // already in lowest terms.
        Assert.Equal(new Vector3Int(1, -1, 0), HexBase.GetSimplifyDir(new Vector3Int(3, -3, 0)));
        Assert.Equal(new Vector3Int(2, -1, -1), HexBase.GetSimplifyDir(new Vector3Int(2, -1, -1)));
        Assert.Equal(13, HexBase.GetRectRangeRC(10, 10, 1, 3).Length);
        Assert.Equal(25, HexBase.GetRectRangeRC(10, 10, 0, 3).Length);
        Assert.Single(HexBase.GetRectRangeRC(10, 10, 0, 1));
    }

    [Fact]
    public void Keys_split_back_into_their_parts_and_the_shared_buffer_is_overwritten()
    {
        IRCConverter.GetIRC(2 * 1000000 + 3 * 1000 + 45, out var island, out var row, out var col);
        Assert.Equal((2, 3, 45), (island, row, col));
        // Row and column are each divided by ten and cut: 123 gives 12 and 456 gives 45.
        Assert.Equal(12 * 1000 + 45, IRCConverter.RCIndexToObjRCIndex(123 * 1000 + 456));
        Assert.Equal(new Vector2Int(12, 45), IRCConverter.RCToObjRC(123, 456));
        var first = HexBase.GetDistRC(10, 10, 1);
        // Read before the second call, because that call overwrites the array behind first.
        var copy = first[0];
        var second = HexBase.GetDistRC(20, 20, 1);
        Assert.Same(first, second);
        Assert.NotEqual(copy, first[0]);
    }
}
