namespace GameEngine.SceneNS;

/// <summary>The package of one map-object main type: its name part and whether its templates carry levels.</summary>
public sealed class OBJ_ATLAS_DEFINE
{
    public bool need_level;
    public string obj_path = "";
}
