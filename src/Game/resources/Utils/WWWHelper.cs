using System.Collections;
using System.Globalization;
using IPAddress = System.Net.IPAddress;
using Dns = System.Net.Dns;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Plugins.Base;
using Plugins.SDK;
using Plugins.UpdateSys;

namespace Plugins.Utils;

/// <summary>
/// Fetches every URL and every package-or-CDN resource: one <see cref="DownloadContext"/> per download with
/// an attempt loop, time-outs, the main or backup CDN line, and one shared retry prompt that parks CDN
/// downloads whose attempts all failed. Every operation is a routine; results arrive only through callbacks.
/// </summary>
public static partial class WWWHelper
{
    public enum ResType
    {
        Bytes = 0,
        Text = 1,
        AssetBundle = 2,
    }

    public const int ERROR_NET = 0;
    public const int ERROR_NULLASSET = 1;
    public const int ERROR_OTHER = 2;
    public const int NOT_UNLOAD_AB = 0;
    public const int UNLOAD_AB_FALSE = 1;
    public const int UNLOAD_AB_TRUE = 2;
    public const int DOWNLOAD_MAX_RETRY_TIME = 1;
    public const float DOWNLOAD_TIME_OUT = 8.0f;
    public const float DOWNLOAD_RETRY_INTERVAL = 0.5f;
    public const int SPEC_DOWNLOAD_NONE = 0;
    public const int SPEC_DOWNLOAD_HTTP = 1;
    public const int SPEC_DOWNLOAD_LOCAL = 2;
    public const int BAK_LOGIC1_RETRY_TIMES = 4;
    public const int BAK_LOGIC2_RETRY_TIMES = 2;

    /// <summary>Default per-attempt time-out of resource downloads, seconds (the request's own time-out).</summary>
    public const int DEFAULT_TIME_OUT = 10;

    /// <summary>Default time-out of ".json" and HTTP downloads, seconds (request and per-frame watchdog).</summary>
    public const int FORCE_CHECK_TIME_OUT = 3;

    /// <summary>Longest wait, seconds, between a retry prompt and the retries it releases (see <see cref="RetryBackoff"/>).</summary>
    public const double RETRY_BACKOFF_MAX = 30;

    /// <summary>Longest wait for the host lookup of a CDN-failure report, seconds.</summary>
    public const float HOST_LOOKUP_TIME_OUT = 1f;

    private static readonly DateTime _startDT = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
    private static Regex? s_HostRegex;

    [GeneratedRegex("(http|https)://(?<domain>[^(:|/]*)", RegexOptions.CultureInvariant)]
    private static partial Regex HostRegex();
    private static long s_LastContextUID;

    internal static bool s_ExistsRetryMsgBox;
    internal static int s_RetryPromptsInRow;
    internal static double s_RetryPromptShownAt;
    internal static double s_RetryNotBefore = double.NegativeInfinity;
    internal static bool s_GaveUpRetrying;
    internal static readonly Dictionary<long, DownloadContext> s_DownloadContexts = new(128);

    /// <summary>Per-attempt time-out of resource downloads, whole seconds (settable so tests can shorten it).</summary>
    public static int s_DefaultTimeOut = DEFAULT_TIME_OUT;

    /// <summary>Real-time watchdog of ".json" and HTTP downloads, seconds.</summary>
    public static float s_ForceCheckTimeOut = FORCE_CHECK_TIME_OUT;

    /// <summary>The request's own time-out of ".json" and HTTP downloads, whole seconds (0: none).</summary>
    public static int s_ForceCheckInternalTimeOut = FORCE_CHECK_TIME_OUT;

    /// <summary>
    /// Shows the retry prompt's confirm box; the callback gets 1 for "confirm" and any other code for "cancel".
    /// Returns false when no box can be shown, so parked downloads wait for a later prompt.
    /// </summary>
    public static Func<SDKData, SDKCallback, bool> showConfirm = DefaultShowConfirm;

    /// <summary>
    /// Retry prompts in a row, with no successful download between them, after which the next prompt is not
    /// shown and the application quits as after "cancel"; 0 never gives up. The player sets it when confirm
    /// boxes answer by themselves, so a dead CDN does not keep an unattended run going for ever.
    /// </summary>
    public static int s_RetryPromptLimit;

    /// <summary>Quits the application after the player cancelled the retry prompt.</summary>
    public static Action exitApplication = SDKHelper.Exit;

