namespace Engine.Core;

/// <summary>
/// A stored object tree. Loading it builds <see cref="root"/>: a dormant tree of template objects that is in
/// no scene, never awakens and is not found by searches; game code reads it and copies it with
/// <see cref="Instantiate"/> (or <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> of the root).
/// Asset references are resolved while it loads. Destroying the template destroys its tree.
/// </summary>
public sealed class Template : EngineObject, ICopyableAsset
{
    private Template(string name, SceneObject root, IReadOnlyList<string> unresolved)
    {
        this.name = name;
        this.root = root;
        unresolvedReferences = unresolved;
    }

    /// <summary>The template's tree (its objects keep their active flags but are never active in the hierarchy).</summary>
    public SceneObject root { get; }

    /// <summary>The references that found nothing while the template loaded (each also logged once), e.g. for a content check.</summary>
    public IReadOnlyList<string> unresolvedReferences { get; }

    /// <summary>Reads template JSON and builds its tree; null (with one error) for unusable JSON.</summary>
    public static Template? Load(string name, ReadOnlySpan<byte> utf8Json, ITemplateAssetResolver? assets)
    {
        var data = TemplateData.Parse(utf8Json, name);
        return data == null ? null : FromData(name, data, assets);
    }

    /// <summary>Builds a template from data (the content builder's, or parsed JSON).</summary>
    public static Template FromData(string name, TemplateData data, ITemplateAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(data);
        var unresolved = new List<string>();
        var root = TemplateSerializer.Build(data, templateObjects: true, assets, name, out _, unresolved);
        return new Template(name, root, unresolved);
    }

    /// <summary>A live copy of the tree: named after the root with "(Clone)", awakened when active.</summary>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        ThrowIfDestroyed("Instantiate");
        return Instantiate(root, parent, worldPositionStays);
    }

    /// <summary>The tree as template data (for writing it back as JSON).</summary>
    public TemplateData ToData(ITemplateAssetNamer? assets) => TemplateData.FromHierarchy(root, assets);

    EngineObject ICopyableAsset.CopyAsset()
    {
        var copy = TreeCopier.TryCopy(root, templateObjects: true, name, map: null);
        if (copy == null)
        {
            var data = TemplateSerializer.Capture(root, live: true, assets: null);
            copy = TemplateSerializer.Build(data, templateObjects: true, assets: null, name, out _);
        }
        return new Template(name, copy, unresolvedReferences);
    }

    internal override void DestroyCore()
    {
        if (!root.IsDestroyed) DestroyNow(root);
        base.DestroyCore();
    }
}
