/*
 * Keeps the process-wide choice of content address and content version. SetCDN turns one address
 * into four roots by editing the first host label, and RefreshRealCDN picks the active one from
 * Global.TestLevel and the failure counter. Callers count failures with AddBackupCDNCount and then
 * call TrySwitchToBackupCDN; ClearBackupCDNCount returns to the main side. The rewriting methods
 * apply the same choice to single addresses, recognised by the host that InitBaseCDNHost stores.
 * LoadJsonData resolves version inheritance, publishes the chosen item's values and may call
 * SetCDN again with a suffix, so the address should be set before the configuration is loaded.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Plugins.Base;

namespace Plugins;

/// <summary>
/// Where content comes from and which content version the app uses: four CDN roots derived from one address
/// (main, main backup, internal, internal backup), the active root chosen by the test level and by 3 counted
/// CDN failures, the base CDN host for recognising and rewriting CDN addresses, and the values of
/// "configs.json" (version items with "base" inheritance).
/// </summary>
public static partial class GameConfigs
{
    /// <summary>
    /// The useBackup argument has three states: this one follows the failure counter, FALSE forces
    /// the main address and TRUE forces the backup, whatever the counter says.
    /// </summary>
    public const int USE_BACKUP_NULL = -1;
    public const int USE_BACKUP_FALSE = 0;
    public const int USE_BACKUP_TRUE = 1;
    /// <summary>
    /// Results of CheckHttpNeedBackup: no backup known, backup through the "-bak" CDN host, or
    /// backup through a separate address.
    /// </summary>
    public const int BACKUP_NULL = 0;
    public const int BACKUP_L2CDN = 1;
    public const int BACKUP_SPEC = 2;
    public const int SWITCH_TO_BACKUP_RETRY = 1;
    /// <summary>
    /// Failures needed before the backup root is used; the counter also stops here.
    /// </summary>
    public const int SWITCH_TO_BACKUP_LIMIT = 3;
    /// <summary>
    /// Stored when no host can be read from the address. It is not empty, so the host checks still
    /// run, but ordinary addresses do not contain it and are left alone.
    /// </summary>
    public const string ERROR_BASE_CDN = "__@@ERROR_BASE_CDN@@__";
    public const string DEFAULT_VERSION = "Default";
    public const string INITIAL_CDN = "http://127.0.0.1:8080/";

    /// <summary>
    /// Group 1 is the first host label and the match ends at the first slash after the host, so a
    /// port is included and the path is not. The host needs a dot: a bare machine name does not
    /// match.
    /// </summary>
    private static readonly Regex m_HostRegex = HostRegex();

    // Made at build time: a regex compiled when the class is first touched costs start-up time.
    [GeneratedRegex(@"\w+://([\w-]+)\..+?/", RegexOptions.CultureInvariant)]
    private static partial Regex HostRegex();

    public static string m_CDN { get; private set; } = "";
    public static string m_CDN_BAK { get; private set; } = "";
    public static string m_CDN_IN { get; private set; } = "";
    public static string m_CDN_IN_BAK { get; private set; } = "";
    public static int m_UseBackupCount { get; private set; }
    /// <summary>
    /// Set once TrySwitchToBackupCDN has acted, so repeated calls neither refresh nor log again
    /// until the counter is cleared.
    /// </summary>
    public static bool m_RealUseBackup { get; private set; }
    public static string CDN { get; private set; } = INITIAL_CDN;
    public static string? BaseCDNHost { get; private set; }
    public static bool IsLocalCDN { get; private set; }
    public static string? m_MainCDNAssetFolder { get; private set; }
    public static string? m_BackupCDNAssetFolder { get; private set; }
    public static string? m_AssetFolder { get; private set; } = INITIAL_CDN;
    public static bool ShowCDNDialog { get; set; } = true;
    public static string? RawCDN { get; private set; }
    public static string RawJson { get; private set; } = "";
    public static string centerServer { get; private set; } = "";
    public static string versionCustomContent { get; private set; } = "";
    public static string resVersion { get; private set; } = "";
    public static string hashFileSuffix { get; private set; } = "";
    public static bool underReview { get; private set; }
    public static string cdnSuffix { get; private set; } = "";
    public static string? VerJson { get; private set; }
    public static string? minGameVersion;
    public static string? forceUpdateUrl;

    /// <summary>The monitoring endpoint: "https://" + host + "/api/apm/" + key.</summary>
    public static string ApmUrl => "https://" + GameBuildSettings.ApmHost + "/api/apm/" + GameBuildSettings.ApmKey;

    /// <summary>Back to the start-up values (tests, a fresh configuration).</summary>
    public static void ResetForTests()
    {
        m_CDN = m_CDN_BAK = m_CDN_IN = m_CDN_IN_BAK = "";
        m_UseBackupCount = 0;
        m_RealUseBackup = false;
        CDN = INITIAL_CDN;
        BaseCDNHost = null;
        IsLocalCDN = false;
        m_MainCDNAssetFolder = m_BackupCDNAssetFolder = null;
        m_AssetFolder = INITIAL_CDN;
        ShowCDNDialog = true;
        RawCDN = null;
        RawJson = "";
        centerServer = versionCustomContent = resVersion = hashFileSuffix = cdnSuffix = "";
        underReview = false;
        VerJson = null;
        minGameVersion = forceUpdateUrl = null;
    }

    // ---- CDN roots ------------------------------------------------------------------------------------

    public static void SetCDN(string? url)
    {
        if (url == null) return;
        // HostRegex needs a slash after the host, and ReadVersions appends the suffix directly to
        // m_CDN.
        if (!url.EndsWith('/')) url += "/";
        m_CDN = url;
        IsLocalCDN = false;
        var match = m_HostRegex.Match(url);
        if (match.Success)
        {
            var label = match.Groups[1].Value;
            // Label "cdn" gives "cdn-bak", "in-cdn" and "in-cdn-bak" for the other three roots. A
            // prefix or suffix already present is not added twice: from "in-cdn" the internal root
            // is the address itself and both backups become "in-cdn-bak".
            m_CDN_BAK = label.EndsWith("-bak", StringComparison.Ordinal) ? url : RewriteLabel(url, match, label + "-bak");
            string internalLabel;
            if (label.StartsWith("in-", StringComparison.Ordinal))
            {
                internalLabel = label;
                m_CDN_IN = url;
            }
            else
            {
                internalLabel = "in-" + label;
                m_CDN_IN = RewriteLabel(url, match, internalLabel);
            }
            m_CDN_IN_BAK = internalLabel.EndsWith("-bak", StringComparison.Ordinal) ? m_CDN_IN : RewriteLabel(url, match, internalLabel + "-bak");
            // These first labels mark local addresses such as loopback, where no sibling hosts
            // exist. They fall through, and the roots just derived are overwritten below.
            if (label != "127" && label != "172")
            {
                RefreshRealCDN();
                return;
            }
        }
        // Reached for local labels and for hosts the regex cannot split. All four roots become the
        // same address, so switching to backup changes nothing, and IsLocalCDN makes ModifyBaseCDN
        // return its input.
        m_CDN_BAK = m_CDN_IN = m_CDN_IN_BAK = url;
        IsLocalCDN = true;
        RefreshRealCDN();
    }

    /// <summary>The url with its first host label (and only that) replaced.</summary>
    private static string RewriteLabel(string url, Match match, string newLabel)
    {
        // Spliced by position, because a text replace would also change the same word later in the
        // host or path.
        var g = match.Groups[1];
        return string.Concat(url.AsSpan(0, g.Index), newLabel, url.AsSpan(g.Index + g.Length));
    }

    public static void InitBaseCDNHost(string? url)
    {
        url ??= "";
        // The slash is added only for matching; the log below shows the address as given.
        var probe = url.EndsWith('/') ? url : url + "/";
        var match = m_HostRegex.Match(probe);
        if (!match.Success)
        {
            EngineLog.Error("InitBaseCDNHost error, url: " + url);
            BaseCDNHost = ERROR_BASE_CDN;
            return;
        }
        var label = match.Groups[1].Value;
        // Reduces all variants to one base host: "in-cdn-bak" becomes "cdn-bak", then "cdn".
        // ReadVersions and the roots are unaffected.
        if (label.StartsWith("in-", StringComparison.Ordinal)) label = label[3..];
        if (label.EndsWith("-bak", StringComparison.Ordinal)) label = label[..^4];
        var g = match.Groups[1];
        // The rest is what follows the label inside the match: the dot, the remaining host and any
        // port. The stored host therefore matches main and "in-" addresses as a substring, but not
        // "-bak" ones, which keeps the suffix from being added twice.
        var rest = match.Value[(g.Index - match.Index + g.Length)..];
        if (rest.EndsWith('/')) rest = rest[..^1];
        BaseCDNHost = label + rest;
        EngineLog.Log("InitBaseCDNHost: " + BaseCDNHost);
    }

    /// <summary>
    /// Recomputes both sides and the active root. Nothing here watches Global.TestLevel, so a
    /// change of level takes effect at the next call.
    /// </summary>
    public static void RefreshRealCDN()
    {
        if (Global.TestLevel <= 0)
        {
            m_MainCDNAssetFolder = m_CDN;
            m_BackupCDNAssetFolder = m_CDN_BAK;
        }
        else
        {
            m_MainCDNAssetFolder = m_CDN_IN;
            m_BackupCDNAssetFolder = m_CDN_IN_BAK;
        }
        // The counter alone decides the side; m_RealUseBackup is not consulted. A SetCDN call made
        // at the limit therefore lands on the backup root directly.
        var root = IsCurrentBackupCDN() ? m_BackupCDNAssetFolder : m_MainCDNAssetFolder;
        // Before any address is configured the roots are empty and the initial address stays active.
        if (string.IsNullOrEmpty(root)) return;
        CDN = root;
        m_AssetFolder = root;
    }

    public static bool NeedCheckBackupCDN() => m_UseBackupCount < SWITCH_TO_BACKUP_LIMIT;

    public static void AddBackupCDNCount()
    {
        // Stops at the limit, so further failures cannot overflow the counter.
        if (m_UseBackupCount < SWITCH_TO_BACKUP_LIMIT) m_UseBackupCount++;
    }

    public static bool IsCurrentBackupCDN() => m_UseBackupCount >= SWITCH_TO_BACKUP_LIMIT;

    public static void TrySwitchToBackupCDN()
    {
        // Below 3 failures nothing happens. The call after the third failure moves CDN to the
        // backup root, and later calls return here.
        if (!IsCurrentBackupCDN() || m_RealUseBackup) return;
        RefreshRealCDN();
        m_RealUseBackup = true;
        EngineLog.Log("switch to backup cdn: " + CDN);
    }

    public static void ClearBackupCDNCount()
    {
        // The counter must be zero before the refresh, or RefreshRealCDN would choose the backup
        // root again.
        m_UseBackupCount = 0;
        m_RealUseBackup = false;
        RefreshRealCDN();
    }

    /// <summary>
    /// Any value other than TRUE or FALSE gives the active folder, which may itself be the backup
    /// one.
    /// </summary>
    public static string? GetAssetFolder(int useBackup) => useBackup switch
    {
        USE_BACKUP_TRUE => m_BackupCDNAssetFolder,
        USE_BACKUP_FALSE => m_MainCDNAssetFolder,
        _ => m_AssetFolder,
    };

    // ---- URL rewriting ----------------------------------------------------------------------------------

    public static string ModifyBaseCDN(string url, int useBackup)
    {
        // Returns the address untouched when it is null, the CDN is local, the main side is forced
        // or no base host is known.
        if (url == null || IsLocalCDN || useBackup == USE_BACKUP_FALSE || string.IsNullOrEmpty(BaseCDNHost)) return url!;
        // A negative value defers to the failure counter; a positive one skips this test and
        // always tries the rewrite.
        if (useBackup < 0 && !IsCurrentBackupCDN()) return url;
        var match = m_HostRegex.Match(url);
        // Only the scheme and host are compared, so an address that merely carries the CDN host in
        // its path or query is not rewritten.
        if (!match.Success || !match.Value.Contains(BaseCDNHost, StringComparison.Ordinal)) return url;
        var g = match.Groups[1];
        var at = g.Index + g.Length;
        // Inserts the suffix right after the first label: "cdn" becomes "cdn-bak" and "in-cdn"
        // becomes "in-cdn-bak", with the rest unchanged.
        return string.Concat(url.AsSpan(0, at), "-bak", url.AsSpan(at));
    }

    public static int CheckHttpNeedBackup(string url, string? bgpUrl)
    {
        // The CDN test comes first, so a CDN address is reported as such even when bgpUrl is
        // given. ModifyHttpUrl tests in the same order.
        if (!string.IsNullOrEmpty(BaseCDNHost) && url != null && url.Contains(BaseCDNHost, StringComparison.Ordinal)) return BACKUP_L2CDN;
        if (string.IsNullOrEmpty(bgpUrl))
            return url != null && url.Contains(GameBuildSettings.GameApiBaseUrl, StringComparison.Ordinal) ? BACKUP_SPEC : BACKUP_NULL;
        return BACKUP_SPEC;
    }

    /// <summary>
    /// Picks the address for one attempt. isBackup is only ever set to true here, so the caller
    /// must initialise it to false. CDN addresses follow useBackup and ignore both retryTime and
    /// bgpUrl; other addresses move only when retryTime is above 1.
    /// </summary>
    public static string ModifyHttpUrl(string url, int useBackup, int retryTime, ref bool isBackup, string? bgpUrl)
    {
        if (url == null) return url!;
        if (!string.IsNullOrEmpty(BaseCDNHost) && url.Contains(BaseCDNHost, StringComparison.Ordinal))
        {
            if (useBackup == USE_BACKUP_TRUE || (useBackup == USE_BACKUP_NULL && IsCurrentBackupCDN()))
            {
                isBackup = true;
                return ModifyBaseCDN(url, useBackup);
            }
            return url;
        }
        if (string.IsNullOrEmpty(bgpUrl))
        {
            var api = GameBuildSettings.GameApiBaseUrl;
            if (retryTime > 1 && !string.IsNullOrEmpty(api) && url.Contains(api, StringComparison.Ordinal))
            {
                // Only the base is exchanged, so the endpoint and query after it are kept for the
                // backend service.
                url = url.Replace(api, GameBuildSettings.BackendServiceBaseUrl, StringComparison.Ordinal);
                isBackup = true;
            }
            return url;
        }
        if (retryTime > 1)
        {
            isBackup = true;
            // The alternative address replaces the whole url, so it must already hold the full
            // path and query.
            return bgpUrl;
        }
        return url;
    }

    // ---- versions -----------------------------------------------------------------------------------------

    /// <summary>"a.b.c" → a·1 000 000 + b·10 000 + c; fewer than three parts, or a part that is not a number, gives 0.</summary>
    public static int GetVersionCode(string? versionName)
    {
        var parts = (versionName ?? "").Split('.');
        // Too few parts give 0 without a log line, unlike a part that is not a number. Parts after
        // the third are ignored.
        if (parts.Length < 3) return 0;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ||
            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ||
            !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c))
        {
            BaseLogger.Error("[GameConfigs] bad version text: {0}", versionName ?? "null");
            return 0;
        }
        // "1.2.3" gives 1020003. Codes sort like versions only while the second part stays below
        // 100 and the third below 10000. Very large parts wrap around instead of throwing.
        return unchecked(a * 1000000 + b * 10000 + c);
    }

    /// <summary>
    /// Reads "configs.json". Empty text changes nothing. Malformed JSON, a missing version item without
    /// "Default", or a cycle of "base" names is logged and thrown to the caller; values read before stay set.
    /// </summary>
    public static void LoadJsonData(string? json)
    {
        // Stored before parsing, so RawJson holds the text even when it is rejected below.
        RawJson = json ?? "";
        if (string.IsNullOrEmpty(json))
        {
            BaseLogger.Info("[GameConfigs] json file load failed, use empty values.");
            return;
        }
        try
        {
            using var doc = JsonInput.Document(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("configs.json: the top level is not an object");
            // Properties apply in document order and unknown names are ignored. If "versions"
            // fails, settings that stood before it are already in place and later ones are not
            // read.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "centerServer": centerServer = ToText(p.Value); break;
                    case "versionCustomContent": versionCustomContent = ToText(p.Value); break;
                    case "minGameVersion": minGameVersion = ToText(p.Value); break;
                    case "forceUpdateUrl": forceUpdateUrl = ToText(p.Value); break;
                    case "versions": ReadVersions(p.Value); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException)
        {
            // Only these expected kinds are logged; the bare throw keeps the stack trace for the
            // caller.
            BaseLogger.Error("[GameConfigs] configs.json rejected: {0}", e.Message);
            throw;
        }
        Global.FullVersion = Global.GameVersion + "." + resVersion;
        BaseLogger.Info("[GameConfigs] game version: " + Global.GameVersion + ", res version: " + resVersion);
    }

    /// <summary>
    /// Works in three passes: collect every item, resolve inheritance, then publish the chosen one.
    /// Collecting first lets an item name a base that appears later in the document.
    /// </summary>
    private static void ReadVersions(JsonElement versions)
    {
        if (versions.ValueKind != JsonValueKind.Object) throw new FormatException("configs.json: \"versions\" is not an object");
        var items = new Dictionary<string, VersionItem>(StringComparer.Ordinal);
        foreach (var v in versions.EnumerateObject())
        {
            var item = new VersionItem(v.Name);
            // An item that is not an object is kept with no values and no base.
            if (v.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var kv in v.Value.EnumerateObject())
                {
                    // "base" is held apart from the values, so it is neither inherited nor written
                    // to VerJson.
                    if (kv.Name == "base") item.baseName = ToText(kv.Value);
                    else item.values[kv.Name] = ToText(kv.Value);
                }
            }
            // A repeated version name replaces the earlier item as a whole; the two are not
            // merged.
            items[v.Name] = item;
        }
        // Resolves every item, so a cycle or missing base in an unused version also rejects the
        // configuration. Each start gets its own visiting set because two items may share a base
        // without forming a cycle.
        foreach (var item in items.Values) Resolve(item, items, new HashSet<string>(StringComparer.Ordinal));

        // An exact match with the running game version wins; "Default" is tried only when there is
        // none.
        if (!items.TryGetValue(Global.GameVersion, out var chosen) && !items.TryGetValue(DEFAULT_VERSION, out chosen))
            throw new KeyNotFoundException($"configs.json: no version item \"{Global.GameVersion}\" and no \"{DEFAULT_VERSION}\"");
        hashFileSuffix = chosen.values.GetValueOrDefault("suffix") ?? "";
        resVersion = chosen.values.GetValueOrDefault("resVer") ?? "";
        underReview = chosen.values.GetValueOrDefault("review") == "true";
        cdnSuffix = chosen.values.GetValueOrDefault("cdn") ?? "";
        VerJson = ToJson(chosen.values);
        // Taken before the suffix is applied, so RawCDN keeps the address that m_CDN held on
        // entry.
        RawCDN = m_CDN;
        // Going through SetCDN derives all four roots again with the suffix and refreshes the
        // active one. Without an address or a suffix the roots stay as they are.
        if (!string.IsNullOrEmpty(m_CDN) && !string.IsNullOrEmpty(cdnSuffix)) SetCDN(m_CDN + cdnSuffix);
    }

    /// <summary>
    /// Fills an item with inherited values, depth first. The inited flag makes each item's merge
    /// happen once, however many items build on it.
    /// </summary>
    private static void Resolve(VersionItem item, Dictionary<string, VersionItem> items, HashSet<string> visiting)
    {
        if (item.inited || item.baseName == null)
        {
            item.inited = true;
            return;
        }
        // The set holds the items on the current chain. With a based on b and b on a, the third
        // step meets a again and throws instead of recursing without end.
        if (!visiting.Add(item.key)) throw new FormatException($"configs.json: \"base\" cycle through \"{item.key}\"");
        // An unknown base name falls back to "Default" rather than failing at once.
        if (!items.TryGetValue(item.baseName, out var baseItem) && !items.TryGetValue(DEFAULT_VERSION, out baseItem))
            throw new KeyNotFoundException($"configs.json: \"{item.key}\" inherits from missing \"{item.baseName}\" and there is no \"{DEFAULT_VERSION}\"");
        // Also catches "Default" naming a missing base, since the fallback then finds the item
        // itself.
        if (baseItem == item) throw new FormatException($"configs.json: \"{item.key}\" inherits from itself");
        // The base must be complete before its values are copied, so that values from its own
        // ancestors come along.
        Resolve(baseItem, items, visiting);
        // TryAdd keeps the item's own value when both define a key, and puts inherited keys after
        // the item's own.
        foreach (var (k, v) in baseItem.values) item.values.TryAdd(k, v);
        item.inited = true;
    }

    /// <summary>A configuration value as text: strings unchanged, numbers in invariant form, other kinds by name.</summary>
    internal static string ToText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => NumberText(v),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Object => "JsonData object",
        JsonValueKind.Array => "JsonData array",
        _ => "",
    };

    private static string NumberText(JsonElement v)
    {
        // Whole numbers take this exact path. 3.0 and 1e3 fail it and become "3" and "1000" below,
        // while 1.50 becomes "1.5".
        if (v.TryGetInt64(out var l)) return l.ToString(CultureInfo.InvariantCulture);
        var d = v.GetDouble();
        // The bound lies just under 2^53, about 9.007e15, up to which a double holds each integer
        // exactly, so the cast loses nothing.
        if (Math.Floor(d) == d && Math.Abs(d) < 9e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    private static string ToJson(OrderedDictionary<string, string> values)
    {
        using var ms = new MemoryStream();
        // The inner using ends before the stream is read, because the writer buffers and disposing
        // it flushes the rest. The relaxed encoder leaves non-ASCII text readable instead of
        // escaping it.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>One item of "versions": its own values first, then the ones inherited through "base".</summary>
    public sealed class VersionItem(string key)
    {
        public readonly string key = key;
        public string? baseName;
        /// <summary>
        /// True once values is complete, inherited entries included.
        /// </summary>
        public bool inited;
        /// <summary>
        /// Keeps insertion order, which sets the property order in VerJson.
        /// </summary>
        public readonly OrderedDictionary<string, string> values = new(StringComparer.Ordinal);
    }
}