    /// <summary>Host name to addresses; the report waits for it at most <see cref="HOST_LOOKUP_TIME_OUT"/>.</summary>
    internal static Func<string, Task<IPAddress[]>> s_ResolveHost = ResolveLikeRequests;

    /// <summary>True once the retry prompt gave up after <see cref="s_RetryPromptLimit"/> prompts in a row.</summary>
    public static bool gaveUpRetrying => s_GaveUpRetrying;

    /// <summary>Live downloads.</summary>
    public static int contextCount => s_DownloadContexts.Count;

    /// <summary>True while the retry prompt is on screen.</summary>
    public static bool existsRetryMsgBox => s_ExistsRetryMsgBox;

    /// <summary>Back to the start-up state (tests): no live download, no prompt, default time-outs and seams.</summary>
    internal static void ResetForTests()
    {
        s_DownloadContexts.Clear();
        s_ExistsRetryMsgBox = false;
        s_RetryPromptsInRow = 0;
        s_RetryPromptShownAt = 0;
        s_RetryNotBefore = double.NegativeInfinity;
        s_RetryPromptLimit = 0;
        s_GaveUpRetrying = false;
        s_DefaultTimeOut = DEFAULT_TIME_OUT;
        s_ForceCheckTimeOut = FORCE_CHECK_TIME_OUT;
        s_ForceCheckInternalTimeOut = FORCE_CHECK_TIME_OUT;
        showConfirm = DefaultShowConfirm;
        exitApplication = SDKHelper.Exit;
        s_ResolveHost = ResolveLikeRequests;
    }

    // ---- Download -----------------------------------------------------------------------------------------

    /// <summary>One download with retries, the backup CDN line and the retry prompt.</summary>
    public static IEnumerator Download(string resPath, ResType resType, OnLoadSucceed? onLoadSucceed = null,
        OnLoadFailed? onLoadFailed = null, OnProgress? onProgress = null, int maxRetryTime = 3, float timeOut = 8.0f,
        float retryInterval = 0.0f, bool isAppendRandomVer = false, int internalTimeOut = 10,
        CustomRequestDelegate? customRequestDelegate = null, CustomGetContentDelegate? customGetContentDelegate = null,
        int autoUnload = 2, OnLoadCDNFailed? mainCDNDomainFailed = null, OnLoadCDNFailed? backupCDNDomainFailed = null,
        bool useWxAssetBundle = false, int specialMode = 0, bool isFindInPersistentDataPath = true, string? bgpUrl = null)
    {
        if (string.IsNullOrEmpty(resPath))
        {
            BaseLogger.Error("try to WWWHelper.Download path null");
            InvokeOnLoadFailed(onLoadFailed, resPath ?? "", "", ERROR_OTHER);
            yield break;
        }
        var ctx = new DownloadContext
        {
            resPath = resPath,
            resType = resType,
            onLoadSucceed = onLoadSucceed,
            onLoadFailed = onLoadFailed,
            onProgress = onProgress,
            maxRetryTime = maxRetryTime,
            timeOut = timeOut,
            retryInterval = retryInterval,
            isAppendRandomVer = isAppendRandomVer,
            internalTimeOut = internalTimeOut,
            customGetContentDelegate = customGetContentDelegate,
            autoUnload = autoUnload,
            mainCDNDomainFailed = mainCDNDomainFailed,
            backupCDNDomainFailed = backupCDNDomainFailed,
            useWxAssetBundle = useWxAssetBundle,
            specialMode = specialMode,
            isFindInPersistentDataPath = isFindInPersistentDataPath,
            bgpUrl = bgpUrl,
            uid = ++s_LastContextUID,
        };
        s_DownloadContexts.Add(ctx.uid, ctx);
        if (s_ExistsRetryMsgBox) ctx.waitPlayerConfirmRetry = true;
        var steps = ctx.StartDownload();
        try
        {
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            // Also when the routine is stopped: a stopped download must not keep its entry or its request.
            (steps as IDisposable)?.Dispose();
            ctx.DisposeRequest();
            s_DownloadContexts.Remove(ctx.uid);
        }
        GameConfigs.TrySwitchToBackupCDN();
    }

