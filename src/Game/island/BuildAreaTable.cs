namespace GameEngine.SceneNS;

/// <summary>One loaded area table of one scene: its areas in file order.</summary>
public class BuildAreaTable<TArea>
{
    public int res_id;
    public string? res_desc;
    public List<TArea> buildAreaList = new();
}
