using GameEngine.ResNS.Atlas;

namespace GameEngine.UI;

/// <summary>One atlas load in flight with the requests waiting for it, first request first.</summary>
public sealed class ImageCachedInfoList
{
    public string atalsName = "";
    public AtlasAssetLoadDict? alDict;
    public readonly List<ImageCachedInfo> infos = new();
}