    /// <summary>
    /// Fills "{0}" of <paramref name="url"/> with a version text (a millisecond-and-random stamp when none is
    /// given), then downloads it as an HTTP URL. A URL that cannot be formatted fails with <see cref="ERROR_OTHER"/>.
    /// </summary>
    public static IEnumerator DownloadURFile(string url, object? randomVerStr, ResType resType, OnLoadSucceed? onLoadSucceed = null,
        OnLoadFailed? onLoadFailed = null, OnProgress? onProgress = null, int maxRetryTime = DOWNLOAD_MAX_RETRY_TIME,
        float timeOut = 5.0f, float retryInterval = DOWNLOAD_RETRY_INTERVAL, OnLoadCDNFailed? mainCDNDomainFailed = null,
        OnLoadCDNFailed? backupCDNDomainFailed = null)
    {
        randomVerStr ??= MakeStamp();
        string formatted;
        try
        {
            formatted = string.Format(CultureInfo.InvariantCulture, url ?? "", randomVerStr);
        }
        catch (FormatException e)
        {
            BaseLogger.Error("DownloadURFile rewrite url: " + url + " error: " + e.Message);
            InvokeOnLoadFailed(onLoadFailed, url ?? "", "", ERROR_OTHER);
            yield break;
        }
        BaseLogger.Info("DownloadURFile:{0} randomVerStr:{1}", formatted, randomVerStr);
        var download = Download(formatted, resType, onLoadSucceed, onLoadFailed, onProgress, maxRetryTime, timeOut,
            retryInterval, false, 10, null, null, UNLOAD_AB_TRUE, mainCDNDomainFailed, backupCDNDomainFailed, false,
            SPEC_DOWNLOAD_HTTP, true, null);
        try
        {
            while (download.MoveNext()) yield return download.Current;
        }
        finally
        {
            (download as IDisposable)?.Dispose();
        }
    }

    // ---- requests and content -------------------------------------------------------------------------------

    public static bool IsError(WebRequest? request) => request != null && request.isError;

    /// <summary>
    /// A bundle request carrying the server list's version and CRC of <paramref name="resPath"/> (the CRC is
    /// checked before the bytes are stored or opened), or a plain GET.
    /// </summary>
    public static WebRequest CreateRequest(string? resPath, string uri, ResType resType, bool useWxAssetBundle = false)
    {
        if (resType != ResType.AssetBundle) return WebRequest.Get(uri);
        var path = AssetPathHelper.N(resPath);
        var crcs = CrcResVerMgr.Instance;
        return BundleDownload.Get(uri, crcs.GetHash(path), crcs.GetCrc(path), path);
    }

    public static object? GetResponseContent(WebRequest? request, ResType resType, bool useWxAssetBundle = false)
    {
        if (request == null) return null;
        return resType switch
        {
            ResType.Bytes => request.bytes,
            ResType.Text => request.text,
            ResType.AssetBundle => request.GetResult<Bundle>(),
            _ => null,
        };
    }

    public static void UnloadAssetBundle(Bundle? bundle, bool unloadAllLoadedObjects, bool useWxAssetBundle = false)
    {
        if (bundle == null || bundle.IsDestroyed) return;
        bundle.Unload(unloadAllLoadedObjects);
    }

    // ---- guarded callbacks --------------------------------------------------------------------------------

    public static void InvokeOnLoadSucceed(OnLoadSucceed? cb, object obj, string url, bool isCheckNull = true,
        bool isCatchException = true, string? customString = null)
    {
        if (cb == null)
        {
            if (isCheckNull) return;
            throw new ArgumentNullException(nameof(cb));
        }
        if (!isCatchException)
        {
            cb(obj, url);
            return;
        }
        try
        {
            cb(obj, url);
        }
        catch (Exception e)
        {
            if (customString == null) BaseLogger.Error("Load onLoadSucceed error: {0}, EXCEPTION: {1}, {2}", url, e.Message, e.StackTrace ?? "");
            else BaseLogger.Error("{0} - Load onLoadSucceed error: {1}, EXCEPTION: {2}, {3}", customString, url, e.Message, e.StackTrace ?? "");
        }
    }

    public static void InvokeOnLoadFailed(OnLoadFailed? cb, string url, string error, int errorType, bool isCheckNull = true,
        bool isCatchException = true, string? customString = null)
    {
        if (cb == null)
        {
            if (isCheckNull) return;
            throw new ArgumentNullException(nameof(cb));
        }
        if (!isCatchException)
        {
            cb(url, error, errorType);
            return;
        }
        try
        {
            cb(url, error, errorType);
        }
        catch (Exception e)
        {
            if (customString == null) BaseLogger.Error("Load onLoadFailed error: {0}, {1}, EXCEPTION: {2}, {3}", url, error, e.Message, e.StackTrace ?? "");
            else BaseLogger.Error("{0} - Load onLoadFailed error: {1}, {2}, EXCEPTION: {3}, {4}", customString, url, error, e.Message, e.StackTrace ?? "");
        }
    }

