using System.Collections;
using Plugins.Base;
using Plugins.Utils;

namespace Plugins.UpdateSys;

/// <summary>
/// Keeps loose files of the persistent resource folder current with the server list: compares the two lists
/// by md5, downloads one file at a time per call, checks its digest, stores it and saves the local list a
/// moment after it changed. A concrete updater supplies the list files and fills the lists.
/// </summary>
public abstract class BaseResVerMgr<ResVerItem, ResVerList>
    where ResVerItem : BaseResVerItem, new()
    where ResVerList : BaseResVerList<ResVerItem>, new()
{
    public float WRITE_LOCAL_INTERVAL = 1.0f;
    public const int DL_MAX_RETRY_COUNT = 1;
    public const float DL_TIME_OUT = 8.0f;
    public const float DL_RETRY_INTERVAL = 0.5f;
    public const int DL_CREATE_FILE_FAILED = 1;
    public const int DL_MD5_FAILED = 2;
    public const int DL_FAILED = 4;

    protected ResVerList m_LocalVerSheet = new();
    protected bool m_LocalVerSheetDirty;
    protected float m_LocalVerSheetDirtyTimer;
    protected ResVerList m_ServerVerSheet = new();
    public bool SendApmLog;

    /// <summary>The local list's path, relative to the persistent resource folder.</summary>
    public abstract string GetLocalResListFilePath();

    public abstract string GetServerResListFilePath();

    public abstract void Init();

    public abstract IEnumerator InitAsync();

    public bool localDirty => m_LocalVerSheetDirty;

    public void SetLocalConfigValue(string? key, string? value)
    {
        m_LocalVerSheet.SetConfigValue(key, value);
        m_LocalVerSheetDirty = true;
    }

    public ResVerItem? GetServerResVer(string? path) => Find(m_ServerVerSheet, path);

    public ResVerItem? GetLocalResVer(string? path) => Find(m_LocalVerSheet, path);

    private static ResVerItem? Find(ResVerList list, string? path) =>
        path != null && list.ResVerItems.TryGetValue(path, out var item) ? item : null;

    public bool ExistsRes(string? path) => GetServerResVer(path) != null;

    /// <summary>Every server item whose local copy is missing or differs, in the server list's order, and their total size.</summary>
    public void CollectUpdateFiles(out List<ResVerItem> list, out int byteSize)
    {
        list = new List<ResVerItem>();
        byteSize = 0;
        foreach (var item in m_ServerVerSheet.ResVerItems.Values)
        {
            if (!CheckNeedUpdate(item)) continue;
            list.Add(item);
            byteSize += item.size;
        }
    }

    /// <summary>True when the local list lacks the path or holds another md5 (compared exactly).</summary>
    public virtual bool CheckNeedUpdate(ResVerItem? serverResVer)
    {
        if (serverResVer == null) return false;
        var local = GetLocalResVer(serverResVer.path);
        return local == null || !string.Equals(local.md5, serverResVer.md5, StringComparison.Ordinal);
    }

    public void MarkLocalResUpdated(string? path)
    {
        var item = GetServerResVer(path);
        if (item == null) return;
        m_LocalVerSheet.ResVerItems[item.path] = item;
        m_LocalVerSheetDirty = true;
    }

    /// <summary>
    /// Downloads one listed file, checks its md5 and stores it under the persistent resource folder. Each call
    /// answers its own callbacks exactly once; a path that is unlisted ends without an answer.
    /// </summary>
    public IEnumerator UpdateFile(string? path, Action<byte[]>? onSucceed, Action<int>? onFailed, Action<float>? onProgress)
    {
        var item = GetServerResVer(path);
        if (item == null) yield break;
        var url = AssetPathHelper.GetWWWPath(item.path, -1);
        var localPath = SafeLocalPath(item.path);
        if (localPath == null)
        {
            BaseLogger.Error("{0}", "GameResVerMgr: refused list path (" + item.path + ")");
            onFailed?.Invoke(DL_CREATE_FILE_FAILED);
            yield break;
        }
        BaseLogger.Info("{0}", "update game res: " + url + ", md5: " + item.md5);
        var call = new UpdateCall(this, item, localPath, onSucceed, onFailed, onProgress);
        yield return WWWHelper.Download(url, WWWHelper.ResType.Bytes, call.OnLoadSucceed, call.OnLoadFailed, call.OnProgress,
            DL_MAX_RETRY_COUNT, DL_TIME_OUT, DL_RETRY_INTERVAL, isAppendRandomVer: false, internalTimeOut: 10,
            autoUnload: WWWHelper.UNLOAD_AB_TRUE, specialMode: WWWHelper.SPEC_DOWNLOAD_NONE, isFindInPersistentDataPath: false);
    }

    /// <summary>
    /// One update's item and callbacks. It answers once: a delivery after its failure was reported (a success
    /// after the retry prompt) is ignored, and other updates running at the same time never see it.
    /// </summary>
    private sealed class UpdateCall(BaseResVerMgr<ResVerItem, ResVerList> mgr, ResVerItem item, string localPath,
        Action<byte[]>? onSucceed, Action<int>? onFailed, Action<float>? onProgress)
    {
        private bool _answered;

        public void OnLoadSucceed(object obj, string realUrl)
        {
            if (_answered) return;
            _answered = true;
            var bytes = obj as byte[] ?? [];
            var digest = MD5Hash.GetMD5FromBytes(bytes);
            if (!string.Equals(digest, item.md5, StringComparison.Ordinal))
            {
                if (mgr.SendApmLog) ApmSystem.Send(1001, "url=" + realUrl + " downloadedMd5=" + digest + " serverMd5=" + item.md5);
                BaseLogger.Error("{0}", "GameResVerMgr: Download file md5 not pass (" + realUrl + "(" + digest + "/" + item.md5 + "))");
                onFailed?.Invoke(DL_MD5_FAILED);
                return;
            }
            if (!FileUtils.CreateBinFile(localPath, bytes))
            {
                if (mgr.SendApmLog) ApmSystem.Send(1002, "url=" + realUrl + " localFilePath=" + localPath);
                BaseLogger.Error("{0}", "GameResVerMgr: CreateBinFile failed (" + realUrl + ")");
                onFailed?.Invoke(DL_CREATE_FILE_FAILED);
                return;
            }
            mgr.MarkLocalResUpdated(item.path);
            onSucceed?.Invoke(bytes);
        }

        public void OnLoadFailed(string realUrl, string error, int errorType)
        {
            if (_answered) return;
            _answered = true;
            if (mgr.SendApmLog) ApmSystem.Send(1006, "url=" + realUrl + " error=" + error);
            BaseLogger.Error("{0}", "GameResVerMgr: Download failed (" + realUrl + ")");
            onFailed?.Invoke(DL_FAILED);
        }

        public void OnProgress(float progress)
        {
            if (!_answered) onProgress?.Invoke(progress);
        }
    }

    /// <summary>
    /// The file's place under the persistent resource folder; null for a path that is empty, rooted, holds a NUL
    /// or has an empty, "." or ".." segment (a list from the network must not write anywhere else).
    /// </summary>
    public static string? SafeLocalPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':', StringComparison.Ordinal)) return null;
        foreach (var segment in p.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return null;
        try
        {
            var root = Path.GetFullPath(AssetPathHelper.s_PDFolder);
            var full = Path.GetFullPath(AssetPathHelper.GetPDPath(p));
            return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Saves the local list once it has been dirty for <see cref="WRITE_LOCAL_INTERVAL"/> seconds of ticks.</summary>
    public virtual void Update(float delta)
    {
        if (!m_LocalVerSheetDirty) return;
        m_LocalVerSheetDirtyTimer += delta;
        if (m_LocalVerSheetDirtyTimer >= WRITE_LOCAL_INTERVAL) SaveLocalVerList();
    }

    /// <summary>Writes the local list now when it is dirty; a failed write keeps it dirty for the next try.</summary>
    public virtual void SaveLocalVerList()
    {
        if (!m_LocalVerSheetDirty) return;
        m_LocalVerSheetDirtyTimer = 0;
        if (!m_LocalVerSheet.WriteText(AssetPathHelper.GetPDPath(GetLocalResListFilePath()))) return;
        m_LocalVerSheetDirty = false;
    }

    public virtual void Dispose()
    {
        m_LocalVerSheet.Clear();
        m_ServerVerSheet.Clear();
        m_LocalVerSheetDirty = false;
        m_LocalVerSheetDirtyTimer = 0;
    }
}
