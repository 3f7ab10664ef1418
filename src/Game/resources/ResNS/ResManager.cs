using System.Collections;
using Engine.Assets;
using Engine.Core;
using Plugins;
using Plugins.Base;
using Plugins.Event;
using Plugins.Utils;
using Time = Engine.Core.Time;

namespace GameEngine.ResNS;

/// <summary>
/// The asset-bundle resource manager: queued, merged, dependency-resolved, reference-counted loads on five
/// loader slots, one-shot loads outside the cache, cancels, releases and clear-ups. Pump <see cref="Update"/>
/// once a frame; nothing loads otherwise.
/// </summary>
public sealed class ResManager
{
    /// <summary>Answer of a queued load; the receiver of a non-null item holds one reference.</summary>
    public delegate void LoadFinished(LoadResult result);

    /// <summary>Answer of a one-shot load: the main asset.</summary>
    public delegate void SimLoadFinished(EngineObject? asset);

    /// <summary>Answer of a one-shot load with the caller's value.</summary>
    public delegate void SimLoadWithParamFinished(EngineObject? asset, object? param);

    /// <summary>Answer of a one-shot bundle load: the main asset and the bundle.</summary>
    public delegate void SimABLoadFinished(EngineObject? asset, EngineObject? ab);

    public const float gc_delta_time = 60.0f;

    private static ResManager? _instance;
    private readonly ResDepender _resDepender = new();
    private readonly LoadTaskBatch _loadTaskBatch = new();
    private readonly ResCachePool _cachePool = new();
    private readonly OpTaskDispatcher _opTaskDispatcher;
    private readonly DoTaskDispatcher _doTaskDispatcher;
    private float _last_gc_time;
    private int total_clear_cnt;

    static ResManager()
    {
        // Loads in flight stop with the routine runner (shut-down, soft restart): start afresh afterwards.
        CoroutineHelper.instanceDestroyed += () => _instance?.ResetPipeline();
    }

    private ResManager()
    {
        _opTaskDispatcher = new OpTaskDispatcher(_resDepender, _loadTaskBatch, _cachePool);
        _doTaskDispatcher = new DoTaskDispatcher(_loadTaskBatch, _cachePool);
    }

    public static ResManager Instance => _instance ??= new ResManager();

    public ResDepender resDepender => _resDepender;

    internal ResCachePool cachePool => _cachePool;
    internal DoTaskDispatcher doTaskDispatcher => _doTaskDispatcher;
    internal OpTaskDispatcher opTaskDispatcher => _opTaskDispatcher;
    internal LoadTaskBatch loadTaskBatch => _loadTaskBatch;

    /// <summary>A fresh manager (tests); the old one's loads are forgotten.</summary>
    internal static void ResetForTests()
    {
        _instance?.ResetPipeline();
        _instance = null;
    }

    // ---- queued loads ------------------------------------------------------------------------------------

    public int LoadRes(string? resPath, LoadFinished? onLoaded, object? param = null, LoadPriority prior = LoadPriority.Normal, bool permanentHold = false)
    {
        if (resPath == null)
        {
            BaseLogger.Error("try to ResManager.LoadRes path null");
            onLoaded?.Invoke(new LoadResult(null, null));
            return 0;
        }
        var path = AssetPathHelper.N(resPath)!;
        // A cached hit is answered without a request object.
        var cached = _cachePool.OnlyGetResItem(path);
        if (cached != null && cached.GetContentType() >= ResItemContentType.ABMainAssetAsync)
        {
            _opTaskDispatcher.AnswerFromCache(path, cached, ResItemContentType.ABMainAssetAsync, permanentHold, onLoaded, param);
            return 0;
        }
        _opTaskDispatcher.AddTask(new LoadParam(path, onLoaded, param, prior,
            BaseResLoadType.ABCrcLoad, ResItemContentType.ABMainAssetAsync, permanentHold));
        return 0;
    }

    public int LoadRes(LoadParam? loadParam)
    {
        if (loadParam == null) return 0;
        if (loadParam.resPath == null)
        {
            BaseLogger.Error("try to ResManager.LoadRes path null");
            loadParam.onLoaded?.Invoke(new LoadResult(null, null));
            return 0;
        }
        loadParam.resPath = AssetPathHelper.N(loadParam.resPath);
        _opTaskDispatcher.AddTask(loadParam);
        return 0;
    }

