/*
 * Projects the target through the game camera into viewport space, then through the UI camera to a
 * world point for the element. Start or SetTarget has to find the cameras first, since Follow does
 * nothing without a game camera; after that LateUpdate repeats Follow. Subclasses learn the
 * outcome of a pass through OnUpdate.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;

namespace GameEngine.UI;

/// <summary>
/// A UI element that follows one scene object by itself in its late step: placed at the UI camera's point of
/// the target's viewport position (optionally smoothed), or parked far outside the screen when unseen.
/// </summary>
public class UIFollowTarget : UIComponent
{
    public static readonly Vector3 _farAwayPos = new(-10000, -10000, 0);

    /// <summary>
    /// Smoothing rate per second, where 0 snaps to the goal. A rate of 5 in a 0.02 s frame covers
    /// 0.1 of the remaining distance.
    /// </summary>
    [Serialized] public float lerp_value;
    [Serialized] public Vector3 targetOffset;
    [Serialized] public Transform? target;
    [Serialized] public bool UseBigmapCamera;
    [Serialized] public bool disableIfInvisible = true;
    public Action<bool>? activeChange;
    private bool mIsVisible;
    protected Camera? gameCamera;
    protected Camera? uiCamera;

    protected override System.Collections.IEnumerator? Start()
    {
        if (target == null || !target.IsAlive())
        {
            EngineLog.Log("Expected to have 'target' set to a valid transform");
            enabled = false;
            return null;
        }
        FetchCameras();
        return null;
    }

    public void SetVisible(bool visible) => mIsVisible = visible;

    private void FetchCameras()
    {
        // A live camera is kept as it is; SetTarget(null) clears both, so the next target looks
        // them up afresh.
        if (gameCamera == null || !gameCamera.IsAlive()) gameCamera = CameraUtils.GetCurCamera();
        if (uiCamera == null || !uiCamera.IsAlive()) uiCamera = SceneObject.Find(UIFollowTargetMgr.UI_CAMERA_PATH)?.GetComponent<Camera>();
    }

    public void SetTarget(Transform? tar)
    {
        target = tar;
        if (tar != null)
        {
            FetchCameras();
            Follow();
        }
        else
        {
            gameCamera = null;
            uiCamera = null;
        }
    }

    /// <summary>Puts the element at the target's spot now: no offset, no smoothing, no visibility test.</summary>
    public void ForceTarget()
    {
        if (target == null || gameCamera == null || uiCamera == null) return;
        var vp = gameCamera.WorldToViewportPoint(target.position);
        transform.position = uiCamera.ViewportToWorldPoint(new Vector3(vp.x, vp.y, 0));
    }

    /// <summary>Signed degrees from up to the vector from the target's UI point to this element (negative to the right).</summary>
    public float GetToGameObjectAngle(SceneObject target)
    {
        if (target == null || gameCamera == null || uiCamera == null) return 0;
        var vp = gameCamera.WorldToViewportPoint(target.transform.position);
        var p = uiCamera.ViewportToWorldPoint(vp);
        var v = (Vector2)(transform.position - p);
        if (v.sqrMagnitude < 1e-15f) return 0;
        // Passing x before y measures from up instead of from the right: v = (1, 0) gives 90,
        // returned as -90.
        var angle = MathF.Atan2(v.x, v.y) * 180f / MathF.PI;
        return -angle;
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (target == null || !target.IsAlive() || gameCamera == null) return;
        var vp = gameCamera.WorldToViewportPoint(target.position + targetOffset);
        // The rectangle reaches one full screen past each edge, so x = 1.5 still follows and x =
        // 2.1 parks. An orthographic camera skips the depth test, and an inactive target is unseen
        // even with disableIfInvisible off.
        var visible = (vp.z > 0 || gameCamera.orthographic)
                      && (!disableIfInvisible || (vp.x > -1 && vp.x < 2 && vp.y > -1 && vp.y < 2))
                      && target.sceneObject.activeSelf;
        if (visible)
        {
            if (uiCamera == null) return;
            var goal = uiCamera.ViewportToWorldPoint(vp);
            var t = transform;
            t.position = lerp_value == 0 ? goal : Vector3.Lerp(t.position, goal, Math.Clamp(Time.deltaTime * lerp_value, 0f, 1f));
            // The goal was built with the game camera's depth in vp.z, so local z is flattened to
            // keep the element in its parent's plane.
            var local = t.localPosition;
            local.z = 0;
            t.localPosition = local;
        }
        else
        {
            transform.localPosition = _farAwayPos;
            // In this mode the first unseen pass ends the following: target and cameras are
            // dropped, and OnUpdate is not called.
            if (UseBigmapCamera)
            {
                SetTarget(null);
                enabled = false;
                return;
            }
        }
        OnUpdate(visible);
    }

    protected virtual void OnUpdate(bool isVisible)
    {
    }
}
