/*
 * Follows two failures from request to final state: a bundle that arrives after its caller was
 * told it failed, and a package copy that cannot be read. Listed builds a bundle and appends its
 * line to the shared list text, which must be applied to CrcResVerMgr before the path is
 * requested. Pump advances the engine and the resource manager together until a condition holds.
 * Each test then checks answers, logs and leftover state such as slots, contexts and loaded
 * bundles.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using GameEngine.ResNS;
using Plugins;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.Resources;

/// <summary>Queued loads and package paths through the real download engine over the scripted transport.</summary>
[Collection("Engine")]
public sealed class DownloadPipelineTests : WwwFixture
{
    private readonly ResManager _rm;
    private readonly StringBuilder _list = new();

    public DownloadPipelineTests()
    {
        BundleCache.root = Path.Combine(Root, "bundlecache");
        AssetPathHelper.s_SAFolder = Directory.CreateDirectory(Path.Combine(Root, "package")).FullName;
        ResManager.ResetForTests();
        // Taken after the reset, so the tests work on the fresh manager.
        _rm = ResManager.Instance;
    }

    public override void Dispose()
    {
        AssetPathHelper.s_SAFolder = null!;
        ResManager.ResetForTests();
        base.Dispose();
    }

    private byte[] Listed(string path)
    {
        // The only asset is named after the file and its text is the bare name, so
        // ui/y.assetbundle delivers "y". The list line is path, MD5 and crc of exactly these
        // bytes.
        var bytes = BundleBytes(path, (Path.GetFileName(path), Path.GetFileNameWithoutExtension(path)));
        _list.Append(path).Append(',').Append(Md5Hex.Of(bytes)).Append(',').Append(Crc32Util.Of(bytes)).Append('\n');
        return bytes;
    }

    /// <summary>
    /// The manager is updated once per step, before the condition is tested.
    /// </summary>
    private void Pump(Func<bool> done) => StepUntil(() =>
    {
        _rm.Update();
        return done();
    });

    [Fact]
    public void A_bundle_that_arrives_after_its_failure_was_answered_is_dropped_while_the_slot_serves_the_next_path()
    {
        var x = Listed("ui/x.assetbundle");
        var y = Listed("ui/y.assetbundle");
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(_list.ToString()));
        var answers = new List<string>();
        // No route exists for x yet, so the load fails with a null item and the answer is "x "
        // with nothing after it.
        _rm.LoadRes("ui/x.assetbundle", r => answers.Add("x " + (r.item?.res as BytesAsset)?.text));
        Pump(() => answers.Count == 1);
        Assert.Equal(["x "], answers);
        var prompt = Assert.Single(Prompts);

        Net.Route(Main + "ui/x.assetbundle", WebScript.Bytes(x));
        Net.Route(Main + "ui/y.assetbundle", WebScript.Bytes(y));
        _rm.LoadRes("ui/y.assetbundle", r => answers.Add("y " + (r.item?.res as BytesAsset)?.text));
        // Answering the prompt starts x again although its caller has already been told it failed,
        // while y is queued for the same manager.
        prompt.answer(1, "", "");
        Pump(() => answers.Count == 2 && LoggedContains("late delivery of ui/x.assetbundle"));
        Frames(5);

        Assert.Equal(["x ", "y y"], answers);
        Assert.Null(_rm.cachePool.OnlyGetResItem("ui/x.assetbundle"));
        // The late bundle must not stay loaded, because nobody is left to release it.
        Assert.DoesNotContain(Bundle.allLoaded, b => b.bundleName == "ui/x.assetbundle");
        Assert.Equal(0, _rm.doTaskDispatcher.busySlots);
        // The late bytes were checked and stored: the next request for x needs no download.
        Assert.True(BundleCache.IsCached("ui/x.assetbundle", BundleHash.Parse(Md5Hex.Of(x))));
        Assert.Equal(0, WWWHelper.contextCount);
    }

    [Fact]
    public void A_failing_package_copy_is_requested_again_on_the_backup_attempts_and_still_counts_a_cdn_failure()
    {
        GameConfigs.ShowCDNDialog = false;
        // The returned bytes are dropped: only the list line is needed. Using it for both lists
        // makes the crcs agree, so the path resolves to the package.
        Listed("ui/p.assetbundle");
        var line = _list.ToString();
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(line));
        CrcResVerMgr.Instance.LoadSACrcs(() => Lzf.Compress(Encoding.UTF8.GetBytes(line)));
        Assert.True(CrcResVerMgr.Instance.ExistsSA("ui/p.assetbundle"));

        Run(WWWHelper.Download("ui/p.assetbundle", WWWHelper.ResType.AssetBundle, Succeeded("p"), Failed("p")));
        StepUntil(() => Events.Count == 1);

        var package = AssetPathHelper.s_SAFolder + "ui/p.assetbundle";
        Assert.Equal([$"p failed {WWWHelper.ERROR_NET} {package}"], Events);
        // All four attempts go to the package path. None of them reaches the scripted transport,
        // yet one backup use is counted.
        Assert.Equal(4, LoggedCount($"begin download {package}, retry "));
        Assert.Equal(1, GameConfigs.m_UseBackupCount);
        Assert.Empty(Net.requests);
    }
}
