namespace GameEngine.ResNS;

/// <summary>Everything waiting on one path: bundles that need it, its own wait, and callers' requests.</summary>
public class DependTypeLoadData
{
    public List<DependLoadedData>? upDatas;
    public DependLoadedData? dnData;
    public List<LoadParam>? requestLoadParams;

    public DependTypeLoadData(DependLoadedData? upDatas, DependLoadedData? dnData, LoadParam? loadParams)
    {
        if (upDatas != null) this.upDatas = [upDatas];
        this.dnData = dnData;
        if (loadParams != null) requestLoadParams = [loadParams];
    }
}
