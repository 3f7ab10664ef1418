using Engine.Core;
using Engine.Net;
using Plugins;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.Utils;

/// <summary>
/// The download engine in a form scripts can call: text downloads with the CDN backup rules, an HTTP GET with
/// request headers that answers status and response headers, a download to a file, URL escaping and the
/// error-report form. A component on "MonoObject": its requests run on it and stop when it is released.
/// </summary>
public sealed class RequestUrlHelper : Behaviour
{
    public delegate void OnDownloaded(string? text);

    public delegate void OnDownloadedWithUrl(string? text, string url);

    public delegate void OnDownloadFailed(string? url, string err_str);

    public delegate void OnDownloadProgress(float progress);

    public delegate void OnHttpDownloaded(object obj, string url, int code, string[] headers);

    private const string NullUrlError = "try to RequestUrlHelper.CoroutineRequestUrl path null";
    private const string NullBgpUrlError = "try to RequestUrlHelper.CoroutineRequestUrlBgp path null";

    /// <summary>Seconds handed to the text and HTTP requests as their time-out.</summary>
    public float TimeOutLimit { get; set; } = 3;

    /// <summary>Attempts handed to the text and HTTP requests.</summary>
    public static int MaxRetryTimes { get; set; } = 3;

    public static RequestUrlHelper? _instance { get; set; }

    /// <summary>The component; when it is missing or destroyed a new one is added to "MonoObject".</summary>
    public static RequestUrlHelper Instance
    {
        get
        {
            if (_instance != null && EngineObject.IsAlive(_instance)) return _instance;
            var host = SceneObject.Find(Global.MONO_OBJECT_NAME);
            if (host == null)
            {
                EngineLog.Warning("[RequestUrlHelper] no \"MonoObject\"; created one");
                host = new SceneObject(Global.MONO_OBJECT_NAME);
                Scenes.MarkPersistent(host);
            }
            _instance = host.AddComponent<RequestUrlHelper>();
            return _instance;
        }
    }

    /// <summary>Destroys the component: its requests stop without calling back.</summary>
    public static void Release()
    {
        var instance = _instance;
        _instance = null;
        if (instance == null || !EngineObject.IsAlive(instance)) return;
        instance.StopAllRoutines();
        EngineObject.Destroy(instance);
    }

    /// <summary>A text download of an HTTP URL; <paramref name="isAppendRandomVer"/> has no effect and progress is never reported.</summary>
    public void CoroutineRequestUrl(string? url, bool isAppendRandomVer, OnDownloaded? onDownloaded, OnDownloadFailed? onDownloadFailed,
        OnDownloadProgress? onDownloadProgress, OnLoadCDNFailed? onMainCDNDomainFailed = null, OnLoadCDNFailed? onBackupCDNDomainFailed = null)
    {
        if (url == null)
        {
            ReportNullUrl(NullUrlError, onDownloadFailed);
            return;
        }
        StartRoutine(WWWHelper.Download(url, WWWHelper.ResType.Text, (obj, _) => onDownloaded?.Invoke(obj as string),
            Failed(onDownloadFailed), null, MaxRetryTimes, TimeOutLimit, 0, false, 10, null, null, WWWHelper.UNLOAD_AB_TRUE,
            onMainCDNDomainFailed, onBackupCDNDomainFailed, false, WWWHelper.SPEC_DOWNLOAD_HTTP, true, null));
    }

    /// <summary>A text download with the caller's own backup URL; success also names the URL that answered.</summary>
    public void CoroutineRequestUrlBgp(string? url, string? bgpUrl, OnDownloadedWithUrl? onDownloaded, OnDownloadFailed? onDownloadFailed,
        OnLoadCDNFailed? onMainCDNDomainFailed, OnLoadCDNFailed? onBackupCDNDomainFailed)
    {
        if (url == null)
        {
            ReportNullUrl(NullBgpUrlError, onDownloadFailed);
            return;
        }
        StartRoutine(WWWHelper.Download(url, WWWHelper.ResType.Text, (obj, u) => onDownloaded?.Invoke(obj as string, u),
            Failed(onDownloadFailed), null, 3, 8, 0, false, 10, null, null, WWWHelper.UNLOAD_AB_TRUE,
            onMainCDNDomainFailed, onBackupCDNDomainFailed, false, WWWHelper.SPEC_DOWNLOAD_HTTP, true, bgpUrl));
    }

    /// <summary>Form-value escaping of the text's UTF-8 bytes: letters, digits and "-_.~" stay, space is "+".</summary>
    public string UrlEncode(string? str) => WebUtil.EscapeURL(str);

    /// <summary>Posts the error-report form to <paramref name="strURL"/>; nothing is retried, reported or logged.</summary>
    public void HttpWebRequestPost(string strURL, string? sn, string? _app_ver, string? error_msg, string? sign)
    {
        var os = DeviceHelper.s_OS ?? "";
        var blank = os.IndexOf(' ');
        var form = new WebForm();
        form.AddField("role_id", PlayerPrefs.GetString("playerId", ""));
        form.AddField("role_name", PlayerPrefs.GetString("playerName", ""));
        form.AddField("sn", sn ?? "");
        form.AddField("account", PlayerPrefs.GetString("last_login_account", ""));
        form.AddField("error_msg", (error_msg ?? "").Replace("'", "", StringComparison.Ordinal));
        form.AddField("sign", sign ?? "");
        form.AddField("device_model", DeviceHelper.s_DeviceModel ?? "");
        form.AddField("os_name", blank < 0 ? os : os[..blank]);
        form.AddField("os_ver", blank < 0 ? "" : os[(blank + 1)..]);
        form.AddField("app_ver", _app_ver ?? "");
        form.AddField("network", DeviceHelper.GetNetworkType());
        WWWHelper.SimpleOneWayPost(strURL, form);
    }

    /// <summary>
    /// An HTTP GET with request headers; the request has no time-out of its own, only the per-frame
    /// <see cref="TimeOutLimit"/> check. Success answers the content, URL, status code and response headers.
    /// </summary>
    public void CoroutineRequestUrlHttp(string url, bool isString, string[]? headerValues, OnHttpDownloaded? onHttpDownloaded,
        OnDownloadFailed? onDownloadFailed)
    {
        StartRoutine(WWWHelper.DownloadHttp(url, isString, headerValues,
            (obj, u, code, headers) => onHttpDownloaded?.Invoke(obj, u, code, headers), Failed(onDownloadFailed), MaxRetryTimes,
            TimeOutLimit, 0, isString ? WWWHelper.ResType.Text : WWWHelper.ResType.Bytes));
    }

    /// <summary>Downloads bytes into <paramref name="saveToPath"/> (its folder is created); the callback says whether the file was written.</summary>
    public void DownloadFile(string url, string saveToPath, Action<bool>? callback)
    {
        StartRoutine(WWWHelper.DownloadHttp(url, false, null,
            (obj, _, _, _) => callback?.Invoke(obj is byte[] bytes && FileUtils.CreateBinFile(saveToPath, bytes)),
            (_, _, _) => callback?.Invoke(false), 1, 3, 10, WWWHelper.ResType.Bytes));
    }

    private static OnLoadFailed Failed(OnDownloadFailed? onDownloadFailed) => (url, error, _) => onDownloadFailed?.Invoke(url, error);

    private static void ReportNullUrl(string text, OnDownloadFailed? onDownloadFailed)
    {
        BaseLogger.Error(text);
        onDownloadFailed?.Invoke(null, text);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
