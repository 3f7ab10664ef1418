using GameEngine.ResNS;

namespace GameEngine.RigidObjNS;

/// <summary>The context of one package load.</summary>
public sealed class AtlasInfo
{
    public int skin_type;
    public AssetLoadDict? alDict;
}
