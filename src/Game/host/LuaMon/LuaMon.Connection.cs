using System.Globalization;
using System.Text;
using Engine.Core;
using LuaHost;

namespace LuaMon;

// The console's link to the debug server: the reachability probe, the connection and the remote runs.
public sealed partial class LuaMon
{
    public const int PROBE_TIMEOUT_MS = 5000;

    private static readonly HttpClient ProbeHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    private CancellationTokenSource? _probeCancel;

    // ---- probe ----

    private void StartProbe()
    {
        var url = decodeBase64(LuaMonSettings.reachabilityAddress);
        var cancel = new CancellationTokenSource();
        _probeCancel = cancel;
        threadStartServer = new Thread(() => StartServer(url, cancel.Token)) { IsBackground = true, Name = "LuaMon probe" };
        threadStartServer.Start();
    }

    /// <summary>The probe thread: one GET, then the outcome goes to the main thread.</summary>
    private void StartServer(string url, CancellationToken ct)
    {
        var (reachable, error) = GetUrl(url, ct);
        if (ct.IsCancellationRequested) return;
        MainThread.Post(() => OnProbeDone(url, reachable, error));
    }

    /// <summary>GET with a 5000 ms limit: reachable when the status is below 400.</summary>
    public static (bool reachable, string error) GetUrl(string url, CancellationToken ct)
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
            limit.CancelAfter(PROBE_TIMEOUT_MS);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = ProbeHttp.Send(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            var status = (int)response.StatusCode;
            return status < 400 ? (true, "") : (false, "HTTP " + status.ToString(CultureInfo.InvariantCulture));
        }
        catch (OperationCanceledException)
        {
            return (false, "timed out after " + PROBE_TIMEOUT_MS.ToString(CultureInfo.InvariantCulture) + " ms");
        }
        catch (Exception e)
        {
            return (false, e.Message);
        }
    }

    private void OnProbeDone(string url, bool reachable, string error)
    {
        if (_quit || !IsAlive(this)) return;
        threadStartServer = null;
        if (reachable)
        {
            Log("request succeed -> {0}", url);
            isInternalNetwork = true;
            Init();
            return;
        }
        Log("request failed -> {0}", url);
        LogWarn("request {0} error -> {1}", url, error);
        isInternalNetwork = false;
        if (_echoLog != null && LuaMonLogFun == _echoLog) LuaMonLogFun = null;
        logCache.Clear();
        cacheLogSw = null;
    }

    // ---- connection ----

    /// <summary>Connects from the first port that can be announced (51730 up to <see cref="maxPort"/>).</summary>
    public void Init()
    {
        var endpoint = decodeBase64(LuaMonSettings.debugEndpoint);
        if (!IsAllowedEndpoint(endpoint))
        {
            LogError("socket error -> {0}", "the debug endpoint must be wss://, or ws:// to this machine");
            return;
        }
        while (port < maxPort)
        {
            try
            {
                WebSocketStart(port);
                return;
            }
            catch (Exception e)
            {
                LogError("socket error -> {0}", e.Message);
                port++;
            }
        }
    }

    public void WebSocketStart(int port)
    {
        var endpoint = decodeBase64(LuaMonSettings.debugEndpoint);
        LogAddress(endpoint, port, "");
        wsc = new WebSocketClient(ConnectUrl(endpoint, port, key));
    }

    private void LogAddress(string endpoint, int port, string shownKey) => Log("WebSocket 地址 -> {0}", ConnectUrl(endpoint, port, shownKey));

    private string ConnectUrl(string endpoint, int port, string projectKey) =>
        endpoint
        + "?clientType=game"
        + "&type=" + EscapeDataString(deviceType)
        + "&port=" + EscapeDataString(port.ToString(CultureInfo.InvariantCulture))
        + "&name=" + EscapeDataString(deviceName)
        + "&model=" + EscapeDataString(deviceModel)
        + "&project=" + EscapeDataString(projectName)
        + "&key=" + EscapeDataString(projectKey)
        + "&platform=" + EscapeDataString(platform);

    /// <summary>Only an encrypted endpoint, or a plain one on this machine, may send the console code to run.</summary>
    private static bool IsAllowedEndpoint(string endpoint) =>
        Uri.TryCreate(endpoint, UriKind.Absolute, out var uri)
        && (uri.Scheme == "wss" || (uri.Scheme == "ws" && uri.IsLoopback));

    public static string EscapeDataString(string? s) => s == null ? "" : Uri.EscapeDataString(s);

    /// <summary>Base64 text decoded with the platform's default encoding; "" (logged) when it is not base64.</summary>
    public static string decodeBase64(string? s)
    {
        try
        {
            return Encoding.Default.GetString(Convert.FromBase64String(s ?? ""));
        }
        catch (FormatException)
        {
            LogError("not base64 text -> {0}", s);
            return "";
        }
    }

    // ---- remote runs ----

    /// <summary>The per-frame step: one queued session, its result sent to the session's client.</summary>
    private void RunSession()
    {
        if (queue.Count == 0 || LuaMonRunFun == null) return;
        var session = queue.Dequeue();
        string result;
        try
        {
            result = LuaMonRunFun(session.eventType, session.luaPath, session.luaCode, session.clientController);
        }
        catch (Exception e)
        {
            result = msgTypeToString[MsgType.RunErr] + e.Message;
        }
        session.clientController.SendToClient(result + delimiter);
    }

    /// <summary>
    /// Hot-reloads a module under the Lua source folder (client with hot reload, not a test file) or runs a
    /// test file ("…@test.lua") as a chunk. "03@" + " value " per result, or "00@" + the error text.
    /// </summary>
    public static string LuaMonRunFunImplement(string eventType, string luaPath, string luaCode, ClientController client)
    {
        var ok = msgTypeToString[MsgType.RunSuccess];
        var failed = msgTypeToString[MsgType.RunErr];
        try
        {
            var root = ApplicationDataFolder + LuaMonSettings.luaSourceFolder;
            var path = (luaPath ?? "").Replace("\\", "/", StringComparison.Ordinal).Replace("//", "/", StringComparison.Ordinal);
            if (path.Length < 9) return failed + "path shorter than 9 characters: '" + path + "'";
            if (path.Split('/').Contains("..")) return failed + "path with a parent folder step: '" + path + "'";
            var isTest = path[^9..].Equals("@test.lua", StringComparison.OrdinalIgnoreCase);
            string? chunk = null;
            if (client.hotload && path.StartsWith(root, StringComparison.Ordinal) && !isTest)
            {
                var module = path[root.Length..^4].Replace("/", ".", StringComparison.Ordinal);
                chunk = "local reloader = require 'libutil/LuaHotReload' reloader.hotReload(" + LuaLiteral(module) + ")";
            }
            else if (isTest)
            {
                chunk = luaCode ?? "";
            }
            if (chunk == null) return ok;
            if (!RemoteRunAllowed(luaPath ?? "", out var refusal)) return failed + refusal;
            var results = LuaScriptMgr.Instance.DoString(chunk);
            var text = new StringBuilder(ok);
            foreach (var value in results ?? []) text.Append(' ').Append(ValueText(value)).Append(' ');
            return text.ToString();
        }
        catch (Exception e)
        {
            return failed + e.Message;
        }
    }

    public static void LuaMonLogSettingImplement(string type, string content)
    {
    }

    /// <summary>Starts the Lua profiler with <paramref name="time"/> when it is positive, else stops it.</summary>
    public static void LuaMonProfilerSettingImplement(int time)
    {
        Log("===luamon=LuaMonProfilerSettingImplement={0}", time);
        if (!RemoteRunAllowed("profiler", out _)) return;
        var chunk = time <= 0
            ? "local luamonProfiler=require('LuaMonProfiler')  luamonProfiler:destroy()"
            : "local luamonProfiler=require('LuaMonProfiler')  luamonProfiler:init(" + time.ToString(CultureInfo.InvariantCulture) + ")";
        try
        {
            LuaScriptMgr.Instance.DoString(chunk);
        }
        catch (Exception e)
        {
            LogError("profiler switch failed -> {0}", e.Message);
        }
    }

    /// <summary>Lua from the debug server runs only at the configured developer test level.</summary>
    private static bool RemoteRunAllowed(string what, out string refusal)
    {
        if (Global.TestLevel >= LuaMonSettings.remoteRunTestLevel)
        {
            refusal = "";
            return true;
        }
        refusal = "remote runs need test level " + LuaMonSettings.remoteRunTestLevel.ToString(CultureInfo.InvariantCulture)
            + " (now " + Global.TestLevel.ToString(CultureInfo.InvariantCulture) + ")";
        LogWarn("{0} refused: {1}", what, refusal);
        return false;
    }

    private static string ValueText(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>A single-quoted Lua string literal of <paramref name="s"/>.</summary>
    internal static string LuaLiteral(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('\'');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\'': sb.Append("\\'"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (ch < ' ' || ch == '\x7f') sb.Append('\\').Append(((int)ch).ToString("D3", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('\'').ToString();
    }
}
