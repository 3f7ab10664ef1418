using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.UpdateSys;

namespace Game.Tests.Resources;

/// <summary>
/// The pipeline fixture with bundles served by path: every fetch of a served path is answered with a fresh copy
/// of its bytes, every other listed path fails, and frames run the manager, the routines and the main thread.
/// </summary>
public abstract class ResAssetsFixture : PipelineFixture
{
    protected readonly Dictionary<string, byte[]> Served = new(StringComparer.Ordinal);
    protected readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    protected ResAssetsFixture() => TypeRegistry.RegisterAssembly(typeof(AssetList).Assembly);

    /// <summary>Lists the paths in the server CRC list.</summary>
    protected static void List(params string[] paths)
    {
        var sb = new StringBuilder();
        foreach (var p in paths) sb.Append(p).Append(",0123456789abcdef0123456789abcdef,1\n");
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    protected void Serve(string path, byte[] bytes)
    {
        List(path);
        Served[path] = bytes;
    }

    protected void ServeFailing(string path)
    {
        List(path);
        Failing.Add(path);
    }

    /// <summary>Runs frames (answering fetches) until <paramref name="done"/> holds, then a few more.</summary>
    protected void RunUntil(Func<bool> done, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames && !done(); i++) OneFrame();
        Assert.True(done(), "the loads did not finish");
        for (var i = 0; i < 3; i++) OneFrame();
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) OneFrame();
    }

    private void OneFrame()
    {
        AnswerFetches();
        Rm.Update();
        Engine.Step();
        Pump(1);
    }

    private void AnswerFetches()
    {
        foreach (var (path, bytes) in Served)
            while (Fetch.IsPending(path)) Fetch.Succeed(path, Bundle.LoadFromMemory(bytes)!);
        foreach (var path in Failing)
            while (Fetch.IsPending(path)) Fetch.Fail(path);
    }

    /// <summary>Runs a routine on the default channel to its end.</summary>
    protected void RunRoutine(System.Collections.IEnumerator routine)
    {
        var r = Plugins.Utils.CoroutineHelper.Instance.StartCoroutine(routine);
        Assert.NotNull(r);
        RunUntil(() => r!.isDone);
    }

    /// <summary>A template asset whose root carries an asset list of the named assets (null: a null entry).</summary>
    protected static void AddAssetListTemplate(BundleWriter w, string assetName, params string?[] listed)
    {
        var data = new TemplateData();
        var root = data.AddObject("ListRoot");
        var refs = new JsonArray();
        foreach (var n in listed) refs.Add(n == null ? null : TemplateData.Asset(null, n));
        root.AddComponent(typeof(AssetList).FullName!).fields["list"] = refs;
        w.AddTemplate(assetName, data);
    }

    /// <summary>A minimal shader asset named <paramref name="shaderName"/>.</summary>
    protected static void AddShader(BundleWriter w, string assetName, string shaderName)
    {
        var meta = new JsonObject
        {
            ["name"] = shaderName,
            ["subshaders"] = new JsonArray(new JsonObject { ["passes"] = new JsonArray(new JsonObject { ["vs"] = "v", ["fs"] = "f" }) }),
        };
        w.AddAsset(assetName, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry>
            {
                ["v"] = new(Encoding.UTF8.GetBytes("void main(){}"), "vert"),
                ["f"] = new(Encoding.UTF8.GetBytes("void main(){}"), "frag"),
            });
    }

    protected static byte[] TextBundle(string path, params string[] names)
    {
        var w = new BundleWriter(path);
        foreach (var n in names) w.AddText(n, n);
        return w.Build();
    }

    protected int Level(int level) => Logged.Count(l => l.level == level);
}
