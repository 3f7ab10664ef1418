using System.Text;

namespace LuaMon;

/// <summary>
/// Gathers the debug server's chunked tasks of one connection and runs each complete task's command.
/// Every frame is a 340-byte header (task id 40, command 10, chunk number 10, total size 10, chunk size 10,
/// path 260; zero-padded UTF-8 and decimal text) followed by the chunk. Frames over 1 MiB, under the header
/// size, with a non-decimal or negative number, or carrying a task past 12 MiB are dropped without a reply.
/// </summary>
public sealed class MsgReceiver
{
    public const int HEADER_SIZE = 340;
    public const int MAX_FRAME_SIZE = 1024 * 1024;
    public const int MAX_TASK_SIZE = 12 * 1024 * 1024;

    public const int TASK_ID_OFFSET = 0, TASK_ID_WIDTH = 40;
    public const int COMMAND_OFFSET = 40, COMMAND_WIDTH = 10;
    public const int CHUNK_NUMBER_OFFSET = 50, CHUNK_NUMBER_WIDTH = 10;
    public const int TOTAL_SIZE_OFFSET = 60, TOTAL_SIZE_WIDTH = 10;
    public const int CHUNK_SIZE_OFFSET = 70, CHUNK_SIZE_WIDTH = 10;
    public const int PATH_OFFSET = 80, PATH_WIDTH = 260;

    /// <summary>The answer to every frame read: ask for the next one.</summary>
    public static readonly string NextTaskReply = "90@" + "{\"command\":\"nextTask\"}" + LuaMon.delimiter;

    /// <summary>Gather buffer of the current task; grows up to the announced size (at most 12 MiB).</summary>
    public byte[] result = [];
    public string? currentTaskId;
    public string? currentTaskFilePath;
    public int totalCount;

    /// <summary>Reads one frame; the reply to send, or null when the frame was dropped.</summary>
    public string? Message(MsgArgs message, string? baseId)
    {
        var data = message?.RawData;
        if (data == null) return null;
        if (data.Length > MAX_FRAME_SIZE)
        {
            LuaMon.LogWarn("frame dropped: {0} bytes is over the {1}-byte limit", data.Length, MAX_FRAME_SIZE);
            return null;
        }
        if (data.Length < HEADER_SIZE)
        {
            LuaMon.LogWarn("frame dropped: {0} bytes is shorter than the {1}-byte header", data.Length, HEADER_SIZE);
            return null;
        }
        var taskId = Field(data, TASK_ID_OFFSET, TASK_ID_WIDTH);
        var type = Field(data, COMMAND_OFFSET, COMMAND_WIDTH);
        if (!TryNumber(data, CHUNK_NUMBER_OFFSET, CHUNK_NUMBER_WIDTH, out _)
            || !TryNumber(data, TOTAL_SIZE_OFFSET, TOTAL_SIZE_WIDTH, out var total)
            || !TryNumber(data, CHUNK_SIZE_OFFSET, CHUNK_SIZE_WIDTH, out var size))
        {
            LuaMon.LogWarn("frame dropped: a numeric header field of task {0} is not a decimal integer", taskId);
            return null;
        }
        if (total < 0 || size < 0)
        {
            LuaMon.LogWarn("frame dropped: negative size in task {0} (total {1}, chunk {2})", taskId, total, size);
            return null;
        }
        var path = Field(data, PATH_OFFSET, PATH_WIDTH);

        if (!string.Equals(taskId, currentTaskId, StringComparison.Ordinal))
        {
            currentTaskId = taskId;
            currentTaskFilePath = path;
            totalCount = 0;
            result = new byte[Math.Min(total, MAX_TASK_SIZE)];
        }
        var n = Math.Min(size, data.Length - HEADER_SIZE);
        if ((long)totalCount + n > MAX_TASK_SIZE)
        {
            LuaMon.LogWarn("frame dropped: task {0} would pass {1} bytes", taskId, MAX_TASK_SIZE);
            return null;
        }
        if (result.Length < totalCount + n)
            Array.Resize(ref result, (int)Math.Min(MAX_TASK_SIZE, Math.Max((long)totalCount + n, 2L * result.Length)));
        Buffer.BlockCopy(data, HEADER_SIZE, result, totalCount, n);
        totalCount += n;

        if (totalCount == total)
        {
            var content = Encoding.UTF8.GetString(result, 0, totalCount);
            if (baseId != null && LuaMon.clientControllers.TryGetValue(baseId, out var client))
                ReceiveRun(type, path, content, client);
        }
        return NextTaskReply;
    }

    public void ReceiveRun(string type, string path, string content, ClientController client)
    {
        switch (type)
        {
            case "setting":
                RunSetting(content, client);
                break;
            case "sendFile":
                RunLua("change", path, content, client);
                break;
            case "removeFile":
                RunLua("remove", path, content, client);
                break;
            default:
                LuaMon.LogWarn("unknown operation -> {0}", type);
                break;
        }
    }

    /// <summary>"--log[=digits]", "--hotload=1|true|0|false" or "--profiler=n".</summary>
    public void RunSetting(string content, ClientController client)
    {
        var eq = content.IndexOf('=', StringComparison.Ordinal);
        var name = eq < 0 ? content : content[..eq];
        var value = eq < 0 ? null : content[(eq + 1)..];
        switch (name)
        {
            case "--log":
                client.logMode = string.IsNullOrEmpty(value) ? "01234" : value;
                LuaMon.LuaMonLogSetting?.Invoke(name, value ?? "");
                break;
            case "--hotload":
                client.hotload = value != null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase));
                break;
            case "--profiler":
                if (!int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var time))
                    break;
                client.profiler = time > 0;
                LuaMon.LuaMonProfilerSetting?.Invoke(time);
                break;
            default:
                LuaMon.LogWarn("unhandled operation -> {0}", content);
                break;
        }
    }

    /// <summary>Queues a remote run of <paramref name="content"/>; empty content queues nothing.</summary>
    public void RunLua(string eventType, string path, string content, ClientController client)
    {
        if (string.IsNullOrEmpty(content)) return;
        LuaMon.queue.Enqueue(new Session(eventType, path, content, client));
    }

    /// <summary>The length of buffer[start, end) without its trailing zero bytes, at least 1.</summary>
    public static int GetEndCound(byte[] buffer, int start, int end)
    {
        var last = end;
        while (last > start + 1 && buffer[last - 1] == 0) last--;
        return last - start;
    }

    public static void RemoveClientControl(string? id)
    {
        if (id == null || !LuaMon.clientControllers.Remove(id, out var client)) return;
        client.destroy();
    }

    private static string Field(byte[] data, int offset, int width) =>
        Encoding.UTF8.GetString(data, offset, GetEndCound(data, offset, offset + width));

    /// <summary>An optional "-" and 1 to 10 ASCII digits that fit an int; anything else (a lone "\0" too) fails.</summary>
    private static bool TryNumber(byte[] data, int offset, int width, out int value)
    {
        value = 0;
        var n = GetEndCound(data, offset, offset + width);
        var i = offset;
        var end = offset + n;
        var negative = data[i] == (byte)'-';
        if (negative) i++;
        if (i == end) return false;
        long v = 0;
        for (; i < end; i++)
        {
            var b = data[i];
            if (b is < (byte)'0' or > (byte)'9') return false;
            v = v * 10 + (b - '0');
            if (v > int.MaxValue + 1L) return false;
        }
        v = negative ? -v : v;
        if (v is > int.MaxValue or < int.MinValue) return false;
        value = (int)v;
        return true;
    }
}
