/*
 * Runs web requests against local files and checks that they report HTTP-like results. A request
 * is sent, then pumped until done, and only then inspected.
 */
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

[Collection("Engine")]
public sealed class FileTransportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("filetransport").FullName;

    /// <summary>
    /// Clears state left by earlier tests before each case.
    /// </summary>
    public FileTransportTests() => NetPump.Reset();

    public void Dispose()
    {
        // Main-thread work is cleared before the folder is deleted.
        MainThread.Clear();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Missing_file_is_a_protocol_error_404()
    {
        using var req = WebRequest.Get(Path.Combine(_dir, "missing.bin"));
        req.Send();
        Assert.True(NetPump.Until(() => req.isDone));
        Assert.Equal(WebResult.ProtocolError, req.result);
        Assert.Equal(404, req.responseCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Existing_file_is_read_by_path_and_by_file_url(bool asUrl)
    {
        var path = Path.Combine(_dir, "a b.txt");
        File.WriteAllText(path, "content");
        // The space in the name becomes %20 in the URL, so the path must be unescaped before
        // opening.
        using var req = WebRequest.Get(asUrl ? new Uri(path).AbsoluteUri : path);
        req.Send();
        // Sending must not complete the request synchronously, even for a local file.
        Assert.False(req.isDone);
        Assert.True(NetPump.Until(() => req.isDone));
        Assert.Equal(WebResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("content", req.text);
    }
}
