namespace GameEngine.SceneNS;

/// <summary>The links of a layout to others (never in the data files).</summary>
public sealed class KorvWorldLinkData
{
    public List<KorvWorldLinkLineData> link_line_list = new();

    public void readFile(BinaryReader br, int version) => throw new NotImplementedException("layout links are not in the data files");
}
