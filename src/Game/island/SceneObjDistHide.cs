using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.Utils;

namespace GameEngine.SceneNS;

/// <summary>
/// Hides the object's children that are farther than <see cref="hide_dist"/> + <see cref="camera_len"/> from
/// the 3D camera, re-evaluated once the camera has moved more than half a unit.
/// </summary>
public sealed class SceneObjDistHide : Behaviour
{
    [Serialized] public float hide_dist = 5;
    [Serialized] public float camera_len = 18;
    public int child_cnt;
    public readonly List<Transform> child_trans = new();
    public Camera? mGameCamera;
    public Vector3 last_camera_pos = Vector3.zero;

    protected override void Awake()
    {
        mGameCamera = CameraUtils.GetCameraObj(GameCameraType.Camera_3D)?.GetComponent<Camera>();
        child_trans.Clear();
        for (var i = 0; i < transform.childCount; i++) child_trans.Add(transform.GetChild(i));
        child_cnt = child_trans.Count;
    }

    protected override void LateUpdate()
    {
        if (mGameCamera == null || !IsAlive(mGameCamera) || hide_dist <= 0) return;
        var cam = mGameCamera.transform.position;
        if (Vector3.Distance(cam, last_camera_pos) <= 0.5f) return;
        last_camera_pos = cam;
        foreach (var t in child_trans)
        {
            if (t == null || !IsAlive(t)) continue;
            var show = hide_dist > Vector3.Distance(t.position, cam) - camera_len;
            if (t.sceneObject.activeSelf != show) t.sceneObject.SetActive(show);
        }
    }
}
