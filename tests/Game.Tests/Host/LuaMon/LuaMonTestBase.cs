using Engine.Core;
using Engine.Net;
using LuaHost;
using global::LuaMon;
using Console = global::LuaMon.LuaMon;

namespace Game.Tests.Host.LuaMon;

/// <summary>A dormant console, a temporary persistent folder and the console settings restored after each test.</summary>
public abstract class LuaMonTestBase : HostTestBase
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "luamon-" + Guid.NewGuid().ToString("N"));
    private readonly string _persistent = App.persistentDataPath;
    private readonly int _testLevel = Global.TestLevel;
    private readonly string _probe = LuaMonSettings.reachabilityAddress;
    private readonly string _endpoint = LuaMonSettings.debugEndpoint;
    private readonly List<WsConnection> _sockets = new();

    protected LuaMonTestBase()
    {
        Directory.CreateDirectory(dir);
        App.persistentDataPath = dir;
        Console.ResetStatics();
        LuaMonSettings.enabled = true;
    }

    public override void Dispose()
    {
        foreach (var s in _sockets) s.Dispose();
        Console.ResetStatics();
        LuaMonSettings.enabled = false;
        LuaMonSettings.reachabilityAddress = _probe;
        LuaMonSettings.debugEndpoint = _endpoint;
        Global.TestLevel = _testLevel;
        Plugins.DeviceHelper.s_DeviceName = Plugins.DeviceHelper.s_DeviceModel = "";
        Plugins.DeviceHelper.s_DeviceType = Plugins.DeviceHelper.s_DevicePlatType = "";
        base.Dispose();
        App.persistentDataPath = _persistent;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        MainThread.Clear();
    }

    protected static string Base64(string s) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(s));

    /// <summary>Steps frames until <paramref name="done"/> holds; a generous wall-clock bound for real sockets.</summary>
    protected bool Pump(Func<bool> done, double seconds = 20, Action? eachFrame = null)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            eachFrame?.Invoke();
            engine.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The launcher's object with a Lua host component, as the console expects to find it.</summary>
    protected static SceneObject Launcher()
    {
        var go = new SceneObject("MonoObject");
        go.AddComponent<TestLauncher>();
        return go;
    }

    /// <summary>A controller whose socket is open on a scripted transport recording what is sent.</summary>
    protected (ClientController client, ScriptedWsTransport sent) OpenClient(string id, string? logMode)
    {
        var transport = new ScriptedWsTransport();
        var socket = new WsConnection("ws://127.0.0.1/luamon", transport);
        _sockets.Add(socket);
        socket.Connect();
        transport.Open();
        Assert.True(Pump(() => socket.readyState == 1));
        return (new ClientController(id, socket) { logMode = logMode }, transport);
    }

    /// <summary>Texts sent so far, after a final "--@" marker line (always sent) has arrived.</summary>
    protected string[] SentUntilMarker(ClientController client, ScriptedWsTransport transport)
    {
        Console.EchoLogFun("--@", "end" + Console.delimiter, client);
        Assert.True(Pump(() => transport.sent.Any(m => m.Text == "--@end" + Console.delimiter)));
        return transport.sent.Select(m => m.Text!).Where(t => t != "--@end" + Console.delimiter).ToArray();
    }

    protected sealed class TestLauncher : LuaManager
    {
    }
}
