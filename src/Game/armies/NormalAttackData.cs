using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>One normal attack's presentation: its id (type × 100 + index), stages and first-attack curve.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackData
{
    public int id;
    public int type;
    public string desc = "";
    public int battle_type;
    public List<NormalAttackEffectData> effect_list = new();
    public AnimCurve first_attack_curve = new();

    public (int type, int index) GetTypeAndIndex() => (id / 100, id % 100);

    public int GetUserType() => id / 100;
}