    public int PreLoadRes(string? resPath)
    {
        if (resPath == null) return 0;
        return LoadRes(resPath, null);
    }

    public void PreLoadResList(IEnumerable<string?>? list)
    {
        if (list == null) return;
        foreach (var p in list) PreLoadRes(p);
    }

    /// <summary>Loads a text asset's text; the item keeps the request's reference (remove it with <see cref="DelRes(string)"/>).</summary>
    public int LoadResString(string? resPath, Action<string?>? onLoaded) =>
        LoadRes(resPath, r => onLoaded?.Invoke((r.item?.res as BytesAsset)?.text));

    /// <summary>Loads a text asset's bytes; the item keeps the request's reference.</summary>
    public int LoadResBytes(string? resPath, Action<byte[]?>? onLoaded) =>
        LoadRes(resPath, r => onLoaded?.Invoke((r.item?.res as BytesAsset)?.bytes));

    // ---- cancels and releases ----------------------------------------------------------------------------

    public int CancelLoadRes(string? resPath, LoadFinished? onLoaded)
    {
        var path = AssetPathHelper.N(resPath);
        if (path == null) return 0;
        return _opTaskDispatcher.CancelTask(path, onLoaded) + _doTaskDispatcher.CancelTask(path, onLoaded);
    }

    public int CancelLoadResOnWaitTask(string? resPath, LoadFinished? onLoaded)
    {
        var path = AssetPathHelper.N(resPath);
        return path == null ? 0 : _opTaskDispatcher.CancelWaitTask(path, onLoaded);
    }

    public void ReleaseResRef(string? resPath)
    {
        var item = _cachePool.OnlyGetResItem(AssetPathHelper.N(resPath));
        if (item == null) return;
        item.ReleaseRef();
        BaseLogger.Assert(item.refCount >= 0, $"资源引用计数不应该降低到0以下 {item.resPath}");
    }

    public void ReleaseResRefList(IEnumerable<string?>? list)
    {
        if (list == null) return;
        foreach (var p in list) ReleaseResRef(p);
    }

    public int DelRes(string? resPath)
    {
        var path = AssetPathHelper.N(resPath);
        var item = _cachePool.OnlyGetResItem(path);
        if (item == null) return 0;
        item.ReleaseRef();
        if (item.refCount <= 0)
        {
            _cachePool.RemoveResItem(path!);
            item.Destroy();
        }
        return 0;
    }

    public int DelRes(ResItem? item)
    {
        if (item == null) return 0;
        item.ReleaseRef();
        if (item.refCount <= 0)
        {
            _cachePool.RemoveResItem(item);
            item.Destroy();
        }
        return 0;
    }

    // ---- clear-ups ---------------------------------------------------------------------------------------

    public void Clearup()
    {
        _cachePool.Clearup(false);
        Assets.UnloadUnused();
    }

    public IEnumerator RealClearup()
    {
        _cachePool.Clearup(true);
        yield return Assets.UnloadUnused();
    }

    public IEnumerator RealClearAll()
    {
        _cachePool.ClearAll();
        yield return Assets.UnloadUnused();
    }

    /// <summary>The unload pass: clear-up now, then a routine that collects, unloads when due and raises "UNLOAD_RES".</summary>
    public void ClearRes()
    {
        total_clear_cnt += _cachePool.Clearup(false);
        var now = Time.unscaledTime;
        var full = now > _last_gc_time + gc_delta_time;
        if (full) _last_gc_time = now;
        CoroutineHelper.Instance.StartCoroutine(ClearResRoutine(full));
    }

    private IEnumerator ClearResRoutine(bool full)
    {
        LuaGC(false);
        if (full) GC.Collect();
        if (full || total_clear_cnt > 30)
        {
            total_clear_cnt = 0;
            yield return Assets.UnloadUnused();
        }
        EventDispatcher.TriggerLuaEvent("UNLOAD_RES");
        yield return null;
    }

    public string LogPoolState() => _cachePool.LogPoolState();

    /// <summary>One step of the Lua collection; nothing while no Lua script manager runs.</summary>
    public static void LuaGC(bool force)
    {
        if (global::LuaHost.LuaScriptMgr.ExistsInstance()) global::LuaHost.LuaScriptMgr.Instance.LuaGC(force);
    }

    /// <summary>Lua references waiting for release; 0 while no Lua script manager runs.</summary>
    public static int GetLuaRefQueueCount() =>
        global::LuaHost.LuaScriptMgr.ExistsInstance() ? global::LuaHost.LuaScriptMgr.Instance.GetRefQueueCount() : 0;

