namespace GameEngine.RigidObjNS;

/// <summary>A live or pooled item with its cache id and its pending load.</summary>
public sealed class RigidItemInfo
{
    public int obj_cache_id;
    public RigidItem item = null!;
    public RigidObjLoadItem? load_go;
    public bool start_load;
}
