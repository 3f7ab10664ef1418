using Engine.Core;
using global::LuaMon;
using Console = global::LuaMon.LuaMon;

namespace Game.Tests.Host.LuaMon;

/// <summary>Arming, the log file, Lua line forwarding, the per-client filter, the pre-connect cache and the log replay.</summary>
public sealed class LuaMonLogTests : LuaMonTestBase
{
    private const string D = "@@@\n\r@@@";

    public LuaMonLogTests()
    {
        // The probe finds nothing: the console logs to its file and connects to nothing.
        LuaMonSettings.reachabilityAddress = Base64("http://127.0.0.1:9/none");
    }

    [Fact]
    public void Delimiter_and_type_prefixes_are_exact()
    {
        Assert.Equal(new byte[] { 0x40, 0x40, 0x40, 0x0A, 0x0D, 0x40, 0x40, 0x40 }, System.Text.Encoding.UTF8.GetBytes(Console.delimiter));
        Assert.Equal(
            ["00@", "01@", "02@", "03@", "10@", "11@", "12@", "90@", "20@", "--@"],
            Enum.GetValues<MsgType>().OrderBy(t => (int)t).Select(t => Console.msgTypeToString[t]));
    }

    public static TheoryData<bool, bool, bool, int> ArmingCases => new()
    {
        // switch open, build setting on, launcher present -> consoles added
        { false, true, true, 0 },
        { true, false, true, 0 },
        { true, true, false, 0 },
        { true, true, true, 1 },
    };

    [Theory]
    [MemberData(nameof(ArmingCases))]
    public void Arming_needs_the_open_switch_the_build_setting_and_the_launcher(bool open, bool enabled, bool launcher, int expected)
    {
        LuaMonSettings.enabled = enabled;
        LuaMonForLua.SetOpen(open);
        var go = launcher ? Launcher() : new SceneObject("Other");
        DeviceSetup();

        LuaMonForLua.Init();

        var consoles = go.GetComponents<Console>();
        Assert.Equal(expected, consoles.Length);
        if (expected == 0) return;
        var mon = consoles[0];
        Assert.Equal(("plov", "5172kd6wnpa", true, true), (mon.projectName, mon.key, mon.isEnable, mon.isCacheLog));
        Assert.Equal(("PC-7", "Model X", "Desktop", "pc-win"), (Console.deviceName, Console.deviceModel, Console.deviceType, Console.platform));
        Assert.NotNull(Console.LuaMonRunFun);
        Assert.Null(Console.LuaMonLogFun); // set only on the component's first frame
    }

    [Fact]
    public void Arming_twice_adds_a_second_console()
    {
        LuaMonForLua.SetOpen(true);
        var go = Launcher();
        LuaMonForLua.Init();
        LuaMonForLua.Init();
        Assert.Equal(2, go.GetComponents<Console>().Length);
    }

