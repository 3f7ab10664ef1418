/*
 * Measures echo round trips over three connections to one local server: a raw socket, an adapter
 * with a host callback and an adapter that calls Lua. Setup opens all three before any timing. The
 * adapter benchmarks send a batch, then drain the main-thread queue until the shared _received
 * counter reaches the batch size.
 */
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.DevServer;
using Engine.Lua;
using GameEngine.Net;
using LuaEnv = Engine.Lua.LuaHost;

namespace Benchmarks.Host;

/// <summary>
/// 200 binary frames of 1 KB echoed by a loopback Kestrel server and received: a raw ClientWebSocket
/// send/receive loop (baseline) against the Lua adapter delivering each frame on the main-thread queue to a
/// host callback and to a Lua function (bytes pushed as a Lua string).
/// </summary>
[MemoryDiagnoser]
public class WebSocketReceiveBenchmarks
{
    private const int Frames = 200;
    private readonly byte[] _frame = new byte[1024];
    private WsTestServer _server = null!;
    private ClientWebSocket _raw = null!;
    private WebSocketAdapter _toHost = null!;
    private WebSocketAdapter _adapterToScript = null!;
    private LuaEnv _lua = null!;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        // Comes before the adapters are opened, since Open and the benchmarks drain the
        // main-thread queue from this thread.
        MainThread.Bind();
        new Random(7).NextBytes(_frame);
        _server = WsTestServer.Start();
        _raw = new ClientWebSocket();
        _raw.ConnectAsync(new Uri(_server.Url("/echo")), CancellationToken.None).GetAwaiter().GetResult();

        _toHost = Open((_, bytes) => _received += bytes.Length > 0 ? 1 : 0);
        _lua = LuaEnv.Create();
        _lua.DoString("count = 0 function onData(uid, bytes) count = count + 1 end");
        var fn = _lua.GetFunction("onData")!;
        // The Lua function is wrapped in a delegate once, so the benchmark pays for calling it and
        // not for creating the wrapper.
        var scriptHandler = LuaDelegates.Create<Action<int, byte[]>>(fn)!;
        _adapterToScript = Open((uid, bytes) =>
        {
            scriptHandler(uid, bytes);
            // Counted after the handler returns, so the waiting loop ends only when the Lua call
            // for the last frame has finished.
            _received++;
        });
    }

    /// <summary>
    /// Connects an adapter and returns once its open callback has run. The loop has to drain the
    /// queue itself because no engine loop runs here to deliver that callback. The server must
    /// already be started.
    /// </summary>
    private WebSocketAdapter Open(Action<int, byte[]> onData)
    {
        var opened = false;
        var a = new WebSocketAdapter(_server.Url("/echo"));
        a.SetCallbacks(_ => opened = true, null, null, onData, null);
        a.ConnectAsync();
        while (!opened)
        {
            MainThread.Drain();
            Thread.Yield();
        }
        return a;
    }

    /// <summary>
    /// The adapters go before the Lua host, because one of their callbacks calls into it, and the
    /// server goes after its clients.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _toHost.Dispose();
        _adapterToScript.Dispose();
        _raw.Abort();
        _raw.Dispose();
        _lua.Dispose();
        _server.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void RawClientWebSocket()
    {
        // Allocated once per invocation, so it adds about 65,536 / 200 = 328 bytes to each frame's
        // figure.
        var buffer = new byte[64 * 1024];
        for (var i = 0; i < Frames; i++)
            _raw.SendAsync(_frame.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None).AsTask().GetAwaiter().GetResult();
        for (var i = 0; i < Frames; i++)
        {
            ValueWebSocketReceiveResult r;
            // A message may arrive in several pieces, so reading goes on until EndOfMessage and
            // only then counts as one frame.
            do r = _raw.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask().GetAwaiter().GetResult();
            while (!r.EndOfMessage);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void AdapterToHostCallback()
    {
        // The counter can restart at zero because the previous invocation waited for all its
        // frames, leaving none to arrive late.
        _received = 0;
        for (var i = 0; i < Frames; i++) _toHost.SendDataAsync(_frame);
        while (_received < Frames)
        {
            MainThread.Drain();
            Thread.Yield();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void AdapterCallingLuaFunction()
    {
        _received = 0;
        for (var i = 0; i < Frames; i++) _adapterToScript.SendDataAsync(_frame);
        while (_received < Frames)
        {
            MainThread.Drain();
            Thread.Yield();
        }
    }
}
