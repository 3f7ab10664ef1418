using Engine.Core;
using Engine.Lua;
using Engine.Net;
using LuaHost;

namespace GameEngine.Net;

/// <summary>
/// One WebSocket connection for Lua. Every event is tagged with the adapter's <see cref="uid"/> (1, 2, 3, …
/// per process, never reused) and arrives on the main thread. The most recently created adapter that is not
/// disposed is known to the host, whose shut-down closes it with <see cref="Release"/>.
/// An adapter made from Lua belongs to that Lua environment: an event that arrives after the environment was
/// replaced is not delivered, and the adapter closes itself.
/// </summary>
public sealed class WebSocketAdapter
{
    private static int s_UsedUid;
    private static WebSocketAdapter? s_Instance;

    private readonly WsConnection m_Socket;
    private readonly int m_LuaGeneration;
    private Action<int>? m_OnOpen;
    private Action<int, int, int, bool, string>? m_OnClose;
    private Action<int, string, string?>? m_OnError;
    private Action<int, string>? m_OnTextMessage;
    private Action<int, byte[]>? m_OnDataMessage;
    private bool m_Disposed;

    private readonly Action<WsConnection> m_OpenHandler;
    private readonly Action<WsConnection, ushort, string, bool> m_CloseHandler;
    private readonly Action<WsConnection, string, Exception?> m_ErrorHandler;
    private readonly Action<WsConnection, WsMessage> m_MessageHandler;

    static WebSocketAdapter()
    {
        RegisterLuaDelegates();
    }

    public WebSocketAdapter(string address) : this(address, Array.Empty<string>())
    {
    }

    public WebSocketAdapter(string address, string subProtocol)
        : this(address, string.IsNullOrEmpty(subProtocol) ? Array.Empty<string>() : new[] { subProtocol })
    {
    }

    /// <summary>With a list of sub-protocols as Lua passes it (a table whose array part holds the names).</summary>
    public WebSocketAdapter(string address, NLua.LuaTable subProtocols) : this(address, Strings(subProtocols))
    {
    }

    public WebSocketAdapter(string address, string[] subProtocols)
    {
        m_Socket = new WsConnection(address ?? "", (subProtocols ?? []).Where(p => !string.IsNullOrEmpty(p)).ToArray());
        uid = ++s_UsedUid;
        m_LuaGeneration = CurrentLuaGeneration();
        m_OpenHandler = OnOpen;
        m_CloseHandler = OnClose;
        m_ErrorHandler = OnError;
        m_MessageHandler = OnMessage;
        m_Socket.onOpen.Add(m_OpenHandler);
        m_Socket.onClose.Add(m_CloseHandler);
        m_Socket.onError.Add(m_ErrorHandler);
        m_Socket.onMessage.Add(m_MessageHandler);
        s_Instance = this;
    }

    /// <summary>The most recently created adapter that is not disposed (host side).</summary>
    [LuaNoExport]
    public static WebSocketAdapter? latest => s_Instance;

    /// <summary>The last uid handed out (host side).</summary>
    [LuaNoExport]
    public static int lastUid => s_UsedUid;

    public int uid { get; }

    /// <summary>The platform connection (tests shorten its time-outs).</summary>
    internal WsConnection socket => m_Socket;

    public string Address => m_Socket.url;

    public string[] SubProtocols => m_Socket.subProtocols.ToArray();

    /// <summary>0 connecting, 1 open, 2 closing, 3 closed.</summary>
    public int ReadyState => m_Socket.readyState;

    public string BinaryType
    {
        get => m_Socket.binaryType;
        set => m_Socket.binaryType = value;
    }

    /// <summary>Replaces all five callbacks at once (binary before text); any may be nil.</summary>
    public void SetCallbacks(Action<int>? onOpen, Action<int, int, int, bool, string>? onClose, Action<int, string, string?>? onError,
        Action<int, byte[]>? onDataMessage, Action<int, string>? onTextMessage)
    {
        if (m_Disposed) return;
        m_OnOpen = onOpen;
        m_OnClose = onClose;
        m_OnError = onError;
        m_OnDataMessage = onDataMessage;
        m_OnTextMessage = onTextMessage;
    }

    /// <summary>Starts connecting; an open, error or close event follows.</summary>
    public void ConnectAsync()
    {
        if (m_Disposed) return;
        m_Socket.Connect();
    }

    /// <summary>Starts the closing handshake; a close event follows.</summary>
    public void CloseAsync()
    {
        if (m_Disposed) return;
        m_Socket.Close();
    }

    public void SendDataAsync(byte[] data)
    {
        if (data == null)
        {
            EngineLog.Warning($"[WebSocketAdapter] {uid}: SendDataAsync without data is ignored");
            return;
        }
        if (!m_Disposed) m_Socket.Send(data);
    }

    public void SendTextAsync(string text)
    {
        if (text == null)
        {
            EngineLog.Warning($"[WebSocketAdapter] {uid}: SendTextAsync without text is ignored");
            return;
        }
        if (!m_Disposed) m_Socket.Send(text);
    }

