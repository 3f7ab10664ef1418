/*
 * Tests the integer vectors: rounding from float vectors, arithmetic, length, conversion and
 * equality. Each row of the conversion theory drives both the two- and three-component types, the
 * latter with a fixed z of 2.5.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class IntVectorTests
{
    /// <summary>
    /// The int pairs are the rounded, floored and ceiled results. Halves round to even, so 2.5
    /// gives 2 and -0.5 gives 0, while floor takes -1.5 down to -2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1.5f, 2, -2, 1, -2, 2, -1)]
    [InlineData(2.5f, 0.49f, 2, 0, 2, 0, 3, 1)]
    [InlineData(-0.5f, 3f, 0, 3, -1, 3, 0, 3)]
    public void Float_to_int_conversions(float x, float y, int rx, int ry, int fx, int fy, int cx, int cy)
    {
        var v = new Vector2(x, y);
        Assert.Equal(new Vector2Int(rx, ry), Vector2Int.RoundToInt(v));
        Assert.Equal(new Vector2Int(fx, fy), Vector2Int.FloorToInt(v));
        Assert.Equal(new Vector2Int(cx, cy), Vector2Int.CeilToInt(v));
        Assert.Equal(new Vector3Int(rx, ry, 2), Vector3Int.RoundToInt(new Vector3(x, y, 2.5f)));
        Assert.Equal(new Vector3Int(fx, fy, 2), Vector3Int.FloorToInt(new Vector3(x, y, 2.5f)));
        Assert.Equal(new Vector3Int(cx, cy, 3), Vector3Int.CeilToInt(new Vector3(x, y, 2.5f)));
    }

    [Fact]
    public void Operators_distance_and_conversions()
    {
        // (3, 4) has length 5, and (1, 2, 2) below has length 3, so lengths can be compared
        // exactly.
        var a = new Vector2Int(3, 4);
        Assert.Equal(new Vector2Int(4, 6), a + new Vector2Int(1, 2));
        Assert.Equal(new Vector2Int(6, 8), a * 2);
        // Integer division drops the fraction: 5 / 2 is 2.
        Assert.Equal(new Vector2Int(1, 2), new Vector2Int(3, 5) / 2);
        Assert.Equal(5f, Vector2Int.Distance(Vector2Int.zero, a));
        Assert.Equal(5f, a.magnitude);
        Vector2 f = a;
        Assert.Equal(new Vector2(3, 4), f);
        var b = new Vector3Int(1, 2, 2);
        Assert.Equal(3f, Vector3Int.Distance(Vector3Int.zero, b));
        Vector3 g = b;
        Assert.Equal(new Vector3(1, 2, 2), g);
        Assert.Equal(new Vector3Int(-1, -2, -2), -b);
        Assert.True(new Vector3Int(1, 2, 2) == b);
        Assert.Equal("(3, 4)", a.ToString());
        var set = new HashSet<Vector2Int> { a };
        Assert.Contains(new Vector2Int(3, 4), set);
    }
}
