namespace GameEngine.CharaSLG;

/// <summary>One frame event of an animation: when it fires and how long until the next one (or the animation's end).</summary>
public sealed class AnimationEventInfo
{
    public string ani_name = "";
    public string event_name = "";
    public float event_time;
    public float event_duration;
}
