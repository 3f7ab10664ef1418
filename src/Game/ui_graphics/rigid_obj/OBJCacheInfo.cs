using Engine.Core;

namespace GameEngine.RigidObjNS;

/// <summary>One request for an item template of a skin.</summary>
public sealed class OBJCacheInfo
{
    public int skin_type;
    public int item_type;
    public Action<Template?>? callback;

    public bool SameAs(OBJCacheInfo o) => skin_type == o.skin_type && item_type == o.item_type && Equals(callback, o.callback);
}
