using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Plugins.Base;
using Plugins.Event;

namespace GameEngine.Utils;

/// <summary>
/// The only access to the 2D and 3D scene cameras ("2DCamera", "3DCamera", one active), the UI camera
/// ("UIRoot/UICamera") and the UI root canvas ("UIRoot/Canvas").
/// </summary>
public static class CameraUtils
{
    public const string CAMERA_2D_NAME = "2DCamera";
    public const string CAMERA_3D_NAME = "3DCamera";
    public const string UI_CAMERA_PATH = "UIRoot/UICamera";
    public const string UI_CANVAS_PATH = "UIRoot/Canvas";

    private static SceneObject? _2dCamera;
    private static SceneObject? _3dCamera;
    private static Camera? ui_camera;
    private static Canvas? ui_root_canvas;

    /// <summary>The active camera kind; writing it changes no camera.</summary>
    public static GameCameraType curCameraType { get; set; }

    public static void InitCamera()
    {
        curCameraType = GameCameraType.None;
        _2dCamera = SceneObject.Find(CAMERA_2D_NAME);
        _3dCamera = SceneObject.Find(CAMERA_3D_NAME);
        SetCameraType(GameCameraType.Camera_3D);
        ui_camera = SceneObject.Find(UI_CAMERA_PATH)?.GetComponent<Camera>();
        ui_root_canvas = SceneObject.Find(UI_CANVAS_PATH)?.GetComponent<Canvas>();
    }

    public static void SetCameraType(GameCameraType camera_type)
    {
        if (camera_type == curCameraType) return;
        curCameraType = camera_type;
        switch (camera_type)
        {
            case GameCameraType.None:
                SetActive(_2dCamera, false);
                SetActive(_3dCamera, false);
                break;
            case GameCameraType.Camera_2D:
                SetActive(_3dCamera, false);
                SetActive(_2dCamera, true);
                break;
            case GameCameraType.Camera_3D:
                SetActive(_3dCamera, true);
                var camera3d = Alive(_3dCamera)?.GetComponent<Camera>();
                if (camera3d != null) camera3d.farClipPlane = 3000;
                SetActive(_2dCamera, false);
                break;
        }
        EventDispatcher.TriggerLuaEvent("CameraTypeChange", camera_type);
    }

    private static SceneObject? Alive(SceneObject? o) => EngineObject.IsAlive(o) ? o : null;

    private static void SetActive(SceneObject? o, bool active) => Alive(o)?.SetActive(active);

    public static SceneObject? GetCurCameraObj() => GetCameraObj(curCameraType);

    public static Camera? GetCurCamera() => GetCurCameraObj()?.GetComponent<Camera>();

    public static SceneObject? GetCameraObj(GameCameraType type) => type switch
    {
        GameCameraType.Camera_2D => Alive(_2dCamera),
        GameCameraType.Camera_3D => Alive(_3dCamera),
        _ => null,
    };

    public static Camera? GetCamera(GameCameraType type) => GetCameraObj(type)?.GetComponent<Camera>();

    public static Camera? GetUICamera()
    {
        if (!EngineObject.IsAlive(ui_camera)) ui_camera = SceneObject.Find(UI_CAMERA_PATH)?.GetComponent<Camera>();
        return ui_camera;
    }

    public static Canvas? GetUIRootCanvas()
    {
        if (!EngineObject.IsAlive(ui_root_canvas)) ui_root_canvas = SceneObject.Find(UI_CANVAS_PATH)?.GetComponent<Canvas>();
        return ui_root_canvas;
    }

    public static void Set3DCameraCullMaskState(bool is_empty)
    {
        var camera = Alive(_3dCamera)?.GetComponent<Camera>();
        if (camera != null) camera.cullingMask = is_empty ? 0 : LayerType.GetLayerMask([LayerType.LAYER_DEFAULT, LayerType.LAYER_HERO, LayerType.LAYER_GROUND]);
    }

    public static void Set2DCameraCullMaskState(bool is_empty)
    {
        var camera = Alive(_2dCamera)?.GetComponent<Camera>();
        if (camera != null) camera.cullingMask = is_empty ? 0 : LayerType.GetLayerMask([LayerType.LAYER_DEFAULT, LayerType.LAYER_CITYBUILD]);
    }

    /// <summary>Where the current camera looks at the ground: the hit point, and (pitch, yaw, distance, field of view).</summary>
    public static void CalcCurCameraDistAngle(out Vector3 axis_pos, out Vector4 angle_dist_fov)
    {
        axis_pos = Vector3.zero;
        angle_dist_fov = Vector4.zero;
        var camera = GetCurCamera();
        if (camera == null || !Physics3D.Raycast(camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0)), out var hit, float.PositiveInfinity,
                LayerType.GetLayerMask([LayerType.LAYER_GROUND])))
        {
            BaseLogger.Error("当前相机无法获取地面碰撞点");
            return;
        }
        axis_pos = hit.point;
        var angles = DistAngle(camera.transform.position, hit.point);
        if (angles != Vector3.zero) angle_dist_fov = new Vector4(angles.x, angles.y, angles.z, camera.fieldOfView);
    }

    /// <summary>(pitch, yaw, distance) from the current camera object's local position to <paramref name="start_pos"/>.</summary>
    public static Vector3 GetCameraDistAngle(Vector3 start_pos)
    {
        var o = GetCurCameraObj();
        return o == null ? Vector3.zero : DistAngle(o.transform.localPosition, start_pos);
    }

    private static Vector3 DistAngle(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var dist = delta.magnitude;
        if (dist < 0.01f || dist < 0.00001f) return Vector3.zero;
        var euler = Quaternion.LookRotation(delta / dist).eulerAngles;
        return new Vector3(euler.x, euler.y, dist);
    }

    public static void ChangeCameraPos(float x, float y, float z) => _3dCamera!.transform.localPosition = new Vector3(x, y, z);

    public static void ChangeCameraRotate(int x, int y, int z) => _3dCamera!.transform.localEulerAngles = new Vector3(x, y, z);

    public static void BindCamera(Transform parent, bool worldPositionStays) => _3dCamera!.transform.SetParent(parent, worldPositionStays);

    public static void BindCameraToObj(Transform parent, Vector3 rotation)
    {
        var t = _3dCamera!.transform;
        t.SetParent(parent, false);
        t.localEulerAngles = rotation;
        t.localPosition = Vector3.zero;
    }

    /// <summary>Where the 3D camera's ray through the viewport point meets the plane y = <paramref name="plane_height"/> (behind the camera too); zero for a horizontal ray.</summary>
    public static Vector3 GetCameraInteractivePoint(Vector2 viewport_pos, float plane_height = 0)
    {
        var camera = _3dCamera!.GetComponent<Camera>()!;
        var ray = camera.ViewportPointToRay(new Vector3(viewport_pos.x, viewport_pos.y, 0));
        if (ray.direction.y == 0) return Vector3.zero;
        var d = (plane_height - ray.origin.y) / ray.direction.y;
        return ray.origin + ray.direction * d;
    }
}
