/*
 * Exercises UIFollowTargetMgr without running frames: a test binds a UI object to a target, calls
 * LateUpdate itself, then reads the object's localPosition and the manager's bindingCount. The
 * constructor builds a game camera and a UI camera with equal settings and lets
 * CameraUtils.InitCamera pick them up. The manager is a singleton shared by the whole process, so
 * it is released before and after each test. Unbind callbacks leave their trace in _calls, and a
 * hidden object is recognised by the parking position Far.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Base;
using GameEngine.UI;
using GameEngine.Utils;

namespace Game.Tests.UI;

/// <summary>
/// UI objects following world targets: placement through the game and UI cameras (twins here, so a followed
/// UI object lands on its target's own x and y), hiding and removal, re-binding, culling layers, model textures
/// and viewport bounds.
/// </summary>
[Collection("Engine")]
public sealed class UIFollowTargetMgrTests : BaseFixture
{
    /// <summary>
    /// Read from the manager rather than copied, so the hiding checks follow the parking position
    /// if it changes.
    /// </summary>
    private static readonly Vector3 Far = UIFollowTargetMgr._farAwayPos;
    private readonly Camera _game;
    private readonly List<string> _calls = new();

    /// <summary>
    /// The release comes first so that bindings left by earlier tests cannot count here. Both
    /// cameras must exist under their names before InitCamera, which takes no arguments and has to
    /// find them in the scene.
    /// </summary>
    public UIFollowTargetMgrTests()
    {
        UIFollowTargetMgr.Release();
        _game = Cam(new SceneObject(CameraUtils.CAMERA_3D_NAME));
        var root = new SceneObject("UIRoot");
        var ui = new SceneObject("UICamera");
        ui.transform.SetParent(root.transform, false);
        Cam(ui);
        CameraUtils.InitCamera();
    }

    public override void Dispose()
    {
        UIFollowTargetMgr.Release();
        base.Dispose();
    }

    /// <summary>
    /// With a half-height of 5, the view spans y from -5 to 5, so viewport y is (y + 5) / 10. Both
    /// cameras need the same values here, or world and UI positions would no longer coincide.
    /// </summary>
    private static Camera Cam(SceneObject o)
    {
        o.transform.position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 5;
        return c;
    }

    /// <summary>
    /// Looked up on each use, so a test gets the current instance and not one dropped by Release.
    /// </summary>
    private static UIFollowTargetMgr Mgr => UIFollowTargetMgr.instance;

    /// <summary>
    /// The limit is on the squared distance: 1e-6 allows an error of 0.001 units from the camera
    /// conversions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-6f, $"expected {expected}, got {actual}");

    private static SceneObject At(string name, float x, float y, float z = 0)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(x, y, z);
        return o;
    }

    /// <summary>
    /// Records "name:parameter", so one assertion shows which callback ran, with what, and how
    /// often.
    /// </summary>
    private UIUnBindDelegate Cb(string name) => p => _calls.Add(name + ":" + p);

    [Fact]
    public void A_bound_ui_object_lands_on_its_target_with_its_ui_offset()
    {
        var target = At("t", 1, 2);
        var marker = new SceneObject("marker");
        // The world offset raises y from 2 to 3, and the UI offset of 0.5 moves x from 1 to 1.5.
        Mgr.BindWorldObj(marker, target, 0, 1, 0, false, 0.5f, 0, 0, null, null);
        Mgr.LateUpdate();
        Near(new Vector3(1.5f, 3, 0), marker.transform.localPosition);

        target.transform.position = new Vector3(-2, 1, 0);
        Mgr.LateUpdate();
        Near(new Vector3(-1.5f, 2, 0), marker.transform.localPosition);
    }

    [Fact]
    public void An_inactive_ui_object_is_neither_moved_nor_removed_even_with_its_target_gone()
    {
        var target = At("t", 1, 2);
        var marker = At("marker", 7, 7);
        Mgr.BindWorldObj(marker, target, 0, 0, 0, true, 0, 0, 0, Cb("gone"), "p");
        // The binding asks for removal, yet an inactive marker is skipped before its target is
        // looked at. Only after reactivation does the next update notice the destroyed target and
        // run the callback.
        marker.SetActive(false);
        EngineObject.DestroyNow(target);
        Mgr.LateUpdate();
        Near(new Vector3(7, 7, 0), marker.transform.localPosition);
        Assert.Equal(1, Mgr.bindingCount);

        marker.SetActive(true);
        Mgr.LateUpdate();
        Assert.Equal(0, Mgr.bindingCount);
        Assert.Equal(["gone:p"], _calls);
    }

    [Fact]
    public void A_hide_distance_hides_far_targets_and_shows_them_again_or_removes_the_binding_once()
    {
        // Height 12 is beyond both the hide distance of 10 and the camera's half-height of 5.
        // Since the remove flag is false, the marker is only parked.
        var target = At("t", 0, 12);
        var marker = new SceneObject("marker");
        Mgr.BindWorldObj(marker, target, 0, 0, 0, false, 0, 0, 10, Cb("a"), "x");
        Mgr.LateUpdate();
        Near(Far, marker.transform.localPosition);
        target.transform.position = new Vector3(0, 3, 0);
        Mgr.LateUpdate();
        Near(new Vector3(0, 3, 0), marker.transform.localPosition);

        // Binding the same marker replaces its binding. With the remove flag set, the first update
        // drops it, and the second shows that the callback is not repeated.
        Mgr.BindWorldObj(marker, At("far", 0, 20), 0, 0, 0, true, 0, 0, 10, Cb("b"), "y");
        Mgr.LateUpdate();
        Mgr.LateUpdate();
        Assert.Equal(["b:y"], _calls);    // the replaced binding's callback never runs
        Assert.Equal(0, Mgr.bindingCount);
    }

    [Fact]
    public void A_callback_that_binds_its_object_again_keeps_the_new_binding()
    {
        var marker = new SceneObject("marker");
        var next = At("next", 1, 1);
        Mgr.BindWorldObj(marker, At("t", 0, 0), 0, 0, 0, false, 0, 0, 0, p =>
        {
            _calls.Add("rebind");
            Mgr.BindWorldObj(marker, next, 0, 0, 0, false, 0, 0, 0, null, null);
        }, null);
        // UnBind runs the callback, which binds the same marker again. The old binding must be out
        // of the table by then, or finishing the removal would take the new one with it.
        Mgr.UnBind(marker);
        Mgr.LateUpdate();
        Assert.Equal(["rebind"], _calls);
        Assert.Equal(1, Mgr.bindingCount);
        Near(new Vector3(1, 1, 0), marker.transform.localPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_binding_is_gone()
    {
        var logged = new List<string>();
        Plugins.Base.BaseLogger.currentLogLevels = Plugins.Base.BaseLogger.LOG_LEVEL_ALL;
        Plugins.Base.BaseLogger.RegisterLogMsgCallback((m, _) => logged.Add(m));
        var marker = new SceneObject("marker");
        var target = At("t", 0, 0);
        // The remove flag is false, but a destroyed target ends the binding anyway. LateUpdate
        // must return normally although the callback throws.
        Mgr.BindWorldObj(marker, target, 0, 0, 0, false, 0, 0, 0, _ => throw new InvalidOperationException("boom"), null);
        EngineObject.DestroyNow(target);
        Mgr.LateUpdate();
        Assert.Equal(0, Mgr.bindingCount);
        Assert.Contains(logged, m => m.Contains("boom"));
    }

    [Fact]
    public void Layer_zero_skips_the_culling_test_and_other_layers_need_the_camera_mask()
    {
        var target = At("t", 1, 1);
        var marker = new SceneObject("marker");
        // An empty mask would hide any layer that is tested, so the marker showing proves that
        // layer 0 is exempt.
        _game.cullingMask = 0;
        Mgr.BindWorldObj(marker, target, 0, 0, 0, false, 0, 0, 0, null, null);
        Mgr.LateUpdate();
        Near(new Vector3(1, 1, 0), marker.transform.localPosition);
        target.layer = 8;
        Mgr.LateUpdate();
        Near(Far, marker.transform.localPosition);
        _game.cullingMask = 1 << 8;
        Mgr.LateUpdate();
        Near(new Vector3(1, 1, 0), marker.transform.localPosition);
    }

    [Fact]
    public void A_model_texture_binding_is_placed_in_whole_pixels_and_never_removed()
    {
        var modelCam = Cam(new SceneObject("model cam"));
        var target = At("t", 0.013f, 0.027f);
        var marker = new SceneObject("marker");
        Mgr.BindModelRTObj(marker, target, 0, 0, 0, modelCam, 200, 300, Cb("m"), null);
        Mgr.LateUpdate();
        // The viewport range 0 to 1 becomes -1 to 1, times half the texture size, rounded down.
        // For y: 0.5027 gives 0.0054, times 150 is 0.81, so pixel 0.
        var vp = modelCam.WorldToViewportPoint(target.transform.position);
        Near(new Vector3(MathF.Floor((vp.x * 2 - 1) * 100), MathF.Floor((vp.y * 2 - 1) * 150), 0), marker.transform.localPosition);
        target.SetActive(false);
        Mgr.LateUpdate();
        Near(Far, marker.transform.localPosition);
        Assert.Equal(1, Mgr.bindingCount);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Narrowed_viewport_bounds_hide_targets_near_the_edges_whatever_the_z_bounds()
    {
        var target = At("t", 0, 4.5f);    // viewport y 0.95
        var marker = new SceneObject("marker");
        // Follows fixed coordinates instead of an object. Viewport y 0.95 passes the default
        // bounds but not the upper bound of 0.9 set below.
        Mgr.BindWorldPos(marker, 0, 4.5f, 0, 0, 0, 0, false, 0, 0, null, null);
        Mgr.LateUpdate();
        Near(new Vector3(0, 4.5f, 0), marker.transform.localPosition);
        Mgr.SetViewportBoundRange(0.1f, 0.9f, 0.1f, 0.9f, 1000, 2000);
        Mgr.LateUpdate();
        Near(Far, marker.transform.localPosition);
        Mgr.ResetViewportBoundRange();
        Mgr.LateUpdate();
        Near(new Vector3(0, 4.5f, 0), marker.transform.localPosition);
        Assert.NotNull(target);
    }

    [Fact]
    public void Missing_objects_and_forces_bind_nothing()
    {
        Mgr.BindWorldObj(null!, At("t", 0, 0), 0, 0, 0, false, 0, 0, 0, null, null);
        Mgr.BindWorldObj(new SceneObject("m"), null!, 0, 0, 0, false, 0, 0, 0, null, null);
        // No force with this id exists in the test, so the lookup finds nothing to follow.
        Mgr.BindLegionObj(new SceneObject("m2"), 424242, 0, 0, 0, 0, false, 0, 0, null, null);
        Assert.Equal(0, Mgr.bindingCount);
    }
}
