/*
 * Turns touches into view offsets, clicks and pinch changes for callbacks given to EnableTouch. A
 * one-finger touch that hits the touch layer starts tracking and measures how far the world moves
 * per screen pixel; Update, which the owner must call each frame, then reports the offset since
 * the drag began. After release Update keeps reporting while momentum decays or an elastic limit
 * pulls the view back. A second finger suspends the drag, and tracking restarts from the finger
 * that remains. CKorvWorldMgr supplies the view position and the limits.
 */
using DrelkNS;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using GameEngine.SceneNS;
using Plugins.Utils;

namespace GameEngine.UI;

/// <summary>
/// One-finger drags on the scene as a world offset of the view (with momentum, optional hard or elastic limits
/// around the drag's start and a one-step pull-back), click detection by travelled distance, and two-finger
/// pinch distances, all reported through Lua callbacks.
/// </summary>
public sealed class TouchSceneHelper
{
    public delegate void TouchStartFunc(Gesture gesture);
    /// <summary>
    /// delta_pos is the whole offset since tracking began, not the change since the last frame, so
    /// a listener adds it to the view position it stored at touch start.
    /// </summary>
    public delegate void TouchUpdateFunc(Vector3 delta_pos, bool can_click);
    public delegate void TouchClickFunc(Gesture gesture);
    /// <summary>
    /// The gesture is null when Update finds the touch gone without an up event for it.
    /// </summary>
    public delegate void TouchUpFunc(Gesture? gesture);
    public delegate void TouchHoverFunc();
    public delegate void Touch2StartFunc(Gesture gesture);
    public delegate void Touch2UpdateFunc(float dist_change, Gesture gesture);
    public delegate void Touch2UpFunc(Gesture? gesture);

    public const float limit_fix_left = 0.3f;
    public const float limit_fix_right = 0.7f;
    public const float limit_fix_top = 0.75f;
    private const float CheckMoveDist = 15f;

    private static TouchSceneHelper? s_Instance;

    /// <summary>
    /// Creates the helper on first use; ExistsInstance lets callers check without creating one.
    /// </summary>
    public static TouchSceneHelper instance => s_Instance ??= new TouchSceneHelper();

    public static bool ExistsInstance => s_Instance != null;

    private bool _is_enable;
    private Camera? _touch_camera;
    private string _touch_layer = "T4M";
    private TouchStartFunc? _touchStartFunc;
    private TouchUpdateFunc? _touchUpdateFunc;
    private TouchClickFunc? _touchClickFunc;
    private TouchUpFunc? _touchUpFunc;
    private Touch2StartFunc? _touch2StartFunc;
    private Touch2UpdateFunc? _touch2UpdateFuc;
    private Touch2UpFunc? _touch2UpFunc;
    private TouchHoverFunc? _hoverUpdateFunc;
    private bool _world_touch = true;
    /// <summary>
    /// True while a one-finger touch is being tracked.
    /// </summary>
    private bool _click_down;
    /// <summary>
    /// Finger being tracked, -1 for none; up events of other fingers are ignored.
    /// </summary>
    private int _cur_touch_id = -1;
    private Vector2 _down_pos, _last_down_pos;
    /// <summary>
    /// World movement for one screen pixel to the right and one pixel up, measured when tracking
    /// starts.
    /// </summary>
    private Vector3 _world_x_fix, _world_y_fix;
    private bool _fixed_delta;
    /// <summary>
    /// Both are in screen pixels. _last_delta is the offset from the down position, and the glide
    /// after release goes on adding to it so that the reported offset continues without a jump.
    /// </summary>
    private Vector2 _momentum, _last_delta;
    private readonly float _momentum_amount = 35f;
    private bool _touch2_down, _need_reset_touch;
    private float _last_touch2_dist;
    /// <summary>
    /// Largest distance from the down position on either axis, in pixels. Setting it to
    /// _check_move_dist rules out a click for the rest of the touch.
    /// </summary>
    private float _total_move_dist;
    private readonly float _check_move_dist = CheckMoveDist;
    private int _touch_drag_type, _touch_world_type;
    private readonly float _touch_limit_bound = 5f;
    /// <summary>
    /// View position when a limited drag began. Vector3.zero means that none is stored, which turns
    /// off the limit and the pull-back.
    /// </summary>
    private Vector3 _touch_drag_pos;
    private Vector2 drag_momentum;

    public bool isEnable => _is_enable;

