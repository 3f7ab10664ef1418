namespace Engine.Core;

/// <summary>
/// Deep-copies engine objects for <see cref="EngineObject.Instantiate{T}(T)"/>. Installed once through
/// <see cref="EngineObject.copier"/> by the serialisation layer.
/// </summary>
public interface IObjectCopier
{
    /// <summary>
    /// Copies the hierarchy under <paramref name="original"/> with every component and its serialised fields,
    /// remapping references inside the hierarchy to the copies. The returned root must be a new root object
    /// with <c>activeSelf == false</c> (so nothing awakens while fields are set); every object below it keeps its
    /// original active flag. <paramref name="map"/> receives original → copy for every object and component.
    /// The caller names the copy, parents and places it and finally activates it, which runs Awake/OnEnable.
    /// </summary>
    SceneObject CopyHierarchy(SceneObject original, IDictionary<EngineObject, EngineObject> map);

    /// <summary>Makes an independent copy of an asset object (material, mesh, texture, sprite, data asset).</summary>
    EngineObject CopyAsset(EngineObject original);
}
