using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Plugins.Base;

namespace Plugins.Utils;

/// <summary>Text, bytes or a bundle's main asset from a resource path, through the download engine.</summary>
public static class SimpleLoader
{
    private const string NullPathError = "try to SimpleLoader.Load path null";

    /// <summary>
    /// Downloads a bundle and hands its main asset to <paramref name="onLoadSucceed"/>; a path that does not end
    /// in ".assetbundle" hands over the finished request itself. <paramref name="autoUnload"/> 1 unloads the
    /// bundle after taking the main asset and keeps the asset, 2 unloads both.
    /// </summary>
    public static IEnumerator? Load(string? filePath, OnLoadSucceed? onLoadSucceed = null, OnLoadFailed? onLoadFailed = null,
        OnProgress? onProgress = null, int autoUnload = WWWHelper.UNLOAD_AB_FALSE, bool useWxAssetBundle = false,
        bool isFindInPersistentDataPath = true) =>
        Start(filePath, WWWHelper.ResType.AssetBundle, onLoadSucceed, onLoadFailed, onProgress, autoUnload, useWxAssetBundle,
            isFindInPersistentDataPath);

    public static IEnumerator? LoadText(string? filePath, OnLoadSucceed? onLoadSucceed = null, OnLoadFailed? onLoadFailed = null,
        OnProgress? onProgress = null, int autoUnload = WWWHelper.UNLOAD_AB_TRUE, bool useWxAssetBundle = false,
        bool isFindInPersistentDataPath = true) =>
        Start(filePath, WWWHelper.ResType.Text, onLoadSucceed, onLoadFailed, onProgress, autoUnload, useWxAssetBundle,
            isFindInPersistentDataPath);

    public static IEnumerator? LoadBytes(string? filePath, OnLoadSucceed? onLoadSucceed = null, OnLoadFailed? onLoadFailed = null,
        OnProgress? onProgress = null, int autoUnload = WWWHelper.UNLOAD_AB_TRUE, bool useWxAssetBundle = false,
        bool isFindInPersistentDataPath = true) =>
        Start(filePath, WWWHelper.ResType.Bytes, onLoadSucceed, onLoadFailed, onProgress, autoUnload, useWxAssetBundle, true);

    /// <summary>A null path is reported at once and starts nothing.</summary>
    private static IEnumerator? Start(string? filePath, WWWHelper.ResType resType, OnLoadSucceed? onLoadSucceed,
        OnLoadFailed? onLoadFailed, OnProgress? onProgress, int autoUnload, bool useWxAssetBundle, bool isFindInPersistentDataPath)
    {
        if (filePath == null)
        {
            BaseLogger.Error(NullPathError);
            WWWHelper.InvokeOnLoadFailed(onLoadFailed, null!, NullPathError, WWWHelper.ERROR_NET);
            return null;
        }
        return LoadRoutine(filePath, resType, onLoadSucceed, onLoadFailed, onProgress, autoUnload, useWxAssetBundle,
            isFindInPersistentDataPath);
    }

    private static IEnumerator LoadRoutine(string filePath, WWWHelper.ResType resType, OnLoadSucceed? onLoadSucceed,
        OnLoadFailed? onLoadFailed, OnProgress? onProgress, int autoUnload, bool useWxAssetBundle, bool isFindInPersistentDataPath)
    {
        BaseLogger.Info("SimpleLoader Load {0}", filePath);
        CustomGetContentDelegate? extract = null;
        if (resType == WWWHelper.ResType.AssetBundle)
        {
            var isAssetBundle = filePath.EndsWith(".assetbundle", StringComparison.Ordinal);
            extract = request => GetContent(request, isAssetBundle, autoUnload);
        }
        var download = WWWHelper.Download(filePath, resType, onLoadSucceed, onLoadFailed, onProgress, 3, 8, 0, false, 15, null,
            extract, autoUnload, null, null, useWxAssetBundle, WWWHelper.SPEC_DOWNLOAD_NONE, isFindInPersistentDataPath, null);
        try
        {
            while (download.MoveNext()) yield return download.Current;
        }
        finally
        {
            (download as IDisposable)?.Dispose();
        }
    }

    /// <summary>The request itself, or the bundle's main asset, after which the bundle is unloaded as asked.</summary>
    private static object? GetContent(WebRequest request, bool isAssetBundle, int autoUnload)
    {
        if (!isAssetBundle) return request;
        var bundle = request.GetResult<Bundle>();
        var obj = bundle == null ? null : AssetBundleExtend.GetMainAsset(bundle, "");
        if (bundle != null)
        {
            if (autoUnload == WWWHelper.UNLOAD_AB_TRUE) bundle.Unload(true);
            else if (autoUnload == WWWHelper.UNLOAD_AB_FALSE) bundle.Unload(false);
        }
        return obj;
    }

    /// <summary>The text of a string, a text asset or a finished request; anything else logs an error and gives null.</summary>
    public static string? GetText(object? obj)
    {
        switch (obj)
        {
            case string s: return s;
            case BytesAsset t when EngineObject.IsAlive(t): return t.text;
            case WebRequest { isDone: true } r: return r.text;
            default:
                BaseLogger.Error("obj can't get Text (obj({0}) type:{0})", obj?.ToString() ?? "");
                return null;
        }
    }

    /// <summary>The bytes of a byte array, a text asset or a finished request; anything else logs an error and gives null.</summary>
    public static byte[]? GetBytes(object? obj)
    {
        switch (obj)
        {
            case byte[] b: return b;
            case BytesAsset t when EngineObject.IsAlive(t): return t.bytes;
            case WebRequest { isDone: true } r: return r.bytes;
            default:
                BaseLogger.Error("obj can't get Bytes (obj({0}) type:{0})", obj?.ToString() ?? "");
                return null;
        }
    }
}
