using GameEngine.ResNS;

namespace GameEngine.RigidObjNS;

/// <summary>The requests waiting for one skin's package.</summary>
public sealed class OBJCachedInfoList
{
    public int skin_type;
    public AssetLoadDict? alDict;
    public readonly List<OBJCacheInfo> infos = new();
}