    public void EnableTouch(Camera? touch_camera, bool world_touch, TouchStartFunc? touchStart, TouchUpdateFunc? touchUpdate,
        TouchClickFunc? touchClick, TouchUpFunc? touchUp, Touch2StartFunc? touch2Start, Touch2UpdateFunc? touch2Update,
        Touch2UpFunc? touch2Up, string? touch_layer, bool fixed_delta)
    {
        // Enabling returns to unlimited dragging, so SetTouchDragType has to be called after this
        // method, not before.
        SetTouchDragType(0, 0);
        _touch_camera = touch_camera;
        _world_touch = world_touch;
        _touchStartFunc = touchStart;
        _touchUpdateFunc = touchUpdate;
        _touchClickFunc = touchClick;
        _touchUpFunc = touchUp;
        _touch2StartFunc = touch2Start;
        _touch2UpdateFuc = touch2Update;
        _touch2UpFunc = touch2Up;
        _touch_layer = string.IsNullOrEmpty(touch_layer) ? "T4M" : touch_layer;
        _fixed_delta = fixed_delta;
        _is_enable = true;
        Drelk.SetEventListener(EventName.On_TouchStart, onTouchStart);
        Drelk.SetEventListener(EventName.On_TouchDown, onTouchDown);
        Drelk.SetEventListener(EventName.On_TouchUp, onTouchUp);
        Drelk.SetEventListener(EventName.On_TouchStart2Fingers, onTouch2Start);
        Drelk.SetEventListener(EventName.On_TouchDown2Fingers, onTouch2Down);
        Drelk.SetEventListener(EventName.On_TouchUp2Fingers, onTouch2Up);
    }

    public void BindHover(TouchHoverFunc? f) => _hoverUpdateFunc = f;

    /// <summary>
    /// Hover is bound separately and is dropped here, so it needs a new BindHover after touch is
    /// enabled again. The other callbacks stay stored, but their gesture handlers are registered
    /// again only by EnableTouch.
    /// </summary>
    public void DisableTouch()
    {
        _is_enable = false;
        Drelk.SetEventListener(EventName.On_TouchStart, null);
        Drelk.SetEventListener(EventName.On_TouchDown, null);
        Drelk.SetEventListener(EventName.On_TouchUp, null);
        Drelk.SetEventListener(EventName.On_TouchStart2Fingers, null);
        Drelk.SetEventListener(EventName.On_TouchDown2Fingers, null);
        Drelk.SetEventListener(EventName.On_TouchUp2Fingers, null);
        _hoverUpdateFunc = null;
    }

    /// <summary>
    /// Pauses or resumes without changing the registered handlers, so after DisableTouch it cannot
    /// replace EnableTouch. Pausing drops the current touch without an up callback.
    /// </summary>
    public void SetTouchState(bool is_enable)
    {
        _is_enable = is_enable;
        if (!is_enable) ResetTouch();
    }

    public void ResetTouch()
    {
        _touch2_down = false;
        _need_reset_touch = false;
        _click_down = false;
        _total_move_dist = 0f;
        _cur_touch_id = -1;
        _last_down_pos = Vector2.zero;
        _momentum = Vector2.zero;
        _last_delta = Vector2.zero;
    }

    /// <summary>
    /// Type 1 stops at the limit, type 2 stretches past it and is pulled back, and other types are
    /// unlimited. Limits also need world type 0. The stored start is cleared, so a change made
    /// during a drag takes effect when tracking next starts.
    /// </summary>
    public void SetTouchDragType(int drag_type, int world_type)
    {
        _touch_drag_type = drag_type;
        _touch_world_type = world_type;
        _touch_drag_pos = Vector3.zero;
    }

    public void GetLimitViewBound(out bool is_limit, out Vector2 bound_size, out Vector4 bound_view_param)
    {
        if (_touch_world_type != 0)
        {
            is_limit = false;
            bound_size = Vector2.zero;
            bound_view_param = Vector4.zero;
            return;
        }
        is_limit = true;
        CKorvWorldMgr.instance.GetLimitViewBound(_touch_limit_bound, out bound_size, out bound_view_param);
    }

    /// <summary>Where a screen position sits relative to the middle band: (x, y) in pixels and 1 when outside it.</summary>
    public static Vector3 GetFixGesture(Vector2 pos)
    {
        // The minimum of 1 avoids a division by zero when the screen size is not known.
        float w = Math.Max(ScreenHelper.OriginalScreenWidth, 1), h = Math.Max(ScreenHelper.OriginalScreenHeight, 1);
        var u = pos.x / w;
        var v = pos.y / h;
        float x, y, flag = 0f;
        if (u < limit_fix_left)
        {
            // Starts from 0.5 at the edge of the band, so there is no jump: on a width of 1000, x
            // = 100 gives 0.5 - 1.5 * 0.2 = 0.2, or 200. Inside the band the result is the screen
            // centre.
            x = 0.5f - 1.5f * (limit_fix_left - u);
            flag = 1f;
        }
        else if (u > limit_fix_right)
        {
            x = 0.5f + 1.5f * (u - limit_fix_right);
            flag = 1f;
        }
        else x = 0.5f;
        if (v > limit_fix_top)
        {
            y = v - limit_fix_top + 0.5f;
            flag = 1f;
        }
        else y = 0.5f;
        return new Vector3(x * w, y * h, flag);
    }

