namespace GameEngine.ResNS;

/// <summary>What a pop hands out: the request and whether it raises a cached item's content.</summary>
public class LoadTaskInfo
{
    public LoadParam loadParam;
    public bool isUpRICTypeLoad;

    public LoadTaskInfo(LoadParam loadParam, bool isUpRICTypeLoad)
    {
        this.loadParam = loadParam;
        this.isUpRICTypeLoad = isUpRICTypeLoad;
    }
}
