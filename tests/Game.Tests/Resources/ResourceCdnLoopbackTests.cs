using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using GameEngine.ResNS;
using Plugins;
using Plugins.UpdateSys;

namespace Game.Tests.Resources;

/// <summary>Queued loads through the real download path against the loopback CDN.</summary>
[Collection("Engine")]
public sealed class ResourceCdnLoopbackTests : ResFixture
{
    private readonly IWebTransport _savedTransport = WebRequest.transport;
    private readonly string _cdn;
    private readonly StaticCdnServer _server;
    private readonly ResManager _rm;
    private readonly StringBuilder _list = new();

    public ResourceCdnLoopbackTests()
    {
        _cdn = Directory.CreateDirectory(Path.Combine(Root, "cdn")).FullName;
        AssetPathHelper.s_SAFolder = Directory.CreateDirectory(Path.Combine(Root, "package")).FullName;
        BundleCache.root = Path.Combine(Root, "bundlecache");
        WebRequest.transport = HttpTransport.Shared;
        _server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = _cdn });
        GameConfigs.SetCDN(_server.baseUrl);
        ResManager.ResetForTests();
        _rm = ResManager.Instance;
    }

    public override void Dispose()
    {
        _server.Dispose();
        WebRequest.transport = _savedTransport;
        AssetPathHelper.s_SAFolder = null!;
        ResManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>Puts a bundle on the CDN and lists it; <paramref name="served"/> changes what is actually on disk.</summary>
    private byte[] Publish(string path, string text, Func<byte[], byte[]>? served = null)
    {
        var bytes = BundleBytes(path, (Path.GetFileName(path), text));
        var file = Path.Combine(_cdn, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, served?.Invoke(bytes) ?? bytes);
        _list.Append(path).Append(',').Append(Md5Hex.Of(bytes)).Append(',').Append(Crc32Util.Of(bytes)).Append('\n');
        return bytes;
    }

    private void InstallList()
    {
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(_list.ToString()));
        _list.Clear();
    }

    /// <summary>Pumps frames until every callback came (bounded wait: real sockets).</summary>
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            _rm.Update();
            MainThread.Drain();
            Assert.True(DateTime.UtcNow < deadline, "the loads did not finish");
            Thread.Sleep(2);
        }
        for (var i = 0; i < 5; i++)
        {
            _rm.Update();
            MainThread.Drain();
        }
    }

    [Fact]
    public void Good_bundles_load_and_faulty_ones_fail_once_each_without_entering_the_cache()
    {
        var good = Publish("ui/good.assetbundle", "hello");
        Publish("ui/corrupt.assetbundle", "data", b => { var c = (byte[])b.Clone(); c[^5] ^= 0xFF; return c; });
        Publish("ui/truncated.assetbundle", "data", b => b[..(b.Length / 2)]);
        Publish("ui/missing.assetbundle", "data");
        File.Delete(Path.Combine(_cdn, "ui/missing.assetbundle"));
        InstallList();

        var answers = new Dictionary<string, List<LoadResult>>();
        foreach (var name in new[] { "good", "corrupt", "truncated", "missing", "unlisted" })
        {
            var list = answers[name] = new List<LoadResult>();
            _rm.LoadRes($"ui/{name}.assetbundle", r => list.Add(r));
        }
        RunUntil(() => answers.Values.All(l => l.Count > 0));

        Assert.All(answers.Values, l => Assert.Single(l));
        Assert.Equal("hello", Assert.IsType<BytesAsset>(answers["good"][0].item!.res).text);
        foreach (var name in new[] { "corrupt", "truncated", "missing", "unlisted" })
        {
            Assert.Null(answers[name][0].item);
            Assert.True(LoggedContains($"ui/{name}.assetbundle load error!!!"), name);
        }
        Assert.True(LoggedContains("uwr load ui/unlisted.assetbundle error: not in ABCrc!"));
        Assert.True(BundleCache.IsCached("good.assetbundle", BundleHash.Parse(Md5Hex.Of(good))));
        Assert.Empty(BundleCache.GetVersions("corrupt.assetbundle"));
        Assert.Empty(BundleCache.GetVersions("truncated.assetbundle"));
        Assert.Equal(0, _rm.doTaskDispatcher.busySlots);
    }

    [Fact]
    public void A_bundle_with_a_dependency_loads_both_from_the_cdn_and_the_second_request_is_served_from_the_bundle_cache()
    {
        Publish("ui/common.assetbundle", "common");
        Publish("ui/panel.assetbundle", "panel");
        InstallList();
        _rm.resDepender.SetDependInfo(new Dictionary<string, string[]> { ["ui/panel.assetbundle"] = ["ui/common.assetbundle"] });
        LoadResult? got = null;
        _rm.LoadRes("UI/Panel.assetbundle", r => got = r);
        RunUntil(() => got != null);
        Assert.Equal("panel", ((BytesAsset)got!.item!.res!).text);
        var common = _rm.cachePool.OnlyGetResItem("ui/common.assetbundle")!;
        Assert.Equal(2, common.refCount);

        // Drop everything and delete the CDN files: the next load must come from the bundle cache.
        got.item.ReleaseRef();
        _rm.cachePool.ClearAll();
        Directory.Delete(Path.Combine(_cdn, "ui"), true);
        LoadResult? again = null;
        _rm.LoadRes("ui/panel.assetbundle", r => again = r);
        RunUntil(() => again != null);
        Assert.Equal("panel", ((BytesAsset)again!.item!.res!).text);
    }

    private void RunRoutine(System.Collections.IEnumerator routine)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            MainThread.Drain();
            if (routine.Current is AsyncOp { isDone: false })
            {
                Thread.Sleep(2);
            }
            else if (!routine.MoveNext()) return;
            Assert.True(DateTime.UtcNow < deadline, "the routine did not finish");
        }
    }

    [Fact]
    public void Init_reads_the_package_list_and_downloads_the_server_list()
    {
        var good = Publish("ui/good.assetbundle", "hello");
        var listText = _list.ToString();
        var listBundle = BundleBytes("driver/assetbundlecrcs.assetbundle", ("assetbundlecrcs.assetbundle", listText));
        Directory.CreateDirectory(Path.Combine(_cdn, "driver"));
        File.WriteAllBytes(Path.Combine(_cdn, "driver/assetbundlecrcs.assetbundle"), listBundle);
        GameConfigs.LoadJsonData("{\"versions\":{\"Default\":{\"suffix\":\"" + Md5Hex.Of(listBundle) + "\",\"resVer\":\"1\"}}}");
        GameConfigs.SetCDN(_server.baseUrl);
        Directory.CreateDirectory(Path.Combine(AssetPathHelper.s_SAFolder, "driver"));
        File.WriteAllBytes(Path.Combine(AssetPathHelper.s_SAFolder, "driver/saabcrcs.bytes"),
            Lzf.Compress(Encoding.UTF8.GetBytes(listText))!);

        RunRoutine(CrcResVerMgr.Instance.Init());
        Assert.Equal(Crc32Util.Of(good), CrcResVerMgr.Instance.GetCrc("ui/good.assetbundle"));
        Assert.Equal(1, CrcResVerMgr.Instance.packageCount);
        Assert.True(CrcResVerMgr.Instance.ExistsSA("ui/good.assetbundle"));

        // Without the server list on the CDN only the list's own entry remains.
        File.Delete(Path.Combine(_cdn, "driver/assetbundlecrcs.assetbundle"));
        BundleCache.ClearAll();
        RunRoutine(CrcResVerMgr.Instance.Init());
        Assert.False(CrcResVerMgr.Instance.ExistsRes("ui/good.assetbundle"));
        Assert.Equal(1, CrcResVerMgr.Instance.serverCount);
        Assert.True(LoggedContains("[CrcResVerMgr] Download assetbundlecrcs.assetbundle failed, url: "));
    }
}
