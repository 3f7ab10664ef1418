/*
 * Checks that a camera's conversions between world, viewport, screen and ray agree with one
 * another, for perspective and orthographic cameras. Points are projected and then brought back,
 * so an error in one direction shows as a mismatch in the other. Further tests fix the sign
 * convention of the view matrix, the use of a custom culling matrix, and how the view rectangle,
 * the target size and the aspect depend on each other. The pixel values rest on the default target
 * of the test base, which works out as 540 by 960.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : RenderTestBase
{
    /// <summary>
    /// The rows pair both projections with full and partial view rectangles, so an offset that is
    /// forgotten in one conversion shows up. The third camera looks straight down, where pitch is
    /// at its extreme.
    /// </summary>
    public static TheoryData<bool, Rect, Vector3, Vector3> Cameras => new()
    {
        { false, new Rect(0, 0, 1, 1), Vector3.zero, Vector3.zero },
        { false, new Rect(0.25f, 0.1f, 0.5f, 0.6f), new Vector3(3, 4, -10), new Vector3(20, 30, 0) },
        { true, new Rect(0, 0, 1, 1), new Vector3(0, 10, 0), new Vector3(90, 0, 0) },
        { true, new Rect(0.5f, 0.5f, 0.5f, 0.5f), new Vector3(-2, 1, 5), new Vector3(10, 200, 15) },
    };

    private static Camera Setup(bool ortho, Rect rect, Vector3 pos, Vector3 euler)
    {
        var cam = MakeCamera(position: pos, rotation: Quaternion.Euler(euler.x, euler.y, euler.z));
        cam.orthographic = ortho;
        cam.orthographicSize = 4;
        cam.rect = rect;
        return cam;
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_point_of_a_world_point_lies_on_the_ray_through_it(bool ortho, Rect rect, Vector3 pos, Vector3 euler)
    {
        var cam = Setup(ortho, rect, pos, euler);
        var forward = cam.transform.forward;
        // The points are given in camera space, so the same three suit each pose. They must stay
        // inside the view, because the range checks below fail for a point that projects outside
        // the pixel rectangle.
        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, -1, 8), new Vector3(-2, 2, 20) })
        {
            var p = cam.transform.TransformPoint(local);
            var s = cam.WorldToScreenPoint(p);
            // The z of a screen point is the depth along forward, not the straight distance to the
            // camera.
            Assert.Equal(Vector3.Dot(p - pos, forward), s.z, 3);
            var r = cam.pixelRect;
            Assert.InRange(s.x, r.xMin - 1e-3f, r.xMax + 1e-3f);
            Assert.InRange(s.y, r.yMin - 1e-3f, r.yMax + 1e-3f);
            var ray = cam.ScreenPointToRay(s);
            // Projects the point onto the ray to find the nearest position on it; this needs a
            // direction of unit length.
            var t = Vector3.Dot(p - ray.origin, ray.direction);
            Assert.True((ray.GetPoint(t) - p).magnitude < 1e-3f, $"point {p} is {(ray.GetPoint(t) - p).magnitude} off the ray");
            Assert.True((cam.ScreenToWorldPoint(s) - p).magnitude < 1e-3f);
            Assert.True(Vector3.Dot(ray.origin - pos, forward) - cam.nearClipPlane < 1e-3f, "the ray starts on the near plane");
            if (ortho) Assert.True((ray.direction - forward).magnitude < 1e-4f, "orthographic rays run parallel to forward");
        }
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f, 7f)]
    [InlineData(false, 0.1f, 0.9f, 3f)]
    [InlineData(true, 0.8f, 0.2f, 12f)]
    public void ViewportToWorldPoint_lies_at_the_given_distance_along_forward(bool ortho, float vx, float vy, float d)
    {
        var cam = Setup(ortho, new Rect(0, 0, 1, 1), new Vector3(1, 2, 3), new Vector3(15, 40, 0));
        var p = cam.ViewportToWorldPoint(new Vector3(vx, vy, d));
        // The distance is measured along forward, so a point away from the centre of the view is
        // farther than d from a perspective camera.
        Assert.Equal(d, Vector3.Dot(p - cam.transform.position, cam.transform.forward), 3);
        var back = cam.WorldToViewportPoint(p);
        Assert.Equal(vx, back.x, 3);
        Assert.Equal(vy, back.y, 3);
        // Just the centred perspective row has a position that can be written down directly: d
        // units straight ahead.
        if (vx == 0.5f && vy == 0.5f && !ortho)
            Assert.True((p - (cam.transform.position + cam.transform.forward * d)).magnitude < 1e-3f);
    }

    [Fact]
    public void View_matrix_puts_points_in_front_at_negative_z_and_an_ortho_culling_matrix_keeps_them()
    {
        // A yaw of 90° turns the camera towards +x, so one point lies 10 units ahead and the other
        // 10 units behind.
        var cam = MakeCamera(position: new Vector3(5, 0, 0), rotation: Quaternion.Euler(0, 90, 0));
        var front = new Vector3(15, 0, 0);
        var behind = new Vector3(-5, 0, 0);
        Assert.True(cam.worldToCameraMatrix.MultiplyPoint3x4(front).z < 0);
        Assert.True(cam.worldToCameraMatrix.MultiplyPoint3x4(behind).z > 0);

        // The projection has to stand left of the view matrix, as points are multiplied from the
        // right. The front point gets view z = -10, within the 0.1 to 50 range.
        cam.cullingMatrix = Matrix4x4.Ortho(-20, 20, -20, 20, 0.1f, 50f) * cam.worldToCameraMatrix;
        var inside = cam.cullingMatrix * new Vector4(front.x, front.y, front.z, 1);
        Assert.True(MathF.Abs(inside.x) <= inside.w && MathF.Abs(inside.y) <= inside.w && MathF.Abs(inside.z) <= inside.w);
        Assert.True(RenderPipeline.Intersects(cam.cullingMatrix, new Bounds(front, Vector3.one)));
        Assert.False(RenderPipeline.Intersects(cam.cullingMatrix, new Bounds(behind, Vector3.one)));
    }

    [Fact]
    public void Pixel_rect_is_the_rect_times_the_target_rounded_and_sets_back()
    {
        var cam = MakeCamera();
        cam.rect = new Rect(0.5f, 0.2f, 0.5f, 0.5f);
        // On 540 by 960 the rectangle starts at 0.5 * 540 = 270 and 0.2 * 960 = 192.
        Assert.Equal(new Rect(270, 192, 270, 480), cam.pixelRect);
        Assert.Equal(270f / 480f, cam.aspect, 5);
        cam.targetTexture = new RenderTexture(100, 50, 24);
        Assert.Equal(new Rect(50, 10, 50, 25), cam.pixelRect);
        // Writing pixels converts back through the current target: 25 / 100 = 0.25 and 50 / 50 =
        // 1.
        cam.pixelRect = new Rect(0, 0, 25, 50);
        Assert.Equal(new Rect(0, 0, 0.25f, 1f), cam.rect);
        cam.aspect = 2;
        Assert.Equal(2, cam.aspect);
        // An assigned aspect overrides the derived one until it is reset, after which 25 / 50 =
        // 0.5 applies again.
        cam.ResetAspect();
        Assert.Equal(0.5f, cam.aspect, 5);
    }
}
