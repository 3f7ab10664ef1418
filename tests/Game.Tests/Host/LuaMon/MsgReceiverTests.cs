using System.Text;
using Engine.Core;
using global::LuaMon;
using Console = global::LuaMon.LuaMon;
using static Game.Tests.Host.LuaMon.ConsoleFrames;

namespace Game.Tests.Host.LuaMon;

/// <summary>The server's frame layout, chunked task gathering, rejected frames and the "setting" command.</summary>
public sealed class MsgReceiverTests : LuaMonTestBase
{
    private const string Reply = "90@{\"command\":\"nextTask\"}@@@\n\r@@@";
    private readonly MsgReceiver _receiver = new();
    private readonly ClientController _client = new("c1", null);

    public MsgReceiverTests() => Console.clientControllers["c1"] = _client;

    private string? Read(byte[] frame) => _receiver.Message(new MsgArgs(frame, true), "c1");

    [Fact]
    public void A_hand_laid_header_is_read_at_its_fixed_offsets()
    {
        var frame = new byte[340 + 5];
        Encoding.UTF8.GetBytes("task-1").CopyTo(frame, 0);
        Encoding.UTF8.GetBytes("sendFile").CopyTo(frame, 40);
        Encoding.UTF8.GetBytes("7").CopyTo(frame, 50);
        Encoding.UTF8.GetBytes("5").CopyTo(frame, 60);
        Encoding.UTF8.GetBytes("5").CopyTo(frame, 70);
        Encoding.UTF8.GetBytes("a/路径@test.lua").CopyTo(frame, 80);
        Encoding.UTF8.GetBytes("x=1\0y").CopyTo(frame, 340);

        Assert.Equal(Reply, Read(frame));

        var session = Assert.Single(Console.queue);
        Assert.Equal(("change", "a/路径@test.lua", "x=1\0y"), (session.eventType, session.luaPath, session.luaCode));
        Assert.Same(_client, session.clientController);
        Assert.Equal(("task-1", "a/路径@test.lua", 5), (_receiver.currentTaskId, _receiver.currentTaskFilePath, _receiver.totalCount));
        // The test builder lays out the same bytes.
        Assert.Equal(frame, Frame("task-1", "sendFile", "7", "5", "5", "a/路径@test.lua", Encoding.UTF8.GetBytes("x=1\0y")));
    }