    public void Update()
    {
        _doTaskDispatcher.Update();
        _cachePool.Update();
    }

    /// <summary>
    /// Forgets every load in flight, queued task and dependency wait without calling anyone, and gives back
    /// the raise holds; cached items stay. Run when the routine runner goes away (soft restart), so later
    /// requests for the same paths start afresh instead of joining loads nobody will finish.
    /// </summary>
    public void ResetPipeline()
    {
        _doTaskDispatcher.Reset();
        _loadTaskBatch.Clear();
        _opTaskDispatcher.Clear();
        ResUpRICTLoadHelper.Instance.ReleaseAll();
    }

    // ---- one-shot loads ----------------------------------------------------------------------------------

    public Routine? SimLoadRes(string? resPath, SimLoadFinished? simOnLoaded, bool thoroughUnload = false)
    {
        var path = AssetPathHelper.N(resPath);
        if (path == null)
        {
            BaseLogger.Error("try to ResManager.SimLoadRes path null");
            simOnLoaded?.Invoke(null);
            return null;
        }
        return ResManagerConfig.GetResLoad().BeginLoad(path, ab =>
        {
            var asset = MainAssetThenUnload(path, ab, thoroughUnload, "SimLoadRes {0} failed, ab == null");
            simOnLoaded?.Invoke(asset);
        });
    }

    public Routine? SimLoadRes(string? resPath, SimLoadWithParamFinished? simWithParamOnLoaded, object? param, bool thoroughUnload = false)
    {
        var path = AssetPathHelper.N(resPath);
        if (path == null)
        {
            BaseLogger.Error("try to ResManager.SimLoadRes 2 path null");
            simWithParamOnLoaded?.Invoke(null, null);
            return null;
        }
        return ResManagerConfig.GetResLoad().BeginLoad(path, (ab, p) =>
        {
            var asset = MainAssetThenUnload(path, ab, thoroughUnload, "SimLoadRes {0} failed, ab == null");
            simWithParamOnLoaded?.Invoke(asset, p);
        }, param);
    }

    public Routine? SimLoadAB(string? resPath, SimLoadFinished? onLoaded)
    {
        var path = AssetPathHelper.N(resPath);
        if (path == null)
        {
            BaseLogger.Error("try to ResManager.SimLoadAB path null");
            onLoaded?.Invoke(null);
            return null;
        }
        return ResManagerConfig.GetResLoad().BeginLoad(path, ab => onLoaded?.Invoke(ab));
    }

    public Routine? SimLoadAB(string? resPath, SimABLoadFinished? onLoaded)
    {
        var path = AssetPathHelper.N(resPath);
        if (path == null)
        {
            BaseLogger.Error("try to ResManager.SimLoadAB 2 path null");
            onLoaded?.Invoke(null, null);
            return null;
        }
        return ResManagerConfig.GetResLoad().BeginLoad(path, ab =>
        {
            if (ab is not Bundle b)
            {
                BaseLogger.Error($"SimLoadAB {path} failed, ab == null");
                onLoaded?.Invoke(null, null);
                return;
            }
            onLoaded?.Invoke(AssetBundleExtend.GetMainAsset(b, AssetPathHelper.GetMainAssetName(path)), b);
        });
    }

    /// <summary>Mini-game bundle variant; the flag is accepted and has no effect here.</summary>
    internal Routine? SimLoadWxAB(string? resPath, SimABLoadFinished? onLoaded)
    {
        var path = AssetPathHelper.N(resPath);
        if (path == null)
        {
            BaseLogger.Error("try to ResManager.SimLoadWxAB path null");
            onLoaded?.Invoke(null, null);
            return null;
        }
        var load = ResManagerConfig.GetResLoad();
        load.useWxAssetBundle = true;
        return load.BeginLoad(path, ab => onLoaded?.Invoke(null, ab));
    }

    private static EngineObject? MainAssetThenUnload(string path, EngineObject? ab, bool thoroughUnload, string failText)
    {
        if (ab is not Bundle b)
        {
            BaseLogger.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, failText, path));
            return null;
        }
        var asset = AssetBundleExtend.GetMainAsset(b, AssetPathHelper.GetMainAssetName(path));
        b.Unload(thoroughUnload);
        return asset;
    }
}