    public void SetTouch2State(bool down, Gesture? gesture, bool invokeCallback)
    {
        if (down)
        {
            Touch2Start(gesture, invokeCallback);
            // If fewer than two touches remain, the pinch is ended at once by falling through to
            // the up path.
            if (Drelk.GetTouchCount() > 1) return;
        }
        _touch2_down = false;
        if (invokeCallback) Call(() => _touch2UpFunc?.Invoke(gesture));
    }

    // ---- gesture handlers ------------------------------------------------------------------------------------

    private void onTouchStart(Gesture gesture)
    {
        if (!_is_enable || _touch_camera == null) return;
        var pos = gesture.position;
        if (pos.x < 0 || pos.y < 0 || pos.x > ScreenHelper.OriginalScreenWidth || pos.y > ScreenHelper.OriginalScreenHeight) return;
        // A pinch flag left on with at most one finger down is stale; it is cleared so the new
        // touch can be tracked.
        if (_touch2_down)
        {
            if (Drelk.GetTouchCount() > 1) return;
            _touch2_down = false;
        }
        if (Drelk.GetTouchCount() > 1) return;
        StartTracking(gesture);
    }

    private void StartTracking(Gesture gesture)
    {
        _down_pos = gesture.position;
        _last_down_pos = Vector2.zero;
        _momentum = Vector2.zero;
        _total_move_dist = 0f;
        _last_delta = Vector2.zero;
        if (_touch_drag_type != 0 && _touch_world_type == 0) _touch_drag_pos = CKorvWorldMgr.instance.GetPos();
        // With _fixed_delta the scale is measured at the screen centre, so drag speed does not
        // depend on where the finger lands in a perspective view. The same point decides whether
        // tracking starts.
        var p = _fixed_delta
            ? new Vector2(ScreenHelper.OriginalScreenWidth / 2, ScreenHelper.OriginalScreenHeight / 2)
            : gesture.position;
        var hit0 = Cast(p, out var p0);
        Cast(p + new Vector2(10, 0), out var p1);
        Cast(p + new Vector2(0, 10), out var p2);
        if (hit0)
        {
            // Only a touch on the touch layer is tracked: a miss must not click on release.
            _cur_touch_id = gesture.fingerIndex;
            Call(() => _touchStartFunc?.Invoke(gesture));
            _click_down = true;
        }
        if (!_click_down) return;
        // The probes lie 10 pixels apart, hence the division by 10. A world touch moves the view
        // in the XZ plane, the other mode in XY. There the negative divisor cancels the minus sign
        // in Update, so y follows the finger while x runs against it.
        if (_world_touch)
        {
            _world_x_fix = new Vector3((p1.x - p0.x) / 10, 0, (p1.z - p0.z) / 10);
            _world_y_fix = new Vector3((p2.x - p0.x) / 10, 0, (p2.z - p0.z) / 10);
        }
        else
        {
            _world_x_fix = new Vector3((p1.x - p0.x) / 10, (p1.y - p0.y) / 10, 0);
            _world_y_fix = new Vector3((p2.x - p0.x) / 10, (p2.y - p0.y) / -10, 0);
        }
    }