    public static TheoryData<string, byte[]> RejectedFrames => new()
    {
        { "over 1 MiB", Frame("t", "setting", "0", "5", "5", "", new byte[1024 * 1024 - 340 + 1]) },
        { "shorter than the header", new byte[339] },
        { "empty", [] },
        { "non-decimal total", Frame("t", "setting", "0", "5x", "5", "", "--log"u8.ToArray()) },
        { "all-zero chunk number", Frame("t", "setting", "", "5", "5", "", "--log"u8.ToArray()) },
        { "hexadecimal chunk size", Frame("t", "setting", "0", "5", "0x5", "", "--log"u8.ToArray()) },
        { "negative chunk size", Frame("t", "setting", "0", "5", "-5", "", "--log"u8.ToArray()) },
        { "negative total", Frame("t", "setting", "0", "-5", "5", "", "--log"u8.ToArray()) },
        { "number wider than an int", Frame("t", "setting", "0", "9999999999", "5", "", "--log"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(RejectedFrames))]
    public void Malformed_frames_are_dropped_without_a_reply_and_logged(string why, byte[] frame)
    {
        _ = why; // names the case in the runner's list
        Assert.Null(Read(frame));
        Assert.Null(_client.logMode);
        Assert.Empty(Console.queue);
        Assert.Contains(Lines(LogKind.Warning), l => l.StartsWith("[LuaMon 2.1.1] frame dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_of_exactly_one_mebibyte_is_read()
    {
        var chunk = new byte[1024 * 1024 - 340];
        Assert.Equal(Reply, Read(Frame("t", "sendFile", "0", chunk.Length.ToString(), chunk.Length.ToString(), "big@test.lua", chunk)));
        Assert.Single(Console.queue);
    }

    [Fact]
    public void A_task_in_three_chunks_runs_once_after_the_last_and_never_again()
    {
        var content = new byte[2_500_000];
        for (var i = 0; i < content.Length; i++) content[i] = (byte)('a' + i % 26);
        var parts = new[] { (0, 1_000_000), (1_000_000, 1_000_000), (2_000_000, 500_000) };

        var replies = new List<string?>();
        foreach (var (i, (start, n)) in parts.Index())
        {
            replies.Add(Read(Frame("big", "sendFile", i.ToString(), "2500000", n.ToString(), "x@test.lua", content[start..(start + n)])));
            Assert.Equal(i == 2 ? 1 : 0, Console.queue.Count);
        }

        Assert.Equal([Reply, Reply, Reply], replies);
        Assert.Equal(Encoding.UTF8.GetString(content), Console.queue.Peek().luaCode);
        // The same id again adds past the total and never runs.
        Assert.Equal(Reply, Read(Frame("big", "sendFile", "3", "2500000", "10", "x@test.lua", new byte[10])));
        Assert.Single(Console.queue);
        Assert.Equal(2_500_010, _receiver.totalCount);
    }

    [Fact]
    public void A_new_task_id_starts_afresh()
    {
        Read(Frame("one", "sendFile", "0", "6", "3", "one@test.lua", "abc"u8.ToArray()));
        Read(Frame("two", "sendFile", "0", "3", "3", "two@test.lua", "xyz"u8.ToArray()));

        var session = Assert.Single(Console.queue);
        Assert.Equal(("two@test.lua", "xyz"), (session.luaPath, session.luaCode));
        // "one" restarting from zero needs its whole content again.
        Read(Frame("one", "sendFile", "0", "6", "3", "one@test.lua", "abc"u8.ToArray()));
        Assert.Single(Console.queue);
    }

    [Fact]
    public void A_chunk_size_beyond_the_frame_takes_only_the_bytes_present()
    {
        Assert.Equal(Reply, Read(Frame("t", "sendFile", "0", "8", "100", "x@test.lua", "abcd"u8.ToArray())));
        Assert.Equal(4, _receiver.totalCount);
        Assert.Empty(Console.queue);
        Read(Frame("t", "sendFile", "1", "8", "4", "x@test.lua", "efgh"u8.ToArray()));
        Assert.Equal("abcdefgh", Assert.Single(Console.queue).luaCode);
    }

    [Fact]
    public void A_chunk_that_would_pass_twelve_mebibytes_is_dropped()
    {
        var chunk = new byte[1_000_000];
        for (var i = 0; i < 12; i++)
            Assert.Equal(Reply, Read(Frame("t", "sendFile", i.ToString(), "13000000", "1000000", "x@test.lua", chunk)));
        Assert.Equal(Reply, Read(Frame("t", "sendFile", "12", "13000000", "582912", "x@test.lua", new byte[582_912])));

        Assert.Null(Read(Frame("t", "sendFile", "13", "13000000", "1", "x@test.lua", [1])));
        Assert.Equal(12 * 1024 * 1024, _receiver.totalCount);
        Assert.Empty(Console.queue);
    }

    [Fact]
    public void A_complete_task_of_a_connection_without_controller_runs_nothing()
    {
        Assert.Equal(Reply, _receiver.Message(new MsgArgs(Task("t", "setting", "", "--log=1"), true), "nobody"));
        Assert.Null(_client.logMode);
    }

    [Theory]
    [InlineData("--log", "01234", false, false)]
    [InlineData("--log=2", "2", false, false)]
    [InlineData("--hotload=1", null, true, false)]
    [InlineData("--hotload=true", null, true, false)]
    [InlineData("--profiler=5", null, false, true)]
    public void Settings_change_the_client(string content, string? logMode, bool hotload, bool profiler)
    {
        var profilerCalls = new List<int>();
        Console.LuaMonProfilerSetting = profilerCalls.Add;

        Assert.Equal(Reply, Read(Task("s", "setting", "", content)));

        Assert.Equal((logMode, hotload, profiler), (_client.logMode, _client.hotload, _client.profiler));
        Assert.Equal(profiler ? [5] : [], profilerCalls);
    }

    [Theory]
    [InlineData("--profiler=0", false, 0)]
    [InlineData("--profiler=-3", false, -3)]
    [InlineData("--profiler=x", true, null)]
    [InlineData("--profiler", true, null)]
    public void The_profiler_setting_needs_an_integer(string content, bool profilerAfter, int? call)
    {
        var profilerCalls = new List<int>();
        Console.LuaMonProfilerSetting = profilerCalls.Add;
        _client.profiler = true;

        Read(Task("s", "setting", "", content));

        Assert.Equal(profilerAfter, _client.profiler);
        Assert.Equal(call is { } c ? [c] : [], profilerCalls);
    }

    [Theory]
    [InlineData("setting", "--foo=1", "unhandled operation -> --foo=1")]
    [InlineData("runLua", "print(1)", "unknown operation -> runLua")]
    public void Unknown_settings_and_commands_are_warned(string command, string content, string warning)
    {
        Read(Task("s", command, "x@test.lua", content));
        Assert.Contains("[LuaMon 2.1.1] " + warning, Lines(LogKind.Warning));
        Assert.Empty(Console.queue);
    }

    [Fact]
    public void RemoveFile_queues_a_remove_session_and_empty_content_queues_nothing()
    {
        Read(Task("a", "removeFile", "gone@test.lua", ""));
        Read(Task("b", "removeFile", "gone@test.lua", "return 1"));
        Assert.Equal("remove", Assert.Single(Console.queue).eventType);
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0 }, 1)]
    [InlineData(new byte[] { 65, 0, 0 }, 1)]
    [InlineData(new byte[] { 65, 0, 66, 0 }, 3)]
    [InlineData(new byte[] { 65, 66, 67 }, 3)]
    public void Field_lengths_drop_trailing_zero_bytes_but_keep_one(byte[] field, int expected) =>
        Assert.Equal(expected, MsgReceiver.GetEndCound(field, 0, field.Length));
}
