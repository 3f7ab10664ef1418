/*
 * Describes how a rectangle stored as position and size behaves when it is edited by edge, corner
 * or centre, and which boundaries count as inside. Sizes may be negative, and several cases depend
 * on that. Each test works on its own local values.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class RectTests
{
    // Each edge setter moves that edge only: the opposite edge stays where it was.
    [Theory]
    [InlineData("xMin", 2f, 2, 20, 13, 30)]
    [InlineData("xMax", 4f, 10, 20, -6, 30)]
    [InlineData("yMin", 40f, 10, 40, 5, 10)]
    [InlineData("yMax", 30f, 10, 20, 5, 10)]
    public void Edge_setters_keep_the_opposite_edge(string edge, float value, float x, float y, float w, float h)
    {
        // The starting edges are x 10 to 15 and y 20 to 50. Setting xMin to 2 gives width 15 - 2 =
        // 13, while setting xMax to 4 gives 4 - 10 = -6: the size turns negative and the edges are
        // not swapped.
        var r = new Rect(10, 20, 5, 30);
        switch (edge)
        {
            case "xMin": r.xMin = value; break;
            case "xMax": r.xMax = value; break;
            case "yMin": r.yMin = value; break;
            case "yMax": r.yMax = value; break;
        }
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Fact]
    public void Min_max_center_size_position_setters()
    {
        // The steps build on each other, so their order matters: min shrinks the size to (8, 7),
        // max grows it back to (10, 10), and centre then moves the rectangle without resizing it.
        var r = new Rect(0, 0, 10, 10);
        r.min = new Vector2(2, 3);
        Assert.Equal(new Vector2(10, 10), r.max);
        r.max = new Vector2(12, 13);
        Assert.Equal(new Vector2(2, 3), r.min);
        r.center = new Vector2(0, 0);
        Assert.Equal(new Rect(-5, -5, 10, 10), r);
        r.size = new Vector2(4, 2);
        r.position = new Vector2(1, 1);
        Assert.Equal(new Rect(1, 1, 4, 2), r);
        // The last two arguments are edges, not sizes: 4 - 1 = 3 and 6 - 2 = 4.
        Assert.Equal(new Rect(1, 2, 3, 4), Rect.MinMaxRect(1, 2, 4, 6));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9.999f, 9.999f, true)]
    [InlineData(10, 5, false)]
    [InlineData(5, 10, false)]
    [InlineData(-0.001f, 5, false)]
    public void Contains_includes_min_edges_and_excludes_max_edges(float px, float py, bool expected)
    {
        Assert.Equal(expected, new Rect(0, 0, 10, 10).Contains(new Vector2(px, py)));
    }

    [Theory]
    [InlineData(5, 5, 10, 10, true)]
    [InlineData(10, 0, 5, 5, false)]
    [InlineData(-5, -5, 5.01f, 5.01f, true)]
    [InlineData(20, 20, 1, 1, false)]
    public void Overlaps_needs_shared_interior(float x, float y, float w, float h, bool expected)
    {
        // Rectangles that only touch, such as one starting at x = 10, do not overlap. Swapping the
        // operands must not change the answer.
        var a = new Rect(0, 0, 10, 10);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Overlaps_with_negative_size_only_when_inverse_allowed()
    {
        var a = new Rect(0, 0, 10, 10);
        var inverted = new Rect(12, 12, -4, -4); // covers 8..12 on both axes
        // Taken as stored, xMin is 12, beyond the other's right edge at 10, so the plain test
        // fails. Allowing inverse orders the edges first and finds the shared 8 to 10.
        Assert.False(a.Overlaps(inverted));
        Assert.True(a.Overlaps(inverted, true));
    }

    [Fact]
    public void Normalised_coordinates_map_both_ways_and_clamp()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(new Vector2(35, 45), Rect.NormalizedToPoint(r, new Vector2(0.25f, 0.5f)));
        // The fractions are clamped to 1 and 0 first, giving 10 + 100 = 110 and 20.
        Assert.Equal(new Vector2(110, 20), Rect.NormalizedToPoint(r, new Vector2(3, -1)));
        Assert.Equal(new Vector2(0.25f, 0.5f), Rect.PointToNormalized(r, new Vector2(35, 45)));
        Assert.Equal(new Vector2(0, 1), Rect.PointToNormalized(r, new Vector2(-100, 500)));
    }
}
