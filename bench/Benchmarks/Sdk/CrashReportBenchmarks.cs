using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Plugins;
using YarvSDK;

namespace Benchmarks.Sdk;

/// <summary>
/// One crash report under an error storm (a script error every frame): the whole road from the engine log
/// through parsing, stack cleaning, the MD5 rate limit and the SDK report, against the 16.7 ms of a frame;
/// and the message parse with a shared precompiled pattern against a pattern built per call.
/// </summary>
[MemoryDiagnoser]
public class CrashReportBenchmarks
{
    private const string Message =
        "Unhandled Exception: NLua.Exceptions.LuaScriptException: ui/panel.lua:42: attempt to index a nil value\n" +
        "stack traceback:\n\t[C]: in ? [string \"ui/panel\"]:42: in function 'Refresh' [string \"Main\"]:10: in function 'Update'";

    private const string Stack =
        "LuaHost.LuaScriptMgr:CallLuaFunction()\nGameEngine.Utils.UpdateBindMgr:Update()\n" +
        "System.Collections.Generic.List`1..ctor ()\n\nEngine.Core.Behaviour:RunUpdate()\n";

    private const string Pattern = @"^Unhandled\s+Exception:\s*(?<exceptionName>\S+):\s*(?<exceptionDetail>.*)";

    private static readonly Regex Shared = new(Pattern, RegexOptions.Singleline | RegexOptions.Compiled);

    private string _savedHost = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _savedHost = GameBuildSettings.ApmHost;
        // No monitoring host: the post is dropped after the rate limit, so nothing leaves the machine.
        GameBuildSettings.ApmHost = "";
        MainThread.Bind();
        YarvCrashCatchAgent.ConfigAutoReportLogLevel(YarvLogSeverity.LogError);
        YarvCrashCatchAgent.EnableExceptionHandler();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        YarvCrashCatchAgent._UnregisterExceptionHandler();
        GameBuildSettings.ApmHost = _savedHost;
    }

    [Benchmark(Description = "engine error -> SDK report + rate-limited post")]
    public void ReportThroughTheLog() => EngineLog.Write(LogKind.Error, Message, Stack);

    [Benchmark(Baseline = true, Description = "parse, shared compiled pattern")]
    public string ParseShared() => Shared.Match(Message).Groups["exceptionDetail"].Value;

    [Benchmark(Description = "parse, pattern built per call")]
    public string ParseNewPerCall() =>
        new Regex(Pattern, RegexOptions.Singleline).Match(Message).Groups["exceptionDetail"].Value;
}