    // ---- CDN-failure report ---------------------------------------------------------------------------------

    /// <summary>
    /// Routine: the failure report of one attempt to <paramref name="cb"/> (url, retry, ip, error, then the
    /// response headers or the status code). The host lookup runs in the background and is waited for at most
    /// <see cref="HOST_LOOKUP_TIME_OUT"/> of real time, so a failing resolver never stalls the frame.
    /// </summary>
    internal static IEnumerator InvokeOnLoadCDNFailed(OnLoadCDNFailed? cb, WebRequest? request, int retryCount, string? error = null)
    {
        if (cb == null || request == null) yield break;
        var lookup = BeginHostLookup(request.url);
        if (lookup != null)
        {
            var until = Time.realtimeSinceStartup + HOST_LOOKUP_TIME_OUT;
            while (!lookup.IsCompleted && Time.realtimeSinceStartup < until) yield return null;
        }
        var ip = FirstIPv4(lookup);
        var text = new StringBuilder();
        text.Append("url: ").Append(request.url).Append('\n');
        text.Append("retry: ").Append(retryCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("ip: ").Append(ip.Length == 0 ? "can not resolve" : ip).Append('\n');
        text.Append("error: ").Append(error ?? request.error).Append('\n');
        try
        {
            var headers = request.responseHeaders;
            if (headers.Count > 0)
            {
                foreach (var (name, value) in headers) text.Append(name).Append(": ").Append(value).Append('\n');
            }
            else text.Append("code: ").Append(request.responseCode.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        catch (Exception)
        {
            // The text gathered so far is delivered.
        }
        try
        {
            cb(text.ToString());
        }
        catch (Exception e)
        {
            BaseLogger.Error("Load onLoadCDNFailed error: {0}, EXCEPTION: {1}, {2}", request.url, e.Message, e.StackTrace ?? "");
        }
    }

    /// <summary>
    /// The host's first IPv4 address as dotted text; "" when it cannot be resolved within
    /// <see cref="HOST_LOOKUP_TIME_OUT"/>. The download engine itself waits for the lookup frame by frame.
    /// </summary>
    public static string GetHostIP(string? url)
    {
        var lookup = BeginHostLookup(url);
        try
        {
            lookup?.Wait(TimeSpan.FromSeconds(HOST_LOOKUP_TIME_OUT));
        }
        catch (AggregateException)
        {
            // No address.
        }
        return FirstIPv4(lookup);
    }

    private static Task<IPAddress[]>? BeginHostLookup(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        s_HostRegex ??= HostRegex();
        var m = s_HostRegex.Match(url);
        var host = m.Success ? m.Groups["domain"].Value : "";
        if (host.Length == 0) return null;
        try
        {
            var lookup = s_ResolveHost(host);
            // A failed lookup only leaves the address empty; its exception is observed here so that it does not
            // surface later as an unobserved task exception.
            lookup?.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return lookup;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The addresses requests to <paramref name="host"/> go to: the HTTP transport's host mapping first (a host
    /// mapped to this machine, as the player's embedded CDN does), else the system resolver.
    /// </summary>
    private static Task<IPAddress[]> ResolveLikeRequests(string host)
    {
        if (WebRequest.transport is HttpTransport http && http.overrides.TryGet(host, out var endPoint))
            return Task.FromResult(new[] { endPoint.Address });
        return Dns.GetHostAddressesAsync(host);
    }

    private static string FirstIPv4(Task<IPAddress[]>? lookup)
    {
        if (lookup is not { IsCompletedSuccessfully: true }) return "";
        foreach (var a in lookup.Result)
            if (a.AddressFamily == AddressFamily.InterNetwork) return a.ToString();
        return "";
    }

    // ---- retry prompt ---------------------------------------------------------------------------------------

    /// <summary>
    /// The wait, seconds, between the <paramref name="promptsInRow"/>-th retry prompt in a row and the retries
    /// it releases: 1, 2, 4 … up to <see cref="RETRY_BACKOFF_MAX"/>. A prompt answered at once (an unattended
    /// run) so never makes the downloads spin; a player who reads the prompt first waits no longer than that.
    /// </summary>
    public static double RetryBackoff(int promptsInRow) =>
        promptsInRow <= 0 ? 0 : Math.Min(RETRY_BACKOFF_MAX, Math.Pow(2, Math.Min(promptsInRow, 16) - 1));

    /// <summary>
    /// True while the retries of the last confirmed prompt wait out their back-off. A wait longer than the
    /// longest back-off is left from a clock that has since restarted (a new engine) and is dropped.
    /// </summary>
    internal static bool RetryBackingOff
    {
        get
        {
            var left = s_RetryNotBefore - Time.realtimeSinceStartup;
            if (left <= 0) return false;
            if (left <= RETRY_BACKOFF_MAX) return true;
            s_RetryNotBefore = double.NegativeInfinity;
            return false;
        }
    }

    /// <summary>A download succeeded: the next retry prompt starts the back-off again.</summary>
    internal static void NoteDownloadSucceeded() => s_RetryPromptsInRow = 0;

    /// <summary>Shows the one retry prompt unless it is up already or the CDN dialog is switched off.</summary>
    internal static void ShowPlayerConfirmRetryMessageBox()
    {
        if (!GameConfigs.ShowCDNDialog || s_ExistsRetryMsgBox) return;
        if (s_RetryPromptLimit > 0 && s_RetryPromptsInRow >= s_RetryPromptLimit)
        {
            BaseLogger.Error("retry message box: {0} prompts in a row without a successful download; giving up and quitting",
                s_RetryPromptLimit);
            s_GaveUpRetrying = true;
            try { exitApplication(); }
            catch (Exception e) { BaseLogger.Error("exit after the retry message box failed: {0}", e.Message); }
            return;
        }
        s_ExistsRetryMsgBox = true;
        s_RetryPromptsInRow++;
        s_RetryPromptShownAt = Time.realtimeSinceStartup;
        var bag = new SDKData();
        bag.Set("title", "网络异常");
        bag.Set("content", "资源加载失败，请重试或检查网络状态。");
        bag.Set("confirm", "重试");
        bag.Set("cancel", "退出");
        bool shown;
        try
        {
            shown = showConfirm(bag, OnPlayerConfirmRetryMessageBoxResult);
        }
        catch (Exception e)
        {
            BaseLogger.Error("retry message box failed: {0}", e.Message);
            shown = false;
        }
        if (shown) return;
        // Nothing can ask the player: the parked downloads wait for a later prompt, new ones are not held back.
        BaseLogger.Warning("retry message box not available; failed downloads stay parked");
        s_ExistsRetryMsgBox = false;
    }

    internal static void OnPlayerConfirmRetryMessageBoxResult(int code, string? msg, string? dataStr)
    {
        BaseLogger.Info("retry message box result: {0}", code);
        if (code == 1)
        {
            s_RetryNotBefore = s_RetryPromptShownAt + RetryBackoff(s_RetryPromptsInRow);
            foreach (var ctx in s_DownloadContexts.Values.ToArray()) ctx.PlayerConfirmRetry();
        }
        else
        {
            try { exitApplication(); }
            catch (Exception e) { BaseLogger.Error("exit after the retry message box failed: {0}", e.Message); }
        }
        s_ExistsRetryMsgBox = false;
    }

    /// <summary>The SDK facade's confirm box; without a native proxy nothing can be shown.</summary>
    private static bool DefaultShowConfirm(SDKData bag, SDKCallback answer)
    {
        if (NativeProxy.Instance == null) return false;
        SDKHelper.Instance.ShowConfirm(bag, answer);
        return true;
    }

    // ---- URLs ---------------------------------------------------------------------------------------------

    /// <summary>"{ms since 1970}{random 100000..999999}", both as whole numbers.</summary>
    internal static string MakeStamp()
    {
        var ms = (DateTime.Now - _startDT).TotalMilliseconds;
        var rnd = 100000 + Random.Shared.NextDouble() * 899999;
        return string.Format(CultureInfo.InvariantCulture, "{0:F0}{1:F0}", ms, rnd);
    }

    /// <summary>
    /// Percent-encodes every UTF-8 byte that may not stand in a URI. Reserved and unreserved characters stay,
    /// and so do valid "%XX" triplets, so a URL built from escaped values is not escaped twice.
    /// </summary>
    public static string EscapeUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        var sb = new StringBuilder(url.Length + 8);
        var start = 0;
        for (var i = 0; i < url.Length; i++)
        {
            if (url[i] != '%') continue;
            if (i + 2 < url.Length && Uri.IsHexDigit(url[i + 1]) && Uri.IsHexDigit(url[i + 2]))
            {
                sb.Append(WebUtil.EscapeUri(url[start..i])).Append(url, i, 3);
                i += 2;
                start = i + 1;
            }
        }
        return sb.Append(WebUtil.EscapeUri(url[start..])).ToString();
    }
}
