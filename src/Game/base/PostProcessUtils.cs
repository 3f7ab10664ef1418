using Engine.Core;
using Plugins.Base;

namespace GameEngine.Utils;

/// <summary>
/// Lua's entry points to the screen transitions: the 3D camera's mini-battle and big-map effects and the 2D
/// camera's inner-scene effect. The binds are added to the camera objects on first use and again when gone.
/// </summary>
public static class PostProcessUtils
{
    public const int POST_TYPE_NULL = 0;
    public const int POST_TYPE_MINIBATTLE = 1;
    public const int POST_TYPE_BIGMAP = 2;

    private static PostProcessCameraBind? _camera_bind;
    private static PostProcessPieceCameraBind? _2d_camera_bind;

    // One memo for both cameras, as the callers have always had it.
    private static int _post_type;

    public static void SetPostType(int post_type)
    {
        if (post_type == _post_type) return;
        _post_type = post_type;
        Bind3D()?.SwitchPostType(post_type);
    }

    public static void MinibattleProcTo(int proc_type, float time)
    {
        var bind = Bind3D();
        if (bind == null) return;
        bind.SwitchPostType(POST_TYPE_MINIBATTLE);
        bind.MinibattleProcTo(proc_type, time);
    }

    public static void BigMapProcTo(float time, Action? callBack)
    {
        var bind = Bind3D();
        if (bind == null) return;
        bind.SwitchPostType(POST_TYPE_BIGMAP);
        bind.BigMapProcTo(time, callBack);
    }

    public static void SetInnerScenePostType(int post_type)
    {
        if (post_type == _post_type) return;
        _post_type = post_type;
        Bind2D()?.SwitchPostType(post_type);
    }

    public static void InitInnerSceneProc(int proc_type)
    {
        var bind = Bind2D();
        if (bind == null) return;
        bind.SwitchPostType(proc_type);
        bind.enabled = false;
    }

    public static void InnerSceneProcTo(int proc_type, float time)
    {
        var bind = Bind2D();
        if (bind == null) return;
        bind.enabled = true;
        bind.InnerSceneProcTo(proc_type, time);
    }

    /// <summary>Forgets the binds and the memo (soft restart, tests).</summary>
    public static void Release()
    {
        _camera_bind = null;
        _2d_camera_bind = null;
        _post_type = POST_TYPE_NULL;
    }

    private static PostProcessCameraBind? Bind3D() =>
        _camera_bind = FindOrAdd(_camera_bind, GameCameraType.Camera_3D, "PostProcess Camera null");

    private static PostProcessPieceCameraBind? Bind2D() =>
        _2d_camera_bind = FindOrAdd(_2d_camera_bind, GameCameraType.Camera_2D, "InnerScenePostProcess Camera null");

    private static T? FindOrAdd<T>(T? known, GameCameraType camera, string missing) where T : Behaviour, new()
    {
        if (EngineObject.IsAlive(known)) return known;
        var obj = CameraUtils.GetCameraObj(camera);
        if (obj == null)
        {
            BaseLogger.Error(missing);
            return null;
        }
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}
