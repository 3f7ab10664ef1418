/*
 * Tests how the screen size decides the cameras' viewports, the canvas fitting and the render
 * resolution, and how the camera helpers switch and measure. The constructor builds the cameras,
 * UI root and canvas that the helpers find by name, and installs an event controller that records
 * what is raised. Tests call StartOn to set a size and start ScreenHelper, or InitCamera to start
 * CameraUtils. ScreenHelper is static and follows window resizes, so it is released before and
 * after each test.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;
using Plugins.Event;
using Plugins.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class ScreenAndCameraTests : BaseFixture
{
    /// <summary>
    /// Replaces the event controller so that raised events land in a list. Only the name and first
    /// argument are kept, and nothing is passed on to the base class.
    /// </summary>
    private sealed class RecordingController : EventController
    {
        public readonly List<(string Name, object? Arg)> raised = new();
        public override void TriggerLuaEvent(string eventType, object? arg1, object? arg2) => raised.Add((eventType, arg1));
    }

    private readonly Camera _cam2d, _cam3d, _uiCam;
    private readonly CanvasScaler _scaler;

    public ScreenAndCameraTests()
    {
        ScreenHelper.Release();
        _cam2d = new SceneObject("2DCamera").AddComponent<Camera>();
        _cam3d = new SceneObject("3DCamera").AddComponent<Camera>();
        var root = new SceneObject("UIRoot");
        var uiCam = new SceneObject("UICamera");
        // The UI camera and canvas hang under UIRoot, where CameraUtils looks for them; false
        // keeps their local placement.
        uiCam.transform.SetParent(root.transform, false);
        _uiCam = uiCam.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.transform.SetParent(root.transform, false);
        canvas.AddComponent<Canvas>();
        _scaler = canvas.AddComponent<CanvasScaler>();
        // Installs a fresh controller for each test, so counts of raised events start at zero.
        EventDispatcher.SetController<RecordingController>();
    }

    private List<(string Name, object? Arg)> Raised => ((RecordingController)EventDispatcher.GetController()).raised;

    public override void Dispose()
    {
        ScreenHelper.Release();
        base.Dispose();
    }

    private void StartOn(int w, int h)
    {
        // The size must be in place before Init reads it, and the scaler is handed over last, so
        // its match value follows from that size.
        Screen.Reset(w, h);
        ScreenHelper.Init(false);
        ScreenHelper.SetCanvasScaler(_scaler);
    }

    /// <summary>
    /// The usable width is at most 9/16 of the height. For 1080x1800 that is 1012.5, cut to 1012,
    /// and the viewport is 1012.5 / 1080 = 0.9375 wide with half of the rest, 0.03125, on the left.
    /// For 1080x2400 the full width is used and the canvas grows to 2400 * 720 / 1080 = 1600.
    /// </summary>
    public static TheoryData<int, int, bool, float, float, int, float, float> FittingCases => new()
    {
        // screen, black area, viewport x, viewport width, usable width, match, fitted canvas size
        { 1080, 1920, false, 0, 1, 1080, 0, 1280 },
        { 1080, 1800, true, 0.03125f, 0.9375f, 1012, 1, 1280 },
        { 1080, 2400, false, 0, 1, 1080, 0, 1600 },
        { 1200, 1920, true, 0.05f, 0.9f, 1080, 1, 1280 },
    };

    [Theory]
    [MemberData(nameof(FittingCases))]
    public void Screens_wider_than_nine_by_sixteen_get_a_centred_strip(int w, int h, bool black, float x, float width, int usable, float match, float fittedHeight)
    {
        StartOn(w, h);
        Assert.Equal(black, ScreenHelper.ExistsBlackArea);
        foreach (var camera in new[] { _cam2d, _cam3d, _uiCam })
        {
            Assert.Equal(x, camera.rect.x, 1e-5f);
            Assert.Equal(width, camera.rect.width, 1e-5f);
        }
        Assert.Equal(usable, ScreenHelper.Width);
        Assert.Equal(h, ScreenHelper.Height);
        // Match 1 fits the canvas by height when there are side strips; match 0 fits it by width.
        Assert.Equal(match, _scaler.matchWidthOrHeight);
        Assert.Equal(new Vector2(720, 1280), _scaler.referenceResolution);
        var fitted = ScreenHelper.GetFittedScreenSize();
        Assert.Equal(720, fitted.x);
        Assert.Equal(fittedHeight, fitted.y, 1e-3f);
        Assert.Equal(60, App.targetFrameRate);
        Assert.NotNull(SceneObject.Find(ScreenHelper.GO_NAME));
    }

    /// <summary>
    /// The requested 0.5 is raised until the width is at least 576 and the height at least 1024.
    /// For 1080x1800, 576 / 1080 would give a height of only 960, so the height decides: 1024 /
    /// 1800, and the width becomes 614.4, cut to 614.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 576, 1280, 576f / 1080)]
    [InlineData(1080, 1920, 576, 1024, 576f / 1080)]
    [InlineData(1080, 1800, 614, 1024, 1024f / 1800)]
    public void Lower_render_resolution_keeps_the_minimum_sizes(int w, int h, int rw, int rh, float scale)
    {
        StartOn(w, h);
        Assert.Equal(new Vector2(rw, rh), ScreenHelper.SetResolutionScale(0.5f));
        Assert.Equal(scale, ScreenHelper.ResolutionScale, 5);
        Assert.Equal((rw, rh), (Screen.width, Screen.height));
    }

    [Fact]
    public void Native_resolution_changes_raise_window_resize_and_keep_the_aspect_rule()
    {
        StartOn(1080, 1920);
        // Setting the size already in use must raise nothing.
        ScreenHelper.SetNativeResolution(1080, 1920);
        Assert.Empty(Raised);
        ScreenHelper.SetResolutionScale(0.5f);
        // The new size is the scaled one, about 576x1024, so the shape still fits 9:16 and no
        // strips appear.
        ScreenHelper.SetNativeResolution((int)(1080 * ScreenHelper.ResolutionScale), 1024);
        Assert.False(ScreenHelper.ExistsBlackArea);
        Assert.Contains(Raised, r => r.Name == "WindowResize");

        Raised.Clear();
        Screen.Reset(1080, 1920);
        ScreenHelper.Release();
        StartOn(1080, 1920);
        // A landscape size is stored with its sides swapped, so the width is the shorter one.
        ScreenHelper.SetNativeResolution(2000, 1000);
        Assert.Equal((1000, 2000), (ScreenHelper.OriginalScreenWidth, ScreenHelper.OriginalScreenHeight));
        Assert.Single(Raised);
        // A zero size is ignored: the event count stays at one.
        ScreenHelper.SetNativeResolution(0, 0);
        Assert.Single(Raised);
    }

    [Fact]
    public void A_window_resize_is_a_native_resolution_change_until_release()
    {
        StartOn(1080, 1920);
        Screen.SetWindowSize(1200, 1920);
        Assert.Equal((1200, 1920), (ScreenHelper.OriginalScreenWidth, ScreenHelper.OriginalScreenHeight));
        Assert.True(ScreenHelper.ExistsBlackArea);
        Assert.Single(Raised, r => r.Name == "WindowResize");
        // Repeating the same window size must not raise a second event.
        Screen.SetWindowSize(1200, 1920);
        Assert.Single(Raised, r => r.Name == "WindowResize");

        ScreenHelper.Release();
        // After Release the window is no longer followed, and the last stored size stays as it
        // was.
        Screen.SetWindowSize(900, 1600);
        Assert.Equal((1200, 1920), (ScreenHelper.OriginalScreenWidth, ScreenHelper.OriginalScreenHeight));
    }

    [Fact]
    public void Camera_type_switches_objects_and_raises_the_event_on_change_only()
    {
        // InitCamera itself selects the 3D camera and raises the first of the three events counted
        // below; 2D and None raise the others.
        CameraUtils.InitCamera();
        Assert.Equal(GameCameraType.Camera_3D, CameraUtils.curCameraType);
        Assert.True(_cam3d.sceneObject.activeSelf);
        Assert.False(_cam2d.sceneObject.activeSelf);
        Assert.Equal(3000, _cam3d.farClipPlane);
        Assert.Same(_uiCam, CameraUtils.GetUICamera());
        Assert.NotNull(CameraUtils.GetUIRootCanvas());
        Assert.Equal([("CameraTypeChange", (object?)GameCameraType.Camera_3D)], Raised);
        CameraUtils.SetCameraType(GameCameraType.Camera_3D);
        Assert.Single(Raised);
        CameraUtils.SetCameraType(GameCameraType.Camera_2D);
        Assert.Same(_cam2d, CameraUtils.GetCurCamera());
        CameraUtils.SetCameraType(GameCameraType.None);
        Assert.False(_cam2d.sceneObject.activeSelf || _cam3d.sceneObject.activeSelf);
        Assert.Null(CameraUtils.GetCurCameraObj());
        Assert.Equal(3, Raised.Count);
        // True empties the mask so that the camera draws no layer; false sets the mask to a fixed
        // list of layers.
        CameraUtils.Set2DCameraCullMaskState(true);
        Assert.Equal(0, _cam2d.cullingMask);
        CameraUtils.Set3DCameraCullMaskState(false);
        Assert.Equal(LayerType.GetLayerMask(["Default", "Hero", "Ground"]), _cam3d.cullingMask);
    }

    [Fact]
    public void Distance_and_angle_to_the_ground_point()
    {
        var ground = new SceneObject("ground");
        ground.layer = Layers.NameToLayer("Ground");
        var box = ground.AddComponent<BoxCollider>();
        // A box 1 high with its centre at -0.5 has its top at y = 0, so the view ray meets the
        // ground at the origin.
        box.size = new Vector3(100, 1, 100);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        CameraUtils.InitCamera();
        _cam3d.transform.position = new Vector3(0, 10, -10);
        _cam3d.transform.LookAt(Vector3.zero);
        CameraUtils.CalcCurCameraDistAngle(out var axis, out var angles);
        Assert.True(axis.magnitude < 1e-3f, axis.ToString());
        // From 10 up and 10 back the pitch is 45 degrees and the distance is the root of 200,
        // 14.142. The four values are pitch, yaw, distance and field of view.
        Assert.Equal(45, angles.x, 2);
        Assert.Equal(0, angles.y, 2);
        Assert.Equal(14.142f, angles.z, 2);
        Assert.Equal(_cam3d.fieldOfView, angles.w);

        // The logger is started before the failing call so that its message can be read back; the
        // camera now looks upwards and meets no ground.
        Plugins.Base.BaseLogger.Init();
        _cam3d.transform.LookAt(new Vector3(0, 20, 0));
        CameraUtils.CalcCurCameraDistAngle(out axis, out angles);
        Assert.Equal(Vector3.zero, axis);
        Assert.Equal(Vector4.zero, angles);
        Assert.Contains("当前相机无法获取地面碰撞点", ReadLog());
    }

    [Fact]
    public void Interactive_point_on_a_plane()
    {
        CameraUtils.InitCamera();
        _cam3d.transform.position = new Vector3(0, 10, 0);
        _cam3d.transform.rotation = Quaternion.identity;
        // A level view runs parallel to the plane y = 0 and does not meet it, so the result is
        // zero.
        Assert.Equal(Vector3.zero, CameraUtils.GetCameraInteractivePoint(new Vector2(0.5f, 0.5f)));
        _cam3d.transform.eulerAngles = new Vector3(90, 0, 0);
        var p = CameraUtils.GetCameraInteractivePoint(new Vector2(0.5f, 0.5f), 2);
        Assert.Equal(2, p.y, 3);
        Assert.True(new Vector2(p.x, p.z).magnitude < 1e-3f);
        // Looking up, the plane below is met behind the camera.
        _cam3d.transform.eulerAngles = new Vector3(-90, 0, 0);
        // The view is treated as an endless line, so the plane at y = 0 is still found although it
        // lies behind the camera.
        Assert.Equal(0, CameraUtils.GetCameraInteractivePoint(new Vector2(0.5f, 0.5f)).y, 3);
    }

    [Fact]
    public void Layer_masks()
    {
        Assert.Equal(1 << Layers.NameToLayer("Ground"), LayerType.GetLayerMask("Ground"));
        // An unknown single name gives bit 31, the result of 1 << -1 in C#, where only the low
        // five bits of the count are used. The list overload leaves unknown names out instead.
        Assert.Equal(1 << 31, LayerType.GetLayerMask("NoSuchLayer"));
        Assert.Equal((1 << Layers.NameToLayer("Ground")) | (1 << Layers.NameToLayer("UI")), LayerType.GetLayerMask(["Ground", "NoSuchLayer", "UI"]));
    }
}
