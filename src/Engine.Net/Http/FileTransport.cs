namespace Engine.Net;

/// <summary>
/// Serves file:// URLs and absolute paths from the local disk, read on the thread pool. A missing file is
/// answered with 404; cancellation (abort, time-out) stops the read.
/// </summary>
public sealed class FileTransport : IWebTransport
{
    /// <summary>True for file:// URLs and absolute local paths.</summary>
    public static bool Handles(string url) =>
        url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathRooted(url);

    /// <summary>The local path of a file:// URL or absolute path.</summary>
    public static string ToPath(Uri uri) => uri.IsFile ? uri.LocalPath : uri.OriginalString;

    public Task<TransportResponse> SendAsync(TransportRequest r, CancellationToken ct) =>
        Task.Run(async () =>
        {
            var path = ToPath(r.uri);
            if (!File.Exists(path))
                return new TransportResponse(404, [], [], "Not Found");
            if (r.CheckBodyLength(new FileInfo(path).Length) is { } tooLong) throw tooLong;
            try
            {
                var bytes = await File.ReadAllBytesAsync(path, ct).ConfigureAwait(false);
                r.ReportProgress(bytes.Length, bytes.Length);
                IReadOnlyList<KeyValuePair<string, string>> headers =
                    [new("Content-Length", bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))];
                return new TransportResponse(200, headers, bytes, "OK");
            }
            catch (FileNotFoundException)
            {
                return new TransportResponse(404, [], [], "Not Found");
            }
            catch (DirectoryNotFoundException)
            {
                return new TransportResponse(404, [], [], "Not Found");
            }
            catch (UnauthorizedAccessException e)
            {
                throw new TransportException(TransportFailure.Other, "Cannot read file: " + e.Message, e);
            }
            catch (IOException e)
            {
                throw new TransportException(TransportFailure.Other, "Cannot read file: " + e.Message, e);
            }
        }, ct);
}
