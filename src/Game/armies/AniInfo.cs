/*
 * Describes one animation to play. The constructors that take a name chain to the fullest one,
 * which turns the name into an id; the id constructor fills the fields itself.
 */
namespace GameEngine.CharaSLG;

/// <summary>One entry of an animation list: the animation id, speed, loop count and an optional callback.</summary>
public struct AniInfo
{
    public int ani_id;
    public float ani_speed;
    public int loop_time;
    public Action? call_back;
    public bool loop_exec_callBack;

    public AniInfo(string ani_name, float ani_speed, int loop_time, Action? call_back, bool loop_exec_callBack)
    {
        // The name is resolved once, here, and only the id is kept.
        ani_id = CharaSLGSetting.Instance.GetAniID(ani_name);
        this.ani_speed = ani_speed;
        this.loop_time = loop_time;
        this.call_back = call_back;
        this.loop_exec_callBack = loop_exec_callBack;
    }

    public AniInfo(string ani_name, float ani_speed, int loop_time, Action? call_back) : this(ani_name, ani_speed, loop_time, call_back, false)
    {
    }

    public AniInfo(string ani_name, float ani_speed) : this(ani_name, ani_speed, 1, null, false)
    {
    }

    public AniInfo(string ani_name) : this(ani_name, 1, 1, null, false)
    {
    }

    /// <summary>
    /// Skips the settings lookup; its defaults match the name-only constructor: speed 1, one loop,
    /// no callback.
    /// </summary>
    public AniInfo(int ani_id)
    {
        this.ani_id = ani_id;
        ani_speed = 1;
        loop_time = 1;
        call_back = null;
        loop_exec_callBack = false;
    }
}
