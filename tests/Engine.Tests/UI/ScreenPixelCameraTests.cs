/*
 * Converts a world point through a perspective camera's viewport into the space of a camera that
 * carries ScreenPixelCamera, and checks that the result equals the screen pixel. The loop reuses
 * the same cameras at two resolutions, so its second round tests a resize.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A camera looking at the surface in pixels maps other cameras' viewport points onto overlay canvas elements.</summary>
public sealed class ScreenPixelCameraTests : UITestBase
{
    [Fact]
    public void Viewport_points_of_a_scene_camera_land_on_the_overlay_element_at_that_screen_point_also_after_a_resize()
    {
        var uiObject = new SceneObject("UICamera");
        uiObject.transform.position = new Vector3(0, 0, -100);
        var ui = uiObject.AddComponent<Camera>();
        uiObject.AddComponent<ScreenPixelCamera>();
        var scene = new SceneObject("3DCamera").AddComponent<Camera>();
        scene.fieldOfView = 40;
        var canvas = OverlayCanvas();
        var marker = Child(canvas.transform, "marker", new Vector2(10, 10));

        foreach (var (w, h) in new[] { (720, 1280), (1280, 720) })
        {
            Screen.SetResolution(w, h, false);
            // The step lets the component adapt the camera to the new resolution before any point
            // is converted.
            engine.Step();
            var world = new Vector3(3, -2, 30);
            var screen = scene.WorldToScreenPoint(world);

            var placed = ui.ViewportToWorldPoint(scene.WorldToViewportPoint(world));
            // Only x and y are taken over; the marker keeps its own depth.
            marker.position = new Vector3(placed.x, placed.y, marker.position.z);
            engine.Step();

            Assert.Equal(screen.x, placed.x, 2);
            Assert.Equal(screen.y, placed.y, 2);
            Assert.True(RectUtil.RectangleContainsScreenPoint(marker, new Vector2(screen.x, screen.y), null));
            // Orthographic size is half the visible height, so 640 at a height of 1280 makes one
            // world unit one pixel.
            Assert.Equal(h * 0.5f, ui.orthographicSize);
            Assert.Equal(-100f, uiObject.transform.position.z);
        }
    }
}
