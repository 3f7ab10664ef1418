using Engine.Assets;

namespace GameEngine.CharaSLG;

/// <summary>The settings asset holding every normal attack's presentation record.</summary>
public sealed class NormalAttackDataList : DataAsset
{
    public List<NormalAttackData> data_list = new();
}