    private bool Cast(Vector2 screen, out Vector3 point)
    {
        point = Vector3.zero;
        var ray = _touch_camera!.ScreenPointToRay(new Vector3(screen.x, screen.y, 0));
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, Layers.GetMask(_touch_layer))) return false;
        point = hit.point;
        return true;
    }

    private static void onTouchDown(Gesture gesture)
    {
    }

    private void onTouchUp(Gesture gesture)
    {
        if (gesture.fingerIndex != _cur_touch_id) return;
        // Click comes before up, and neither fires for an untracked finger. Momentum is left alone
        // here so that Update can glide on.
        if (_total_move_dist < _check_move_dist) Call(() => _touchClickFunc?.Invoke(gesture));
        Call(() => _touchUpFunc?.Invoke(gesture));
        _click_down = false;
        _total_move_dist = 0f;
        _cur_touch_id = -1;
    }

    private void onTouch2Start(Gesture gesture)
    {
        if (!_is_enable) return;
        Touch2Start(gesture, true);
    }

    private void Touch2Start(Gesture? gesture, bool invokeCallback)
    {
        _touch2_down = true;
        // Lifting the fingers after a pinch must not count as a click.
        _total_move_dist = _check_move_dist;
        _momentum = Vector2.zero;
        _last_touch2_dist = gesture?.twoFingerDistance ?? 0f;
        if (invokeCallback && gesture != null) Call(() => _touch2StartFunc?.Invoke(gesture));
        // A drag was under way, so its down position will no longer fit the finger that stays;
        // Update restarts tracking once the pinch is over.
        if (_click_down) _need_reset_touch = true;
    }

    private void onTouch2Down(Gesture gesture)
    {
        if (!_touch2_down) return;
        // Change since the previous call, positive when the fingers move apart.
        var change = gesture.twoFingerDistance - _last_touch2_dist;
        _last_touch2_dist = gesture.twoFingerDistance;
        Call(() => _touch2UpdateFuc?.Invoke(change, gesture));
    }

    private void onTouch2Up(Gesture gesture)
    {
        _touch2_down = false;
        Call(() => _touch2UpFunc?.Invoke(gesture));
    }

    // ---- per frame -------------------------------------------------------------------------------------------

    public void Update(float unscale_time)
    {
        if (!_is_enable || Drelk.GetTouchCount() > 1) return;
        if (!_touch2_down && _need_reset_touch)
        {
            _need_reset_touch = false;
            var current = Drelk.instance?.GetTouchGesture();
            if (current != null)
            {
                // Tracking restarts at the remaining finger, so the view does not jump.
                // StartTracking zeroes the travelled distance, so the click block has to be set
                // after it.
                StartTracking(current);
                _total_move_dist = _check_move_dist;
            }
            return;
        }
        if (_hoverUpdateFunc is { } hover) ReportHover(hover);
        if (!_click_down || _touch2_down)
        {
            // The elastic pull-back goes first; a frame in which it reports does not also glide.
            if (OutDrag(unscale_time)) return;
            if (_momentum.magnitude <= 0.01f) return;
            _last_delta += SpringDampen(ref _momentum, 9f, unscale_time);
            var glide = -_last_delta.x * _world_x_fix - _last_delta.y * _world_y_fix;
            TouchDragging(ref glide);
            var click = _total_move_dist < _check_move_dist;
            ReportUpdate(glide, click);
            return;
        }
        var g = Drelk.instance?.GetTouchGesture();
        if (g == null)
        {
            Call(() => _touchUpFunc?.Invoke(null));
            _click_down = false;
            _total_move_dist = 0f;
            _cur_touch_id = -1;
            _last_down_pos = Vector2.zero;
            _momentum = Vector2.zero;
            _last_delta = Vector2.zero;
            return;
        }
        // Offsets from another finger would make the view leap, so this frame is skipped and
        // tracking stays as it is.
        if (g.fingerIndex != _cur_touch_id)
        {
            EngineLog.Warning("获取按键错误");
            return;
        }
        var q = g.position;
        var d = q - _down_pos;
        // Keeps the maximum, so a finger that moves 20 pixels away and returns still does not
        // click.
        _total_move_dist = Math.Max(_total_move_dist, Math.Max(MathF.Abs(d.x), MathF.Abs(d.y)));
        // The view moves against the finger: with a horizontal scale of 0.02 world units per
        // pixel, 50 pixels right give x = -1.
        var delta = -d.x * _world_x_fix - d.y * _world_y_fix;
        var bit = TouchDragging(ref delta);
        var canClick = _total_move_dist < _check_move_dist;
        ReportUpdate(delta, canClick);
        if (!bit)
        {
            // Vector2.zero marks the first frame, which has no earlier position to take a speed
            // from.
            if (_last_down_pos != Vector2.zero)
            {
                var l = q - _last_down_pos;
                // Reversing direction on an axis drops its old momentum, so the glide follows the
                // latest movement.
                if (_momentum.x * l.x < 0) _momentum.x = 0;
                if (_momentum.y * l.y < 0) _momentum.y = 0;
                // Adds 0.67 * 0.35 = 0.2345 of the frame's movement, about 4.7 for 20 pixels; the
                // length is then capped at 50.
                _momentum += 0.67f * (_momentum_amount / 100f) * l;
                if (_momentum.magnitude > 50f) _momentum = _momentum.normalized * 50f;
            }
            // Decays during the drag as well, so a finger held still before release leaves little
            // glide. The returned distance is not needed here.
            SpringDampen(ref _momentum, 9f, unscale_time);
        }
        _last_down_pos = q;
        _last_delta = d;
    }

    /// <summary>Decays <paramref name="velocity"/> over <paramref name="dt"/> (at most 1 s) and returns the distance travelled.</summary>
    public static Vector2 SpringDampen(ref Vector2 velocity, float strength, float dt)
    {
        var t = Math.Min(dt, 1f);
        // Decay runs in whole milliseconds. With strength 9 and 0.016 s the factor is 0.991^16,
        // about 0.865, so a velocity of 10 falls to 8.65 and the returned offset is about 8.94.
        var n = (int)Math.Round(t * 1000f, MidpointRounding.ToEven);
        var f = 1f - strength * 0.001f;
        var total = MathF.Pow(f, n);
        var offset = velocity * ((total - 1f) / MathF.Log(f) * 0.06f);
        velocity *= total;
        return offset;
    }

    /// <summary>
    /// Limits the offset in place and returns true if it was changed. The bound's y component
    /// applies to world z. Momentum is cleared at the limit so the glide does not keep pushing
    /// against it.
    /// </summary>
    private bool TouchDragging(ref Vector3 delta)
    {
        if ((_touch_drag_type != 1 && _touch_drag_type != 2) || _touch_world_type != 0 || _touch_drag_pos == Vector3.zero) return false;
        var o = CKorvWorldMgr.instance.CalculateOffsetBound(_touch_drag_pos, _touch_drag_pos + delta, _touch_limit_bound);
        if (o == Vector2.zero) return false;
        delta.x -= o.x;
        delta.z -= o.y;
        if (_touch_drag_type == 2)
        {
            // Type 2 gives back part of the excess: with an excess of 5 and a bound of 5, an
            // offset of 30 becomes 25 + 3.55 = 28.55, where type 1 leaves 25.
            if (o.x != 0) delta.x += RubberDelta(o.x, _touch_limit_bound);
            if (o.y != 0) delta.z += RubberDelta(o.y, _touch_limit_bound);
        }
        _momentum = Vector2.zero;
        return true;
    }

    /// <summary>
    /// Resistance grows with the excess s, and the result stays below 2 * v however far the finger
    /// goes.
    /// </summary>
    private static float RubberDelta(float s, float v) => MathF.Sign(s) * 2f * (1f - 1f / (MathF.Abs(s) * 0.55f / v + 1f)) * v;

    private bool OutDrag(float unscale_time)
    {
        if (_touch_drag_type != 2 || _touch_world_type != 0) return false;
        var o = CKorvWorldMgr.instance.CalculateCurOffset(_touch_limit_bound, out var c);
        var reported = false;
        if (o.magnitude > 0.1f)
        {
            _momentum = Vector2.zero;
            if (_touch_drag_pos == Vector3.zero) return false;
            float x = c.x, z = c.z;
            if (o.x != 0) x = Mathx.SmoothDamp(c.x, c.x - o.x, ref drag_momentum.x, 0.05f, float.PositiveInfinity, unscale_time);
            if (o.y != 0) z = Mathx.SmoothDamp(c.z, c.z - o.y, ref drag_momentum.y, 0.05f, float.PositiveInfinity, unscale_time);
            // Listeners expect an offset from the drag's start, so the smoothed position is
            // converted back to one.
            var step = new Vector3(x - _touch_drag_pos.x, 0, z - _touch_drag_pos.z);
            var click = _total_move_dist < _check_move_dist;
            ReportUpdate(step, click);
            reported = true;
        }
        // Forgetting the start limits the pull-back to one step per drag, since a later call finds
        // no start position and reports nothing.
        _touch_drag_pos = Vector3.zero;
        return reported;
    }

    /// <summary>
    /// Logs an exception from a callback instead of passing it on, so the state changes that follow
    /// the call, such as clearing the tracked finger, still run.
    /// </summary>
    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    // The per-frame callbacks are called without a closure: a lambda over the frame's locals would be allocated
    // on every update, drag or not.
    private void ReportUpdate(Vector3 delta, bool canClick)
    {
        try { _touchUpdateFunc?.Invoke(delta, canClick); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private static void ReportHover(TouchHoverFunc hover)
    {
        try { hover(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>
    /// Works on the existing helper, if there is one, without creating it; the next use of instance
    /// builds a fresh one that must be enabled again.
    /// </summary>
    public static void Release()
    {
        s_Instance?.DisableTouch();
        s_Instance = null;
    }
}
