/*
 * Feeds the crash catcher from the engine log, worker threads, unhandled exceptions and a failing
 * component, and also calls its sender and text helpers directly. The constructor installs a
 * controllable clock and a recording post, then arms the catcher by adding its component. Two
 * outputs are checked separately: SDK reports, read from the recorded SDK calls, and monitoring
 * posts, since only the posts are limited for repeated messages. Errors raised on another thread
 * appear in either output only after a frame has been stepped.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Plugins.Base;
using Plugins.Utils;
using YarvSDK;

namespace Game.Tests.SdkBridge;

/// <summary>The crash catcher armed over the desktop substitute: what it reports, once, and what it posts.</summary>
public sealed class CrashCatchTests : SdkTestBase
{
    /// <summary>
    /// Both lists grow together, one entry for each post: this one allows lookup by field name, the
    /// other keeps the order of the keys, and the same index refers to the same post.
    /// </summary>
    private readonly List<Dictionary<string, string>> _posts = new();
    private readonly List<List<string>> _postOrder = new();
    /// <summary>
    /// Time stands still unless a test assigns this field. The clock lambda reads the field on each
    /// call, so an assignment takes effect at once.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public CrashCatchTests()
    {
        YarvCrashCatchAgent.utcNow = () => _now;
        ApmSystem.oneWayPost = (_, fields) =>
        {
            _posts.Add(fields.ToDictionary(f => f.Key, f => f.Value));
            _postOrder.Add(fields.Select(f => f.Key).ToList());
        };
        // Adding the component is enough to arm the catcher; the first test expects IsInitialized
        // before any frame has run.
        mono.AddComponent<YarvCrashCatchInit>();
    }

    /// <summary>
    /// Builds a new list from the recorded calls each time, so call it again after an action
    /// instead of keeping an earlier result.
    /// </summary>
    private List<YarvParam> Reports() => sdkCalls.Where(c => c.api == "reportException").Select(c => c.param!).ToList();

    // Frames drain the main-thread queue, which may also hold lines other test classes logged off this thread.
    private List<YarvParam> ReportsOf(string desc) => Reports().Where(r => r.get("crashDesc") == desc).ToList();

    private List<Dictionary<string, string>> PostsOf(string desc) => _posts.Where(p => p["code_msg"] == desc).ToList();

    [Fact]
    public void Arming_subscribes_once_and_the_component_removes_itself()
    {
        Assert.True(YarvCrashCatchAgent.IsInitialized);
        mono.AddComponent<YarvCrashCatchInit>();
        engine.StepFrames(1);
        Assert.Null(mono.GetComponent<YarvCrashCatchInit>());
        // Both components log the start line, hence two, yet the error below gives one report: a
        // second arming must not add a second log subscription.
        Assert.Equal(2, Lines(LogKind.Log).Count(l => l == "启动崩溃采集"));
        EngineLog.Error("once");
        Assert.Single(ReportsOf("once"));
    }

    [Fact]
    public void One_logged_error_is_reported_once_although_the_substitute_logs_an_error_for_the_report()
    {
        // The desktop substitute answers reportException by logging an error itself. The catcher
        // has to ignore that error, or each report would trigger another; the listener proves that
        // it was logged, while the report count stays at one.
        var seen = new List<string>();
        LogHandler listener = (condition, _, _) => seen.Add(condition);
        YarvCrashCatchAgent.RegisterLogCallback(listener);
        EngineLog.Error("boom");
        var report = Assert.Single(Reports());
        Assert.Equal(("4", "ScriptLogError", "boom"), (report.get("crashType"), report.get("crashTag"), report.get("crashDesc")));
        Assert.Equal("Main(" + Environment.CurrentManagedThreadId + ")", report.get("crashThreadName"));
        Assert.Single(_posts);
        Assert.Contains(Errors, e => e.StartsWith("调用取消，YarvSDK在Editor无 reportException 功能", StringComparison.Ordinal));
        Assert.Equal("boom", seen[0]);
        Assert.Contains(seen, s => s.Contains("reportException", StringComparison.Ordinal));
        YarvCrashCatchAgent.UnregisterLogCallback(listener);
        EngineLog.Error("boom 2");
        Assert.DoesNotContain("boom 2", seen);
    }

    [Fact]
    public void The_same_error_twelve_times_gives_twelve_sdk_reports_and_ten_posts()
    {
        // The clock does not move, so the repeats share one table entry. Posts 11 and 12 are
        // dropped, but the SDK still receives all twelve reports.
        for (var i = 0; i < 12; i++) EngineLog.Error("same");
        Assert.Equal(12, Reports().Count);
        Assert.Equal(10, _posts.Count);
    }

    [Fact]
    public void A_full_table_evicts_the_oldest_entry_but_grows_when_every_entry_is_from_this_second()
    {
        // Ten sends use up the allowance of "old". One second later m1 to m19 bring the table to
        // 20 entries, and an eleventh "old" is refused, so its posts stay at 10.
        for (var i = 0; i < 10; i++) YarvCrashCatchAgent.ApmSend(9801, "old");
        _now = _now.AddSeconds(1);
        for (var i = 1; i < 20; i++) YarvCrashCatchAgent.ApmSend(9801, "m" + i);
        YarvCrashCatchAgent.ApmSend(9801, "old");
        Assert.Equal(10, _posts.Count(p => p["code_msg"] == "old"));
        _now = _now.AddSeconds(1);
        // The table is full and holds entries from earlier seconds, so "new" takes the place of
        // "old" and the count stays at 20. Its history gone, "old" may be posted again, which
        // gives 11.
        YarvCrashCatchAgent.ApmSend(9801, "new");
        Assert.Equal(20, YarvCrashCatchAgent.tableCount);
        YarvCrashCatchAgent.ApmSend(9801, "old");
        Assert.Equal(11, _posts.Count(p => p["code_msg"] == "old"));

        YarvCrashCatchAgent.ResetForTests();
        YarvCrashCatchAgent.utcNow = () => _now;
        // With all entries from the current second there is nothing old enough to evict, so the
        // 21st message enlarges the table instead of being lost.
        for (var i = 0; i < 21; i++) YarvCrashCatchAgent.ApmSend(9801, "same second " + i);
        Assert.Equal(21, YarvCrashCatchAgent.tableCount);
    }

    /// <summary>
    /// Columns are kind, message, expected tag, reason and a piece of the stack; a null tag means
    /// that neither a report nor a post may result. An error with the "Unhandled Exception:" prefix
    /// keeps only the last part of its type name (Ns.Sub.Type gives Type), whereas the exception
    /// kind keeps the full name. Under that kind the prefix means the exception handler reports it,
    /// so the log line is skipped.
    /// </summary>
    public static TheoryData<LogKind, string, string?, string?, string?> Messages => new()
    {
        { LogKind.Error, "Unhandled Exception: Ns.Sub.Type: msg at A.B () [0x00000] in <filename unknown>:0", "Type", "msg", "A.B ()" },
        {
            LogKind.Error, "Unhandled Exception: NLua.Exceptions.LuaScriptException: x.lua:3: boom\nstack traceback:\n\t[C]: in ? [string \"x\"]: in main",
            "LuaScriptException", "x.lua:3: boom\n", "[C]. in ?\n[string \"x\"]. in main\n"
        },
        { LogKind.Exception, "System.InvalidOperationException: bad state", "System.InvalidOperationException", "bad state", null },
        { LogKind.Error, "plain", "ScriptLogError", "plain", null },
        { LogKind.Error, "#12-27 03:00:00.000 [E] [LUA] bad thing", "ScriptLogError", "[E] [LUA] bad thing", null },
        { LogKind.Warning, "careful", null, null, null },
        { LogKind.Assert, "asserted", null, null, null },
        { LogKind.Log, "info", null, null, null },
        { LogKind.Error, "[CrashCatchAgent] <Log> own line", null, null, null },
        { LogKind.Exception, "Unhandled Exception: System.Exception: reported by the exception handler", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Log_messages_are_parsed_into_name_reason_and_stack(LogKind kind, string message, string? tag, string? reason, string? stackPart)
    {
        // The stack passed in must come first in the report, with frames found inside the message
        // appended after it.
        EngineLog.Write(kind, message, "Caller.Method ()\n");
        var reports = Reports();
        if (tag == null)
        {
            Assert.Empty(reports);
            Assert.Empty(_posts);
            return;
        }
        var report = Assert.Single(reports);
        Assert.Equal((tag, reason), (report.get("crashTag"), report.get("crashDesc")));
        var stack = report.get("stack")!;
        Assert.StartsWith("Caller.Method ()\n", stack, StringComparison.Ordinal);
        if (stackPart != null) Assert.Contains(stackPart, stack, StringComparison.Ordinal);
        Assert.DoesNotContain("[0x00000]", stack, StringComparison.Ordinal);
        Assert.DoesNotContain("filename unknown", stack, StringComparison.Ordinal);
        Assert.Equal(reason, Assert.Single(_posts)["code_msg"]);
    }

    [Fact]
    public void A_logger_echo_of_a_script_error_loses_its_time_stamp()
    {
        var saved = BaseLogger.currentLogLevels;
        var dir = Directory.CreateTempSubdirectory("crash-log").FullName;
        var savedPath = App.persistentDataPath;
        // The path has to point at the temporary folder before Init. The finally block releases
        // the logger before it restores the path and deletes the folder.
        App.persistentDataPath = dir;
        BaseLogger.Init();
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        try
        {
            BaseLogger.LuaError("attempt to index a nil value");
        }
        finally
        {
            BaseLogger.Release();
            BaseLogger.currentLogLevels = saved;
            App.persistentDataPath = savedPath;
            Directory.Delete(dir, true);
        }
        // Only the time stamp goes; the level and the source mark stay in the description.
        Assert.Equal("[E] [LUA] attempt to index a nil value", Assert.Single(Reports()).get("crashDesc"));
    }

    [Fact]
    public void An_error_logged_on_a_worker_thread_is_reported_on_the_main_thread()
    {
        var worker = new Thread(() => EngineLog.Error("from worker"));
        worker.Start();
        // Joining guarantees that the error has been logged, so the empty results below show that
        // it is waiting for the main thread and not merely late.
        worker.Join();
        Assert.Empty(Reports());
        Assert.Equal(0, YarvCrashCatchAgent.tableCount);
        engine.StepFrames(1);
        Assert.Single(ReportsOf("from worker"));
        Assert.Single(PostsOf("from worker"));
    }

    private sealed class CustomFailure(string message) : Exception(message);

    public static TheoryData<Exception, string> Unhandled => new()
    {
        { new CustomFailure("custom"), "CustomFailure" },
        { new InvalidOperationException("state"), "InvalidOperationException" },
        { new Exception("base"), "Exception" },
        { new AggregateException("many", new Exception("inner")), "AggregateException" },
    };

    [Theory]
    [MemberData(nameof(Unhandled))]
    public void Every_unhandled_exception_type_is_reported_once_on_the_main_thread(Exception failure, string tag)
    {
        Exception thrown = null!;
        // An exception gets its stack trace by being thrown; without this step the report could
        // not name this test method.
        try { throw failure; }
        catch (Exception e) { thrown = e; }
        var worker = new Thread(() => Engine.Core.Engine.ReportUnhandled(thrown));
        worker.Start();
        worker.Join();
        Assert.Empty(Reports());
        engine.StepFrames(1);
        var report = Assert.Single(ReportsOf(thrown.Message));
        Assert.Equal(tag, report.get("crashTag"));
        Assert.Contains("CrashCatchTests.Every_unhandled_exception_type_is_reported_once_on_the_main_thread", report.get("stack"), StringComparison.Ordinal);
        Assert.Single(PostsOf(thrown.Message));
        // The failure is also written to the log as an exception line, which the catcher sees too.
        // The single report above shows that it is not counted twice.
        Assert.Contains(Lines(LogKind.Exception), l => l.StartsWith("Unhandled Exception: ", StringComparison.Ordinal));
    }

    private sealed class FailingStep : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("step failed");
    }

    [Fact]
    public void An_exception_escaping_a_component_step_is_reported_once_under_its_full_type()
    {
        // This path gives the full type name, unlike ReportUnhandled, which gives the short one.
        // One frame is stepped because the component throws on each update.
        mono.AddComponent<FailingStep>();
        engine.StepFrames(1);
        var report = Assert.Single(Reports(), r => r.get("crashDesc")!.StartsWith("step failed", StringComparison.Ordinal));
        Assert.Equal("System.InvalidOperationException", report.get("crashTag"));
    }

    /// <summary>
    /// Without NoInlining the JIT could fold this method into its caller, and the first frame would
    /// then name the test. The parameter names are part of the expected text.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Thrower(int count, string name) => throw new ArgumentException(name + count);

    [Fact]
    public void Exception_frames_name_type_method_parameters_and_source_line()
    {
        Exception caught = null!;
        try { Thrower(1, "x"); }
        catch (Exception e) { caught = e; }
        var first = YarvCrashCatchAgent.FrameText(caught).Split('\n')[0];
        Assert.StartsWith("CrashCatchTests.Thrower (Int32 count, String name) (at ", first, StringComparison.Ordinal);
        Assert.Matches(@"CrashCatchTests\.cs:\d+\)$", first);
    }

    /// <summary>
    /// Backslashes become slashes, and the search for the assets part ignores case. A slash
    /// directly before it is kept, and a path without it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(@"C:\proj\Assets\Scripts\X.cs", "/Assets/Scripts/X.cs")]
    [InlineData("/home/u/myassets/X.cs", "assets/X.cs")]
    [InlineData("Assets/X.cs", "Assets/X.cs")]
    [InlineData("/src/X.cs", "/src/X.cs")]
    public void Source_paths_are_cut_to_begin_at_the_assets_folder(string path, string expected) =>
        Assert.Equal(expected, YarvCrashCatchAgent.AssetsPath(path));

    /// <summary>
    /// Differs from the ApmSystem form at the end: nm is lower case, pkg is added, and Mno and
    /// channel are absent.
    /// </summary>
    private static readonly string[] CrashFields =
        ["server_id", "uid", "log_time", "code", "code_msg", "did", "device", "device_name", "game_version", "os", "os_version", "nm", "pkg"];

    [Fact]
    public void The_crash_form_carries_the_sdk_facts_once_ready_and_the_stored_player_ids()
    {
        var dir = Directory.CreateTempSubdirectory("crash-prefs").FullName;
        SettingsStore.Open(dir);
        try
        {
            // The fraction separates truncation from rounding: log_time must stay at the whole
            // second, where rounding would give one more.
            _now = _now.AddSeconds(0.7);
            YarvCrashCatchAgent.ApmSend(9801, "before ready");
            var early = _posts[^1];
            Assert.Equal(CrashFields, _postOrder[^1]);
            Assert.Equal(("0", "", "", ""), (early["server_id"], early["uid"], early["did"], early["device"]));
            Assert.Equal(((long)(_now - DateTime.UnixEpoch).TotalSeconds).ToString(), early["log_time"]);

            MarkSdkReady();
            // A stored server id of "0" does not fix the ids: the uid falls back to the device id
            // here, and the next send can still pick up 12 and "player".
            PlayerPrefs.SetString("myyarv_serverid", "0");
            YarvCrashCatchAgent.ApmSend(9801, "ready");
            var ready = _posts[^1];
            Assert.Equal(("0", "PC_1234888", "PC_1234888"), (ready["server_id"], ready["uid"], ready["did"]));
            Assert.Equal(("yarv-3.0.0.0_gid-8602259157786625", "Desktop Editor", "pc", "1.0", ""),
                (ready["device"], ready["device_name"], ready["os"], ready["os_version"], ready["nm"]));

            PlayerPrefs.SetString("myyarv_serverid", "12");
            PlayerPrefs.SetString("myyarv_uid", "player");
            YarvCrashCatchAgent.ApmSend(9801, "with ids");
            // Once real ids have been sent they are held, so these later changes must not show in
            // the next post.
            PlayerPrefs.SetString("myyarv_uid", "other");
            PlayerPrefs.SetString("myyarv_serverid", "13");
            YarvCrashCatchAgent.ApmSend(9801, "latched");
            Assert.Equal(("12", "player"), (_posts[^1]["server_id"], _posts[^1]["uid"]));
        }
        finally
        {
            SettingsStore.Close();
            Directory.Delete(dir, true);
        }
    }
}
