using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using global::LuaMon;
using Console = global::LuaMon.LuaMon;

namespace Benchmarks.Host;

/// <summary>
/// The debug console's two heavy paths: a Lua log line written to the console log (the file is opened,
/// appended and closed per line) against a writer kept open and flushed once per 60 lines (a frame's worth),
/// and a 2,500,000-byte task gathered from three frames under a new task id each time.
/// </summary>
[MemoryDiagnoser]
public class LuaMonBenchmarks
{
    private const int Lines = 1_000;
    private const string Line = "12@[Lua] battle.round 12 ended, 3 units left@@@\n\r@@@";
    private Engine.Core.Engine _engine = null!;
    private Console _mon = null!;
    private string _dir = null!;
    private StreamWriter _open = null!;
    private byte[][] _frames = null!;
    private MsgReceiver _receiver = null!;
    private int _task;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _dir = Path.Combine(Path.GetTempPath(), "luamon-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _mon = new SceneObject("LuaMon").AddComponent<Console>();
        _mon.isCacheLog = true;
        Console.cacheLogPath = Path.Combine(_dir, "LuaMon.log");
        _open = new StreamWriter(Path.Combine(_dir, "open.log"), true, new UTF8Encoding(false));
        _frames = [Chunk(1_000_000), Chunk(1_000_000), Chunk(500_000)];
        _receiver = new MsgReceiver();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _open.Dispose();
        Console.cacheLogPath = null;
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public void WriterKeptOpen()
    {
        for (var i = 0; i < Lines; i++)
        {
            _open.Write(Line);
            if (i % 60 == 59) _open.Flush();
        }
        _open.Flush();
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public void WriteLogPerLine()
    {
        for (var i = 0; i < Lines; i++) _mon.WriteLog(Line);
    }

    [Benchmark]
    public string? GatherTaskOfThreeFrames()
    {
        // A fresh id per operation: every task starts a new gather buffer.
        var id = Encoding.UTF8.GetBytes((_task++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        string? reply = null;
        foreach (var frame in _frames)
        {
            Array.Clear(frame, 0, 40);
            id.CopyTo(frame, 0);
            reply = _receiver.Message(new MsgArgs(frame, true), null);
        }
        return reply;
    }

    private static byte[] Chunk(int n)
    {
        var frame = new byte[MsgReceiver.HEADER_SIZE + n];
        Put(frame, MsgReceiver.COMMAND_OFFSET, "sendFile");
        Put(frame, MsgReceiver.CHUNK_NUMBER_OFFSET, "0");
        Put(frame, MsgReceiver.TOTAL_SIZE_OFFSET, "2500000");
        Put(frame, MsgReceiver.CHUNK_SIZE_OFFSET, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Put(frame, MsgReceiver.PATH_OFFSET, "bench@test.lua");
        Array.Fill(frame, (byte)'x', MsgReceiver.HEADER_SIZE, n);
        return frame;
    }

    private static void Put(byte[] frame, int offset, string text) => Encoding.UTF8.GetBytes(text).CopyTo(frame, offset);
}
