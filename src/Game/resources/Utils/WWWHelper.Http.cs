using System.Collections;
using Engine.Core;
using Engine.Net;
using Plugins.Base;

namespace Plugins.Utils;

public static partial class WWWHelper
{
    /// <summary>
    /// An HTTP GET with request headers (name, value, name, value, ...; an odd last element is ignored) and
    /// immediate retries, each watched against <paramref name="timeOut"/> seconds of real time. Success gives
    /// the content, the status code and the response headers; no backup line, no prompt. The URL is used as given.
    /// </summary>
    public static IEnumerator DownloadHttp(string url, bool isString, string[]? headerValues = null,
        OnLoadHttpSucceed? onLoadSucceed = null, OnLoadFailed? onLoadFailed = null, int maxRetryTime = DOWNLOAD_MAX_RETRY_TIME,
        float timeOut = DOWNLOAD_TIME_OUT, int internalTimeOut = 10, ResType resType = ResType.Bytes)
    {
        if (isString) resType = ResType.Text;
        for (var attempt = 0; attempt < maxRetryTime; attempt++)
        {
            BaseLogger.Info("begin download {0}, retry {1}", url, attempt);
            var request = CreateRequest(null, url, resType);
            try
            {
                request.timeout = Math.Max(0, internalTimeOut);
                if (headerValues != null)
                    for (var i = 0; i + 1 < headerValues.Length; i += 2) request.SetRequestHeader(headerValues[i], headerValues[i + 1]);
                request.Send();
                var outcome = new AttemptOutcome();
                var watch = WatchRequest(request, timeOut, outcome, () =>
                    // The unit says "ms" although the value is in seconds; the line is kept as it always read.
                    BaseLogger.Warning("download timeout {0}, retry {1}, {2}ms", url, attempt, timeOut));
                while (watch.MoveNext()) yield return watch.Current;
                if (outcome.ok)
                {
                    BaseLogger.Info("download successful {0}, retry {1}", url, attempt);
                    var content = GetResponseContent(request, resType);
                    if (content == null)
                    {
                        InvokeOnLoadFailed(onLoadFailed, request.url, request.error ?? "", ERROR_NULLASSET);
                    }
                    else if (onLoadSucceed != null)
                    {
                        try
                        {
                            onLoadSucceed(content, url, (int)request.responseCode, FlatHeaders(request));
                        }
                        catch (Exception e)
                        {
                            BaseLogger.Error("Load onLoadSucceed error: {0}, EXCEPTION: {1}, {2}", url, e.Message, e.StackTrace ?? "");
                        }
                    }
                    yield break;
                }
                var error = outcome.error ?? request.error ?? "";
                BaseLogger.Warning("download failed {0}, retry {1}, error: {2}", url, attempt, error);
                if (attempt >= maxRetryTime - 1) InvokeOnLoadFailed(onLoadFailed, request.url, error, ERROR_NET);
            }
            finally
            {
                request.Dispose();
            }
        }
    }

    /// <summary>How one watched attempt ended: success, or a failure with the time-out as its error text.</summary>
    private sealed class AttemptOutcome
    {
        public bool ok;
        public string? error;
    }

    /// <summary>
    /// Waits frame by frame until the sent request completes, fails, or runs past <paramref name="timeOut"/>
    /// seconds of real time (then <paramref name="onTimeout"/> logs it and the attempt fails).
    /// </summary>
    private static IEnumerator WatchRequest(WebRequest request, float timeOut, AttemptOutcome outcome, Action onTimeout)
    {
        var sentAt = Time.realtimeSinceStartup;
        while (true)
        {
            if (request.isDone)
            {
                outcome.ok = !IsError(request);
                yield break;
            }
            if (IsError(request)) yield break;
            if (Time.realtimeSinceStartup - sentAt >= timeOut)
            {
                onTimeout();
                outcome.error = "Request timeout";
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The response headers as name, value, name, value, ... in response order; empty without any.</summary>
    private static string[] FlatHeaders(WebRequest request)
    {
        var headers = request.responseHeaders;
        var flat = new string[headers.Count * 2];
        for (var i = 0; i < headers.Count; i++)
        {
            flat[2 * i] = headers[i].Key;
            flat[2 * i + 1] = headers[i].Value;
        }
        return flat;
    }

    /// <summary>A GET whose result is ignored.</summary>
    public static IEnumerator OneWayGet(string url) => OneWay(WebRequest.Get(url));

    /// <summary>A POST of the form's fields, in order, url-encoded; the result is ignored.</summary>
    public static IEnumerator OneWayPost(string url, WebForm form) => OneWay(WebRequest.Post(url, form ?? new WebForm()));

    public static void SimpleOneWayGet(string url) => CoroutineHelper.Instance.StartCoroutine(OneWayGet(url));

    public static void SimpleOneWayPost(string url, WebForm form) => CoroutineHelper.Instance.StartCoroutine(OneWayPost(url, form));

    private static IEnumerator OneWay(WebRequest request)
    {
        try
        {
            yield return request.Send();
        }
        finally
        {
            request.Dispose();
        }
    }
}
