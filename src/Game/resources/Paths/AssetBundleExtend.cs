using Engine.Assets;
using Engine.Core;

namespace Plugins;

/// <summary>The main-asset rule of a bundle: the asset of the given name, else the last-listed asset.</summary>
public static class AssetBundleExtend
{
    public static EngineObject? GetMainAsset(Bundle? bundle, string? name)
    {
        if (bundle == null || bundle.IsDestroyed || !bundle.isOpen) return null;
        if (!string.IsNullOrEmpty(name) && bundle.Contains(name))
        {
            var named = bundle.LoadAsset(name);
            if (named != null) return named;
        }
        var names = bundle.GetAllAssetNames();
        return names.Length == 0 ? null : bundle.LoadAsset(names[^1]);
    }
}
