/*
 * Carries one download from its arguments to its callbacks as a routine that is stepped frame by
 * frame. StartDownload fixes the time-outs and the first URL once, then loops: pick the URL for
 * this attempt, send, and either hand over the content or report the failure and retry.
 * CalcRealUrl moves later attempts to the backup line when the flags set by InitBackupFlag allow
 * it. When the last attempt of a CDN resource fails, the loop parks on waitPlayerConfirmRetry
 * until PlayerConfirmRetry rewinds the counter. Download owns the context: it registers it in the
 * live table and disposes the current request even when the routine is stopped midway.
 */
using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Plugins.Base;

namespace Plugins.Utils;

public static partial class WWWHelper
{
    /// <summary>One download: its arguments, the line it is on and its attempt state.</summary>
    public sealed class DownloadContext
    {
        public const int USE_BACKUP_NULL = GameConfigs.USE_BACKUP_NULL;
        public const int USE_BACKUP_FALSE = GameConfigs.USE_BACKUP_FALSE;
        public const int USE_BACKUP_TRUE = GameConfigs.USE_BACKUP_TRUE;
        public const int BACKUP_NULL = GameConfigs.BACKUP_NULL;
        public const int BACKUP_L2CDN = GameConfigs.BACKUP_L2CDN;
        public const int BACKUP_SPEC = GameConfigs.BACKUP_SPEC;

        /// <summary>Its key in the live table; a 64-bit counter, so ids never repeat within a process.</summary>
        public long uid;
        public string resPath = "";
        public ResType resType;
        public OnLoadSucceed? onLoadSucceed;
        public OnLoadFailed? onLoadFailed;
        public OnProgress? onProgress;
        /// <summary>
        /// Starts as the caller's value, but InitBackupFlag replaces it unless it returns early
        /// with resPath as the URL.
        /// </summary>
        public int maxRetryTime = 3;
        /// <summary>
        /// InitTimeout overwrites this and internalTimeOut before the first attempt, so the
        /// caller's values do not reach a request.
        /// </summary>
        public float timeOut;
        public float retryInterval;
        public bool isAppendRandomVer;
        public int internalTimeOut = 10;
        public CustomGetContentDelegate? customGetContentDelegate;
        public int autoUnload = UNLOAD_AB_TRUE;
        public OnLoadCDNFailed? mainCDNDomainFailed;
        public OnLoadCDNFailed? backupCDNDomainFailed;
        public bool useWxAssetBundle;
        public int specialMode;
        public bool isFindInPersistentDataPath = true;
        public string? bgpUrl;

        internal int m_BackupFlag;
        internal bool m_NeedCheckBackupCDN;
        /// <summary>
        /// URL of the first line, not yet escaped. It is computed once and reused by each attempt
        /// that stays on that line.
        /// </summary>
        internal string m_Url = "";
        internal bool m_UrlIsBackup;
        internal string m_RealUrl = "";
        internal int m_RetryTime;
        internal bool m_IsBackup;
        internal WebRequest? m_UWR;
        /// <summary>
        /// Set either by Download, when a prompt is already up as this context is created, or by
        /// the loop after its last failure.
        /// </summary>
        internal bool waitPlayerConfirmRetry;
        internal bool m_DownloadStarted;
        internal bool m_ForceCheckTimeout;

        public int BackupFlag => m_BackupFlag;

