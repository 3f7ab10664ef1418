using System.Text.Json;
using Engine.Mathematics;
using LuaHost;

namespace GameEngine.CharaSLG;

/// <summary>One stage of a normal attack: trigger, animation, effects, missile, hit-backs, performances and its behaviour tree.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackEffectData
{
    public const string JSON_TO_LUA = "JsonUtils.JsonToLua";

    public int trigger_type = 1;
    public int trigger_param;
    public int attack_interval = 1;
    public int attack_type;
    public int attack_power;
    public int attack_cd;
    public string atk_ani = "";
    public int ani_start_time;
    public string atk_effect = "";
    public int atk_effect_start_time;
    public string hit_effect = "";
    public Vector3 hit_effect_offset;
    public Vector3 hit_effect_rot;
    public int hit_effect_dir;
    public int can_hit_back;
    public int need_rush;
    public NormalAttackMissileData missile_data = new();
    public NormalAttackHitBackData hitback_data = new();
    public NormalAttackHitBackData selfHitback_data = new();
    public List<NormalAttackPerformData> attack_perform = new();
    public List<NormalAttackPerformData> defend_perform = new();
    public NormalAttackAnimationData ani_data = new();
    public List<NormalAttackBehaviorData> behaviorList = new();

    /// <summary>A deep copy: every nested record and list is copied (a JSON round trip).</summary>
    public NormalAttackEffectData Clone() =>
        JsonSerializer.Deserialize<NormalAttackEffectData>(JsonSerializer.Serialize(this, NormalAttackJson.Options), NormalAttackJson.Options)!;

    /// <summary>The behaviour tree as JSON text (an array of nodes).</summary>
    public string BehaviorJson() => JsonSerializer.Serialize(behaviorList ?? [], NormalAttackJson.Options);

    /// <summary>The behaviour tree converted to a Lua table by the game's "JsonUtils.JsonToLua"; none without it.</summary>
    public object? GetLuaTableOfBehaviorData()
    {
        var r = LuaScriptMgr.Instance.CallLuaFunction(JSON_TO_LUA, BehaviorJson());
        return r is { Length: > 0 } ? r[0] : null;
    }
}