    [Fact]
    public void A_large_log_becomes_the_backup_and_the_new_log_starts_with_two_lines()
    {
        var log = Path.Combine(dir, "LuaMon.log");
        var back = Path.Combine(dir, "LuaMon_back.log");
        File.WriteAllBytes(log, new byte[600_000]);
        File.WriteAllText(back, "older backup");
        LuaMonForLua.SetOpen(true);
        Launcher();
        LuaMonForLua.Init();

        engine.Step();

        Assert.Equal(600_000, new FileInfo(back).Length);
        var lines = File.ReadAllText(log).Split(D, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("--@日志记录时间：", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("12@日志记录时间：", lines[1], StringComparison.Ordinal);
        Assert.Equal(lines[0][3..], lines[1][3..]);
    }

    [Fact]
    public void A_small_log_is_kept_and_appended_to()
    {
        var log = Path.Combine(dir, "LuaMon.log");
        File.WriteAllText(log, "--@before" + D);
        LuaMonForLua.SetOpen(true);
        Launcher();
        LuaMonForLua.Init();
        engine.Step();

        LuaMonForLua.RunLuaMonLogFunc("--@", "after");

        var lines = File.ReadAllText(log).Split(D, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.Equal(("--@before", "--@after"), (lines[0], lines[3]));
        Assert.False(File.Exists(Path.Combine(dir, "LuaMon_back.log")));
    }

    [Fact]
    public void An_empty_key_stops_the_console_at_start()
    {
        LuaMonForLua.SetOpen(true);
        var go = Launcher();
        LuaMonForLua.Init();
        go.GetComponent<Console>()!.key = "";

        engine.Step();

        Assert.Contains("[LuaMon 2.1.1] key cannot be empty", Errors);
        Assert.Null(Console.LuaMonLogFun);
        Assert.False(File.Exists(Path.Combine(dir, "LuaMon.log")));
    }

    public static TheoryData<int, string, string?> LuaLineCases => new()
    {
        // test level, type from Lua -> type forwarded (null: dropped)
        { 0, "11@", null },
        { 1, "11@", "11@" },
        { 0, "10@", "10@" },
        { 0, "--@", "--@" },
        { 0, "12@", "12@" },
        { 0, "77@", "12@" },
        { 1, "", "12@" },
    };

    [Theory]
    [MemberData(nameof(LuaLineCases))]
    public void Lua_lines_pass_the_logger_levels_and_unknown_types_become_default(int testLevel, string type, string? expected)
    {
        Global.TestLevel = testLevel;
        var seen = new List<(string, string)>();
        Console.LuaMonLogFun = (t, m) => seen.Add((t, m));
        LuaMonForLua.SetOpen(true);

        LuaMonForLua.RunLuaMonLogFunc(type, "msg");

        Assert.Equal(expected == null ? [] : new[] { (expected, "msg") }, seen);
    }

    [Fact]
    public void Lua_lines_wait_for_the_switch()
    {
        var seen = new List<string>();
        Console.LuaMonLogFun = (t, m) => seen.Add(t + m);
        LuaMonForLua.RunLuaMonLogFunc("--@", "closed");
        LuaMonForLua.SetOpen(true);
        LuaMonForLua.RunLuaMonLogFunc("--@", "open");
        Assert.Equal(["--@open"], seen);
    }

    public static TheoryData<string?, string[]> FilterCases => new()
    {
        { "02", ["10@e", "12@d", "--@l"] },
        { "1", ["11@w", "--@l"] },
        { "01234", ["10@e", "11@w", "12@d", "--@l"] },
        { null, ["--@l"] },
        { "", ["--@l"] },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void The_log_mode_picks_the_forwarded_types(string? logMode, string[] expected)
    {
        var (client, sent) = OpenClient("c1", logMode);
        foreach (var (type, text) in new[] { ("10@", "e"), ("11@", "w"), ("12@", "d"), ("--@", "l"), ("03@", "r"), ("20@", "p") })
            Console.EchoLogFun(type, text, client);

        Assert.Equal(expected, SentUntilMarker(client, sent));
    }

    [Fact]
    public void Lines_of_the_first_eight_seconds_reach_the_first_client_in_order_before_the_next_line()
    {
        long now = 1_000_000;
        Console.clock = () => now;
        var mon = Dormant();
        mon.startTime = now;

        mon.EchoLog("--@", "a");
        now += 7_999;
        mon.EchoLog("10@", "b");
        now += 1;
        mon.EchoLog("--@", "late"); // 8 s after start: not kept
        var (first, sentFirst) = OpenClient("c1", "0");
        var (second, sentSecond) = OpenClient("c2", "0");
        Console.clientControllers["c1"] = first;
        Console.clientControllers["c2"] = second;
        mon.EchoLog("--@", "now");

        Assert.Equal(["--@a" + D, "10@b" + D, "--@now" + D], SentUntilMarker(first, sentFirst));
        Assert.Equal(["--@now" + D], SentUntilMarker(second, sentSecond));
        Assert.Empty(Console.logCache);
    }

    [Fact]
    public void Cached_lines_the_client_does_not_want_are_dropped_at_the_flush()
    {
        var mon = Dormant();
        mon.startTime = mon.GetTimeStamp();
        mon.EchoLog("12@", "default");
        mon.EchoLog("--@", "note");
        var (client, sent) = OpenClient("c1", null);
        Console.clientControllers["c1"] = client;
        mon.EchoLog("10@", "error");

        Assert.Equal(["--@note" + D], SentUntilMarker(client, sent));
    }

    [Fact]
    public void ShowCacheLog_sends_the_backup_then_the_log_split_at_the_delimiter()
    {
        Console.cacheLogPath = Path.Combine(dir, "LuaMon.log");
        Console.cacheLogPathBack = Path.Combine(dir, "LuaMon_back.log");
        File.WriteAllText(Console.cacheLogPathBack, "--@old" + D + "12@mid" + D);
        File.WriteAllText(Console.cacheLogPath, "11@warn" + D + "xy" + D + "10@new" + D);
        var (client, sent) = OpenClient("c1", "02");
        Console.clientControllers["c1"] = client;

        LuaMonForLua.SetOpen(true);
        LuaMonForLua.ShowCacheLog();

        Assert.Equal(["--@old" + D, "12@mid" + D, "10@new" + D], SentUntilMarker(client, sent));
    }

    [Fact]
    public void ShowCacheLog_without_files_says_so()
    {
        Console.cacheLogPath = Path.Combine(dir, "LuaMon.log");
        Console.cacheLogPathBack = Path.Combine(dir, "LuaMon_back.log");
        var (client, sent) = OpenClient("c1", null);
        Console.clientControllers["c1"] = client;

        LuaMonForLua.SetOpen(true);
        LuaMonForLua.ShowCacheLog();

        Assert.Equal(["--@找不到日志文件" + D], SentUntilMarker(client, sent));
    }

    /// <summary>A console component that never starts (no probe, no file), for driving its lines by hand.</summary>
    private static Console Dormant() => new SceneObject("Dormant").AddComponent<Console>();

    private static void DeviceSetup()
    {
        Plugins.DeviceHelper.s_DeviceName = "PC-7";
        Plugins.DeviceHelper.s_DeviceModel = "Model X";
        Plugins.DeviceHelper.s_DeviceType = "Desktop";
        Plugins.DeviceHelper.s_DevicePlatType = "pc-win";
    }
}
