/*
 * Tests the axis-aligned box type: ray entry distance, growth, corner setters, containment,
 * overlap and closest point. Most tests measure against the shared Box, whose faces lie at whole
 * numbers, so expected values can be worked out by hand. Boundaries count as part of the box
 * throughout: a grazing ray, a corner point and a touching neighbour are all hits.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class BoundsTests
{
    private static readonly Bounds Box = new(new Vector3(0, 0, 10), new Vector3(2, 2, 2)); // x,y in [-1, 1], z in [9, 11]

    /// <summary>
    /// Distance is in world units even when the direction is not of unit length: from (-5, 0, 5)
    /// along (1, 0, 1) the box is entered at (-1, 0, 9), which is 4 × √2 away. In the last case y
    /// is inside the box for steps 4 to 6 but z only for 9 to 11, so the ray misses.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        { Vector3.zero, Vector3.forward, true, 9f },
        { new Vector3(0.5f, -0.5f, 0), Vector3.forward, true, 9f },
        { new Vector3(0, 0, 20), Vector3.back, true, 9f },
        { Vector3.zero, Vector3.back, false, 0f },          // box behind the origin
        { new Vector3(2, 0, 0), Vector3.forward, false, 0f }, // parallel to the box, outside its slab
        { new Vector3(1, 0, 0), Vector3.forward, true, 9f },  // grazing a face counts
        { new Vector3(0, 0, 10), Vector3.right, true, 0f },  // origin inside
        { new Vector3(-5, 0, 5), new Vector3(1, 0, 1), true, 5.6568542f },
        { new Vector3(0, 5, 0), new Vector3(0, -1, 1), false, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void IntersectRay_finds_entry_distance(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        var ray = new Ray(origin, direction);
        Assert.Equal(hit, Box.IntersectRay(ray, out float d));
        // On a miss the out distance must be 0, so this check runs for both outcomes.
        MathAssert.Near(distance, d);
        Assert.Equal(hit, Box.IntersectRay(ray));
        if (hit) Assert.True(Box.SqrDistance(ray.GetPoint(d)) < 1e-6f, "entry point lies on the box");
    }

    [Fact]
    public void Encapsulate_and_expand_grow_the_box()
    {
        Bounds b = new(Vector3.zero, Vector3.zero);
        b.Encapsulate(new Vector3(2, -1, 3));
        Assert.Equal(new Vector3(0, -1, 0), b.min);
        Assert.Equal(new Vector3(2, 0, 3), b.max);
        // The added box spans (9, -1, -1) to (11, 1, 1), so only max x, max y and min z move.
        b.Encapsulate(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(11, 1, 3), b.max);
        Assert.Equal(new Vector3(0, -1, -1), b.min);
        // Expand adds to the full size, so each face moves by half: 2 shifts min y from -1 to -2.
        b.Expand(2);
        Assert.Equal(new Vector3(-1, -2, -2), b.min);
        b.Expand(new Vector3(0, 0, 4));
        Assert.Equal(new Vector3(-1, -2, -4), b.min);
        Assert.Equal(new Vector3(12, 2, 6), b.max);
    }

    [Fact]
    public void Min_and_max_setters_keep_the_other_corner()
    {
        Bounds b = Box;
        b.min = new Vector3(-3, -1, 9);
        Assert.Equal(new Vector3(1, 1, 11), b.max);
        b.max = new Vector3(3, 1, 11);
        Assert.Equal(new Vector3(0, 0, 10), b.center);
        Assert.Equal(new Vector3(6, 2, 2), b.size);
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(1, 1, 11, true)]
    [InlineData(1.001f, 0, 10, false)]
    public void Contains_is_inclusive(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Box.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void Intersects_and_ClosestPoint()
    {
        Assert.True(Box.Intersects(new Bounds(new Vector3(2, 0, 10), new Vector3(2, 2, 2)))); // touching
        Assert.False(Box.Intersects(new Bounds(new Vector3(2.1f, 0, 10), new Vector3(2, 2, 2))));
        // Each axis is clamped on its own: x 5 becomes 1, y stays 0, z 0 becomes 9.
        Assert.Equal(new Vector3(1, 0, 9), Box.ClosestPoint(new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(0.5f, 0, 10), Box.ClosestPoint(new Vector3(0.5f, 0, 10)));
    }
}
