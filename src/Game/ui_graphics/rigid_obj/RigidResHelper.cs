/*
 * Takes a skin from defined, to pending, to loaded. The first request for a skin starts its
 * package load, later ones join the waiting list, and once the package is in, requests are
 * answered on the spot. Completion moves the package from _objCacheListDict to _assetDict and
 * serves the waiting callbacks. Destroy forgets the waiting requests and destroys the loaded
 * packages.
 */
using System.Globalization;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.RigidObjNS;

/// <summary>Loads each skin's package of item templates once and answers template requests from it.</summary>
public sealed class RigidResHelper
{
    public const string ABFilePostfix = ".assetbundle";
    private static RigidResHelper? _instance;
    private bool _isInit;
    private readonly string _atlasBasePath = "Model/RigidObj/asset_package/";
    private readonly Dictionary<int, OBJCachedInfoList> _objCacheListDict = new();
    private readonly Dictionary<int, AssetLoadDict> _assetDict = new();
    private readonly Dictionary<int, string> _defineDict = new();

    public static RigidResHelper instance => _instance ??= new RigidResHelper();

    public static bool Exists => _instance != null;

    public bool isInit => _isInit;

    public int pendingCount => _objCacheListDict.Values.Sum(l => l.infos.Count);

    public void InitPackageSetting()
    {
        // ClearResType also sets this flag, so a table emptied there for custom entries is not
        // refilled with the built-in one.
        if (_isInit) return;
        _isInit = true;
        _defineDict.Clear();
        _defineDict[1] = "fruit";
    }

    public void AddResType(int skin, string obj_path) => _defineDict[skin] = obj_path ?? "";

    public void ClearResType()
    {
        _defineDict.Clear();
        _isInit = true;
    }

    /// <summary>
    /// Skin 1 with its built-in name gives "Model/RigidObj/asset_package/asset_fruit.assetbundle".
    /// </summary>
    private string PackagePath(string name) => string.Format(CultureInfo.InvariantCulture, "{0}asset_{1}{2}", _atlasBasePath, name, ABFilePostfix);

    /// <summary>
    /// Templates are named by item number. A missing one is replaced by template "1", and null
    /// comes back only if that is absent too; afterLoad changes just the log text.
    /// </summary>
    private static Template? Pick(AssetLoadDict dict, int skin, int item, bool afterLoad)
    {
        var key = item.ToString(CultureInfo.InvariantCulture);
        var t = dict.GetAsset<Template>(key);
        if (t != null) return t;
        BaseLogger.Error(afterLoad ? "未获取到obj{0}_{1},使用默认资源代替" : "未获取到obj{0} {1},使用默认资源代替", skin, item);
        t = dict.GetAsset<Template>("1");
        if (t == null) BaseLogger.Error("未获取到obj{0}_{1}", skin, item);
        return t;
    }

    public void LoadItemObj(int skin, int item, Action<Template?> callback)
    {
        if (_assetDict.TryGetValue(skin, out var loaded))
        {
            // The callback runs before this method returns, so callers must have their state
            // ready.
            callback(Pick(loaded, skin, item, false));
            return;
        }
        if (!_defineDict.TryGetValue(skin, out var name) || string.IsNullOrEmpty(name))
        {
            // A skin without a package cannot load: the request fails at once.
            callback(null);
            return;
        }
        var req = new OBJCacheInfo { skin_type = skin, item_type = item, callback = callback };
        if (!_objCacheListDict.TryGetValue(skin, out var list))
        {
            list = new OBJCachedInfoList { skin_type = skin, alDict = new AssetLoadDict() };
            _objCacheListDict[skin] = list;
            // Queued before the load starts, so a completion arriving inside DependLoad already
            // finds the request.
            list.infos.Add(req);
            var info = new AtlasInfo { skin_type = skin, alDict = list.alDict };
            list.alDict.DependLoad(PackagePath(name), OnLoadUIAtlasComplete, info);
            return;
        }
        // The same skin, type and callback wait only once, so a repeated request is answered a
        // single time.
        foreach (var r in list.infos)
            if (r.SameAs(req)) return;
        list.infos.Add(req);
    }

    private void OnLoadUIAtlasComplete(bool result, object? param)
    {
        if (param is not AtlasInfo info || info.alDict == null) return;
        // If all requests were cancelled and the skin was asked for again, the list now carries
        // another AssetLoadDict. The reference test recognises the older load, whose package is
        // destroyed instead of stored.
        if (!_objCacheListDict.TryGetValue(info.skin_type, out var list) || !ReferenceEquals(list.alDict, info.alDict))
        {
            BaseLogger.Warning("isInit({0}), {1} OnLoadUIAtlasComplete no ImageCacheInfoList, delete AssetLoadDict", _isInit, info.skin_type);
            info.alDict.Destroy();
            return;
        }
        // Moved to loaded before the callbacks run: one that requests this skin again is answered
        // at once, and one that cancels finds no list, so the loop's collection is not changed.
        _objCacheListDict.Remove(info.skin_type);
        _assetDict[info.skin_type] = info.alDict;
        foreach (var r in list.infos) r.callback?.Invoke(Pick(info.alDict, r.skin_type, r.item_type, true));
    }

    public void CancelLoad(int skin, int item, Action<Template?> callback)
    {
        if (!_objCacheListDict.TryGetValue(skin, out var list)) return;
        var probe = new OBJCacheInfo { skin_type = skin, item_type = item, callback = callback };
        var i = list.infos.FindIndex(r => r.SameAs(probe));
        if (i >= 0) list.infos.RemoveAt(i);
        // The load goes on; a package nobody waits for any more is dropped when it arrives.
        if (list.infos.Count == 0) _objCacheListDict.Remove(skin);
    }

    /// <summary>
    /// Loads under way are not stopped; their packages find no list on arrival and are destroyed.
    /// </summary>
    public void CancelAllLoad() => _objCacheListDict.Clear();

    public void Destroy()
    {
        CancelAllLoad();
        foreach (var d in _assetDict.Values) d.Destroy();
        _assetDict.Clear();
        // Lets InitPackageSetting run again and rebuild the name table, which is itself left
        // untouched here.
        _isInit = false;
    }

    public static void Release()
    {
        _instance?.Destroy();
        _instance = null;
    }
}
