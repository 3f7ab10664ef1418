/*
 * Pins down plane queries and ray behaviour against one shared tilt-free plane, whose answers can
 * be worked out by hand. The tests only read that static plane, so they can run in any order.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class PlaneTests
{
    // Ground plane y = 2 facing up.
    private static readonly Plane Ground = new(Vector3.up * 7, new Vector3(5, 2, -3));

    [Theory]
    [InlineData(0, 10, 0, 0, -1, 0, true, 8f)]
    [InlineData(0, 10, 0, 0, 1, 0, false, -8f)]   // plane behind the ray
    [InlineData(0, 10, 0, 1, 0, 0, false, 0f)]    // parallel
    [InlineData(0, -2, 0, 0, 1, 0, true, 4f)]     // from below
    [InlineData(0, 5, 0, 3, -3, 0, true, 4.2426405f)]
    [InlineData(0, 2, 0, 0, -1, 0, false, 0f)]    // starting on the plane
    public void Raycast_reports_distance_and_rejects_parallel_or_behind(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        // The reported distance is measured along the normalised direction: from y = 5 along (3,
        // -3, 0) the ray drops 0.7071 per unit, so it needs 3 / 0.7071 = 4.2426 to reach y = 2.
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, Ground.Raycast(ray, out float e));
        MathAssert.Near(enter, e);
        if (hit) MathAssert.Near(2f, ray.GetPoint(e).y);
    }

    [Fact]
    public void Distance_side_and_construction()
    {
        Assert.Equal(Vector3.up, Ground.normal);
        // Distance is minus the dot product of unit normal and point, so it has the opposite sign
        // to the plane's height.
        Assert.Equal(-2f, Ground.distance);
        Assert.Equal(3f, Ground.GetDistanceToPoint(new Vector3(100, 5, 100)));
        Assert.Equal(-1f, Ground.GetDistanceToPoint(new Vector3(0, 1, 0)));
        Assert.True(Ground.GetSide(new Vector3(0, 2.1f, 0)));
        Assert.False(Ground.GetSide(new Vector3(0, 2, 0)));
        // Point order fixes the facing: (0, 0, 1) cross (1, 0, 0) gives +y, and swapping two
        // points would flip it.
        var fromPoints = new Plane(new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(1, 2, 0));
        Assert.Equal(Vector3.up, fromPoints.normal);
        Assert.Equal(-2f, fromPoints.distance);
        Assert.Equal(new Vector3(4, 2, 4), Ground.ClosestPointOnPlane(new Vector3(4, -9, 4)));
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        var ray = new Ray(Vector3.one, new Vector3(0, 0, 5));
        Assert.Equal(Vector3.forward, ray.direction);
        Assert.Equal(new Vector3(1, 1, 3), ray.GetPoint(2));
        ray.direction = new Vector3(-3, 0, 0);
        Assert.Equal(Vector3.left, ray.direction);
    }
}
