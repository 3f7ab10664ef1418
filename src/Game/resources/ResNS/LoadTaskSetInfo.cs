namespace GameEngine.ResNS;

/// <summary>The merged requests of the path being answered.</summary>
public struct LoadTaskSetInfo
{
    public bool isNeedCache;
    public List<LoadParam>? reqs;

    public void Reset()
    {
        isNeedCache = false;
        reqs = null;
    }
}
