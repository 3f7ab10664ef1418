namespace GameEngine.ResNS;

/// <summary>Every request merged for one path since its task was created.</summary>
public class LoadTaskSetState
{
    public LoadTaskState taskState;
    public ResItemContentType curUpestRICType;
    public bool isNeedCache;
    public List<LoadParam>? reqs;

    public LoadTaskSetState(LoadTaskState taskState, LoadParam loadParam)
    {
        this.taskState = taskState;
        curUpestRICType = loadParam.contentType;
        isNeedCache = loadParam.isNeedCache;
        reqs = [loadParam];
    }
}
