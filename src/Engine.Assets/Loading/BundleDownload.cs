using System.Globalization;
using System.IO.Hashing;
using Engine.Core;
using Engine.Net;

namespace Engine.Assets;

/// <summary>
/// Downloads and opens a bundle. With a non-zero version a cached copy is opened without network, and a
/// download is checked against the CRC (when not 0) and stored in the cache. file:// URLs and plain paths
/// are opened in place. The bundle is opened off the main thread; the caller owns it.
/// </summary>
public sealed class BundleDownload : DownloadHandler<Bundle>
{
    private readonly BundleHash _version;
    private readonly uint _crc;
    private readonly string? _cacheKey;

    /// <param name="cacheKey">The bundle's path as the cache knows it (the resource path); default: the URL's path.</param>
    public BundleDownload(BundleHash version, uint crc = 0, string? cacheKey = null)
    {
        _version = version;
        _crc = crc;
        _cacheKey = cacheKey;
    }

    /// <summary>A GET of the bundle at <paramref name="url"/>; its result is the opened <see cref="Bundle"/>.</summary>
    public static WebRequest Get(string url, BundleHash version, uint crc = 0, string? cacheKey = null) =>
        WebRequest.Get(url, new BundleDownload(version, crc, cacheKey));

    protected override string? LocalSource(WebRequest request, Uri uri, string? filePath) =>
        filePath ?? (_version.isZero ? null : BundleCache.PathOf(CacheName(uri), _version));

    /// <summary>CRC check, then an atomic store in the cache.</summary>
    protected override string? CheckOnWorker(WebRequest request, TransportResponse response)
    {
        if (_crc != 0)
        {
            var actual = Crc32.HashToUInt32(response.body);
            if (actual != _crc)
            {
                EngineLog.Error(string.Create(CultureInfo.InvariantCulture, $"WebRequest: CRC mismatch for {request.url} (expected {_crc}, got {actual})"));
                return "CRC mismatch";
            }
        }
        if (!_version.isZero && Uri.TryCreate(request.url, UriKind.Absolute, out var uri))
            BundleCache.Store(CacheName(uri), _version, response.body);
        return null;
    }

    protected override void Open(WebRequest request, byte[]? body, string? localPath, Action<string?> done)
    {
        var open = body != null ? Bundle.LoadFromMemoryAsync(body) : Bundle.LoadFromFileAsync(localPath!);
        open.completed.Add(_ =>
        {
            var opened = open.result;
            if (opened == null)
            {
                EngineLog.Error($"WebRequest: the data of {request.url} is not a readable bundle");
                if (!_version.isZero && Uri.TryCreate(request.url, UriKind.Absolute, out var uri) && !FileTransport.Handles(request.url))
                    BundleCache.Remove(CacheName(uri), _version);
                done("Cannot open the bundle");
                return;
            }
            result = opened;
            done(null);
        });
    }

    protected override void Discard()
    {
        result?.Unload(true);
        result = null;
    }

    private string CacheName(Uri uri) => _cacheKey ?? Uri.UnescapeDataString(uri.AbsolutePath).TrimStart('/');
}
