using GameEngine.ResNS.Atlas;

namespace GameEngine.UI;

/// <summary>What an atlas load carries to its completion: the atlas name and the dictionary being filled.</summary>
public sealed class AtlasInfo
{
    public AtlasInfo(string atlasName, AtlasAssetLoadDict alDict)
    {
        this.atlasName = atlasName;
        this.alDict = alDict;
    }

    public string atlasName { get; }

    public AtlasAssetLoadDict alDict { get; }
}
