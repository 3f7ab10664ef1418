/*
 * Measures logger calls against minimal equivalents: an empty method for a disabled level, and a
 * bare write and flush for a line that reaches the file. Setup points the logger at a unique
 * temporary folder and opens a plain file there for the baseline; cleanup closes both before
 * deleting the folder.
 */
using System.Runtime.CompilerServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using Plugins.Base;
using Plugins.Utils;

namespace Benchmarks.Base;

/// <summary>
/// The logger's cost per call: a disabled level against an empty call (must allocate nothing), and an
/// enabled line to the file (caller lookup, flush per line) against a bare write and flush.
/// </summary>
[MemoryDiagnoser]
public class BaseLoggerBenchmarks
{
    private string _folder = "";
    private StreamWriter? _plain;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Core.EngineLog.consoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "logger-bench-" + Guid.NewGuid().ToString("N"));
        // Set before Init, so the logger starts with the temporary folder as its root.
        FileUtils.root = _folder;
        Global.TestLevel = 1;
        BaseLogger.Init();
        Directory.CreateDirectory(_folder);
        _plain = new StreamWriter(new FileStream(Path.Combine(_folder, "plain.txt"), FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BaseLogger.Release();
        _plain?.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Without NoInlining the JIT could remove the empty call, leaving nothing to compare with.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Empty(object message, params object[] argv)
    {
    }

    [Benchmark(Baseline = true)]
    public void EmptyStaticCall() => Empty("value {0} {1}", 1, 2);

    [Benchmark]
    public void DisabledDebug()
    {
        // The level is saved and restored in each call, so the other benchmarks keep their levels;
        // these assignments count in the measured time.
        var levels = BaseLogger.currentLogLevels;
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ERROR;
        BaseLogger.Debug("value {0} {1}", 1, 2);
        BaseLogger.currentLogLevels = levels;
    }

    [Benchmark]
    public void PlainWriteAndFlush()
    {
        _plain!.WriteLine("12-26 11:00:00.000 [I] value 1 2");
        _plain.Flush();
    }

    /// <summary>
    /// The counter makes each line's text different from the last.
    /// </summary>
    [Benchmark]
    public void InfoToFile() => BaseLogger.Info("value {0} {1}", _counter++, 2);

    [Benchmark]
    public void ErrorWithStack() => BaseLogger.Error("value {0}", _counter++);
}
