/*
 * Loads atlas bundles by path and keeps them in a dictionary for lookup. PrepareAtlasRes is a
 * coroutine that has to be run to its end to fill it; afterwards PopAtlasRes hands a bundle over
 * to the caller, while DestroyAtlasRes and ReleaseAllAtlasRes unload what is still held.
 */
using System.Collections;
using Engine.Assets;
using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>Atlas bundles loaded one after the other as one-shot loads; the loader owns them until they are popped.</summary>
public class ABUIResLoader : IUIResLoader
{
    private readonly Dictionary<string, Bundle> m_AtlasDict = new(StringComparer.Ordinal);

    public IEnumerator PrepareAtlasRes(IEnumerable<string?>? atlasPathes, Action? onOneLoaded)
    {
        if (atlasPathes == null) yield break;
        foreach (var path in atlasPathes)
        {
            var load = SimBundleLoad.Start(path);
            if (!load.answered) yield return load.wait;
            // A null path or an answer that is no bundle is logged and stores nothing, yet the
            // callback below still runs, so failed paths count as progress too.
            if (load.bundle is Bundle bundle && path != null) m_AtlasDict[path] = bundle;
            else BaseLogger.Error("Atlas Load {0} Error", path ?? "");
            // A throwing callback is logged here so the remaining paths still load.
            try
            {
                onOneLoaded?.Invoke();
            }
            catch (Exception e)
            {
                BaseLogger.Error("UIResLoadMgr PrepareAtlasRes onOneLoaded ({0})", e.Message);
            }
        }
    }

    public Bundle? GetAtlasRes(string? key) => key != null && m_AtlasDict.TryGetValue(key, out var b) ? b : null;

    public Bundle? PopAtlasRes(string? key) => key != null && m_AtlasDict.Remove(key, out var b) ? b : null;

    public void RemoveAtlasRes(string? key)
    {
        if (key != null) m_AtlasDict.Remove(key);
    }

    public void DestroyAtlasRes(string? key)
    {
        if (key != null && m_AtlasDict.Remove(key, out var b)) b.Unload(true);
    }

    public void ReleaseAllAtlasRes()
    {
        foreach (var b in m_AtlasDict.Values) b.Unload(true);
        m_AtlasDict.Clear();
    }
}
