/*
 * Follows bundle downloads from request to opened bundle, with a scripted transport in place of
 * the network and a cache in a temporary folder. The constructor builds one small bundle and
 * routes it to Url; tests replace that route to provoke failures. Run sends a request, drains the
 * main thread until it is done and remembers an opened bundle for Dispose. The transport's request
 * list then tells a cache hit from a download.
 */
using System.IO.Hashing;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>
/// The transport, the cache root and the main-thread queue are static, so classes that use them
/// share one xUnit collection and do not run in parallel.
/// </summary>
[Collection("Engine")]
public sealed class WebRequestBundleTests : IDisposable
{
    private const string Url = "http://cdn.demo.test/luares/luadata_base.assetbundle?v=3";
    private static readonly BundleHash V1 = BundleHash.Parse("0123456789abcdef0123456789abcdef");
    private readonly string _dir = Directory.CreateTempSubdirectory("webbundle").FullName;
    private readonly ScriptedTransport _transport = new();
    private readonly List<Bundle> _opened = new();
    private readonly byte[] _bundleBytes;

    public WebRequestBundleTests()
    {
        NetPump.Reset();
        WebRequest.transport = _transport;
        BundleCache.root = Path.Combine(_dir, "cache");
        var w = new BundleWriter("luares/luadata_base.assetbundle");
        w.AddText("Main", "return 1");
        _bundleBytes = w.Build();
        _transport.Route(Url, WebScript.Bytes(_bundleBytes));
    }

    public void Dispose()
    {
        // Bundles are unloaded before the folder that holds their files is deleted.
        foreach (var b in _opened) b.Unload(true);
        WebRequest.transport = null!;
        BundleCache.root = "";
        MainThread.Clear();
        Directory.Delete(_dir, true);
    }

    private WebRequest Run(WebRequest req)
    {
        var op = req.Send();
        // Holds for cache hits and local files too: a request does not finish inside Send, so
        // callers can rely on a later completion.
        Assert.False(op.isDone);
        Assert.True(NetPump.Until(() => op.isDone));
        if (req.GetResult<Bundle>() is { } opened) _opened.Add(opened);
        return req;
    }

    private static uint Crc(byte[] b) => Crc32.HashToUInt32(b);

    [Fact]
    public void A_miss_downloads_checks_stores_and_opens_then_a_hit_needs_no_network()
    {
        using var first = Run(BundleDownload.Get(Url, V1, Crc(_bundleBytes)));
        Assert.Equal(WebResult.Success, first.result);
        Assert.Equal("return 1", first.GetResult<Bundle>()!.LoadAsset<BytesAsset>("Main")!.text);
        // The cache name is the path of the URL without host and query, so ?v=3 plays no part in
        // finding the entry; the hash selects the version.
        Assert.True(BundleCache.IsCached("luares/luadata_base.assetbundle", V1));
        Assert.Single(_transport.requests);

        using var second = Run(BundleDownload.Get(Url, V1));
        Assert.Equal(WebResult.Success, second.result);
        // A hit reports 200 although no request went out, as the unchanged count below shows.
        Assert.Equal(200, second.responseCode);
        Assert.Equal("return 1", second.GetResult<Bundle>()!.LoadAsset<BytesAsset>("Main")!.text);
        Assert.Single(_transport.requests);
        Assert.NotSame(first.GetResult<Bundle>(), second.GetResult<Bundle>());
    }

    /// <summary>
    /// A zero hash names no version, so both runs reach the transport and the cache lists nothing.
    /// </summary>
    [Fact]
    public void A_zero_hash_is_never_cached()
    {
        using var a = Run(BundleDownload.Get(Url, BundleHash.Zero));
        using var b = Run(BundleDownload.Get(Url, BundleHash.Zero));
        Assert.NotNull(a.GetResult<Bundle>());
        Assert.NotNull(b.GetResult<Bundle>());
        Assert.Equal(2, _transport.requests.Count);
        Assert.Empty(BundleCache.GetVersions("luares/luadata_base.assetbundle"));
    }

    [Fact]
    public void A_crc_mismatch_is_a_data_processing_error_and_nothing_is_stored()
    {
        // Flipping the lowest bit gives a checksum that is certain to differ from the right one.
        using var req = Run(BundleDownload.Get(Url, V1, Crc(_bundleBytes) ^ 1));
        Assert.Equal(WebResult.DataProcessingError, req.result);
        Assert.Equal("CRC mismatch", req.error);
        // The transfer itself worked, so its status stays readable beside the processing error.
        Assert.Equal(200, req.responseCode);
        Assert.Null(req.GetResult<Bundle>());
        Assert.False(BundleCache.IsCached("luares/luadata_base.assetbundle", V1));
    }

    [Fact]
    public void Bytes_that_are_not_a_bundle_give_a_data_processing_error_and_leave_no_cache_entry()
    {
        // No checksum is passed here, so the failure has to come from opening the five bytes; a
        // bad download must not be found as a hit later.
        _transport.Route(Url, WebScript.Bytes([1, 2, 3, 4, 5]));
        using var req = Run(BundleDownload.Get(Url, V1));
        Assert.Equal(WebResult.DataProcessingError, req.result);
        Assert.Null(req.GetResult<Bundle>());
        Assert.False(BundleCache.IsCached("luares/luadata_base.assetbundle", V1));
    }

    [Fact]
    public void A_404_is_a_protocol_error_and_nothing_is_stored()
    {
        _transport.Route(Url, WebScript.Text("no", 404));
        using var req = Run(BundleDownload.Get(Url, V1));
        Assert.Equal(WebResult.ProtocolError, req.result);
        Assert.Null(req.GetResult<Bundle>());
        Assert.False(BundleCache.IsCached("luares/luadata_base.assetbundle", V1));
    }

    /// <summary>
    /// A plain path and a file URL both open, and a missing file is reported like a server's 404.
    /// The hash passed along has no effect, since neither the transport nor the cache is touched.
    /// </summary>
    [Fact]
    public void Local_files_open_in_place_and_bypass_the_cache()
    {
        var path = Path.Combine(_dir, "local.assetbundle");
        File.WriteAllBytes(path, _bundleBytes);
        using var byPath = Run(BundleDownload.Get(path, V1));
        using var byUrl = Run(BundleDownload.Get(new Uri(path).AbsoluteUri, V1));
        using var missing = Run(BundleDownload.Get(Path.Combine(_dir, "none.assetbundle"), V1));
        Assert.NotNull(byPath.GetResult<Bundle>());
        Assert.NotNull(byUrl.GetResult<Bundle>());
        Assert.Equal(WebResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
        Assert.Empty(_transport.requests);
        Assert.Empty(BundleCache.GetVersions("local.assetbundle"));
    }

    [Fact]
    public void Abort_while_a_cached_bundle_opens_gives_request_aborted_and_no_bundle()
    {
        // The first run only fills the cache, so that the second request takes the path without
        // network.
        using (Run(BundleDownload.Get(Url, V1))) { }
        using var req = BundleDownload.Get(Url, V1);
        var op = req.Send();
        // The abort arrives before any further drain, so completion is still outstanding and must
        // end without a bundle.
        req.Abort();
        Assert.True(NetPump.Until(() => op.isDone));
        Assert.Equal("Request aborted", req.error);
        Assert.Null(req.GetResult<Bundle>());
    }
}
