using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using GameEngine.CharaSLG;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins;

namespace GameEngine.DressUp;

/// <summary>
/// Materials and skeleton data shared by dress-up compositions, cached by bundle path, and the walk area of the
/// square-grid path search. An asset cached from a loaded bundle keeps one reference of that bundle until
/// <see cref="Dispose"/>, so a composition that takes it from the cache needs no reference of its own.
/// </summary>
public sealed class DressUpCommonTool
{
    private static DressUpCommonTool? s_instance;

    private Dictionary<string, Material>? m_material_dic;
    private Dictionary<string, SkelDataAsset>? m_dataAsset_dic;
    private readonly HashSet<string> m_heldPaths = new(StringComparer.Ordinal);
    private readonly HashSet<Material> m_ownedMaterials = new();

    private DressUpCommonTool() => Init();

    public static DressUpCommonTool instance => s_instance ??= new DressUpCommonTool();

    /// <summary>The material cached last.</summary>
    public Material? common_material { get; private set; }

    /// <summary>Cached materials and skeleton data (for inspection).</summary>
    public int cachedCount => (m_material_dic?.Count ?? 0) + (m_dataAsset_dic?.Count ?? 0);

    /// <summary>Bundle paths whose reference the caches hold.</summary>
    public IReadOnlyCollection<string> heldPaths => m_heldPaths;

    /// <summary>Disposes the instance's caches and forgets it (shut-down and soft restart).</summary>
    public static void Release()
    {
        s_instance?.Dispose();
        s_instance = null;
    }

    /// <summary>New, empty caches.</summary>
    public void Init()
    {
        m_material_dic ??= new Dictionary<string, Material>(StringComparer.Ordinal);
        m_dataAsset_dic ??= new Dictionary<string, SkelDataAsset>(StringComparer.Ordinal);
    }

    /// <summary>Empties and drops the caches: the materials copied for them are destroyed and every held bundle reference is given back.</summary>
    public void Dispose()
    {
        foreach (var m in m_ownedMaterials)
            if (EngineObject.IsAlive(m)) EngineObject.Destroy(m);
        m_ownedMaterials.Clear();
        foreach (var path in m_heldPaths) ResManager.Instance.ReleaseResRef(path);
        m_heldPaths.Clear();
        m_material_dic = null;
        m_dataAsset_dic = null;
        common_material = null;
    }

    public Material? GetCommonMaterial(string? matPath)
    {
        if (matPath == null || m_material_dic == null) return null;
        return m_material_dic.TryGetValue(Key(matPath), out var m) && EngineObject.IsAlive(m) ? m : null;
    }

    /// <summary>Caches <paramref name="mat"/> under <paramref name="matPath"/> (a missing material is ignored) and makes it the common material.</summary>
    public void CacheCommonMaterial(string? matPath, Material? mat) => CacheCommonMaterial(matPath, mat, false);

    /// <param name="owned">The material is a copy made for the cache: it is destroyed with the cache.</param>
    internal void CacheCommonMaterial(string? matPath, Material? mat, bool owned)
    {
        if (matPath == null || mat == null) return;
        Init();
        var key = Key(matPath);
        m_material_dic![key] = mat;
        common_material = mat;
        if (owned) m_ownedMaterials.Add(mat);
        Hold(key);
    }

    public SkelDataAsset? GetSkeletonDataAsset(string? assetPath)
    {
        if (assetPath == null || m_dataAsset_dic == null) return null;
        return m_dataAsset_dic.TryGetValue(Key(assetPath), out var a) && EngineObject.IsAlive(a) ? a : null;
    }

    /// <summary>Caches skeleton data under its bundle path; a missing asset is ignored.</summary>
    public void CacheSkeletonDataAsset(string? assetPath, SkelDataAsset? dataAsset)
    {
        if (assetPath == null || dataAsset == null) return;
        Init();
        var key = Key(assetPath);
        m_dataAsset_dic![key] = dataAsset;
        Hold(key);
    }

    public void Init_AStar() => PointOpsPool.instance.Init();

    public void Dispose_AStar() => PointOpsPool.Release();

    /// <summary>Kept for callers; the walk area is given through the path search itself.</summary>
    public void UpdateAStarMap(object? points)
    {
    }

    private static string Key(string path) => AssetPathHelper.N(path) ?? path;

    /// <summary>The cache keeps one reference of a loaded bundle at that path, once.</summary>
    private void Hold(string path)
    {
        if (m_heldPaths.Contains(path)) return;
        var item = ResManager.Instance.cachePool.OnlyGetResItem(path);
        if (item == null) return;
        item.AddRef();
        m_heldPaths.Add(path);
    }
}
