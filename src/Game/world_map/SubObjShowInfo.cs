using Engine.Core;
using Engine.Rendering;

namespace GameEngine.SceneNS;

/// <summary>One shown map object: an empty placeholder carrying the loaded copy, its load and its mesh renderers.</summary>
public sealed class SubObjShowInfo
{
    public int obj_cache_id;
    public SceneObject? obj;
    public SubObjLoadItem? load_go;
    public bool start_load;
    public Renderer[]? obj_renderers;
    internal WSD_Render_Obj? record;
    internal float depth_value;
}
