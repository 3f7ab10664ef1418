using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>The requests waiting for one package, and the dictionary that loads it.</summary>
public sealed class OBJCachedInfoList
{
    public string atalsName = "";
    public AssetLoadDict? alDict;
    public readonly List<OBJCacheInfo> infos = new();
}
