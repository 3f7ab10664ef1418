using Engine.Core;
using LuaHost;

namespace GameEngine.Utils;

/// <summary>Scene-object helpers: particle scale for Lua, layer and component walks for host code.</summary>
public static class GameObjectExtensions
{
    /// <summary>With <paramref name="change_obj_scale"/>, multiplies the local scale's x by <paramref name="x"/> and y by <paramref name="y"/> (z kept).</summary>
    public static void SetParticleScale(this SceneObject obj, float x, float y, bool change_obj_scale)
    {
        if (!change_obj_scale || !obj.IsAlive()) return;
        var t = obj.transform;
        var s = t.localScale;
        t.localScale = new Engine.Mathematics.Vector3(s.x * x, s.y * y, s.z);
    }

    /// <summary>Every object of the subtree gets <paramref name="layer"/>, children before their parent; equal layers are not written.</summary>
    [NoLuaExport]
    public static void SetLayerRecursively(this SceneObject go, int layer)
    {
        if (!go.IsAlive()) return;
        foreach (var child in go.transform) child.sceneObject.SetLayerRecursively(layer);
        if (go.layer != layer) go.layer = layer;
    }

    /// <summary>Appends, children first (post-order, children in index order), every object of the subtree that has a <typeparamref name="T"/>; the list is not cleared.</summary>
    [NoLuaExport]
    public static void CollectGameObjectsHasComponent<T>(this SceneObject root, List<SceneObject> resultList)
    {
        if (!root.IsAlive()) return;
        foreach (var child in root.transform) child.sceneObject.CollectGameObjectsHasComponent<T>(resultList);
        if (root.TryGetComponent<T>(out _)) resultList.Add(root);
    }
}
