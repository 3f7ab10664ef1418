/*
 * Poses the objects bound to the actions of playable_list as time passes. Timers are keyed by a
 * clip's index in playable_list: Start puts a new one in _add_dict, UpdateImpl moves it to
 * _play_dict and calls StepClip, and a finished index waits in _remove_list for the next step.
 * While _update_lock is set _play_dict is being walked, so calls made from callbacks queue their
 * changes. An action keeps its progress in last_exec_time: -1 means its begin state or Lua call is
 * still due, a value above last_time means it has ended.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Lua;
using Engine.Mathematics;
using Engine.UI;
using Plugins.Base;
using LuaHost;

namespace GameEngine.UI.Animation;

/// <summary>
/// Plays a view's authored clips: several at once, each with a completion callback, with pause, posing and
/// stops that callbacks may request from inside the step (carried out at the next step).
/// </summary>
public sealed class UIAnimationHelper : Behaviour
{
    public const float START_TIME = 0f;
    public const float END_TIME = 1f;
    public const string FORCE_EVALUATE_STR = "1";
    public const int POSITION_FORCE_TIME_EVALUATE = 11;
    public const int SCALE_FORCE_TIME_EVALUATE = 11;
    public const int ROTATION_FORCE_TIME_EVALUATE = 11;
    public const int SIZE_FORCE_TIME_EVALUATE = 11;
    public const int FILL_AMOUNT_FORCE_TIME_EVALUATE = 11;
    public const int UV_FORCE_TIME_EVALUATE = 11;
    public const int ANCHORED_POS_FORCE_TIME_EVALUATE = 11;
    public const int ANCHORED_OFFSET_FORCE_TIME_EVALUATE = 11;
    public const int UI_ALPHA_FORCE_TIME_EVALUATE = 11;
    public const int RENDER_MAT_FLOAT_FORCE_TIME_EVALUATE = 3;

    public UIAnimationInfo[]? playable_list;
    /// <summary>
    /// Chooses the clock for GetCurTime. start_timer and pause_timer hold readings of that clock,
    /// so changing this while a clip plays would mix two clocks.
    /// </summary>
    public bool unscale;
    private readonly Dictionary<int, PlayTimer> _play_dict = new();
    /// <summary>
    /// Timers started since the last step. They wait here because adding to _play_dict while
    /// UpdateImpl enumerates it would throw.
    /// </summary>
    private readonly Dictionary<int, PlayTimer> _add_dict = new();
    private readonly List<int> _remove_list = new();
    /// <summary>
    /// Stays true after StopPlay only when the stop came from inside a step; the next step then
    /// empties _play_dict.
    /// </summary>
    private bool isStoping;
    private bool _update_lock;
    // Begin states are keyed by the object itself: hash codes of distinct objects may be equal.
    private readonly HashSet<(SceneObject, int)> init_check_set = new(ObjectTypeComparer.Instance);
    private static UIAnimationCallLua? s_UIAnimationCallLua;

    /// <summary>The timer of one playing clip.</summary>
    public sealed class PlayTimer
    {
        public float start_timer;
        public Action? callback;
        /// <summary>
        /// The clock reading at the pause, or -1 when there is no pause to take out of the elapsed
        /// time.
        /// </summary>
        public float pause_timer = -1f;
        public bool is_pause;
    }

#pragma warning disable CA2255
    /// <summary>
    /// The runtime runs this before other code of the module, so the wrapper is registered before
    /// CallLua asks for the delegate.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterLuaDelegates() =>
        LuaDelegates.Register<UIAnimationCallLua>(fn => (go, f, p0, p1, p2, d) => fn.Call(go, f, p0, p1, p2, d));
#pragma warning restore CA2255

    /// <summary>Clips playing now (started ones join at the next step).</summary>
    public int playingCount => _play_dict.Count;

    public static void ReleaseLuaFunctions() => s_UIAnimationCallLua = null;

    private float GetCurTime() => unscale ? Time.unscaledTime : Time.timeSinceSceneLoad;

    /// <summary>
    /// Returns the first clip of that name, or -1, which Clip turns into null. A later clip with
    /// the same name can't be reached by name.
    /// </summary>
    private int Find(string? name)
    {
        if (playable_list == null || name == null) return -1;
        for (var i = 0; i < playable_list.Length; i++)
            if (playable_list[i] != null && playable_list[i].name == name) return i;
        return -1;
    }

    /// <summary>
    /// The cast to uint makes a negative index huge, so one comparison rejects both -1 from Find
    /// and an index past the end.
    /// </summary>
    private UIAnimationInfo? Clip(int i) => playable_list != null && (uint)i < (uint)playable_list.Length ? playable_list[i] : null;

    // ---- starting and stopping ------------------------------------------------------------------------------

    public void StartPlay(Action? callback)
    {
        StopToEnd();
        if (playable_list == null || playable_list.Length == 0)
        {
            EngineLog.Error("ui_animation no any action");
            // The callback runs even with nothing to play, so a caller waiting for the end isn't
            // left waiting.
            Invoke(callback);
            return;
        }
        Start(0, callback);
    }

    public void StartPlay(string name, Action? callback)
    {
        // Comes before the name lookup, so playing clips stop even if the name is unknown;
        // SafeStartPlay looks first and then leaves them running.
        StopToEnd();
        StartPlayMulti(name, callback);
    }

    public void StartPlayMulti(string name, Action? callback)
    {
        var i = Find(name);
        if (i < 0)
        {
            EngineLog.Error(string.Format("ui_animation no action: {0}. node: {1}", name, sceneObject.name));
            Invoke(callback);
            return;
        }
        Start(i, callback);
    }

    public void SafeStartPlay(string name, Action? callback)
    {
        var i = Find(name);
        if (i < 0)
        {
            Invoke(callback);
            return;
        }
        StopToEnd();
        Start(i, callback);
    }

    /// <summary>
    /// Needs an index that holds a clip. A clip has at most one timer: starting it again reuses
    /// that timer, which leaves _play_dict unchanged for a running step, and replaces the earlier
    /// callback without calling it.
    /// </summary>
    private void Start(int i, Action? callback)
    {
        var clip = Clip(i)!;
        var now = GetCurTime();
        if (_play_dict.TryGetValue(i, out var playing))
        {
            // The clip may have ended in this very step and be queued for removal; the next step
            // would then drop the restarted timer.
            _remove_list.Remove(i);
            CheckAllEnd(clip);
            playing.callback = callback;
            playing.start_timer = now;
        }
        else if (_add_dict.TryGetValue(i, out var pending))
        {
            pending.callback = callback;
            pending.start_timer = now;
        }
        else _add_dict[i] = new PlayTimer { callback = callback, start_timer = now };
        // Begin states are set at once, so the objects don't show their old pose until the next
        // step.
        CheckAllBegin(clip);
    }

    public void PlayToTime(string name, float time)
    {
        StopPlay();
        PlayToTimeMulti(name, time);
    }

    /// <summary>
    /// Poses the clip as at the given time, without a timer or callback. CheckAllBegin resets the
    /// progress marks; then actions already over take their end state and those under way are
    /// interpolated. A Lua action under way at that time is called too.
    /// </summary>
    public void PlayToTimeMulti(string name, float time)
    {
        var clip = Clip(Find(name));
        if (clip == null) return;
        var t = Math.Min(clip.last_time, time);
        CheckAllBegin(clip);
        if (clip.action_list == null) return;
        foreach (var a in clip.action_list)
            if (a != null && Live(a.bind_obj)) ActionUpdate(a, t);
    }

    /// <summary>
    /// Drops the timers without posing anything or running callbacks, so objects stay as the last
    /// step left them.
    /// </summary>
    public void StopPlay()
    {
        isStoping = true;
        // Inside a step _play_dict is being walked, so only the waiting starts are dropped here.
        // The current step still goes through its remaining clips.
        if (_update_lock)
        {
            _add_dict.Clear();
            return;
        }
        _play_dict.Clear();
        _add_dict.Clear();
        _remove_list.Clear();
        isStoping = false;
    }

    /// <summary>
    /// Clips in _play_dict jump to their end states; one still waiting in _add_dict is dropped with
    /// its begin states showing. No callback runs.
    /// </summary>
    public void StopToEnd()
    {
        foreach (var i in _play_dict.Keys)
            if (Clip(i) is { } clip) CheckAllEnd(clip);
        StopPlay();
    }

    /// <summary>
    /// A clip still waiting in _add_dict isn't found and so isn't paused. Resuming leaves
    /// pause_timer set, which tells StepClip to take the pause out.
    /// </summary>
    public void PauseAni(string name, bool pause)
    {
        var i = Find(name);
        if (i < 0 || !_play_dict.TryGetValue(i, out var timer)) return;
        if (pause) timer.pause_timer = GetCurTime();
        timer.is_pause = pause;
    }

    // ---- the per-frame step ---------------------------------------------------------------------------------

    protected override void Update() => UpdateImpl();

    public void UpdateImpl()
    {
        // Read before any callback runs, so this step carries out only a stop requested before it
        // began.
        var stopPending = isStoping;
        _update_lock = true;
        try
        {
            foreach (var r in _remove_list) _play_dict.Remove(r);
            _remove_list.Clear();
            foreach (var (k, v) in _add_dict) _play_dict[k] = v;
            _add_dict.Clear();
            if (stopPending)
            {
                isStoping = false;
                _play_dict.Clear();
                return;
            }
            var now = GetCurTime();
            foreach (var (i, timer) in _play_dict)
            {
                var clip = Clip(i);
                if (clip == null)
                {
                    // A clip removed while it played: its timer goes at the next step.
                    if (!_remove_list.Contains(i)) _remove_list.Add(i);
                    continue;
                }
                StepClip(i, clip, timer, now);
            }
        }
        finally
        {
            // Done in finally because a lock left set by an exception would make later stops wait
            // for a step.
            _update_lock = false;
        }
    }

    private void StepClip(int i, UIAnimationInfo clip, PlayTimer timer, float now)
    {
        if (timer.is_pause) return;
        float elapsed;
        // First step after a pause: the clip goes on where it stopped. Started at 10, paused at 12
        // and resumed at 20, elapsed is 2 and start_timer becomes 18.
        if (timer.pause_timer != -1f)
        {
            elapsed = timer.pause_timer - timer.start_timer;
            timer.start_timer = now - elapsed;
            timer.pause_timer = -1f;
        }
        else elapsed = now - timer.start_timer;
        if (elapsed > clip.last_time)
        {
            if (clip.isLoop)
            {
                // The new lap counts from now, dropping the overshoot, and the callback runs once
                // per lap. CheckAllBegin and CheckAllEnd aren't called between laps.
                timer.start_timer = now;
                Invoke(timer.callback);
                return;
            }
            // A step seldom falls exactly on the end, so actions still short of their end state
            // are put there.
            CheckAllEnd(clip);
            timer.start_timer = 0f;
            var cb = timer.callback;
            // Cleared before the call, so that a new callback set by a restart inside cb survives.
            timer.callback = null;
            // Before the callback, so that a restart from inside it cancels this removal.
            _remove_list.Add(i);
            Invoke(cb);
            return;
        }
        if (clip.action_list == null) return;
        foreach (var a in clip.action_list)
            if (a != null) ActionUpdate(a, elapsed);
    }

    private void Invoke(Action? cb)
    {
        if (cb != null) Guard.Run(this, cb);
    }

    // ---- actions --------------------------------------------------------------------------------------------

    private static bool Live(EngineObject? o) => o != null && EngineObject.IsAlive(o);

    /// <summary>
    /// These types call Lua when they start and have no pose, so the posing methods leave them out.
    /// A type handled in CallLua must be listed here too, or ActionBegin won't pass it on.
    /// </summary>
    private static bool IsLuaCall(int type) => type is UIAnimationType.UIEffect or UIAnimationType.CustomFunction or UIAnimationType.CloseAniMask;

    /// <summary>
    /// For each object and action type, only the first listed action sets its begin state now. With
    /// two Position actions on one object, the second gets -1 and sets its begin state when it
    /// starts; done now, it would overwrite the first one's.
    /// </summary>
    private void CheckAllBegin(UIAnimationInfo clip)
    {
        init_check_set.Clear();
        if (clip.action_list == null) return;
        foreach (var a in clip.action_list)
        {
            if (a == null || !Live(a.bind_obj)) continue;
            if (!init_check_set.Add((a.bind_obj!, a.action_type)))
            {
                a.last_exec_time = -1f;
                continue;
            }
            // 0 marks the begin state as applied. ActionBegin puts a Lua action back to -1, as its
            // call waits for its start time.
            a.last_exec_time = 0f;
            ActionBegin(a, true);
        }
    }

    private void CheckAllEnd(UIAnimationInfo clip)
    {
        if (clip.action_list == null) return;
        foreach (var a in clip.action_list)
            if (a != null && Live(a.bind_obj)) ActionEnd(a);
    }

    private void ActionBegin(UIAction a, bool initial)
    {
        if (!Live(a.bind_obj)) return;
        if (IsLuaCall(a.action_type))
        {
            if (initial) a.last_exec_time = -1f;
            else CallLua(a);
            return;
        }
        ApplyFixed(a, false);
    }

    private static void ActionEnd(UIAction a)
    {
        // Ends an action once: the mark is last_time + 0.1, for instance 0.6 for a length of 0.5,
        // and makes later calls return here. A Lua action is only marked.
        if (a.last_exec_time > a.last_time) return;
        a.last_exec_time = a.last_time + 0.1f;
        if (Live(a.bind_obj) && !IsLuaCall(a.action_type)) ApplyFixed(a, true);
    }

    private void ActionExecToTime(UIAction a, float t)
    {
        if (a.last_time == 0f) return;
        var old = a.last_exec_time;
        // Written before ActionBegin because CallLua works out the remaining time from it: a 0.5 s
        // action first stepped at 0.1 passes on 0.4.
        a.last_exec_time = t;
        if (old == -1f) ActionBegin(a, false);
        // An Active action switches only at its begin and end, so there is nothing to interpolate.
        if (!Live(a.bind_obj) || a.action_type == UIAnimationType.Active || IsLuaCall(a.action_type)) return;
        var p = t / a.last_time;
        if (a.curve != null && a.curve.length > 0) p = a.curve.Evaluate(p);
        Apply(a, p);
    }

    /// <summary>
    /// Turns clip time into the action's own time. An action starting at 1 with length 0.5 does
    /// nothing at 0.9, is interpolated at 1.2 and ends from 1.5 on. One of zero length goes
    /// straight to its end state.
    /// </summary>
    private void ActionUpdate(UIAction a, float clipTime)
    {
        var t = clipTime - a.start_time;
        if (t < 0f) return;
        if (t < a.last_time) ActionExecToTime(a, t);
        else ActionEnd(a);
    }

    /// <summary>
    /// Tells whether the begin and end states come from the curve. For CanvasRendererMaterialFloat
    /// s_arg11 is the property name, so f_arg3 holds the flag; exactly 0.5 counts for Alpha and
    /// CanvasAlpha but not there.
    /// </summary>
    private static bool Forced(UIAction a) => a.action_type switch
    {
        UIAnimationType.Alpha or UIAnimationType.CanvasAlpha => a.f_arg3 >= 0.5f,
        UIAnimationType.CanvasRendererMaterialFloat => a.f_arg3 > 0.5f,
        UIAnimationType.Position or UIAnimationType.Scale or UIAnimationType.Rotation or UIAnimationType.Size
            or UIAnimationType.FillAmount or UIAnimationType.UV or UIAnimationType.AnchorPosition
            or UIAnimationType.AnchorOffset or UIAnimationType.UIAlpha => a.s_arg11 == FORCE_EVALUATE_STR,
        _ => false,
    };

    /// <summary>The fixed begin or end state, or the interpolated one at the curve's ends when forced.</summary>
    private static void ApplyFixed(UIAction a, bool end)
    {
        var go = a.bind_obj!;
        if (a.action_type == UIAnimationType.Active)
        {
            go.SetActive((end ? a.f_arg2 : a.f_arg1) > 0f);
            return;
        }
        // With x going from 0 to 100 and a curve ending at 0.8, a forced Position action ends at
        // 80; an unforced one ends at 100 whatever its curve says.
        if (Forced(a) && a.curve != null && a.curve.length > 0)
        {
            Apply(a, a.curve.Evaluate(end ? END_TIME : START_TIME));
            return;
        }
        if (a.action_type == UIAnimationType.UV)
        {
            if (go.GetComponent<RawImage>() is { } raw)
                raw.uvRect = end ? new Rect(a.f_arg5, a.f_arg6, a.f_arg7, a.f_arg8) : new Rect(a.f_arg1, a.f_arg2, a.f_arg3, a.f_arg4);
            return;
        }
        Apply(a, end ? 1f : 0f);
    }

    /// <summary>
    /// Extrapolates outside 0..1, so a curve may overshoot: L(10, 30, 1.2) gives 34.
    /// </summary>
    private static float L(float from, float to, float p) => from + p * (to - from);

    /// <summary>The interpolated state at progress <paramref name="p"/> (not clamped).</summary>
    private static void Apply(UIAction a, float p)
    {
        var go = a.bind_obj!;
        switch (a.action_type)
        {
            case UIAnimationType.Position:
                if (go.transform is RectTransform rp)
                    rp.anchoredPosition3D = new Vector3(L(a.f_arg1, a.f_arg4, p), L(a.f_arg2, a.f_arg5, p), L(a.f_arg3, a.f_arg6, p));
                break;
            case UIAnimationType.Scale:
                go.transform.localScale = new Vector3(L(a.f_arg1, a.f_arg4, p), L(a.f_arg2, a.f_arg5, p), L(a.f_arg3, a.f_arg6, p));
                break;
            case UIAnimationType.Rotation:
                go.transform.localEulerAngles = new Vector3(L(a.f_arg1, a.f_arg4, p), L(a.f_arg2, a.f_arg5, p), L(a.f_arg3, a.f_arg6, p));
                break;
            case UIAnimationType.Alpha:
                if (go.GetComponent<Graphic>() is { } g)
                {
                    var c = g.color;
                    c.a = L(a.f_arg1, a.f_arg2, p);
                    g.color = c;
                }
                break;
            case UIAnimationType.CanvasAlpha:
                if (go.GetComponent<CanvasGroup>() is { } cg) cg.alpha = L(a.f_arg1, a.f_arg2, p);
                break;
            case UIAnimationType.Size:
                if (go.transform is RectTransform rs)
                {
                    // An argument of 0 stands for the current size on that axis, read afresh at
                    // each call; 0 at both ends leaves that axis as it is.
                    var cur = rs.sizeDelta;
                    rs.sizeDelta = new Vector2(
                        L(a.f_arg1 == 0f ? cur.x : a.f_arg1, a.f_arg4 == 0f ? cur.x : a.f_arg4, p),
                        L(a.f_arg2 == 0f ? cur.y : a.f_arg2, a.f_arg5 == 0f ? cur.y : a.f_arg5, p));
                }
                break;
            case UIAnimationType.FillAmount:
                if (go.GetComponent<Image>() is { } img) img.fillAmount = L(a.f_arg1, a.f_arg2, p);
                break;
            case UIAnimationType.UV:
                // Width from the fourth and eighth, height from the third and seventh argument.
                if (go.GetComponent<RawImage>() is { } raw)
                    raw.uvRect = new Rect(L(a.f_arg1, a.f_arg5, p), L(a.f_arg2, a.f_arg6, p), L(a.f_arg4, a.f_arg8, p), L(a.f_arg3, a.f_arg7, p));
                break;
            case UIAnimationType.AnchorPosition:
                if (go.transform is RectTransform ra) ra.anchoredPosition = new Vector2(L(a.f_arg1, a.f_arg3, p), L(a.f_arg2, a.f_arg4, p));
                break;
            case UIAnimationType.AnchorOffset:
                if (go.transform is RectTransform ro)
                {
                    ro.offsetMin = new Vector2(L(a.f_arg1, a.f_arg5, p), L(a.f_arg2, a.f_arg6, p));
                    ro.offsetMax = new Vector2(L(a.f_arg3, a.f_arg7, p), L(a.f_arg4, a.f_arg8, p));
                }
                break;
            case UIAnimationType.CanvasRendererMaterialFloat:
                if (go.GetComponent<Graphic>() is { } mg && mg.canvasItem.materialCount > 0 && !string.IsNullOrEmpty(a.s_arg11))
                    mg.canvasItem.GetMaterial(0)?.SetFloat(a.s_arg11, L(a.f_arg1, a.f_arg2, p));
                break;
            case UIAnimationType.UIAlpha:
                if (go.GetComponent<UIAlphaGroup>() is { } ag) ag.alpha = L(a.f_arg1, a.f_arg2, p);
                break;
        }
    }

    private void CallLua(UIAction a)
    {
        var remaining = a.last_time - a.last_exec_time;
        // Without a Lua host nothing is called (and none is made for it).
        if (!LuaScriptMgr.ExistsInstance()) return;
        var lua = LuaScriptMgr.Instance;
        switch (a.action_type)
        {
            case UIAnimationType.UIEffect:
                lua.CallLuaFunction("UIManager.PlayUIEffectOnce", a.bind_obj, a.s_arg11, a.f_arg1, remaining);
                break;
            case UIAnimationType.CustomFunction:
                s_UIAnimationCallLua ??= lua.Get<UIAnimationCallLua>("UIManager.UICallFunc");
                s_UIAnimationCallLua?.Invoke(a.bind_obj!, a.s_arg11, a.s_arg12, a.s_arg13, a.s_arg14, remaining);
                break;
            case UIAnimationType.CloseAniMask:
                lua.CallLuaFunction("UIManager.AnimCloseAniMask", string.IsNullOrEmpty(a.s_arg11) ? sceneObject.name : a.s_arg11);
                break;
        }
    }

    // ---- binding and editing --------------------------------------------------------------------------------

    public void ChangeBindObj(SceneObject? obj, string name, int index)
    {
        var clip = Clip(Find(name));
        if (clip == null) { BaseLogger.Error("[ChangeBindObj]不存在名为" + name + "的动画，请检查"); return; }
        if (index < 0) { BaseLogger.Error(string.Format("[ChangeBindObj]index不合法：{0}，请检查", index)); return; }
        var n = clip.action_list?.Length ?? 0;
        if (index >= n) { BaseLogger.Error(string.Format("[ChangeBindObj] index不合法：{0}, 动画片段数量：{1}, 动画名：{2}", index, n, name)); return; }
        // A null obj makes the action idle, as Live rejects it. last_exec_time is kept, so an
        // object bound after the action has begun isn't given the begin state.
        clip.action_list![index].bind_obj = obj;
    }

    public void ExchangeBindObj(string name, int index1, int index2)
    {
        if (index1 == index2) { BaseLogger.Error(string.Format("[ExchangeBindObj]{0}={1}，请检查", index1, index2)); return; }
        var clip = Clip(Find(name));
        if (clip == null) { BaseLogger.Error("[ExchangeBindObj]不存在名为" + name + "的动画，请检查"); return; }
        if (index1 < 0 || index2 < 0) { BaseLogger.Error(string.Format("[ExchangeBindObj]index不合法：{0}，{1}请检查", index1, index2)); return; }
        var n = clip.action_list?.Length ?? 0;
        if (index1 >= n || index2 >= n)
        {
            BaseLogger.Error(string.Format("[ExchangeBindObj] index不合法：{0}, {1}, 动画片段数量：{2}, 动画名：{3}", index1, index2, n, name));
            return;
        }
        var l = clip.action_list!;
        (l[index1].bind_obj, l[index2].bind_obj) = (l[index2].bind_obj, l[index1].bind_obj);
    }

    public float GetCostTimeOfOneAnim(string name) => Clip(Find(name))?.last_time ?? -1f;

    public void AddPlayable()
    {
        var clip = new UIAnimationInfo();
        clip.InitDefault();
        // The new clip goes at the end, so the indexes held by running timers still point to the
        // same clips.
        playable_list = [.. playable_list ?? [], clip];
    }

    public void CopyPlayable(int index)
    {
        if (playable_list == null || playable_list.Length == 0) return;
        playable_list = [.. playable_list, playable_list[index].Clone()];
    }

    /// <summary>
    /// Returns the index of the new last clip: 1 after removing one of three, -1 after removing the
    /// only one. Clips behind the removed one move down a place.
    /// </summary>
    public int RemovePlayable(int index)
    {
        if (playable_list == null || playable_list.Length == 0) return 0;
        var l = playable_list.ToList();
        l.RemoveAt(index);
        playable_list = l.ToArray();
        return l.Count - 1;
    }

    public void EditorUpdate() { }

    private sealed class ObjectTypeComparer : IEqualityComparer<(SceneObject, int)>
    {
        public static readonly ObjectTypeComparer Instance = new();

        public bool Equals((SceneObject, int) x, (SceneObject, int) y) => ReferenceEquals(x.Item1, y.Item1) && x.Item2 == y.Item2;

        public int GetHashCode((SceneObject, int) o) => HashCode.Combine(RuntimeHelpers.GetHashCode(o.Item1), o.Item2);
    }
}
