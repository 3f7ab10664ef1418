namespace GameEngine.ResNS;

/// <summary>One queued task: the request that starts the load and whether it still needs loading.</summary>
public class LoadTaskState
{
    public LoadParam loadParam;
    public bool isUpRICTypeLoad;
    public bool isNeedLoad = true;
    public bool isPopTask;

    public LoadTaskState(LoadParam loadParam, bool isUpRICType)
    {
        this.loadParam = loadParam;
        isUpRICTypeLoad = isUpRICType;
    }
}