    /// <summary>Drops the callbacks and closes the connection; nothing is delivered afterwards.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_OnOpen = null;
        m_OnClose = null;
        m_OnError = null;
        m_OnDataMessage = null;
        m_OnTextMessage = null;
        m_Socket.onOpen.Remove(m_OpenHandler);
        m_Socket.onClose.Remove(m_CloseHandler);
        m_Socket.onError.Remove(m_ErrorHandler);
        m_Socket.onMessage.Remove(m_MessageHandler);
        CloseAndFree(m_Socket);
        if (s_Instance == this) s_Instance = null;
    }

    /// <summary>Disposes the most recently created adapter, if any (the host's shut-down).</summary>
    [LuaNoExport]
    public static void Release() => s_Instance?.Dispose();

    /// <summary>
    /// The status code Lua receives beside the close code: the code itself for the codes RFC 6455 defines
    /// (1000–1011, 1015), otherwise 65534.
    /// </summary>
    [LuaNoExport]
    public static int StatusCodeOf(int code) => code is >= 1000 and <= 1011 or 1015 ? code : 65534;

    /// <summary>
    /// Makes the Lua-function adapters of the callback types the Lua layer does not already have (open and error
    /// use its (int) and (int, string, string) adapters); the type's static set-up calls it.
    /// </summary>
    [LuaNoExport]
    public static void RegisterLuaDelegates()
    {
        LuaDelegates.Register<Action<int, int, int, bool, string>>(fn => (u, code, status, clean, reason) =>
            fn.Call((long)u, (long)code, (long)status, clean, reason));
        LuaDelegates.Register<Action<int, string>>(fn => (u, text) => fn.Call((long)u, text));
        LuaDelegates.Register<Action<int, byte[]>>(fn => (u, bytes) => fn.Call((long)u, bytes));
    }

    /// <summary>Makes the adapter reachable from Lua as "GameEngine.Net.WebSocketAdapter" and "WebSocketAdapter".</summary>
    [LuaNoExport]
    public static bool RegisterLua(LuaExports exports)
    {
        ArgumentNullException.ThrowIfNull(exports);
        RegisterLuaDelegates();
        return exports.Register<WebSocketAdapter>();
    }

    /// <summary>Asks the connection to close cleanly and frees it once the close is over.</summary>
    private static void CloseAndFree(WsConnection socket)
    {
        socket.onClose.Add((c, _, _, _) => c.Dispose());
        socket.Close();
        // Never connected, or already closed: no close event is coming.
        if (socket.readyState == 3) socket.Dispose();
    }

    private static string[] Strings(NLua.LuaTable? table)
    {
        if (table == null) return [];
        var list = new List<string>();
        for (var i = 1; table[i] is { } v; i++)
        {
            if (v is string s) list.Add(s);
            else EngineLog.Warning($"[WebSocketAdapter] sub-protocol {i} is not a string; skipped");
        }
        return list.ToArray();
    }

    private static int CurrentLuaGeneration()
    {
        if (!LuaScriptMgr.ExistsInstance()) return 0;
        return LuaScriptMgr.Instance.luaEnv is { IsDisposed: false } env ? env.Generation : 0;
    }

    /// <summary>False (and the adapter closes) when the Lua environment that made the adapter is gone.</summary>
    private bool Live(WsConnection sender)
    {
        if (m_Disposed || !ReferenceEquals(sender, m_Socket)) return false;
        if (m_LuaGeneration == 0 || CurrentLuaGeneration() == m_LuaGeneration) return true;
        EngineLog.Warning($"[WebSocketAdapter] {uid}: its Lua environment was released; the connection is closed");
        Dispose();
        return false;
    }

    private void OnOpen(WsConnection sender)
    {
        if (Live(sender)) Deliver(m_OnOpen, cb => cb(uid), "onOpen");
    }

    private void OnClose(WsConnection sender, ushort code, string reason, bool wasClean)
    {
        if (Live(sender)) Deliver(m_OnClose, cb => cb(uid, code, StatusCodeOf(code), wasClean, reason ?? ""), "onClose");
    }

    private void OnError(WsConnection sender, string message, Exception? e)
    {
        if (Live(sender)) Deliver(m_OnError, cb => cb(uid, message ?? "", e?.StackTrace), "onError");
    }

    private void OnMessage(WsConnection sender, WsMessage message)
    {
        if (!Live(sender)) return;
        switch (message.Kind)
        {
            case WsMessageKind.Binary:
                Deliver(m_OnDataMessage, cb => cb(uid, message.Bytes), "onDataMessage");
                break;
            case WsMessageKind.Text:
                Deliver(m_OnTextMessage, cb => cb(uid, message.Text ?? ""), "onTextMessage");
                break;
        }
    }

    /// <summary>Calls one callback; an error raised by it is logged and goes no further.</summary>
    private static void Deliver<T>(T? callback, Action<T> call, string what) where T : Delegate
    {
        if (callback == null) return;
        try { call(callback); }
        catch (Exception e) { EngineLog.Exception(e, "[WebSocketAdapter] " + what); }
    }
}
