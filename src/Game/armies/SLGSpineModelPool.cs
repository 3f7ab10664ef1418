/*
 * Keeps string-keyed caches in one lazily created pool, all compared ordinally, so keys are
 * case-sensitive. Loading happens elsewhere: callers store results through the Cache methods or
 * onAssetLoad, and a lookup that misses gives null or false. Assets and data stay in the pool when
 * read, while a parked force is taken out by TryGetForce and belongs to the caller until it is
 * parked again. Release ends the cycle by destroying what is still held, and the next read of
 * instance starts an empty pool.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// The process-wide cache beside the skeletal models: frame-event timings per cloth bundle, one property block
/// shared by every skeletal render component, path-keyed material and skeleton-data caches, and skeletal forces
/// parked by (cloth path, head path).
/// </summary>
public sealed class SLGSpineModelPool
{
    private static SLGSpineModelPool? s_Instance;

    /// <summary>
    /// Dispose sets this to null, so code that keeps a reference to a released pool must expect
    /// null here.
    /// </summary>
    public PropertyBlock? mpb = new();
    public readonly Dictionary<string, Material> m_material_dic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SkelDataAsset> m_dataAsset_dic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SkeletonAniInfo> m_skeletonAni_dic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SkelData> m_skeletonData_dic = new(StringComparer.Ordinal);
    /// <summary>
    /// Outer key is the cloth path, inner key the head path; each list is used as a stack.
    /// </summary>
    public readonly Dictionary<string, Dictionary<string, List<CharaSLGSpineForce>>> m_force_dic = new(StringComparer.Ordinal);

    public static SLGSpineModelPool instance => s_Instance ??= new SLGSpineModelPool();

    /// <summary>
    /// Lets teardown code test for the pool without creating it, which reading instance would do.
    /// </summary>
    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Disposes the pool (its parked forces lose their characters, cached assets are destroyed) and forgets it.</summary>
    public static void Release()
    {
        var old = s_Instance;
        if (old == null) return;
        old.Dispose();
        // Cleared only after Dispose, so a read of instance during teardown still finds the old
        // pool and does not create a second one.
        s_Instance = null;
    }

    private void Dispose()
    {
        // Must come before the clears, because it walks these dictionaries to find what to
        // destroy.
        DestroyAll();
        m_material_dic.Clear();
        m_dataAsset_dic.Clear();
        m_skeletonAni_dic.Clear();
        m_skeletonData_dic.Clear();
        m_force_dic.Clear();
        mpb = null;
    }

    public void DestroyAll()
    {
        foreach (var byHead in m_force_dic.Values)
        {
            foreach (var list in byHead.Values)
            {
                foreach (var force in list)
                {
                    // The unit is removed by ID only while the manager exists; the reference is
                    // dropped either way.
                    if (force._spine != null && CharaSLGSpineMgr.ExistsInstance) CharaSLGSpineMgr.Instance.RemoveUnit(force._spine.ID);
                    force._spine = null;
                }
                list.Clear();
            }
        }
        // Entries may already have been destroyed elsewhere, hence the IsAlive test here and for
        // the materials.
        foreach (var asset in m_dataAsset_dic.Values)
            if (EngineObject.IsAlive(asset)) EngineObject.Destroy(asset);
        foreach (var mat in m_material_dic.Values)
            if (EngineObject.IsAlive(mat)) EngineObject.Destroy(mat);
    }

    public bool HasSkeletonAniData(string? path) => path != null && m_skeletonAni_dic.ContainsKey(path);

    public void CacheSkeletonAniInfo(SkeletonAniInfo? aniInfo)
    {
        // The key is the info's own asset_name, so lookups succeed only with that exact text; a
        // repeat replaces the entry.
        if (aniInfo != null) m_skeletonAni_dic[aniInfo.asset_name] = aniInfo;
    }

    public SkeletonAniInfo? GetSkeletonAniInfo(string? path) => path != null && m_skeletonAni_dic.TryGetValue(path, out var i) ? i : null;

    public Material? GetCommonMaterial(string? path) => path != null && m_material_dic.TryGetValue(path, out var m) ? m : null;

    public void CacheCommonMaterial(string? path, Material? mat)
    {
        // A cached material is destroyed by DestroyAll, so callers must not expect it to outlive
        // the pool.
        if (path != null && mat != null) m_material_dic[path] = mat;
    }

    public SkelDataAsset? GetSkeletonDataAsset(string? path) => path != null && m_dataAsset_dic.TryGetValue(path, out var a) ? a : null;

    public void CacheSkeletonDataAsset(string? path, SkelDataAsset? asset)
    {
        if (path != null && asset != null) m_dataAsset_dic[path] = asset;
    }

    public bool TryGetSkeletonData(string? name, out SkelData? data)
    {
        // Assigned first because a null name skips TryGetValue, which would leave the out
        // parameter unset.
        data = null;
        return name != null && m_skeletonData_dic.TryGetValue(name, out data);
    }

    public void CacheSkeletonData(string? name, SkelData? data)
    {
        if (name != null && data != null) m_skeletonData_dic[name] = data;
    }

    public void CacheSpineForce(string? cloth, string? head, CharaSLGSpineForce? force)
    {
        if (cloth == null || head == null || force == null) return;
        // Both levels are created on first use. Parking A then B under one pair makes TryGetForce
        // return B, then A, then null.
        if (!m_force_dic.TryGetValue(cloth, out var byHead)) m_force_dic[cloth] = byHead = new Dictionary<string, List<CharaSLGSpineForce>>(StringComparer.Ordinal);
        if (!byHead.TryGetValue(head, out var list)) byHead[head] = list = new List<CharaSLGSpineForce>();
        list.Add(force);
    }

    /// <summary>Removes and answers the force parked last under (cloth, head), or none.</summary>
    public CharaSLGSpineForce? TryGetForce(string? cloth, string? head)
    {
        // Emptied lists stay in the dictionary, so the count must be checked before taking the
        // last element.
        if (cloth == null || head == null || !m_force_dic.TryGetValue(cloth, out var byHead) || !byHead.TryGetValue(head, out var list) || list.Count == 0)
            return null;
        var force = list[^1];
        list.RemoveAt(list.Count - 1);
        return force;
    }

    public void PreWarm()
    {
    }

    /// <summary>A load callback that keeps loaded skeleton data assets by the request's text.</summary>
    public void onAssetLoad(LoadResult result)
    {
        var key = result.param?.ToString() ?? "";
        if (result.item?.res == null)
        {
            BaseLogger.Error("获取资源失败，请检查路径或者资源是否正确：" + key);
            return;
        }
        // Results without this case-sensitive marker are ignored; an asset of another type becomes
        // null through the cast and is not cached.
        if (key.Contains("_SkeletonData", StringComparison.Ordinal)) CacheSkeletonDataAsset(key, result.item.res as SkelDataAsset);
    }
}
