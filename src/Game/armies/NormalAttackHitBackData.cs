using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Hit-back of a normal-attack stage: offsets and curves.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackHitBackData
{
    public float y_offset = 1;
    public float z_offset = 1;
    public AnimCurve hitback_y_curve = new();
    public AnimCurve hitback_z_curve = new();
    public int last_time = 500;
}
