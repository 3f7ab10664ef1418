namespace GameEngine.ResNS;

/// <summary>One bundle waiting for its dependencies; its request is queued once all are present.</summary>
public class DependLoadedData
{
    public LoadParam upResLoadParam;
    public int dependResCount;
    public ResItem?[]? dependResItems;
    public int curDependResCount;

    /// <summary>Set when the waiting bundle failed: dependencies arriving later give their reference back.</summary>
    public bool failed;

    public DependLoadedData(LoadParam upResLoadParam, int dependResCount)
    {
        this.upResLoadParam = upResLoadParam;
        this.dependResCount = dependResCount;
        dependResItems = dependResCount > 0 ? new ResItem?[dependResCount] : null;
    }
}
