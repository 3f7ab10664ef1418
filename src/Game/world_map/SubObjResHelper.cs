/*
 * Hands out map-object templates from packages that are loaded on demand, one per main type.
 * LoadGridObj answers from assetDict when the package is there; otherwise the request joins the
 * list in objCacheListDict, and the first one starts the load. OnLoadUIAtlasComplete then moves
 * the package to assetDict and answers the list. Both dictionaries are keyed by the main type
 * number as text. Types must be defined, through InitPackageSetting or AddResType, before they are
 * requested.
 */
using System.Globalization;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// Map-object templates by main type: one package per type, loaded once; requests made while it loads wait and
/// are answered in order. A package that fails answers its waiting requests with none and is asked again next
/// time; a type without a definition is answered with none at once.
/// </summary>
public sealed class SubObjResHelper
{
    public const string atlasBasePath = "scene/GridScene/asset_package/";
    public const string ABFilePostfix = ".assetbundle";

    private static SubObjResHelper? s_Instance;

    public bool isInit;
    public readonly Dictionary<int, OBJ_ATLAS_DEFINE> defineDict = new();
    public readonly Dictionary<string, AssetLoadDict> assetDict = new();
    public readonly Dictionary<string, OBJCachedInfoList> objCacheListDict = new();

    public static SubObjResHelper instance => s_Instance ??= new SubObjResHelper();

    public static bool ExistsInstance => s_Instance != null;

    public static void ClearResType() => instance.ClearResTypeImpl();

    public static void AddGridObjResType(int type_uid, string obj_path, bool need_level) => instance.AddResType(type_uid, obj_path, need_level);

    public void InitPackageSetting()
    {
        if (isInit) return;
        isInit = true;
        defineDict.Clear();
        AddResType(90, "mountain", false);
        AddResType(91, "trees", false);
        AddResType(92, "detail", false);
        AddResType(93, "common", false);
        AddResType(94, "other", false);
    }

    private void ClearResTypeImpl()
    {
        // Counting as initialised keeps a later InitPackageSetting from replacing the caller's own
        // types with the built-in five.
        isInit = true;
        defineDict.Clear();
    }

    /// <summary>
    /// A second call for the same type replaces its definition. A package already loaded for that
    /// type stays in use until Destroy, because assetDict is keyed by type and not by path.
    /// </summary>
    public void AddResType(int type_uid, string obj_path, bool need_level) =>
        defineDict[type_uid] = new OBJ_ATLAS_DEFINE { obj_path = obj_path ?? "", need_level = need_level };

    public string GetAssetUID(int main_type)
    {
        if (defineDict.ContainsKey(main_type)) return main_type.ToString(CultureInfo.InvariantCulture);
        BaseLogger.Error("no such type:" + main_type.ToString(CultureInfo.InvariantCulture));
        return "";
    }

    public string GetAssetPath(int main_type) => defineDict.TryGetValue(main_type, out var d) ? d.obj_path : "";

    public string GetDiamondType(int main_type) => GetAssetPath(main_type);

    /// <summary>
    /// Builds the asset name inside a package. Sub type 3 at level 2 gives "3_2" when the type
    /// carries levels and "3_0" when it does not.
    /// </summary>
    public string GetObjUID(int main_type, int sub_type, int level)
    {
        var lv = defineDict.TryGetValue(main_type, out var d) && d.need_level ? level : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", sub_type, lv);
    }

    /// <summary>
    /// With the built-in definitions, type 90 gives
    /// "scene/GridScene/asset_package/asset_mountain.assetbundle".
    /// </summary>
    private string BundlePath(int main_type) => atlasBasePath + "asset_" + GetAssetPath(main_type) + ABFilePostfix;

