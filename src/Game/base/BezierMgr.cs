/*
 * Moves transforms along Bezier curves over time. The Start methods build a curve and store it
 * through Add under a new id, and Update, called once per frame, advances each stored move. A
 * finished move is only marked in remove_list and leaves the table at the start of the next
 * Update, so its state can still be queried in between. The table and lists are static and
 * unlocked, so calls belong on one thread.
 */
using Engine.Core;
using Engine.Mathematics;
using Plugins.Base;

namespace GameEngine.Utils;

/// <summary>
/// Per-frame moves of scene objects along curves, keyed by id. Each step places every running move at its
/// eased point, turns it to face its travel when asked, follows a moving target, and ends it (landing point,
/// then its end callback) once its time has passed. End callbacks are guarded; the step walks a snapshot of
/// the ids, so moves started from a callback first advance at the next step and moves removed there do not
/// advance.
/// </summary>
public static class BezierMgr
{
    private sealed class BezierUpdateInfo
    {
        public Transform bind_transform = null!;
        public BezierBase bezier = null!;
        /// <summary>
        /// An offset from end_transform while that target is alive, otherwise the absolute end
        /// position.
        /// </summary>
        public Vector3 end_pos;
        public Transform? end_transform;
        public float time;
        public Action? end_cfunc;
        public float update_time;
        /// <summary>
        /// Exponent applied to the elapsed share: halfway through the time, 2 places the object at
        /// t = 0.25, a slow start, and 1 keeps t even.
        /// </summary>
        public float time_pow;
        public Vector3 last_check_rot_pos;
        public bool need_rotate;
    }

    private static readonly Dictionary<int, BezierUpdateInfo> bezierInfoDic = new();
    private static readonly List<int> remove_list = new();
    /// <summary>
    /// Shared by all steps, so Update must not be called from an end callback; that would change
    /// the list while it is being walked.
    /// </summary>
    private static readonly List<int> s_Walk = new();
    private static int bezier_uid = 1;

    /// <summary>Moves in the table (running and ended).</summary>
    public static int Count => bezierInfoDic.Count;

    public static int StartBezierMoveC(Transform bind_transform, Vector3 start_pos, Vector3 end_pos, float time, Action? end_callback,
        Transform? end_transform, float et_fix_x, float et_fix_y, int min_dist_percent, int max_dist_percent, int min_angle, int max_angle,
        float time_pow) =>
        StartBezierMoveC(bind_transform, start_pos, end_pos, time, end_callback, end_transform, et_fix_x, et_fix_y,
            min_dist_percent, max_dist_percent, min_angle, max_angle, time_pow, true, false);

    public static int StartBezierMoveC(Transform bind_transform, Vector3 start_pos, Vector3 end_pos, float time, Action? end_callback,
        Transform? end_transform, float et_fix_x, float et_fix_y, int min_dist_percent, int max_dist_percent, int min_angle, int max_angle,
        float time_pow, bool need_rotate, bool ignore_z)
    {
        // Shares arrive as whole percents, so 30 becomes 0.3; angles stay in degrees.
        var curve = Bezier.CreateBezier(start_pos, EndOf(end_pos, end_transform), ignore_z, min_dist_percent / 100f, max_dist_percent / 100f, min_angle, max_angle);
        // Passes the raw end_pos, not the sum used for the curve, because Update adds the target's
        // position again at each step.
        return Add(bind_transform, curve, end_pos, end_transform, time, end_callback, time_pow, need_rotate);
    }

    public static int StartBezierMoveClassic(Transform bind_transform, Vector3 start_pos, Vector3 end_pos, float time, Action? end_callback,
        Transform? end_transform, float et_fix_x, float et_fix_y, int min_dist_percent, int max_dist_percent, int min_angle, int max_angle,
        float time_pow, bool need_rotate, bool ignore_z)
    {
        var curve = new BezierClassic(start_pos, EndOf(end_pos, end_transform), ignore_z, min_dist_percent / 100f, max_dist_percent / 100f, min_angle, max_angle);
        return Add(bind_transform, curve, end_pos, end_transform, time, end_callback, time_pow, need_rotate);
    }

    public static int StartBezierMoveBattle(Transform bind_transform, Vector3 start_pos, Vector3 end_pos, float time, Action? end_callback,
        float dist, float y_angle, float x_angle, float time_pow, bool need_rotate) =>
        Add(bind_transform, Bezier.CreateBezierForBattle(start_pos, end_pos, dist, y_angle, x_angle), end_pos, null, time, end_callback, time_pow, need_rotate);

    public static int StartBezierLever2(Transform bind_transform, Vector3 p0, Vector3 p1, Vector3 p3, float time, Action? end_callback,
        float time_pow, bool is_dimension_two) =>
        Add(bind_transform, new BezierLevel2(p0, p1, p3, is_dimension_two), p3, null, time, end_callback, time_pow, false);

