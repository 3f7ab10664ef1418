/*
 * Holds a process-wide table of effect curve parameters: SetBezierParma writes a record under its
 * effect type and GetBezierParma reads it back or falls back to a shared default.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>The effect curve parameters per effect type, filled by Lua, with a default record for types without one.</summary>
public static class SLGCharaDefine
{
    public static Dictionary<int, EffectBezierParam> bezierParamDict = new();

    public static readonly EffectBezierParam DefaultBezierParam = new()
    {
        desc = "默认",
        caster_offset = new Vector3(0, 0, -6.5f),
        target_offset = new Vector3(0, 0, 7.5f),
        min_dist = 40,
        max_dist = 55,
        min_angle = 40,
        max_angle = 45,
        time_pow = 1.5f,
        create_time = 0,
        speed = 1,
    };

    /// <summary>
    /// Builds a new record and replaces whatever was stored under effect_type, so calling it again
    /// for a type overwrites rather than fails. A null desc is stored as an empty text.
    /// </summary>
    public static void SetBezierParma(int effect_type, string desc, int min_dist, int max_dist, int min_angle, int max_angle, float time_power,
        Vector3 caster_offset, Vector3 target_offset, float create_time, float speed) =>
        bezierParamDict[effect_type] = new EffectBezierParam
        {
            desc = desc ?? "",
            min_dist = min_dist,
            max_dist = max_dist,
            min_angle = min_angle,
            max_angle = max_angle,
            time_pow = time_power,
            caster_offset = caster_offset,
            target_offset = target_offset,
            create_time = create_time,
            speed = speed,
        };

    /// <summary>
    /// A key without a record yields DefaultBezierParam instead of null, so the result alone does
    /// not show whether the type was set.
    /// </summary>
    public static EffectBezierParam GetBezierParma(int key) => bezierParamDict.TryGetValue(key, out var p) ? p : DefaultBezierParam;
}