    public void LoadGridObj(int main_type, int sub_type, int level, LoadCallback call_back)
    {
        if (!defineDict.ContainsKey(main_type))
        {
            BaseLogger.Error("no such type:" + main_type.ToString(CultureInfo.InvariantCulture));
            call_back(null);
            return;
        }
        var p = GetAssetUID(main_type);
        var t = GetObjUID(main_type, sub_type, level);
        if (assetDict.TryGetValue(p, out var loaded))
        {
            // The callback runs before LoadGridObj returns, so callers must have their state ready
            // before they ask.
            call_back(Pick(loaded, p, t, main_type));
            return;
        }
        var info = new OBJCacheInfo { main_type = main_type, obj_uid = t, callback = call_back };
        if (objCacheListDict.TryGetValue(p, out var waiting))
        {
            // The comparison is by reference, so two requests with the same name and callback each
            // keep an entry and each get an answer.
            if (!waiting.infos.Exists(i => ReferenceEquals(i, info))) waiting.infos.Add(info);
            return;
        }
        var dict = new AssetLoadDict();
        var list = new OBJCachedInfoList { atalsName = p, alDict = dict };
        list.infos.Add(info);
        // The list is registered before the load starts, so a completion that arrives inside
        // DependLoad finds it.
        objCacheListDict[p] = list;
        dict.DependLoad(BundlePath(main_type), OnLoadUIAtlasComplete, new AtlasInfo { atlasName = p, alDict = dict });
    }

    private EngineObject? Pick(AssetLoadDict dict, string p, string t, int main_type)
    {
        var asset = dict.GetAsset(t);
        if (asset != null) return asset;
        BaseLogger.Error(string.Format(CultureInfo.InvariantCulture, "未获取到obj{0} {1},使用默认资源代替", p, t));
        // A missing asset falls back to sub type 1, named "1_1" for types with levels and "1_0"
        // for others. If that is missing too, the result is null.
        var def = GetObjUID(main_type, 1, 1);
        asset = dict.GetAsset(def);
        if (asset == null) BaseLogger.Error(string.Format(CultureInfo.InvariantCulture, "未获取到obj{0}_{1}", p, def));
        return asset;
    }

    private void OnLoadUIAtlasComplete(bool result, object? param)
    {
        if (param is not AtlasInfo info) return;
        // A completion whose list was cancelled, or replaced by a newer load of the same package,
        // destroys only its own dictionary and leaves the newer list waiting.
        if (!objCacheListDict.TryGetValue(info.atlasName, out var waiting) || waiting.alDict != info.alDict)
        {
            BaseLogger.Warning(string.Format(CultureInfo.InvariantCulture, "isInit({0}), {1} OnLoadUIAtlasComplete no ImageCacheInfoList, delete AssetLoadDict", isInit, info.atlasName));
            info.alDict?.Destroy();
            return;
        }
        // The list is taken out before any callback runs, so a callback that requests or cancels
        // cannot change it during the loops below.
        objCacheListDict.Remove(info.atlasName);
        if (!result)
        {
            // The package could not be read: every waiting request gets none, and a later request asks again.
            BaseLogger.Error($"map-object package {info.atlasName} failed to load");
            info.alDict?.Destroy();
            foreach (var req in waiting.infos) req.callback?.Invoke(null);
            return;
        }
        // Stored before the callbacks, so a further request made from one of them is answered from
        // the loaded package.
        assetDict[info.atlasName] = info.alDict!;
        foreach (var req in waiting.infos) req.callback?.Invoke(Pick(info.alDict!, info.atlasName, req.obj_uid, req.main_type));
    }

    /// <summary>
    /// Removes the first waiting request with the same name and callback. The package load itself
    /// goes on, even when its list becomes empty, and the package is kept for later requests.
    /// </summary>
    public void CancelLoad(int main_type, int sub_type, int level, LoadCallback call_back)
    {
        if (!defineDict.ContainsKey(main_type)) return;
        var p = GetAssetUID(main_type);
        if (!objCacheListDict.TryGetValue(p, out var waiting)) return;
        var probe = new OBJCacheInfo { main_type = main_type, obj_uid = GetObjUID(main_type, sub_type, level), callback = call_back };
        var i = waiting.infos.IndexOf(probe);
        if (i >= 0) waiting.infos.RemoveAt(i);
    }

    public void CancelAllLoad()
    {
        // Loads already running are not stopped here. When they finish they find no matching list,
        // and OnLoadUIAtlasComplete destroys their dictionaries.
        foreach (var l in objCacheListDict.Values) l.infos.Clear();
        objCacheListDict.Clear();
    }

    public void Destroy()
    {
        CancelAllLoad();
        foreach (var d in assetDict.Values) d.Destroy();
        assetDict.Clear();
        // The definitions remain, but the next InitPackageSetting clears them and sets the
        // built-in types again.
        isInit = false;
    }

    /// <summary>Destroys the loaded packages and forgets the instance.</summary>
    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }
}
