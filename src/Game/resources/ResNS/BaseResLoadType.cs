namespace GameEngine.ResNS;

/// <summary>Which loader family fetches a request.</summary>
public enum BaseResLoadType
{
    Undefined = -1,
    ResourceLoad = 0,
    ABLoad = 1,
    ABCacheLoad = 2,
    ABCrcLoad = 3,
}
