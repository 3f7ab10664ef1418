/*
 * Keeps one binding per UI object and moves those objects after their targets. The Bind methods
 * check their target, get a fresh or reset entry from Prepare, fill it and hand the callback over
 * through SetCallback. LateUpdate then finds each target's position, decides whether it is seen,
 * and either calls Place or parks the object. Bindings that end during that pass are collected and
 * removed after it, and Notify runs their callbacks. The manager owns each callback parameter and
 * disposes it when the binding ends or the parameter is replaced.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Lua;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using GameEngine.CharaSLG;
using GameEngine.SceneNS;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// UI objects kept over world positions, scene objects and forces: one table of bindings keyed by the UI object,
/// placed once per frame in the late step through the right camera (curved-world bend included), or parked far
/// outside the screen when the target cannot be seen. A removed binding tells Lua through its callback.
/// </summary>
public sealed class UIFollowTargetMgr
{
    public static readonly Vector3 _farAwayPos = new(-20000, -20000, 0);
    /// <summary>
    /// The x and y limits leave a margin of 0.3 of the screen past each edge, so an object slides
    /// out of view before it is parked.
    /// </summary>
    public static readonly ViewportBound _defaultViewPortRange = new(-0.3f, 1.3f, -0.3f, 1.3f, 10f, 160f);
    public const string UI_CAMERA_PATH = "UIRoot/UICamera";

    private static UIFollowTargetMgr? s_Instance;

    private ViewportBound _cur_viewport_bound = _defaultViewPortRange;
    private Camera? _gameCamera;
    private GameCameraType _lasttype;
    private Camera? uiCamera;
    /// <summary>
    /// Keyed by the UI object's InstanceId, so binding the same object again reuses its entry
    /// instead of adding a second one.
    /// </summary>
    private readonly Dictionary<int, UIFollowTargetInfo> followTargetDic = new();
    /// <summary>
    /// Scratch list for LateUpdate. Callbacks may bind objects, and adding to a Dictionary while it
    /// is being enumerated makes the enumeration throw, so removals wait here until the walk is
    /// over.
    /// </summary>
    private readonly List<int> _removeKeys = new();

#pragma warning disable CA2255
    /// <summary>
    /// Runs when the module is initialised, so the converter that wraps a Lua function as a
    /// UIUnBindDelegate is registered without an explicit call.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterLuaDelegates() =>
        LuaDelegates.Register<UIUnBindDelegate>(fn => p => fn.Call(p));
#pragma warning restore CA2255

    public static UIFollowTargetMgr instance => s_Instance ??= new UIFollowTargetMgr();

    /// <summary>
    /// Lets a caller test for the manager without creating it, which reading instance would do.
    /// </summary>
    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Drops every binding without callbacks and forgets the instance.</summary>
    public static void Release()
    {
        // The static field is cleared before the parameters are disposed, so code reached from a
        // Dispose that asks for instance gets a new manager and cannot change the table being
        // walked.
        var m = s_Instance;
        s_Instance = null;
        if (m == null) return;
        foreach (var info in m.followTargetDic.Values) DisposeParam(info);
        m.followTargetDic.Clear();
    }

    /// <summary>Number of bindings (diagnostics and tests).</summary>
    public int bindingCount => followTargetDic.Count;

    public Camera? GetUICamera()
    {
        if (uiCamera == null || !uiCamera.IsAlive()) uiCamera = SceneObject.Find(UI_CAMERA_PATH)?.GetComponent<Camera>();
        return uiCamera;
    }

    public Camera? GetGameCamera()
    {
        // The cached camera is looked up again when it is missing or dead, and also when the
        // current camera type changes, because the old camera may still be alive after a switch.
        if (_gameCamera == null || !_gameCamera.IsAlive() || _lasttype != CameraUtils.curCameraType)
        {
            _lasttype = CameraUtils.curCameraType;
            _gameCamera = CameraUtils.GetCurCamera();
        }
        return _gameCamera;
    }

    /// <summary>
    /// Takes effect at the next LateUpdate and stays until it is reset. Bindings with a custom
    /// camera are not tested against it.
    /// </summary>
    public void SetViewportBoundRange(float x_range_x, float x_range_y, float y_range_x, float y_range_y, float z_range_x, float z_range_y) =>
        _cur_viewport_bound = new ViewportBound(x_range_x, x_range_y, y_range_x, y_range_y, z_range_x, z_range_y);

    public void ResetViewportBoundRange() => _cur_viewport_bound = _defaultViewPortRange;

    /// <summary>
    /// Returns the entry to fill, or null for a missing or dead UI object, in which case the table
    /// is unchanged. Reset leaves the old callback and parameter in a reused entry so that
    /// SetCallback can release the parameter; the old callback is not run on a rebind.
    /// </summary>
    private UIFollowTargetInfo? Prepare(SceneObject? ui_object)
    {
        GetUICamera();
        if (ui_object == null || !ui_object.IsAlive()) return null;
        var key = ui_object.InstanceId;
        if (followTargetDic.TryGetValue(key, out var info)) info.Reset();
        else followTargetDic[key] = info = new UIFollowTargetInfo();
        info.ui_object = ui_object;
        return info;
    }

    private static void SetCallback(UIFollowTargetInfo info, UIUnBindDelegate? cb, object? param)
    {
        // Binding again with the same parameter object must not dispose it, because the new
        // binding goes on using it.
        if (!ReferenceEquals(info.unBindCallBackParam, param)) DisposeParam(info);
        info.unBindCallBack = cb;
        info.unBindCallBackParam = param;
    }

    public void BindWorldObj(SceneObject ui_object, SceneObject world_object, float offset_x, float offset_y, float offset_z, bool out_remove_bind,
        float ui_offset_x, float ui_offset_y, float bind_hide_dist, UIUnBindDelegate? unBindCallBack, object? unBindCallBackParam)
    {
        // Checked before Prepare, so a dead target leaves an existing binding of this UI object as
        // it was.
        if (world_object == null || !world_object.IsAlive()) return;
        var info = Prepare(ui_object);
        if (info == null) return;
        info.bind_target_type = UIFollowTargetInfo.BIND_TARGET_OBJECT;
        info.bind_scene_type = UIFollowTargetInfo.BIND_SCENE_BIG_WORLD;
        info.world_object = world_object;
        info.offset = new Vector3(offset_x, offset_y, offset_z);
        info.out_remove_bind = out_remove_bind;
        info.ui_offset = new Vector2(ui_offset_x, ui_offset_y);
        // Stored squared so that LateUpdate can compare it with sqrMagnitude and needs no square
        // root: a distance of 30 is kept as 900.
        info.bind_hide_dist = bind_hide_dist * bind_hide_dist;
        SetCallback(info, unBindCallBack, unBindCallBackParam);
    }

    public void BindWorldPos(SceneObject ui_object, float world_pos_x, float world_pos_y, float world_pos_z, float offset_x, float offset_y, float offset_z,
        bool out_remove_bind, float ui_offset_x, float ui_offset_y, UIUnBindDelegate? unBindCallBack, object? unBindCallBackParam)
    {
        var info = Prepare(ui_object);
        if (info == null) return;
        info.bind_target_type = UIFollowTargetInfo.BIND_TARGET_WORLD_POS;
        info.bind_scene_type = UIFollowTargetInfo.BIND_SCENE_BIG_WORLD;
        info.world_pos = new Vector3(world_pos_x, world_pos_y, world_pos_z);
        info.offset = new Vector3(offset_x, offset_y, offset_z);
        info.is_visible = true;
        info.out_remove_bind = out_remove_bind;
        info.ui_offset = new Vector2(ui_offset_x, ui_offset_y);
        SetCallback(info, unBindCallBack, unBindCallBackParam);
    }

    public void BindLegionObj(SceneObject ui_object, long legion_id, int bind_legion_group_id, float offset_x, float offset_y, float offset_z,
        bool out_remove_bind, float ui_offset_x, float ui_offset_y, UIUnBindDelegate? unBindCallBack, object? unBindCallBackParam)
    {
        // The id is resolved once, here; the entry then holds the force itself and LateUpdate asks
        // it for its transform every frame. An unknown id leaves any earlier binding alone.
        var force = CharaSLGForceMgr.Instance.GetForce(legion_id);
        if (force == null) return;
        var info = Prepare(ui_object);
        if (info == null) return;
        info.bind_target_type = UIFollowTargetInfo.BIND_TARGET_LEGION;
        info.bind_scene_type = UIFollowTargetInfo.BIND_SCENE_BIG_WORLD;
        info.legion_object = force;
        info.bind_legion_group_id = bind_legion_group_id;
        info.offset = new Vector3(offset_x, offset_y, offset_z);
        info.is_visible = true;
        info.out_remove_bind = out_remove_bind;
        info.ui_offset = new Vector2(ui_offset_x, ui_offset_y);
        SetCallback(info, unBindCallBack, unBindCallBackParam);
    }

    public void BindUISceneObj(SceneObject ui_object, SceneObject world_object, float offset_x, float offset_y, float offset_z, Camera camera,
        bool out_remove_bind, UIUnBindDelegate? unBindCallBack, object? unBindCallBackParam)
    {
        if (world_object == null || !world_object.IsAlive()) return;
        var info = Prepare(ui_object);
        if (info == null) return;
        info.bind_target_type = UIFollowTargetInfo.BIND_TARGET_OBJECT;
        info.bind_scene_type = UIFollowTargetInfo.BIND_SCENE_UI_SCENE;
        info.world_object = world_object;
        info.offset = new Vector3(offset_x, offset_y, offset_z);
        info.custom_camera = camera;
        info.out_remove_bind = out_remove_bind;
        SetCallback(info, unBindCallBack, unBindCallBackParam);
    }

    /// <summary>
    /// Takes no out_remove_bind, and Reset has set it to false, so an unseen target only parks the
    /// object; the binding ends with UnBind or when either object dies.
    /// </summary>
    public void BindModelRTObj(SceneObject ui_object, SceneObject world_object, float offset_x, float offset_y, float offset_z, Camera model_camera,
        float model_tex_wh_x, float model_tex_wh_y, UIUnBindDelegate? unBindCallBack, object? unBindCallBackParam)
    {
        if (world_object == null || !world_object.IsAlive()) return;
        var info = Prepare(ui_object);
        if (info == null) return;
        info.bind_target_type = UIFollowTargetInfo.BIND_TARGET_OBJECT;
        info.bind_scene_type = UIFollowTargetInfo.BIND_SCENE_MODEL_RT;
        info.world_object = world_object;
        info.offset = new Vector3(offset_x, offset_y, offset_z);
        info.custom_camera = model_camera;
        info.model_tex_wh = new Vector2(model_tex_wh_x, model_tex_wh_y);
        SetCallback(info, unBindCallBack, unBindCallBackParam);
    }

    /// <summary>Removes the binding first, then tells its callback (which may bind the object again).</summary>
    public void UnBind(SceneObject ui_object)
    {
        if (ui_object == null) return;
        if (followTargetDic.Remove(ui_object.InstanceId, out var info)) Notify(info);
    }

    /// <summary>Where the ground ("Ground" layer) lies under a UI object; zero without a hit.</summary>
    public Vector3 CalcUIObjGroundPos(SceneObject ui_obj)
    {
        var ui = GetUICamera();
        var game = _gameCamera != null && _gameCamera.IsAlive() ? _gameCamera : GetGameCamera();
        // The zero result also stands for a missing camera or a dead UI object, not just for a ray
        // that hits nothing.
        if (ui == null || game == null || ui_obj == null || !ui_obj.IsAlive()) return Vector3.zero;
        var vp = ui.WorldToViewportPoint(ui_obj.transform.position);
        var ray = game.ViewportPointToRay(new Vector3(0.5f * vp.x + 0.5f, 0.5f * vp.y + 0.5f, 0));
        return Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, LayerType.GetLayerMask("Ground")) ? hit.point : Vector3.zero;
    }

    /// <summary>The per-frame placement of every binding.</summary>
    public void LateUpdate()
    {
        _removeKeys.Clear();
        if (followTargetDic.Count == 0) return;
        var ui = GetUICamera();
        var bound = _cur_viewport_bound;
        // The bend applies only under the 3D camera, and ExistsInstance is asked first so that
        // this pass does not create the helper.
        var bend = CameraUtils.curCameraType == GameCameraType.Camera_3D && CurveWorldHelper.ExistsInstance ? CurveWorldHelper.instance : null;
        foreach (var (key, info) in followTargetDic)
        {
            var uiObj = info.ui_object;
            if (uiObj == null || !uiObj.IsAlive())
            {
                _removeKeys.Add(key);
                continue;
            }
            // A binding whose UI object is hidden is kept but not processed: the object does not
            // move, and a dead target is noticed only once the object is active again.
            if (!uiObj.activeInHierarchy) continue;
            Vector3 pos;
            int layer;
            bool seen;
            switch (info.bind_target_type)
            {
                case UIFollowTargetInfo.BIND_TARGET_LEGION:
                    var tran = info.legion_object?.getObjTran();
                    seen = tran != null;
                    pos = tran != null ? tran.localPosition : Vector3.zero;
                    layer = tran != null ? tran.sceneObject.layer : 0;
                    break;
                case UIFollowTargetInfo.BIND_TARGET_OBJECT:
                    var target = info.world_object;
                    // A dead target ends the binding whatever out_remove_bind says, and the UI
                    // object stays where it was last placed. A target that is merely inactive
                    // counts as unseen below.
                    if (target == null || !target.IsAlive())
                    {
                        _removeKeys.Add(key);
                        continue;
                    }
                    seen = target.activeInHierarchy;
                    pos = target.transform.position;
                    layer = target.layer;
                    break;
                default:
                    pos = info.world_pos;
                    layer = 0;
                    seen = true;
                    break;
            }
            // Compares squares, before the offset is added. Stored values up to 1 switch the test
            // off, so a distance of 0 means no limit.
            if (seen && info.bind_hide_dist > 1f && CKorvWorldMgr.ExistsInstance && (pos - CKorvWorldMgr.instance.GetPos()).sqrMagnitude > info.bind_hide_dist)
                seen = false;
            // Without a custom camera the game camera is used. A custom camera that has died gives
            // null instead of falling back, so the object is parked.
            var cam = info.custom_camera != null && info.custom_camera.IsAlive() ? info.custom_camera : info.custom_camera == null ? GetGameCamera() : null;
            // The camera must be active and draw the target's layer: layer 5 needs bit 32 in
            // cullingMask. Layer 0 skips this test, which covers world positions, as they have no
            // object to take a layer from.
            if (cam == null) seen = false;
            else if (seen && layer != 0 && (!cam.sceneObject.activeInHierarchy || (cam.cullingMask & (1 << layer)) == 0)) seen = false;
            if (seen)
            {
                // The offset is added in flat world space and the sum is then bent, so the offset
                // follows the curve too. Model texture bindings are not bent.
                if (info.offset.sqrMagnitude >= 1e-10f) pos += info.offset;
                if (info.bind_scene_type != UIFollowTargetInfo.BIND_SCENE_MODEL_RT && bend != null) pos = bend.ConvertToCurvePos(pos);
                var vp = cam!.WorldToViewportPoint(pos);
                // Only game camera bindings are held to the range, and the limits are exclusive:
                // with the defaults x = 1.2 is placed and x = 1.3 is parked.
                if (info.custom_camera == null && !(bound.min_x < vp.x && vp.x < bound.max_x && bound.min_y < vp.y && vp.y < bound.max_y)) seen = false;
                else Place(info, uiObj, vp, ui);
            }
            if (seen) continue;
            uiObj.transform.localPosition = _farAwayPos;
            // One unseen frame is enough to end such a binding.
            if (info.out_remove_bind) _removeKeys.Add(key);
        }
        foreach (var key in _removeKeys)
            if (followTargetDic.Remove(key, out var info)) Notify(info);
        _removeKeys.Clear();
    }

    private static void Place(UIFollowTargetInfo info, SceneObject uiObj, Vector3 vp, Camera? ui)
    {
        var t = uiObj.transform;
        Vector3 local;
        // Turns a viewport position into whole pixels from the texture's centre: x = 0.75 on a
        // width of 512 gives (1.5 - 1) * 0.5 * 512 = 128.
        if (info.bind_scene_type == UIFollowTargetInfo.BIND_SCENE_MODEL_RT && info.custom_camera != null)
            local = new Vector3(MathF.Floor((vp.x * 2 - 1) * 0.5f * info.model_tex_wh.x), MathF.Floor((vp.y * 2 - 1) * 0.5f * info.model_tex_wh.y), 0);
        else
        {
            if (ui != null)
            {
                var world = ui.ViewportToWorldPoint(vp);
                // The object keeps its own world depth; only x and y come from the projection.
                // Setting the world position first lets the transform work out the local one under
                // its parent.
                world.z = t.position.z;
                t.position = world;
            }
            local = t.localPosition;
        }
        // Added after projection in the parent's local units, so this shift does not shrink with
        // distance as the world offset does under a perspective camera.
        if (info.ui_offset.sqrMagnitude > 0f)
        {
            local.x += info.ui_offset.x;
            local.y += info.ui_offset.y;
        }
        t.localPosition = new Vector3(local.x, local.y, 0);
    }

    /// <summary>
    /// Expects an entry already taken out of the table, so a callback that binds the same object
    /// again gets a new entry and the clean-up here touches only the old one. The parameter is
    /// disposed after the call because the callback receives it.
    /// </summary>
    private static void Notify(UIFollowTargetInfo info)
    {
        var cb = info.unBindCallBack;
        var param = info.unBindCallBackParam;
        info.unBindCallBack = null;
        if (cb != null)
        {
            try
            {
                cb(param);
            }
            catch (Exception e)
            {
                // The error is logged and not passed on, so one failing callback does not stop the
                // remaining removals of the frame.
                BaseLogger.Error("UIFollowTargetMgr unbind callback failed ({0})", e.Message);
            }
        }
        DisposeParam(info);
    }

    private static void DisposeParam(UIFollowTargetInfo info)
    {
        // Parameters that are not disposable are just dropped. Clearing the field makes a second
        // call harmless.
        if (info.unBindCallBackParam is IDisposable d) d.Dispose();
        info.unBindCallBackParam = null;
    }
}
