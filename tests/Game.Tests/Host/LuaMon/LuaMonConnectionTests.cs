using System.Text;
using Engine.Core;
using global::LuaMon;
using Console = global::LuaMon.LuaMon;
using static Game.Tests.Host.LuaMon.ConsoleFrames;

namespace Game.Tests.Host.LuaMon;

/// <summary>The console against a loopback debug server: probe, connection query, frames, replies, reconnection.</summary>
public sealed class LuaMonConnectionTests : LuaMonTestBase
{
    private const string D = "@@@\n\r@@@";
    private const string Reply = "90@{\"command\":\"nextTask\"}" + D;
    private readonly DebugServerFake _server = DebugServerFake.Start();

    public LuaMonConnectionTests()
    {
        LuaWith();
        Global.TestLevel = Global.TEST_LEVEL_ALL;
        LuaMonSettings.reachabilityAddress = Base64(_server.Http("/ping"));
        LuaMonSettings.debugEndpoint = Base64(_server.Ws("/luamon"));
        Plugins.DeviceHelper.s_DeviceName = "PC 7";
        Plugins.DeviceHelper.s_DeviceModel = "Model/X";
        Plugins.DeviceHelper.s_DeviceType = "Desktop";
        Plugins.DeviceHelper.s_DevicePlatType = "pc&win";
    }

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    private Console Arm()
    {
        LuaMonForLua.SetOpen(true);
        var go = Launcher();
        LuaMonForLua.Init();
        return go.GetComponent<Console>()!;
    }

    private int Count(string prefix) => Lines(LogKind.Log).Count(l => l.StartsWith("[LuaMon 2.1.1] " + prefix, StringComparison.Ordinal));

    [Fact]
    public void The_console_connects_announces_itself_and_serves_the_debug_server()
    {
        var mon = Arm();
        engine.Step(); // start: file, cache window, probe
        LuaMonForLua.RunLuaMonLogFunc("--@", "early");
        LuaMonForLua.RunLuaMonLogFunc("12@", "early default");
        Assert.True(Pump(() => Console.clientControllers.Count == 1 && _server.connected));

        Assert.Equal("?clientType=game&type=Desktop&port=51730&name=PC%207&model=Model%2FX&project=plov&key=5172kd6wnpa&platform=pc%26win",
            Assert.Single(_server.queries));
        Assert.Contains("[LuaMon 2.1.1] request succeed -> " + _server.Http("/ping"), Lines(LogKind.Log));
        Assert.Contains("[LuaMon 2.1.1] WebSocket 地址 -> " + _server.Ws("/luamon")
            + "?clientType=game&type=Desktop&port=51730&name=PC%207&model=Model%2FX&project=plov&key=&platform=pc%26win", Lines(LogKind.Log));
        Assert.DoesNotContain(engine.Log, e => e.Condition.Contains("5172kd6wnpa", StringComparison.Ordinal));
        Assert.Equal(0, mon.wsc!.connections);
        Assert.Equal(1, Count("==Open"));

        // Cached lines go first, through the client's filter (no log mode yet: only "--@").
        LuaMonForLua.RunLuaMonLogFunc("--@", "after open");
        _server.Send(Task("t1", "setting", "", "--log=2"));
        _server.Send(new byte[100]); // shorter than the header: dropped, no reply
        _server.Send(Task("t2", "sendFile", "tests/calc@test.lua", "return 6 * 7"));
        Assert.True(Pump(() => _server.texts.Length >= 5));
        LuaMonForLua.RunLuaMonLogFunc("12@", "default after log mode");
        Assert.True(Pump(() => _server.texts.Length >= 6));

        Assert.Equal(["--@early" + D, "--@after open" + D, Reply, Reply, "03@ 42 " + D, "12@default after log mode" + D], _server.texts);
        Assert.Contains(Lines(LogKind.Warning), l => l.Contains("shorter than the 340-byte header", StringComparison.Ordinal));

        // Destruction disposes the connection: no reconnection, controller gone.
        EngineObject.Destroy(mon);
        Assert.True(Pump(() => !_server.connected));
        engine.StepFrames(300);
        Assert.Equal(1, Count("==Dispose"));
        Assert.Equal(1, Count("connect times -> "));
        Assert.Empty(Console.clientControllers);
    }

