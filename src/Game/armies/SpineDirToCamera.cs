using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;

namespace GameEngine.CharaSLG;

/// <summary>
/// Keeps a world skeleton under this object turned towards a camera and flips it by the side of the view it
/// faces. Re-orients only when the object or the camera moved or turned past small thresholds, or when asked.
/// </summary>
public sealed class SpineDirToCamera : Behaviour
{
    public Camera? dirtoCamera { get; set; }
    public bool changeInUpdate { get; set; } = true;
    public SkelRenderer? render;
    private Vector3 checkObjPos, checkCameraPos;
    private Quaternion checkObjRot = Quaternion.identity, checkCameraRot = Quaternion.identity;
    private bool dirty = true;
    private Vector3 customEuler;

    public void SetDirty() => dirty = true;

    public void SetCustomEuler(float x, float y, float z) => customEuler = new Vector3(x, y, z);

    protected override void OnDisable()
    {
        if (render != null && IsAlive(render)) render.transform.rotation = Quaternion.identity;
    }

    protected override void LateUpdate() => Step();

    /// <summary>One late step (public for tests that drive it without a frame).</summary>
    public void Step()
    {
        var cam = dirtoCamera;
        if (cam == null || !IsAlive(cam)) return;
        if (render == null || !IsAlive(render))
        {
            render = null;
            foreach (var r in GetComponentsInChildren<SkelRenderer>(true))
                if (ReferenceEquals(r.transform.parent, transform)) render = r;
            if (render == null) return;
            dirty = true;
        }
        else
        {
            if (!dirty && !changeInUpdate) return;
            dirty = dirty || Changed(cam);
            if (!dirty) return;
        }
        dirty = false;
        checkObjPos = transform.localPosition;
        checkObjRot = transform.rotation;
        checkCameraPos = cam.transform.localPosition;
        checkCameraRot = cam.transform.localRotation;
        var e = cam.transform.localRotation.eulerAngles;
        render.transform.rotation = Quaternion.Euler(customEuler.x - Positive(e.x), Positive(e.y) + 180 + customEuler.y, customEuler.z);
        var c = cam.transform.localRotation * Vector3.forward;
        var o = transform.rotation * Vector3.forward;
        if (render.skeleton != null) render.skeleton.scaleX = c.z * o.x - c.x * o.z > 0 ? 1 : -1;
    }

    private bool Changed(Camera cam) =>
        (transform.localPosition - checkObjPos).sqrMagnitude > 0.01f
        || Quaternion.Dot(transform.localRotation, checkObjRot) < 0.99f
        || (cam.transform.localPosition - checkCameraPos).sqrMagnitude > 0.01f
        || Quaternion.Dot(cam.transform.localRotation, checkCameraRot) < 0.99f;

    private static float Positive(float a)
    {
        a %= 360;
        return a < 0 ? a + 360 : a;
    }
}