        /// <summary>The attempt loop (see <see cref="Download"/>); parks after the last failure of a CDN download.</summary>
        internal IEnumerator StartDownload()
        {
            while (waitPlayerConfirmRetry || RetryBackingOff) yield return null;
            // Runs after the wait above, so a download created during a prompt reads the CDN
            // settings only once it is released.
            InitTimeout();
            InitBackupFlag();
            m_RetryTime = 0;
            m_DownloadStarted = true;
            while (m_RetryTime < maxRetryTime)
            {
                CalcRealUrl();
                BaseLogger.Info("begin download {0}, retry {1}", m_RealUrl, m_RetryTime);
                // Kept in m_UWR too, so that Download can dispose it if the routine is stopped
                // during a yield.
                var request = m_UWR = CreateRequest(resPath, m_RealUrl, resType, useWxAssetBundle);
                request.timeout = Math.Max(0, internalTimeOut);
                var op = request.Send();
                var outcome = new AttemptOutcome();
                // Without the forced check, only the request's own time-out ends a stuck attempt;
                // with it, WatchRequest also compares real time on every frame.
                if (!m_ForceCheckTimeout)
                {
                    yield return op;
                    outcome.ok = !IsError(request);
                }
                else
                {
                    var watch = WatchRequest(request, timeOut, outcome, () =>
                        BaseLogger.Warning("download timeout {0}, retry {1}, {2}s", m_RealUrl, m_RetryTime, timeOut));
                    while (watch.MoveNext()) yield return watch.Current;
                }
                if (outcome.ok)
                {
                    HandleDownloadSuccess(request);
                    yield break;
                }
                var error = outcome.error ?? request.error ?? "";
                BaseLogger.Warning("download failed {0}, retry {1}, error: {2}", m_RealUrl, m_RetryTime, error);
                // m_IsBackup belongs to the attempt that just failed. The report reads the URL and
                // headers from the request, so disposal has to come later.
                var report = InvokeOnLoadCDNFailed(m_IsBackup ? backupCDNDomainFailed : mainCDNDomainFailed, request, m_RetryTime, error);
                while (report.MoveNext()) yield return report.Current;
                // With maxRetryTime 4, attempts 0 to 2 retry here and attempt 3 falls through to
                // the final failure.
                if (m_RetryTime < maxRetryTime - 1)
                {
                    DisposeRequest();
                    yield return Wait.Seconds(retryInterval);
                    m_RetryTime++;
                    continue;
                }
                var url = request.url;
                // Runs at the end of each failed round, so a parked download can call onLoadFailed
                // and still succeed after the player confirms.
                InvokeOnLoadFailed(onLoadFailed, url, error, ERROR_NET);
                DisposeRequest();
                if (m_BackupFlag != BACKUP_L2CDN) yield break;
                // Must be set before the prompt is shown: the box may answer at once, and
                // PlayerConfirmRetry skips contexts that are not waiting.
                waitPlayerConfirmRetry = true;
                ShowPlayerConfirmRetryMessageBox();
                while (waitPlayerConfirmRetry || RetryBackingOff) yield return null;
                // PlayerConfirmRetry left -1 here, so the new round starts at attempt 0.
                m_RetryTime++;
            }
        }

        internal void InitTimeout()
        {
            timeOut = s_DefaultTimeOut;
            internalTimeOut = s_DefaultTimeOut;
            m_ForceCheckTimeout = false;
            // By default these downloads get 3 seconds instead of 10, for both the request and the
            // frame-by-frame check.
            if ((resPath?.EndsWith(".json", StringComparison.Ordinal) ?? false) || specialMode == SPEC_DOWNLOAD_HTTP)
            {
                timeOut = s_ForceCheckTimeOut;
                internalTimeOut = s_ForceCheckInternalTimeOut;
                m_ForceCheckTimeout = true;
            }
        }

        internal void InitBackupFlag()
        {
            m_BackupFlag = BACKUP_NULL;
            m_NeedCheckBackupCDN = false;
            m_UrlIsBackup = false;
            switch (specialMode)
            {
                case SPEC_DOWNLOAD_NONE:
                    m_BackupFlag = BACKUP_L2CDN;
                    break;
                case SPEC_DOWNLOAD_HTTP:
                    m_BackupFlag = GameConfigs.CheckHttpNeedBackup(resPath, bgpUrl);
                    // No backup applies to this URL: it is used as given, with the caller's retry
                    // count.
                    if (m_BackupFlag <= BACKUP_NULL)
                    {
                        m_Url = resPath;
                        return;
                    }
                    break;
                default:
                    m_Url = resPath;
                    return;
            }
            m_NeedCheckBackupCDN = GameConfigs.NeedCheckBackupCDN();
            int firstLine;
            if (m_NeedCheckBackupCDN)
            {
                // Four attempts: 0 and 1 use the first line, 2 and 3 the backup (see CalcRealUrl).
                maxRetryTime = BAK_LOGIC1_RETRY_TIMES;
                firstLine = USE_BACKUP_FALSE;
            }
            else if (m_BackupFlag == BACKUP_L2CDN)
            {
                // Already on the backup line from the start, so there is no switch and two
                // attempts are enough.
                maxRetryTime = BAK_LOGIC2_RETRY_TIMES;
                firstLine = USE_BACKUP_TRUE;
            }
            else
            {
                maxRetryTime = BAK_LOGIC1_RETRY_TIMES;
                firstLine = USE_BACKUP_NULL;
            }
            m_Url = GetRealUrl(resPath, isFindInPersistentDataPath, firstLine, 0, out m_UrlIsBackup, bgpUrl);
            m_IsBackup = m_UrlIsBackup;
        }

