/*
 * Checks the static logger through its three outputs: registered listeners, the log file and the
 * engine log's echo. Most tests call StartLogger, which sets the test level, opens the log and
 * registers Record, then write messages and compare _received with ReadLog. Listener messages
 * start at the level tag, whereas file lines have a timestamp in front, so the two are matched
 * with different patterns. The base fixture resets the logger and global state around each test,
 * which is why a test must start the logger itself.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine.Core;
using Plugins.Base;

namespace Game.Tests.Base;

/// <summary>
/// The logger, Global and EngineLog are static. Classes in one xUnit collection do not run in
/// parallel with each other, so tests sharing this collection cannot disturb that state midway.
/// </summary>
[Collection("Engine")]
public sealed class BaseLoggerTests : BaseFixture
{
    /// <summary>
    /// Holds messages in arrival order, so _received[^1] is the latest. The thread id is kept for
    /// the test that checks where listeners run.
    /// </summary>
    private readonly List<(string Msg, int Level, int Thread)> _received = new();

    private void Record(string msg, int level)
    {
        lock (_received) _received.Add((msg, level, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// The test level decides which levels are accepted: 0 lets errors through but not warnings or
    /// info, and 1 adds those two. Record is registered after Init and is lost on Release, so a
    /// test that restarts the logger has to register it again to keep receiving.
    /// </summary>
    private void StartLogger(int testLevel)
    {
        Global.TestLevel = testLevel;
        BaseLogger.Init();
        BaseLogger.RegisterLogMsgCallback(Record);
    }

    /// <summary>
    /// The logger reads the caller from the stack. Inlining would remove this frame and name the
    /// test method instead, so the attribute is needed for the caller checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFromA(string text) => BaseLogger.Error(text);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFromB(string text) => BaseLogger.Error(text);

    /// <summary>
    /// In "a0123456789a" ten other lines separate the two a's, so the first has left the filter and
    /// all 12 are accepted. In "a012345678a" nine separate them, so the last of 11 is dropped and
    /// 10 remain. From level 1 on, nothing is dropped.
    /// </summary>
    public static TheoryData<int, string, int> RepeatCases => new()
    {
        // test level, sequence of texts (one letter each), lines accepted
        { 0, "aa", 1 },
        { 0, "aba", 2 },
        { 0, "a0123456789a", 12 },   // written again after 10 other accepted lines
        { 0, "a012345678a", 10 },    // still within the last 10
        { 1, "aaa", 3 },
        { 2, "aa", 2 },
    };

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void Repeat_filter_drops_recent_duplicates_only_below_test_level_one(int testLevel, string sequence, int accepted)
    {
        StartLogger(testLevel);
        // Going through one helper keeps the caller the same, leaving the text as the sole
        // difference between lines.
        foreach (var c in sequence) LogFromA(c.ToString());
        Assert.Equal(accepted, _received.Count);
        // Counts stamped line starts, because an error also writes stack lines that carry no
        // timestamp.
        Assert.Equal(accepted, Regex.Matches(ReadLog(), @"^\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[E\] ", RegexOptions.Multiline).Count);
    }

    /// <summary>
    /// At level 0 the repeat filter is active, so two accepted lines show that it compares the
    /// caller as well as the text.
    /// </summary>
    [Fact]
    public void Same_text_from_two_methods_gives_two_lines_naming_the_real_callers()
    {
        StartLogger(0);
        LogFromA("same");
        LogFromB("same");
        Assert.Equal(2, _received.Count);
        Assert.Contains(nameof(LogFromA), _received[0].Msg);
        Assert.Contains(nameof(LogFromB), _received[1].Msg);

        // Info is dropped at level 0, so the level is raised before checking the full
        // "type.method(): text" layout.
        Global.TestLevel = 1;
        InfoHere();
        Assert.Contains(" [I] Game.Tests.Base.BaseLoggerTests." + nameof(InfoHere) + "(): hello", _received[^1].Msg);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void InfoHere() => BaseLogger.Info("hello");

    /// <summary>
    /// Counts ToString calls, which shows whether a dropped message was formatted before being
    /// discarded.
    /// </summary>
    private sealed class CountingArg
    {
        public int calls;
        public override string ToString()
        {
            calls++;
            return "arg";
        }
    }

    [Fact]
    public void Disabled_level_formats_nothing()
    {
        StartLogger(0);
        var arg = new CountingArg();
        BaseLogger.Debug("x {0}", arg);
        BaseLogger.Info("x {0}", arg);
        BaseLogger.Warning("x {0}", arg);
        BaseLogger.LuaInfo("x {0}", arg);
        Assert.Equal(0, arg.calls);
        Assert.Empty(_received);
        // The same argument at an enabled level is converted exactly once, although the line goes
        // to the file, the echo and the listener.
        BaseLogger.Error("x {0}", arg);
        Assert.Equal(1, arg.calls);
    }

    /// <summary>
    /// The fixture leaves the enabled levels at NONE, and Init is deliberately not called, so even
    /// Critical is dropped.
    /// </summary>
    [Fact]
    public void Nothing_is_logged_before_the_levels_are_first_refreshed()
    {
        BaseLogger.RegisterLogMsgCallback(Record);
        BaseLogger.Error("early");
        BaseLogger.Critical("early");
        Assert.Empty(_received);
    }

    /// <summary>
    /// With no arguments the text is not treated as a format, so "{0}" stays. One argument for two
    /// placeholders fails; null as the expected value marks that case. The third case fixes the
    /// number format.
    /// </summary>
    [Theory]
    [InlineData("plain {0}", new object[0], "plain {0}")]
    [InlineData("{0} {1}", new object[] { 1 }, null)]
    [InlineData("{0}|{1}", new object[] { 1.5, "b" }, "1.5|b")]
    public void Formatting_uses_the_text_or_the_format_failure(string format, object[] args, string? expected)
    {
        StartLogger(1);
        var previous = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so the expected "1.5|b" holds only if formatting ignores the
        // current culture. The finally block puts the culture back, as later tests may share this
        // thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            BaseLogger.LuaInfo(format, args);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        // LuaInfo adds neither caller nor stack, so what follows the fixed prefix is exactly the
        // message text.
        var text = _received[^1].Msg[" [I] [LUA] ".Length..];
        if (expected != null) Assert.Equal(expected, text);
        else
        {
            Assert.NotEqual(format, text);
            // .NET's FormatException for a missing argument mentions the index, so the word shows
            // that the failure text was logged in place of the bare format.
            Assert.Contains("Index", text);
        }
    }

    private sealed class Throwing
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    /// <summary>
    /// Logging must not throw into its caller. A failing argument keeps the unfilled format text
    /// plus a note, while a message object that fails itself is replaced by a note naming the
    /// exception.
    /// </summary>
    [Fact]
    public void A_message_or_argument_whose_text_conversion_throws_is_logged_raw_with_a_note()
    {
        StartLogger(1);
        BaseLogger.LuaInfo("value {0}", new Throwing());
        Assert.StartsWith(" [I] [LUA] value {0} (arguments not filled in: InvalidOperationException: no text)", _received[^1].Msg);
        BaseLogger.Error(new Throwing());
        Assert.Contains("could not be turned into text: InvalidOperationException: no text", _received[^1].Msg);
    }

    [Fact]
    public void Assert_and_null_message()
    {
        StartLogger(0);
        BaseLogger.Assert(true, "fine");
        Assert.Empty(_received);
        // A null assert message becomes empty text after the "#", whereas Error(null) below writes
        // the word "null". In both, the newline starts the stack trace.
        BaseLogger.Assert(false, null!);
        Assert.StartsWith(" [E] Assert comparison not pass!! #\n", _received[^1].Msg);
        Assert.Equal((int)LogLevel.ERROR, _received[^1].Level);
        BaseLogger.Error(null!);
        Assert.StartsWith(" [E] null\n", _received[^1].Msg);
    }

    /// <summary>
    /// Columns are the engine log kind, the test level and the expected tag; a null tag means the
    /// message must not be captured. Errors and exceptions pass at level 0, warnings and plain logs
    /// are captured at 1, and asserts, mapped to debug, at 2.
    /// </summary>
    public static TheoryData<LogKind, int, string?> CaptureCases => new()
    {
        { LogKind.Error, 0, " [SYS_ERROR] " },
        { LogKind.Exception, 0, " [SYS_EXCEPT] " },
        { LogKind.Warning, 0, null },
        { LogKind.Log, 0, null },
        { LogKind.Assert, 0, null },
        { LogKind.Error, 1, " [SYS_ERROR] " },
        { LogKind.Warning, 1, " [SYS_WARNING] " },
        { LogKind.Log, 1, " [SYS_INFO] " },
        { LogKind.Assert, 2, " [SYS_DEBUG] " },
        { LogKind.Exception, 2, " [SYS_EXCEPT] " },
    };

    [Theory]
    [MemberData(nameof(CaptureCases))]
    public void Engine_messages_are_captured_at_their_mapped_level(LogKind kind, int testLevel, string? tag)
    {
        StartLogger(testLevel);
        EngineLog.Write(kind, "engine says", "at Somewhere()");
        // "#" marks the logger's own echoes, so this message must be ignored at whichever level
        // the case uses, even as an error.
        EngineLog.Write(kind, "#own echo", "");
        var log = ReadLog();
        Assert.DoesNotContain("own echo", string.Join("\n", _received.Select(r => r.Msg)));
        if (tag == null)
        {
            Assert.Empty(_received);
            Assert.DoesNotContain("engine says", log);
            return;
        }
        // The stack text is appended after a newline, and Assert.Single also confirms that the "#"
        // message added nothing.
        Assert.Equal(tag + "engine says\nat Somewhere()", Assert.Single(_received).Msg);
        Assert.Contains(tag + "engine says\nat Somewhere()\n", log);
        // Captured lines are not echoed back while the file is open.
        Assert.DoesNotContain(EngineLog.recent, e => e.Condition.StartsWith("#", StringComparison.Ordinal) && e.Condition.Contains("engine says"));
    }

    [Fact]
    public void Own_lines_are_echoed_with_the_prefix_and_not_captured_back()
    {
        StartLogger(1);
        // Removes start-up messages, so the echo found below can come only from this test.
        EngineLog.ClearRecent();
        BaseLogger.Warning("careful");
        var echo = Assert.Single(EngineLog.recent, e => e.Condition.Contains("careful"));
        Assert.StartsWith("#", echo.Condition);
        Assert.Equal(LogKind.Warning, echo.Kind);
        // Had the echo been captured back, a second record would appear here.
        Assert.Single(_received);
    }

    [Fact]
    public void Failing_listener_is_reported_and_the_others_and_the_line_survive()
    {
        StartLogger(0);
        var after = 0;
        // The throwing listener is registered first, so the count of 1 below shows that the loop
        // goes on to the next listener after a failure.
        BaseLogger.RegisterLogMsgCallback((_, _) => throw new InvalidOperationException("listener broke"));
        BaseLogger.RegisterLogMsgCallback((_, _) => after++);
        BaseLogger.Error("still written");
        Assert.Equal(1, after);
        var log = ReadLog();
        Assert.Contains(" [E] still written", log);
        Assert.Contains(" [EXCEPT] log listener failed: System.InvalidOperationException: listener broke", log);
    }

    [Fact]
    public void Duplicate_registration_is_refused_with_a_warning()
    {
        // The refusal is reported as a warning, which level 0 would drop, so the test runs at
        // level 1. StartLogger has already registered Record, making the call below the duplicate.
        StartLogger(1);
        BaseLogger.RegisterLogMsgCallback(Record);
        Assert.Contains(_received, r => r.Msg.Contains("BaseLogger RegisterLogMsgCallBack duplicate ("));
        _received.Clear();
        BaseLogger.Info("once");
        // One record for one message shows that the second registration was not added. After
        // unregistering, the count stays at 1.
        Assert.Single(_received);
        BaseLogger.UnRegisterLogMsgCallback(Record);
        BaseLogger.Info("gone");
        Assert.Single(_received);
    }

    [Fact]
    public void Log_file_is_named_by_its_start_time_and_lines_are_laid_out_as_the_format_says()
    {
        Global.TestLevel = 1;
        var before = DateTime.Now;
        BaseLogger.Init();
        var path = BaseLogger.CurrentLogFilePath!;
        Assert.Equal(FileUtils_LogRoot(), Path.GetDirectoryName(path)!.Replace('\\', '/'));
        var name = Path.GetFileName(path);
        Assert.Matches(@"^log_game\d{14}\.txt$", name);
        // "log_game" takes 8 characters, so 8..20 covers the 12 digits from year to second. The
        // last two digits of the name are left out of the parse.
        var stamp = DateTime.ParseExact(name[8..20], "yyMMddHHmmss", CultureInfo.InvariantCulture);
        // The parsed stamp has no fraction of a second and can lie up to a second before the
        // measured start, so the lower bound allows two.
        Assert.InRange(stamp, before.AddSeconds(-2), DateTime.Now.AddSeconds(1));

        InfoHere();
        BaseLogger.LuaWarning("lua {0}", 7);
        BaseLogger.Critical("boom");
        Engine.Step();
        var lines = ReadLog();
        Assert.Matches(@"^\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[I\] Game\.Tests\.Base\.BaseLoggerTests\.InfoHere\(\): hello\n", lines);
        Assert.Matches(@"\n\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[W\] \[LUA\] lua 7\n", lines);
        Assert.Matches(@"\n\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[CRITICAL\] boom\nGame\.Tests\.Base\.BaseLoggerTests:", lines);
        var bytes = File.ReadAllBytes(path);
        // 0xEF would be the first byte of a UTF-8 byte order mark. Together with the next check
        // this fixes the file as plain UTF-8 text with "\n" line ends, also on Windows.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain((byte)'\r', bytes);
    }

    private string FileUtils_LogRoot() => Root.Replace('\\', '/') + "/log";

    [Fact]
    public void Start_up_keeps_the_four_newest_earlier_files_and_unrelated_files()
    {
        Directory.CreateDirectory(LogFolder);
        // Seven names that differ in the last digit, 1 being the oldest stamp and 7 the newest.
        var old = Enumerable.Range(1, 7).Select(i => Path.Combine(LogFolder, $"log_game2001010000000{i}.txt")).ToArray();
        foreach (var f in old) File.WriteAllText(f, "old");
        var unrelated = Path.Combine(LogFolder, "notes.txt");
        File.WriteAllText(unrelated, "keep");
        BaseLogger.Init();
        // Files 1 to 3 go and 4 to 7 stay; with the file Init opens, five match the pattern at the
        // end. "notes.txt" does not match it and must survive.
        Assert.All(old.Take(3), f => Assert.False(File.Exists(f)));
        Assert.All(old.Skip(3), f => Assert.True(File.Exists(f)));
        Assert.True(File.Exists(unrelated));
        Assert.Equal(5, Directory.GetFiles(LogFolder, "log_game*.txt").Length);
    }

    [Fact]
    public void Unopenable_log_folder_still_echoes_every_line_and_never_throws()
    {
        // A file at the folder's path makes both creating the folder and opening a log in it fail
        // on any platform.
        File.WriteAllText(LogFolder, "a file where the folder should be");
        Global.TestLevel = 1;
        BaseLogger.Init();
        EngineLog.ClearRecent();
        for (var i = 0; i < 3; i++) BaseLogger.Info("line {0}", i);
        // Sends an engine error through the capture path as well, which must also cope with having
        // no file.
        EngineLog.Write(LogKind.Error, "engine error", "");
        var echoes = EngineLog.recent.Where(e => e.Condition.StartsWith("#", StringComparison.Ordinal) && e.Condition.Contains(" line ")).ToList();
        Assert.Equal(3, echoes.Count);
        // The failure reports are "#"-prefixed, so nothing loops back into the writer.
        Assert.True(EngineLog.recent.Count < 50);
    }

    [Fact]
    public void Release_then_init_opens_a_new_file_drops_listeners_and_clears_the_filter()
    {
        StartLogger(0);
        LogFromA("x");
        var first = BaseLogger.CurrentLogFilePath;
        // File names come from the start time, so a short wait keeps the second file from getting
        // the first one's name.
        Thread.Sleep(20);
        BaseLogger.Release();
        Assert.Null(BaseLogger.CurrentLogFilePath);
        BaseLogger.Init();
        Assert.NotEqual(first, BaseLogger.CurrentLogFilePath);
        // The same text from the same method would be dropped as a repeat if the filter had
        // outlived Release. It reaches the new file, while _received stays at 1 because Record was
        // not registered again.
        LogFromA("x");
        Assert.Single(_received);
        Assert.Contains(" [E] x", ReadLog());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Threads_logging_together_lose_no_line_and_listeners_run_on_the_main_thread(int testLevel)
    {
        StartLogger(testLevel);
        var main = Environment.CurrentManagedThreadId;
        const int perThread = 200;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // Thread and counter make every text different, so the repeat filter has nothing to
            // drop at level 0 and both levels expect the same total.
            for (var i = 0; i < perThread; i++) BaseLogger.Error("t{0} n{1}", t, i);
        })).ToList();
        // A fifth thread writes through the engine log, mixing captured messages with direct ones.
        threads.Add(new Thread(() =>
        {
            for (var i = 0; i < perThread; i++) EngineLog.Write(LogKind.Error, "engine n" + i, "");
        }));
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The main thread is blocked in Join while the others log, so their listener calls wait
        // for it; this step delivers what is pending before the counts are read.
        Engine.Step();
        // Four direct threads and one engine thread with 200 messages each give 1000.
        var expected = 5 * perThread;
        Assert.Equal(expected, _received.Count);
        Assert.All(_received, r => Assert.Equal(main, r.Thread));
        var log = ReadLog();
        var stamped = Regex.Matches(log, @"^\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[", RegexOptions.Multiline).Count;
        Assert.Equal(expected, stamped);
        // Finding each direct thread's last line, number 199, shows that its output reached the
        // file to the end.
        for (var t = 0; t < 4; t++) Assert.Contains($" [E] t{t} n{perThread - 1}\n", log);
    }
}
