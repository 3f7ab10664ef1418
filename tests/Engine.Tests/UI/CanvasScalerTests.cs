/*
 * Checks how a scaler turns the surface size into a canvas scale factor and rectangle, first for
 * an overlay canvas and then for one placed in front of an orthographic camera. Both tests finish
 * the setup, run one engine step and only then read the canvas.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests : UITestBase
{
    /// <summary>
    /// A match of 0.5 expects the geometric mean, sqrt(2 x 1) = 1.414, rather than the average 1.5.
    /// Expand expects the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    // surface 1440 x 1280 against 720 x 1280: width ratio 2, height ratio 1
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    public void Scale_with_screen_size_formula(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        Screen.Reset(1440, 1280);
        var c = OverlayCanvas();
        var s = c.sceneObject.AddComponent<CanvasScaler>();
        s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        s.screenMatchMode = mode;
        s.matchWidthOrHeight = match;
        engine.Step();
        Assert.Equal(expected, c.scaleFactor, 4);
        // The canvas is measured in scaled units: factor 2 leaves 720 x 640, factor 1 leaves 1440
        // x 1280.
        Assert.Equal(new Vector2(1440 / expected, 1280 / expected), c.rectTransform.rect.size);
    }

    [Fact]
    public void Camera_mode_canvas_sits_at_the_plane_distance_and_covers_the_view()
    {
        var camObj = new SceneObject("UICamera");
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 6.4f;
        camObj.transform.position = new Vector3(0, 0, -100);
        var c = OverlayCanvas();
        c.renderMode = RenderMode.ScreenCamera;
        c.worldCamera = cam;
        c.planeDistance = 100;
        var s = c.sceneObject.AddComponent<CanvasScaler>();
        s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        engine.Step();
        // The camera's z of -100 plus the plane distance of 100 gives z 0.
        Assert.Equal(Vector3.zero, c.transform.position);
        Assert.Equal(new Vector2(720, 1280), c.rectTransform.rect.size);
        // The view is 2 x 6.4 = 12.8 world units high and spans 1280 canvas units, so one unit is
        // 0.01.
        Assert.Equal(2f * 6.4f / 1280f, c.transform.lossyScale.x, 6);
        var corners = new Vector3[4];
        c.rectTransform.GetWorldCorners(corners);
        Assert.Equal(-6.4f, corners[0].y, 4);
        Assert.Equal(720f, cam.WorldToScreenPoint(corners[2]).x, 2);
    }
}
