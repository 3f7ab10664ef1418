using System.Collections;
using Engine.Assets;
using GameEngine.ResNS;

namespace GameEngine.UI;

/// <summary>
/// Holds the atlas bundles that start-up loads ahead of use until the sprite manager takes them over, and
/// offers Lua the resource manager's clean-up.
/// </summary>
public sealed class UIResLoadMgr
{
    private static UIResLoadMgr? s_Instance;

    private readonly IUIResLoader m_Loader;

    private UIResLoadMgr(IUIResLoader loader) => m_Loader = loader;

    public static UIResLoadMgr Instance => s_Instance ??= new UIResLoadMgr(new ABUIResLoader());

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Unloads every held bundle and forgets the instance.</summary>
    public static void Release()
    {
        var m = s_Instance;
        if (m == null) return;
        m.m_Loader.ReleaseAllAtlasRes();
        s_Instance = null;
    }

    /// <summary>Loads the bundles one after another, keeping each under its path.</summary>
    public IEnumerator PrepareAtlasRes(IEnumerable<string?>? atlasPaths, Action? onOneLoaded)
    {
        yield return m_Loader.PrepareAtlasRes(atlasPaths, onOneLoaded);
    }

    public Bundle? GetAtlasRes(string? atlas) => m_Loader.GetAtlasRes(atlas);

    /// <summary>The held bundle of that path, which the caller now owns; null when none is held.</summary>
    public Bundle? PopAtlasRes(string? atlas) => m_Loader.PopAtlasRes(atlas);

    public void RemoveAtlasRes(string? atlas) => m_Loader.RemoveAtlasRes(atlas);

    public void DestroyAtlasRes(string? atlas) => m_Loader.DestroyAtlasRes(atlas);

    public void ReleaseAllAtlasRes() => m_Loader.ReleaseAllAtlasRes();

    public void ReleaseAllRes() => m_Loader.ReleaseAllAtlasRes();

    /// <summary>Destroys unreferenced cached resources, then collects garbage.</summary>
    public void ClearRes()
    {
        ResManager.Instance.Clearup();
        GC.Collect();
    }

    public void ClearUnusedAssets() => Assets.UnloadUnused();
}
