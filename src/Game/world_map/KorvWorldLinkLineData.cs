using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>A link between two layouts (never in the data files).</summary>
public sealed class KorvWorldLinkLineData
{
    public string link_desc = "";
    public Vector2Int min_in_rc;
    public Vector2Int max_in_rc;
    public int cost_time;
    public int link_type;

    public void readFile(BinaryReader br, int version) => throw new NotImplementedException("layout links are not in the data files");
}