    [Fact]
    public void A_failed_probe_disables_the_file_and_forwarding()
    {
        var down = _server.Http("/down");
        LuaMonSettings.reachabilityAddress = Base64(down);
        Arm();
        engine.Step();
        Assert.True(Pump(() => Console.LuaMonLogFun == null));
        var log = Path.Combine(dir, "LuaMon.log");
        var before = File.ReadAllText(log);

        LuaMonForLua.RunLuaMonLogFunc("--@", "after the probe");
        engine.StepFrames(5);

        Assert.Contains("[LuaMon 2.1.1] request failed -> " + down, Lines(LogKind.Log));
        Assert.Contains("[LuaMon 2.1.1] request " + down + " error -> HTTP 503", Lines(LogKind.Warning));
        Assert.Equal(before, File.ReadAllText(log));
        Assert.Empty(_server.queries);
        Assert.Empty(Console.logCache);
    }

    [Fact]
    public void A_plain_endpoint_off_this_machine_is_refused()
    {
        LuaMonSettings.debugEndpoint = Base64("ws://debug.example.test/luamon");
        Arm();
        engine.Step();
        Assert.True(Pump(() => Errors.Any()));
        Assert.Contains("[LuaMon 2.1.1] socket error -> the debug endpoint must be wss://, or ws:// to this machine", Errors);
        Assert.Equal(0, Count("connect times -> "));
    }

    [Fact]
    public void With_the_server_down_the_client_tries_61_times_3_seconds_apart_then_stops()
    {
        var clock = new ManualClock();
        Time.clock = clock;
        LuaMonSettings.debugEndpoint = Base64($"ws://127.0.0.1:{ClosedPort()}/luamon");
        var mon = Arm();
        engine.Step();
        var attemptsAt = new List<float>();

        Assert.True(Pump(() => Count("==Dispose") == 1, 120, () =>
        {
            clock.Advance(0.25);
            if (Count("connect times -> ") > attemptsAt.Count) attemptsAt.Add(Time.time);
        }));
        for (var i = 0; i < 200; i++)
        {
            clock.Advance(0.25);
            engine.Step();
        }

        Assert.Equal(61, Count("connect times -> "));
        Assert.Equal(1, Count("connect times -> 61"));
        Assert.Null(mon.wsc!.id);
        mon.Quit();
        Assert.Equal(1, Count("==Dispose"));
        Assert.All(attemptsAt.Zip(attemptsAt.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 3f, $"attempts {gap} s apart"));
    }

    [Fact]
    public void Each_open_resets_the_attempt_count()
    {
        var clock = new ManualClock();
        Time.clock = clock;
        LuaMonSettings.debugEndpoint = Base64(_server.Ws("/closing"));
        Arm();
        engine.Step();

        Assert.True(Pump(() => Count("==Open") >= 3, 60, () => clock.Advance(0.25)));

        Assert.True(Count("connect times -> 1") >= 3);
        Assert.Equal(0, Count("connect times -> 2"));
        Assert.Equal(0, Count("==Dispose"));
    }

    [Fact]
    public void Disposing_during_the_wait_stops_the_reconnection()
    {
        var clock = new ManualClock();
        Time.clock = clock;
        LuaMonSettings.debugEndpoint = Base64($"ws://127.0.0.1:{ClosedPort()}/luamon");
        var mon = Arm();
        engine.Step();
        Assert.True(Pump(() => Count("==Close") == 1));

        mon.Quit();
        for (var i = 0; i < 100; i++)
        {
            clock.Advance(0.25);
            engine.Step();
        }

        Assert.Equal(1, Count("connect times -> "));
        Assert.Equal(1, Count("==Dispose"));
    }

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
