namespace GameEngine.SceneNS;

/// <summary>The saved form of a placed sub-building.</summary>
public class SubBuildSave
{
    public int sub_type;
    public int rotate_y;
    public int rotate_z;
    public int scale = 1;
    public int irc_index;
    public bool is_sub_build = true;
}
