using Engine.Assets;
using Engine.Core;
using Plugins;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.ResNS;

/// <summary>
/// Loads one asset-list bundle and offers its assets by name. A one-shot load keeps the bundle and unloads it
/// with the contents; a queued load (<see cref="DependLoad"/>) holds one reference on the cached item instead.
/// </summary>
public class AssetLoadDict
{
    /// <summary>Answer of a load: whether the list was read, and the caller's value.</summary>
    public delegate void LoadHandle(bool result, object? param);

    protected string _assetListFilePath = "";
    protected LoadHandle? _onLoadHandle;
    protected bool _needDependKeep;
    protected bool _dependLoad;
    protected ResItem? _item;
    protected bool _loading;
    protected bool _ok;
    protected readonly Dictionary<string, EngineObject> _assetDict = new(StringComparer.Ordinal);
    protected Bundle? _ab;
    protected object? _param;
    private readonly ResManager.LoadFinished _onDependLoaded;

    public AssetLoadDict() => _onDependLoaded = OnDependLoaded;

    /// <summary>The assets by name (read-only view).</summary>
    public IReadOnlyDictionary<string, EngineObject> assets => _assetDict;

    /// <summary>Destroys the previous contents, then loads the list bundle as a one-shot load; the handle ends with the answer.</summary>
    public Routine? Load(string? assetListFilePath, LoadHandle? onLoadHandle, bool needDependKeep = false, object? param = null)
    {
        Destroy();
        _assetListFilePath = assetListFilePath ?? "";
        _onLoadHandle = onLoadHandle;
        _needDependKeep = needDependKeep;
        _param = param;
        _dependLoad = false;
        return CoroutineHelper.Instance.StartCoroutine(ResManagerConfig.COROUTINE_NAME, LoadRoutine(assetListFilePath));
    }

    private System.Collections.IEnumerator LoadRoutine(string? path)
    {
        var answered = false;
        ResManager.Instance.SimLoadAB(path, (ResManager.SimABLoadFinished)((asset, ab) =>
        {
            answered = true;
            OnAssetListLoaded(asset, ab);
        }));
        if (!answered) yield return Wait.Until(() => answered);
    }

    /// <summary>Destroys the previous contents, then requests the list bundle through the queued manager at high priority.</summary>
    public void DependLoad(string? assetListFilePath, LoadHandle? onLoadHandle, object? param = null)
    {
        Destroy();
        _dependLoad = true;
        _assetListFilePath = assetListFilePath ?? "";
        _onLoadHandle = onLoadHandle;
        _param = param;
        _needDependKeep = false;
        _loading = true;
        ResManager.Instance.LoadRes(assetListFilePath, _onDependLoaded, null, LoadPriority.High, false);
    }

    /// <summary>Fills the dictionary from a bundle the caller already has; the dictionary takes the bundle over.</summary>
    public void SetRes(EngineObject? asset, string? assetName = "", LoadHandle? onLoadHandle = null, bool needDependKeep = false, object? param = null)
    {
        _assetListFilePath = assetName ?? "";
        _onLoadHandle = onLoadHandle;
        _needDependKeep = needDependKeep;
        _param = param;
        _dependLoad = false;
        if (asset is not Bundle bundle)
        {
            BaseLogger.Error("AssetLoadDict.SetRes {0}: not a bundle", _assetListFilePath);
            OnAssetListLoaded(null, null);
            return;
        }
        OnAssetListLoaded(AssetBundleExtend.GetMainAsset(bundle, assetName), bundle);
    }

    public EngineObject? GetAsset(string? key) => key != null && _assetDict.TryGetValue(key, out var o) ? o : null;

    public T? GetAsset<T>(string? key) where T : EngineObject => GetAsset(key) as T;

    /// <summary>Unloads the named asset from memory and forgets it.</summary>
    public void DestroyAsset(string? key)
    {
        if (key == null || !_assetDict.Remove(key, out var o)) return;
        Assets.UnloadAsset(o);
    }

    /// <summary>Cancels or releases a queued load, or unloads every asset of a one-shot load; then empties everything.</summary>
    public virtual void Destroy()
    {
        if (_dependLoad)
        {
            DependCancel();
            DependDestroy();
        }
        else
        {
            foreach (var o in _assetDict.Values) Assets.UnloadAsset(o);
        }
        ClearContents();
    }

    /// <summary>Empties the dictionary and unloads a kept bundle with its objects.</summary>
    protected void ClearContents()
    {
        _assetDict.Clear();
        if (_ab != null)
        {
            _ab.Unload(true);
            _ab = null;
        }
        _needDependKeep = false;
        _dependLoad = false;
    }

    public void DependCancel()
    {
        if (!_loading) return;
        _loading = false;
        ResManager.Instance.CancelLoadRes(_assetListFilePath, _onDependLoaded);
    }

    public void DependDestroy()
    {
        if (!_ok) return;
        _ok = false;
        BaseLogger.Assert(_item != null, "AssetLoadDict.DependDestroy: no item");
        _item?.ReleaseRef();
        _item = null;
    }

    /// <summary>The answer of a one-shot load: keeps the bundle, fills from the main asset, answers and resets.</summary>
    public virtual void OnAssetListLoaded(EngineObject? asset, EngineObject? ab)
    {
        _ab = ab as Bundle;
        Complete(Fill(asset, _ab), true);
    }

    /// <summary>Fills from an object given directly; the caller's value stays.</summary>
    public virtual void OnResListLoaded(EngineObject? asset) => Complete(Fill(asset, null), false);

    private void OnDependLoaded(LoadResult lr)
    {
        _ab = null;
        _loading = false;
        var item = lr.item;
        if (item == null)
        {
            _ok = false;
            Complete(false, true);
            return;
        }
        _item = item;
        _ok = true;
        Complete(Fill(item.res, item.basicRes as Bundle), true);
    }

    /// <summary>Stores the objects of the main asset's list under their names; false without a list.</summary>
    protected virtual bool Fill(EngineObject? asset, Bundle? bundle)
    {
        if (asset == null) return false;
        var list = AssetList.Of(asset);
        if (list == null)
        {
            BaseLogger.Error("{0} has no AssetList", _assetListFilePath);
            return false;
        }
        var objects = list.list ?? [];
        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o == null) BaseLogger.Error("{0} AssetList idx:{1} is null!", _assetListFilePath, i);
            else _assetDict[o.name] = o;
        }
        return true;
    }

    private void Complete(bool result, bool resetParam)
    {
        var handle = _onLoadHandle;
        var param = _param;
        _assetListFilePath = "";
        _onLoadHandle = null;
        if (resetParam) _param = null;
        handle?.Invoke(result, param);
    }
}
