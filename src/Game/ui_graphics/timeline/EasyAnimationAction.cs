/*
 * Holds the arguments of a timeline action and gives access to them by number. The public fields
 * are the values that count; a private UIAction translates an index into a slot, so each accessor
 * first copies the fields into it and the setters copy the slots back. Apart from that, two static
 * helpers read and write an object's position, choosing anchored or local coordinates by the type
 * of its transform.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI.EasyTimeLine;

/// <summary>One action of a data-file timeline (read as empty; nothing plays it).</summary>
public sealed class EasyAnimationAction
{
    /// <summary>One recorded frame (nothing fills or reads it).</summary>
    public struct EasyAnimationFrame
    {
        public float time;
        public Vector3? pos;
        public Vector3? rotate;
        public string? do_anim;
    }

    public EasyTimeLineParamData param_data = new();
    public SceneObject? bind_obj;
    public int action_type;
    public float f_arg1, f_arg2, f_arg3, f_arg4, f_arg5, f_arg6, f_arg7, f_arg8;
    public string s_arg11 = "", s_arg12 = "", s_arg13 = "", s_arg14 = "";
    public float last_exec_time = -1f;
    public EasyAnimationFrame[]? record_frames;
    public int last_exec_record_idx = -1;
    /// <summary>
    /// These two are overwritten by each SetGoPos or GetGoPos call on a non-null object and go on
    /// referring to that object afterwards.
    /// </summary>
    public static Transform? setGoPos_Tsf;
    public static RectTransform? setGoPos_Rtf;

    public void readFile(BinaryReader br, int version) { }

    public void Init(int type) => action_type = type;

    /// <summary>
    /// A working copy only: Sync overwrites its argument slots before each use, so the fields above
    /// must hold anything that is to last.
    /// </summary>
    private readonly Animation.UIAction _args = new();

    public float GetFArg(int index)
    {
        Sync();
        return _args.GetFArg(index);
    }

    public void SetFArg(int index, float value)
    {
        // Must come before the set: the copy back covers all eight slots and would otherwise
        // replace fields assigned directly since the last call with older values.
        Sync();
        _args.SetFArg(index, value);
        (f_arg1, f_arg2, f_arg3, f_arg4, f_arg5, f_arg6, f_arg7, f_arg8) =
            (_args.f_arg1, _args.f_arg2, _args.f_arg3, _args.f_arg4, _args.f_arg5, _args.f_arg6, _args.f_arg7, _args.f_arg8);
    }

    public string GetSArg(int index)
    {
        Sync();
        return _args.GetSArg(index);
    }

    public void SetSArg(int index, string value)
    {
        // Needed first for the same reason as in SetFArg; only the four text slots are copied back
        // here.
        Sync();
        _args.SetSArg(index, value);
        (s_arg11, s_arg12, s_arg13, s_arg14) = (_args.s_arg11, _args.s_arg12, _args.s_arg13, _args.s_arg14);
    }

    // The argument slots and their messages are those of the UI clip actions.
    private void Sync()
    {
        (_args.f_arg1, _args.f_arg2, _args.f_arg3, _args.f_arg4, _args.f_arg5, _args.f_arg6, _args.f_arg7, _args.f_arg8) =
            (f_arg1, f_arg2, f_arg3, f_arg4, f_arg5, f_arg6, f_arg7, f_arg8);
        (_args.s_arg11, _args.s_arg12, _args.s_arg13, _args.s_arg14) = (s_arg11, s_arg12, s_arg13, s_arg14);
    }

    /// <summary>Anchored 3D position for a rect, local position otherwise.</summary>
    public static void SetGoPos(SceneObject? go, Vector3 position)
    {
        if (go == null) return;
        setGoPos_Tsf = go.transform;
        // Null for a plain transform, which then selects the local position.
        setGoPos_Rtf = go.transform as RectTransform;
        if (setGoPos_Rtf != null) setGoPos_Rtf.anchoredPosition3D = position;
        else setGoPos_Tsf.localPosition = position;
    }

    public static Vector3 GetGoPos(SceneObject? go)
    {
        // A null object reads as the zero vector, the same result as an object placed at the
        // origin.
        if (go == null) return Vector3.zero;
        setGoPos_Tsf = go.transform;
        setGoPos_Rtf = go.transform as RectTransform;
        return setGoPos_Rtf != null ? setGoPos_Rtf.anchoredPosition3D : setGoPos_Tsf.localPosition;
    }
}
