namespace GameEngine.ResNS;

/// <summary>What a loaded item delivers; values are compared as a rank (a higher one is richer).</summary>
public enum ResItemContentType
{
    ABContentSetFailed = -1,
    Undefined = 0,
    Resources = 1,
    ABOnly = 2,
    ABMainAssetAsync = 3,
}
