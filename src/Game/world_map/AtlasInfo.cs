using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>What a package load carries back to its answer.</summary>
public sealed class AtlasInfo
{
    public string atlasName = "";
    public AssetLoadDict? alDict;
}
