using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>The list of an asset-list bundle's main object: engine objects filled in by the content authors.</summary>
public sealed class AssetList : Behaviour
{
    /// <summary>The listed objects, in order; an entry may be null.</summary>
    public EngineObject?[]? list;

    /// <summary>The list carried by a delivered main asset (a template or a scene object), or null.</summary>
    public static AssetList? Of(EngineObject? asset) => ResObjects.AsSceneObject(asset)?.GetComponent<AssetList>();
}
