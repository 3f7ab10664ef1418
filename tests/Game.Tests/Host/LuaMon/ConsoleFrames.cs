using System.Text;

namespace Game.Tests.Host.LuaMon;

/// <summary>Builds debug-server frames: each header field zero-padded to its width, then the chunk.</summary>
internal static class ConsoleFrames
{
    public static byte[] Frame(string taskId, string cmd, string chunkNo, string total, string len, string path, byte[] chunk)
    {
        var frame = new List<byte>(340 + chunk.Length);
        frame.AddRange(Pad(taskId, 40));
        frame.AddRange(Pad(cmd, 10));
        frame.AddRange(Pad(chunkNo, 10));
        frame.AddRange(Pad(total, 10));
        frame.AddRange(Pad(len, 10));
        frame.AddRange(Pad(path, 260));
        frame.AddRange(chunk);
        return frame.ToArray();
    }

    /// <summary>A whole task in one frame.</summary>
    public static byte[] Task(string taskId, string cmd, string path, string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        var n = bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Frame(taskId, cmd, "0", n, n, path, bytes);
    }

    public static byte[] Pad(string text, int width)
    {
        var field = new byte[width];
        var bytes = Encoding.UTF8.GetBytes(text);
        Array.Copy(bytes, field, Math.Min(bytes.Length, width));
        return field;
    }
}