    public static int StartBezierLever5(Transform bind_transform, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector3 p5,
        float time, Action? end_callback, float time_pow, bool is_dimension_two) =>
        Add(bind_transform, new BezierLevel5(p0, p1, p2, p3, p4, p5, is_dimension_two), p5, null, time, end_callback, time_pow, false);

    /// <summary>0: no such move; 1: ended, dropped at the next step; 2: running.</summary>
    public static int CheckOneBezireState(int check_uid)
    {
        if (!bezierInfoDic.ContainsKey(check_uid)) return 0;
        return remove_list.Contains(check_uid) ? 1 : 2;
    }

    /// <summary>Drops the move at once, without its callback; answers the state it had.</summary>
    public static int RemoveOneBezire(int remove_uid)
    {
        var state = CheckOneBezireState(remove_uid);
        if (state == 0) return 0;
        bezierInfoDic.Remove(remove_uid);
        // The id has to leave both collections, or the mark would outlive its move.
        if (state == 1) remove_list.Remove(remove_uid);
        return state;
    }

    public static void RemoveAllBezier()
    {
        remove_list.Clear();
        bezierInfoDic.Clear();
        // Numbering restarts, so an id kept from before this call can later name a different move.
        bezier_uid = 1;
    }

    /// <summary>One step of every move with the frame's scaled delta time.</summary>
    public static void Update(float elapsedTime)
    {
        foreach (var id in remove_list) bezierInfoDic.Remove(id);
        remove_list.Clear();

        s_Walk.Clear();
        // Callbacks may start or remove moves, and adding to the dictionary while enumerating its
        // keys would throw.
        s_Walk.AddRange(bezierInfoDic.Keys);
        foreach (var id in s_Walk)
        {
            // A callback earlier in this step may have removed the move.
            if (!bezierInfoDic.TryGetValue(id, out var m) || remove_list.Contains(id)) continue;
            var t = m.bind_transform;
            // When the moved object is gone the move ends early: the callback still runs, but no
            // landing position is set.
            if (!EngineObject.IsAlive(t) || !EngineObject.IsAlive(t.sceneObject))
            {
                remove_list.Add(id);
                if (m.end_cfunc != null)
                {
                    try { m.end_cfunc(); }
                    catch (Exception e) { EngineLog.Error("abc " + e.Message); }
                }
                continue;
            }
            var t0 = m.update_time;
            m.update_time = t0 + elapsedTime;
            // The comparison is strict, so reaching the exact time does not end the move yet. With
            // time 1 and steps of 0.5, the second step sits on the curve's end and the third lands
            // and calls back.
            if (m.update_time > m.time)
            {
                t.position = EngineObject.IsAlive(m.end_transform) ? m.end_transform!.position + m.end_pos : m.end_pos;
                // Marked before the callback runs, so a state query inside it answers 1, and
                // removing the move there clears the mark as well.
                remove_list.Add(id);
                if (m.end_cfunc != null)
                {
                    try { m.end_cfunc(); }
                    catch (Exception e) { BaseLogger.Error("BezierMgr: end callback of move {0} failed: {1}", id, e); }
                }
                continue;
            }
            // Writing p3 is enough, because the curve notices the moved point and recomputes its
            // coefficients at the next evaluation.
            if (EngineObject.IsAlive(m.end_transform)) m.bezier.p3 = m.end_transform!.position + m.end_pos;
            // A zero duration reached with zero elapsed time sits on the curve's end rather than at 0/0.
            var rate = m.time > 0 ? m.update_time / m.time : 1f;
            var position = m.bezier.GetPointAtTime(MathF.Pow(rate, m.time_pow));
            t.position = position;
            if (!m.need_rotate) continue;
            Vector3 reference;
            // The first step has no earlier position to look back to, so the object faces away
            // from the curve's start.
            if (t0 == 0) reference = m.bezier.GetPointAtTime(0);
            else
            {
                reference = m.last_check_rot_pos;
                // Short steps keep the facing and also the old reference, so they add up: at 0.04
                // per frame the turn comes on the third frame, at 0.12.
                if ((position - reference).magnitude <= 0.1f) continue;
            }
            var forward = TransformUtils.rotateByDest(reference, Vector3.forward, position);
            // A zero vector gives no direction to face, so the old facing stays.
            if (forward.sqrMagnitude > 0) t.forward = forward;
            m.last_check_rot_pos = position;
        }
        s_Walk.Clear();
    }

    private static Vector3 EndOf(Vector3 end_pos, Transform? end_transform) =>
        EngineObject.IsAlive(end_transform) ? end_pos + end_transform!.position : end_pos;

    private static int Add(Transform bind_transform, BezierBase curve, Vector3 end_pos, Transform? end_transform, float time, Action? end_callback,
        float time_pow, bool need_rotate)
    {
        var id = bezier_uid++;
        bezierInfoDic[id] = new BezierUpdateInfo
        {
            bind_transform = bind_transform,
            bezier = curve,
            end_pos = end_pos,
            end_transform = end_transform,
            time = time,
            end_cfunc = end_callback,
            time_pow = time_pow,
            need_rotate = need_rotate,
        };
        return id;
    }
}
