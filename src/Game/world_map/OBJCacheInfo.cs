namespace GameEngine.SceneNS;

/// <summary>A template request waiting for its package; equal when template name and callback are equal.</summary>
public sealed class OBJCacheInfo
{
    public int main_type;
    public string obj_uid = "";
    public LoadCallback? callback;

    public override bool Equals(object? obj) => obj is OBJCacheInfo o && o.obj_uid == obj_uid && Equals(o.callback, callback);

    public override int GetHashCode() => HashCode.Combine(obj_uid, callback);
}
