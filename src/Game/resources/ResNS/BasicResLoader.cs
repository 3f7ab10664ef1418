namespace GameEngine.ResNS;

/// <summary>One loader slot: its loader (reused while the load type stays) and the path it works on.</summary>
public class BasicResLoader
{
    public BasicResLoad? resLoad;
    public bool isInLoad;
    public string? inLoadResPath;

    public void SetIdle()
    {
        isInLoad = false;
        inLoadResPath = null;
    }
}
