namespace Engine.Assets;

/// <summary>
/// Implemented by objects that hold asset references the field walk of <see cref="Assets.UnloadUnused"/> cannot
/// see (references kept in dictionaries of structs, native handles, lazily created objects).
/// </summary>
public interface IAssetReferences
{
    void MarkReferences(AssetMarker marker);
}
