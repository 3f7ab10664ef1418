/*
 * Holds the settings of one animated step: a curve, the object it is bound to, its times and its
 * arguments. The arguments are plain fields that can also be reached by number, 1 to 8 for floats
 * and 11 to 14 for strings, so a caller can choose one at run time. Clone gives a step that can be
 * edited apart from its source, except that both refer to the same bound object.
 */
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.UI.Animation;

/// <summary>One animated property of one object over one time span of a clip.</summary>
[SerializedType]
public sealed class UIAction
{
    public AnimCurve? curve;
    public SceneObject? bind_obj;
    public float start_time;
    public float last_time;
    public int action_type;
    public float f_arg1, f_arg2, f_arg3, f_arg4, f_arg5, f_arg6, f_arg7, f_arg8;
    public string s_arg11 = "", s_arg12 = "", s_arg13 = "", s_arg14 = "";
    /// <summary>
    /// Not saved with the action; a clone starts at -1 too, whatever its source had reached.
    /// </summary>
    [NotSerialized]
    public float last_exec_time = -1f;

    /// <summary>
    /// Resets only type and times; curve, object, arguments and last_exec_time keep their values.
    /// </summary>
    public void Init(int type)
    {
        action_type = type;
        start_time = 0f;
        last_time = 1f;
    }

    /// <summary>
    /// The curve is rebuilt from its keys, so the copy has its own AnimCurve, or null if the source
    /// has none.
    /// </summary>
    public UIAction Clone() => new()
    {
        curve = curve != null ? new AnimCurve(curve.keys) : null,
        bind_obj = bind_obj,
        start_time = start_time,
        last_time = last_time,
        action_type = action_type,
        f_arg1 = f_arg1, f_arg2 = f_arg2, f_arg3 = f_arg3, f_arg4 = f_arg4,
        f_arg5 = f_arg5, f_arg6 = f_arg6, f_arg7 = f_arg7, f_arg8 = f_arg8,
        s_arg11 = s_arg11, s_arg12 = s_arg12, s_arg13 = s_arg13, s_arg14 = s_arg14,
        last_exec_time = -1f,
    };

    /// <summary>
    /// An index outside 1 to 8 is logged and reads as 0, which a caller cannot tell from a stored
    /// 0.
    /// </summary>
    public float GetFArg(int index)
    {
        switch (index)
        {
            case 1: return f_arg1;
            case 2: return f_arg2;
            case 3: return f_arg3;
            case 4: return f_arg4;
            case 5: return f_arg5;
            case 6: return f_arg6;
            case 7: return f_arg7;
            case 8: return f_arg8;
            default:
                EngineLog.Error(string.Format("getfarg err:{0}", index));
                return 0f;
        }
    }

    public void SetFArg(int index, float value)
    {
        switch (index)
        {
            case 1: f_arg1 = value; break;
            case 2: f_arg2 = value; break;
            case 3: f_arg3 = value; break;
            case 4: f_arg4 = value; break;
            case 5: f_arg5 = value; break;
            case 6: f_arg6 = value; break;
            case 7: f_arg7 = value; break;
            case 8: f_arg8 = value; break;
            default: EngineLog.Error(string.Format("getfarg err:{0}", index)); break;
        }
    }

    /// <summary>
    /// Numbers 9 and 10 belong to neither group. A bad index is logged and yields the text "err",
    /// not null.
    /// </summary>
    public string GetSArg(int index)
    {
        switch (index)
        {
            case 11: return s_arg11;
            case 12: return s_arg12;
            case 13: return s_arg13;
            case 14: return s_arg14;
            default:
                EngineLog.Error(string.Format("getsarg err:{0}", index));
                return "err";
        }
    }

    /// <summary>
    /// An index outside 11 to 14 is logged and leaves the fields unchanged.
    /// </summary>
    public void SetSArg(int index, string value)
    {
        switch (index)
        {
            case 11: s_arg11 = value; break;
            case 12: s_arg12 = value; break;
            case 13: s_arg13 = value; break;
            case 14: s_arg14 = value; break;
            default: EngineLog.Error(string.Format("getfarg err:{0}", index)); break;
        }
    }
}
