using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Parameters of an effect that flies on a curve from a caster to a target; Lua gives their meaning.</summary>
public sealed class EffectBezierParam
{
    public string desc = "";
    public Vector3 caster_offset;
    public Vector3 target_offset;
    public int min_dist;
    public int max_dist;
    public int min_angle;
    public int max_angle;
    public float time_pow = 1;
    public float create_time;
    public float speed = 1;
}
