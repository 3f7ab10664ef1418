namespace GameEngine.ResNS;

/// <summary>The parameter of the manager's own dependency requests: the path whose load finished.</summary>
public class DependTypeParam
{
    public string resPath;

    public DependTypeParam(string resPath) => this.resPath = resPath;
}
