namespace Engine.Core;

/// <summary>Names the assets a live hierarchy refers to when it is written as a template (the content builder).</summary>
public interface ITemplateAssetNamer
{
    /// <summary>
    /// The bundle (null for the template's own bundle) and name under which <paramref name="asset"/> is stored,
    /// or false when it is not a stored asset.
    /// </summary>
    bool TryName(EngineObject asset, out string? bundle, out string name);
}