        /// <summary>The URL of one line: an HTTP URL rewritten by the CDN rules, or the package-or-CDN location of a path.</summary>
        internal static string GetRealUrl(string resPath, bool isFindInPersistentDataPath, int useBackup, int retryTime,
            out bool isBackup, string? bgpUrl)
        {
            isBackup = false;
            string url;
            if (resPath.StartsWith("http", StringComparison.Ordinal))
                url = GameConfigs.ModifyHttpUrl(resPath, useBackup, retryTime, ref isBackup, bgpUrl);
            else
                url = AssetPathHelper.GetFinalPath(resPath, false, true, useBackup) ?? resPath;
            if (url.EndsWith(".json", StringComparison.Ordinal)) url = AssetPathHelper.AppendCDNRandomString(url) ?? url;
            return url;
        }

        internal void CalcRealUrl()
        {
            m_RealUrl = m_Url;
            m_IsBackup = m_UrlIsBackup;
            // Attempts 0 and 1 keep m_Url; from attempt 2 the URL is rebuilt for the backup line,
            // with the attempt number passed on to the HTTP rewrite.
            if ((m_NeedCheckBackupCDN || m_BackupFlag == BACKUP_SPEC) && m_RetryTime >= 2)
            {
                // Testing for exactly 2 counts the switch once per round, not again on attempt 3.
                if (m_RetryTime == 2 && m_BackupFlag == BACKUP_L2CDN) GameConfigs.AddBackupCDNCount();
                m_RealUrl = GetRealUrl(resPath, isFindInPersistentDataPath, USE_BACKUP_TRUE, m_RetryTime, out m_IsBackup, bgpUrl);
            }
            m_RealUrl = EscapeUrl(m_RealUrl);
            // Added after escaping and made anew for each attempt, so a retry does not repeat the
            // previous URL.
            if (isAppendRandomVer) m_RealUrl += "?v=" + MakeStamp();
        }

        internal void HandleDownloadSuccess(WebRequest request)
        {
            BaseLogger.Info("download successful {0}, retry {1}", m_RealUrl, m_RetryTime);
            // Resets the prompt back-off as soon as the transfer succeeds, even if reading the
            // content fails below.
            NoteDownloadSucceeded();
            object? content;
            try
            {
                content = customGetContentDelegate != null ? customGetContentDelegate(request) : GetResponseContent(request, resType, useWxAssetBundle);
            }
            catch (Exception e)
            {
                BaseLogger.Error("download content of {0} failed: {1}", m_RealUrl, e.Message);
                // An exception while reading becomes null content, which is reported as
                // ERROR_NULLASSET rather than retried.
                content = null;
            }
            if (onLoadSucceed != null)
            {
                if (content != null) InvokeOnLoadSucceed(onLoadSucceed, content, request.url);
                else InvokeOnLoadFailed(onLoadFailed, request.url, request.error ?? "", ERROR_NULLASSET);
            }
            if (resType == ResType.AssetBundle && content is Bundle bundle)
            {
                // Unloading follows the callback directly. With the default UNLOAD_AB_TRUE,
                // objects loaded from the bundle go too, so a caller that keeps them must pass
                // another mode.
                if (autoUnload == UNLOAD_AB_TRUE) UnloadAssetBundle(bundle, true, useWxAssetBundle);
                else if (autoUnload == UNLOAD_AB_FALSE) UnloadAssetBundle(bundle, false, useWxAssetBundle);
            }
            DisposeRequest();
        }

        /// <summary>Called for every live context when the player confirms the retry prompt.</summary>
        internal void PlayerConfirmRetry()
        {
            if (!waitPlayerConfirmRetry) return;
            waitPlayerConfirmRetry = false;
            // Not started yet: StartDownload will set the counter and flags itself.
            if (!m_DownloadStarted) return;
            m_RetryTime = -1;
            m_NeedCheckBackupCDN = GameConfigs.NeedCheckBackupCDN();
            // A round that had two attempts gets four after a confirm. m_Url is not recomputed, so
            // attempts 0 and 1 use the same first line as before.
            maxRetryTime = BAK_LOGIC1_RETRY_TIMES;
        }

        internal void DisposeRequest()
        {
            // The field is cleared first, so a second call, such as the one from Download's
            // cleanup, does nothing.
            var r = m_UWR;
            m_UWR = null;
            r?.Dispose();
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "download {0} ({1})", resPath, uid);
    }
}
